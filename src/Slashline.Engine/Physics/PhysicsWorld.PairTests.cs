using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Slashline.Engine.Physics;

// Overlap tests the world makes itself (trigger pairs, pairs of two pinned bodies), kept between
// steps: whether two shapes overlap depends only on their poses relative to each other, and a crowd
// moving as one, or a trigger riding on a body among others, keeps those from step to step.
public sealed partial class PhysicsWorld
{
    /// <summary>The last overlap test of a pair of colliders: the shapes and poses it saw, and what it found.</summary>
    private struct PairTest
    {
        public ColliderShape A, B;
        public int PlacementsA, PlacementsB;
        public JVector Offset;
        public JQuaternion RotA, RotB;
        public long Stamp;
        public bool Overlap;
    }

    // Moves that leave the offset between two bodies within this (a tenth of a millimetre: about the
    // rounding of a pose 300 m out, and inside the narrow phase's own tolerance) reuse the last test.
    private const float ReuseDistance = 1e-4f;

    private readonly List<(ColliderShape A, ColliderShape B)> pinnedCandidates = new();
    private readonly Dictionary<long, PairTest> pinnedTests = new();
    private readonly Dictionary<long, PairTest> triggerTests = new();

    /// <summary>Whether the test was of these shapes, placed as they are, at poses whose turn is the same and whose offset is within <see cref="ReuseDistance"/>.</summary>
    private static bool StillHolds(in PairTest t, ColliderShape sa, ColliderShape sb)
    {
        if (t.A != sa || t.B != sb || t.PlacementsA != sa.Owner.Placements || t.PlacementsB != sb.Owner.Placements) return false;
        var ja = sa.RigidBody!;
        var jb = sb.RigidBody!;
        return ja.Orientation == t.RotA && jb.Orientation == t.RotB && (jb.Position - ja.Position - t.Offset).LengthSquared() < ReuseDistance * ReuseDistance;
    }

    private static void Remember(ref PairTest t, ColliderShape sa, ColliderShape sb, bool overlap)
    {
        var ja = sa.RigidBody!;
        var jb = sb.RigidBody!;
        t.A = sa;
        t.B = sb;
        t.PlacementsA = sa.Owner.Placements;
        t.PlacementsB = sb.Owner.Placements;
        t.Offset = jb.Position - ja.Position;
        t.RotA = ja.Orientation;
        t.RotB = jb.Orientation;
        t.Overlap = overlap;
    }

    /// <summary>
    /// Pairs of two pinned bodies whose boxes overlapped when the simulation looked for pairs (it
    /// leaves them to the world: see the broad-phase filter). Neither moved in the step, so the
    /// poses tested are the ones it saw. A touching pair the simulation no longer lists, because both
    /// bodies sleep, still touches while neither has moved.
    /// </summary>
    private void DetectPinnedContacts()
    {
        for (int i = 0; i < pinnedCandidates.Count; i++)
        {
            var (sa, sb) = pinnedCandidates[i];
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.Id > b.Id)
            {
                (a, b) = (b, a);
                (sa, sb) = (sb, sa);
            }
            var ja = sa.RigidBody;
            var jb = sb.RigidBody;
            if (ja == null || jb == null) continue;
            long key = PairKey(a.Id, b.Id);
            ref var test = ref CollectionsMarshal.GetValueRefOrAddDefault(pinnedTests, key, out bool known);
            if (known && test.Stamp == contactStamp) continue;
            bool touching = pairs.TryGetValue(key, out var p) && p.Kind == PairKind.Collision;
            if (!known || test.Overlap != touching || !StillHolds(test, sa, sb))
            {
                // Already touching: whether they still overlap is all there is to know, and a plain
                // overlap test costs far less than the depth and points of two deep overlaps.
                bool overlap = touching
                    ? NarrowPhase.Overlap(sa, sb, ja.Orientation, jb.Orientation, ja.Position, jb.Position)
                    : TestSolid(a, sa, b, sb);
                Remember(ref test, sa, sb, overlap);
            }
            test.Stamp = contactStamp;
            if (!test.Overlap) continue;
            // A solid pair that goes on touching reports nothing more: marking it seen is enough.
            if (touching) p!.Seen = contactStamp;
            else Touch(a, b, PairKind.Collision, out _);
        }
        pinnedCandidates.Clear();

        foreach (var (key, test) in pinnedTests)
        {
            if (test.Stamp == contactStamp) continue;
            if (test.Overlap && Asleep(test))
            {
                CollectionsMarshal.GetValueRefOrNullRef(pinnedTests, key).Stamp = contactStamp;
                Touch(test.A.Owner, test.B.Owner, PairKind.Collision, out _);
            }
            else pinnedTests.Remove(key);
        }
    }

    /// <summary>A touching pinned pair left out of the simulation's pairs with nothing changed: both asleep where they were tested.</summary>
    private bool Asleep(in PairTest t)
    {
        var a = t.A.Owner;
        var b = t.B.Owner;
        var ja = t.A.RigidBody;
        var jb = t.B.RigidBody;
        return ja != null && jb != null && a.Body is { IsPinned: true } && b.Body is { IsPinned: true }
            && layerMatrix[a.Layer * 32 + b.Layer]
            && pairs.TryGetValue(PairKey(a.Id, b.Id), out var p) && p.Kind == PairKind.Collision
            && t.PlacementsA == a.Placements && t.PlacementsB == b.Placements
            && ja.Orientation == t.RotA && jb.Orientation == t.RotB && jb.Position - ja.Position == t.Offset;
    }

    /// <summary>Drops the trigger tests of pairs no query met lately.</summary>
    private void ForgetOldTests()
    {
        foreach (var (key, test) in triggerTests)
            if (contactStamp - test.Stamp > 32) triggerTests.Remove(key);
    }
}
