// Fins: two triangles of one side with the same three corners turning opposite ways. Rounding
// makes them where a fan of thin triangles meets the plane (two cut points of one fan land on one
// place, or a cut point rounds onto a corner, and the rim runs out to a third point and back):
// they enclose nothing, but each edge they share with the rest of the piece would be used twice
// each way, so both are taken out.
using System.Numerics;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    private readonly struct Corners(Vector3 a, Vector3 b, Vector3 c, int side) : IEquatable<Corners>
    {
        private readonly Vector3 a = a, b = b, c = c;
        private readonly int side = side;

        /// <summary>The same triangle starting at its least corner, so that each of its turns has one key.</summary>
        public static Corners Of(Vector3 a, Vector3 b, Vector3 c, int side)
        {
            if (Less(b, a) && !Less(c, b)) return new Corners(b, c, a, side);
            if (Less(c, a) && Less(c, b)) return new Corners(c, a, b, side);
            return new Corners(a, b, c, side);
        }

        private static bool Less(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

        public bool Equals(Corners o) => a == o.a && b == o.b && c == o.c && side == o.side;
        public override bool Equals(object? obj) => obj is Corners o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(a, b, c, side);
    }

    // Where the triangles near the plane went in this cut (side +1 left, -1 right): only these can
    // be fins.
    private readonly List<(int side, int submesh, int at)> nearPlaneSpots = new();
    private readonly Dictionary<Corners, int> finTwins = new();

    /// <summary>Adds source triangle a, b, c to <paramref name="mesher"/>, noted as near the plane.</summary>
    private void AddNearPlane(Mesher mesher, Vector3[] p, Vector3[] n, Vector2[] uv, Vector4[] tan, int a, int b, int c, int submesh)
    {
        NoteNearPlane(mesher, submesh);
        mesher.AddSourceTriangle(p, n, uv, tan, a, b, c, submesh);
    }

    /// <summary>Notes where the next triangle of <paramref name="submesh"/> goes in <paramref name="mesher"/>.</summary>
    private void NoteNearPlane(Mesher mesher, int submesh) =>
        nearPlaneSpots.Add((ReferenceEquals(mesher, leftSideMesher) ? 1 : -1, submesh, mesher.NextTriangle(submesh)));

    // Buckets of a hash of each spot's corners that ignores their order: a spot alone in its
    // bucket has no twin, so only the few that share one are looked up by their corners.
    private int[] finBucket = [];
    private int[] finSlot = [];

    /// <summary>Takes out both triangles of every fin among those near the plane.</summary>
    private void DropFins()
    {
        int count = nearPlaneSpots.Count;
        if (count < 2) return;
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(2 * count));
        if (finBucket.Length < size) finBucket = new int[size];
        if (finSlot.Length < count) finSlot = new int[Math.Max(count, 2 * finSlot.Length)];
        Array.Clear(finBucket, 0, size);
        for (int i = 0; i < count; i++)
        {
            var (side, submesh, at) = nearPlaneSpots[i];
            var mesher = side > 0 ? leftSideMesher : rightSideMesher;
            if (!mesher.TryCorners(submesh, at, out var a, out var b, out var c))
            {
                finSlot[i] = -1;
                continue;
            }
            uint h = PlaceHash(a) + PlaceHash(b) + PlaceHash(c) + (uint)side * 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            int slot = (int)(h & (uint)(size - 1));
            finSlot[i] = slot;
            finBucket[slot]++;
        }

        finTwins.Clear();
        for (int i = 0; i < count; i++)
        {
            if (finSlot[i] < 0 || finBucket[finSlot[i]] < 2) continue;
            var (side, submesh, at) = nearPlaneSpots[i];
            var mesher = side > 0 ? leftSideMesher : rightSideMesher;
            if (!mesher.TryCorners(submesh, at, out var a, out var b, out var c)) continue;
            if (finTwins.Remove(Corners.Of(a, c, b, side), out int twin))
            {
                var (_, twinSubmesh, twinAt) = nearPlaneSpots[twin];
                mesher.RemoveTriangle(twinSubmesh, twinAt);
                mesher.RemoveTriangle(submesh, at);
                continue;
            }
            finTwins[Corners.Of(a, b, c, side)] = i;
        }
    }

    /// <summary>A hash of a place that equal places share (0 and -0 alike, as they compare equal).</summary>
    private static uint PlaceHash(Vector3 p)
    {
        uint x = BitConverter.SingleToUInt32Bits(p.X + 0f), y = BitConverter.SingleToUInt32Bits(p.Y + 0f), z = BitConverter.SingleToUInt32Bits(p.Z + 0f);
        return ((x * 0x9E3779B1u ^ y) * 0x85EBCA77u ^ z) * 0xC2B2AE3Du;
    }
}
