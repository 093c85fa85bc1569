// Welding: points closer than the match distance become one point, found through a hash of
// small cells; the cut points of a cut and its segments between them.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // ---- welding points ----

    /// <summary>
    /// Gives points closer than the match distance one id and one position: the earliest such
    /// point's. The same value always gets the same id. Points are bucketed in cubic cells 24 match
    /// distances wide, found through an open-addressing table; a match
    /// lies in the point's own cell or, when the point is nearer than the match distance to a face
    /// of its cell, in the neighbour behind that face.
    /// </summary>
    private sealed class PointWelder
    {
        // Cells this many match distances wide: far more than the match distance, few points each.
        private const float CellsPerMatch = 24f;
        private float cellsPerUnit = 1f / (CellsPerMatch * 1e-5f);
        private float match = 1e-5f, matchSquared = SameSquared;
        private const int CellClamp = 1 << 29;

        private struct Cell
        {
            public int X, Y, Z;
            public int Head;       // first point of the cell, -1 when the slot is free
        }

        public Vector3[] Points = [];

        /// <summary>The earlier point the last <see cref="Snap"/> moved onto, or -1.</summary>
        public int SnappedTo = -1;
        private int[] nextInCell = [];
        private Cell[] cells = [];
        private int mask;
        public int Count;

        /// <summary>Forgets every point, with room for <paramref name="expected"/> of them.</summary>
        public void Begin(int expected) => Begin(expected, match);

        /// <summary>Forgets every point, with room for <paramref name="expected"/>, matching points closer than <paramref name="matchDistance"/>.</summary>
        public void Begin(int expected, float matchDistance)
        {
            if (matchDistance != match)
            {
                match = matchDistance;
                // The classic match distance keeps its classic square (the float 0.00001 squared).
                matchSquared = matchDistance == 1e-5f ? SameSquared : matchDistance * matchDistance;
                cellsPerUnit = 1f / (CellsPerMatch * matchDistance);
            }
            Count = 0;
            if (Points.Length < expected)
            {
                int capacity = Math.Max(expected, Points.Length * 2);
                Points = new Vector3[capacity];
                nextInCell = new int[capacity];
            }
            // At most half the slots in use, with room for the expected points.
            int slots = 16;
            while (slots < 4 * expected + 2) slots <<= 1;
            if (cells.Length < slots) cells = new Cell[slots];
            mask = slots - 1;
            var span = cells.AsSpan(0, slots);
            for (int i = 0; i < span.Length; i++) span[i].Head = -1;
        }

        /// <summary>Adds <paramref name="p"/> as a point of its own, matched by nothing: the caller knows it is new.</summary>
        public int Append(Vector3 p)
        {
            if (Count == Points.Length || 2 * Count >= mask) Grow();
            Points[Count] = p;
            nextInCell[Count] = Unbucketed;
            return Count++;
        }

        /// <summary>The id of <paramref name="p"/>, which becomes the welded position.</summary>
        public int Weld(ref Vector3 p) => Weld(ref p, newId: false);

        /// <summary>
        /// A new id for <paramref name="p"/>, which moves onto the earliest point closer than the
        /// match distance if there is one: the same place, told apart.
        /// </summary>
        public int Snap(ref Vector3 p) => Weld(ref p, newId: true);

        /// <summary>A new id for <paramref name="p"/>, which stays where it is and is matched by later points.</summary>
        public int Place(Vector3 p) => Weld(ref p, newId: true, search: false);

        private int Weld(ref Vector3 p, bool newId, bool search = true)
        {
            if (Count == Points.Length || 2 * Count >= mask) Grow();
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
            {
                // Matches nothing and is never bucketed.
                Points[Count] = p;
                nextInCell[Count] = Unbucketed;
                return Count++;
            }
            float sx = p.X * cellsPerUnit, sy = p.Y * cellsPerUnit, sz = p.Z * cellsPerUnit;
            int cx = CellOf(sx), cy = CellOf(sy), cz = CellOf(sz);
            const float near = 1.1f / CellsPerMatch;
            int xs = sx - cx < near ? -1 : 0, xe = cx + 1 - sx < near ? 1 : 0;
            int ys = sy - cy < near ? -1 : 0, ye = cy + 1 - sy < near ? 1 : 0;
            int zs = sz - cz < near ? -1 : 0, ze = cz + 1 - sz < near ? 1 : 0;
            int best = int.MaxValue;
            if (search)
                for (int dx = xs; dx <= xe; dx++)
                    for (int dy = ys; dy <= ye; dy++)
                        for (int dz = zs; dz <= ze; dz++)
                        {
                            int slot = Probe(cx + dx, cy + dy, cz + dz);
                            for (int w = cells[slot].Head; w >= 0; w = nextInCell[w])
                                if (w < best && Near(Points[w], p, newId ? snapSquared : matchSquared)) best = w;
                        }
            SnappedTo = newId ? best == int.MaxValue ? -1 : best : -1;
            if (best != int.MaxValue)
            {
                p = Points[best];
                if (!newId) return best;
                Points[Count] = p;
                nextInCell[Count] = Unbucketed;
                return Count++;
            }
            Points[Count] = p;
            Bucket(Count, cx, cy, cz);
            return Count++;
        }

        /// <summary>Puts point <paramref name="i"/> at the head of cell (cx, cy, cz)'s chain.</summary>
        private void Bucket(int i, int cx, int cy, int cz)
        {
            ref var cell = ref cells[Probe(cx, cy, cz)];
            if (cell.Head < 0) { cell.X = cx; cell.Y = cy; cell.Z = cz; }
            nextInCell[i] = cell.Head;
            cell.Head = i;
        }

        private static bool Near(Vector3 a, Vector3 b, float within)
        {
            float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
            return dx * dx + dy * dy + dz * dz < within;
        }

        // The squared distance within which Snap moves a point onto another (at most the match distance).
        private float snapSquared = SameSquared;

        /// <summary>Snaps points closer than <paramref name="distance"/>, at most the match distance.</summary>
        public void SnapWithin(float distance) => snapSquared = MathF.Min(matchSquared, distance * distance);

        private static int CellOf(float scaled) => scaled >= CellClamp ? CellClamp : scaled <= -CellClamp ? -CellClamp : (int)MathF.Floor(scaled);

        /// <summary>The slot of a cell, or the free slot where it would go.</summary>
        private int Probe(int x, int y, int z)
        {
            uint h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
            int s = (int)(h * 0x9E3779B1u >> 7) & mask;
            while (cells[s].Head >= 0 && (cells[s].X != x || cells[s].Y != y || cells[s].Z != z)) s = (s + 1) & mask;
            return s;
        }

        // Marks a point in nextInCell that is in no cell (appended, or not finite).
        private const int Unbucketed = -2;

        // Every point keeps its id: the bucketed ones go back into the larger table as they were,
        // since welding them again could merge two that were appended apart and shift every later id.
        private void Grow()
        {
            int count = Count;
            var points = Points;
            var next = nextInCell;
            Points = new Vector3[Math.Max(16, count * 2)];
            nextInCell = new int[Points.Length];
            Array.Copy(points, Points, count);
            Begin(Points.Length);
            for (int i = 0; i < count; i++)
            {
                if (next[i] == Unbucketed)
                {
                    nextInCell[i] = Unbucketed;
                    continue;
                }
                var q = Points[i];
                Bucket(i, CellOf(q.X * cellsPerUnit), CellOf(q.Y * cellsPerUnit), CellOf(q.Z * cellsPerUnit));
            }
            Count = count;
        }
    }

    // The cut points of the current cut.
    private readonly PointWelder cutWelder = new();
    private Vector3[] weldPoints => cutWelder.Points;
    private int weldCount => cutWelder.Count;

    // Per cut segment k (entries 2k and 2k + 1 of verticesNew): the welded ids of its ends, in
    // the direction the left cap runs along it.
    private int[] segFrom = [];
    private int[] segTo = [];
    private int segCount;

    /// <summary>Empties the welded cut points and the segment list, with room for <paramref name="points"/> cut points.</summary>
    private void BeginCutPoints(int points)
    {
        cutWelder.Begin(points, matchDistance);
        cutWelder.SnapWithin(snapDistance);
        cutKeys.Clear();
        cutVertex.Clear();
        cutCorners.Clear();
        creases.Clear();
        nearPlaneSpots.Clear();
        segCount = 0;
    }

    private int WeldCutPoint(ref Vector3 p) => cutWelder.Weld(ref p);

    // The cut point of each source edge (its corners' places, left to right) and of each vertex on
    // the plane: made once, shared by every triangle that has it, never merged with a neighbour's.
    private readonly Dictionary<long, int> cutKeys = new();

    private static long EdgeKey(int left, int right) => (long)left << 32 | (uint)right;

    private static long VertexKey(int place) => (long)place << 32 | 0xFFFFFFFFL;

    /// <summary>
    /// The id of the cut point with <paramref name="key"/>, made at <paramref name="p"/> the first
    /// time; <paramref name="p"/> becomes its position. <paramref name="left"/> and
    /// <paramref name="right"/> are its edge's corners as the mesh has them (a vertex on the plane
    /// is both); <paramref name="sibling"/> is the key of the other cut point of the triangle
    /// being split.
    /// </summary>
    private int KeyedCutPoint(long key, ref Vector3 p, Vector3 left, Vector3 right, long sibling = -1)
    {
        ref int id = ref CollectionsMarshal.GetValueRefOrAddDefault(cutKeys, key, out bool exists);
        if (exists)
        {
            p = weldPoints[id];
            return id;
        }
        // Its float position moves onto an earlier cut point's within the match distance (a vertex
        // on the plane, or a cut point of a neighbouring edge), while it stays a point of its own on
        // the rim: two points a rounding error apart, told apart only by their rounding, would
        // make the triangles and cap slivers between them turn whichever way the rounding fell.
        // Triangles with two corners in that one place are then left out on both sides alike.
        // A vertex on the plane keeps its place: the triangles around it that go whole to one side
        // have it there. The cut first makes every such vertex's point, so none comes too late to be
        // snapped onto.
        bool vertex = (key & 0xFFFFFFFFL) == 0xFFFFFFFFL;
        id = vertex ? cutWelder.Place(p) : cutWelder.Snap(ref p);
        // Which vertex of the mesh the cut point is, if it is one.
        while (cutVertex.Count <= id) cutVertex.Add(-1);
        if (vertex) cutVertex[id] = (int)(key >> 32);
        while (cutCorners.Count <= id) cutCorners.Add(default);
        cutCorners[id] = (left, right);
        int onto = vertex ? -1 : cutWelder.SnappedTo;
        // Onto the other cut point of its own triangle: a segment with no length, left out as designed.
        if (onto >= 0 && onto < cutCorners.Count && !(cutKeys.TryGetValue(sibling, out int other) && other == onto))
            NoteCollision(cutCorners[onto], left, right);
        return id;
    }

    // Per cut point: the corners of the edge it was made on.
    private readonly List<(Vector3 left, Vector3 right)> cutCorners = new();

    // Corners (by position) that the next try of this cut takes as lying on the plane.
    private readonly HashSet<Vector3> onPlaneNextTry = new();
    private readonly HashSet<Vector3> onPlaneThisTry = new();

    /// <summary>
    /// Two cut points of one corner's fan but of different triangles that round onto one place:
    /// the rim would pass through that place twice, and the corner's edge to it would be used
    /// twice each way. Where that corner lies a few float steps from the plane the cut is tried
    /// again with it on the plane: one rim point instead of several in one place.
    /// </summary>
    private void NoteCollision((Vector3 left, Vector3 right) earlier, Vector3 left, Vector3 right)
    {
        if (earlier.left == left || earlier.left == right) Consider(earlier.left);
        else if (earlier.right == left || earlier.right == right) Consider(earlier.right);

        void Consider(Vector3 corner)
        {
            // Only a corner a few float steps from the plane (see KeepRimInReach for its fan).
            if (MathF.Abs(Vector3.Dot(bladePlane.Normal, corner) + bladePlane.D) <= CollisionReach * matchDistance) onPlaneNextTry.Add(corner);
        }
    }

    /// <summary>Whether another try would put more corners on the plane; readies that try.</summary>
    private bool NextTry()
    {
        bool changed = false;
        foreach (var v in onPlaneNextTry) changed |= onPlaneThisTry.Add(v);
        onPlaneNextTry.Clear();
        return changed;
    }

    private const float CollisionReach = 4f;

    // Per cut point: the place of the mesh vertex it is (a vertex on the plane), or -1.
    private readonly List<int> cutVertex = new();

    /// <summary>Records the cut segment whose ends are the welded points <paramref name="a"/> and <paramref name="b"/>.</summary>
    private void AddCutSegment(int a, int b, bool leftCapForward)
    {
        if (segCount == segFrom.Length)
        {
            Array.Resize(ref segFrom, segCount * 2 + 16);
            Array.Resize(ref segTo, segCount * 2 + 16);
        }
        segFrom[segCount] = leftCapForward ? a : b;
        segTo[segCount] = leftCapForward ? b : a;
        segCount++;
    }
}
