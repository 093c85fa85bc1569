/*
 * Checks that a settled physics scene stays cheap and quiet: frames allocate nothing while
 * triggers keep firing, and resting bodies stay asleep while others move around them. Swing moves
 * objects along x from the game time, and Counter tallies the trigger calls, which proves that the
 * movers really reach something. Both tests first step long enough for the bodies to settle and
 * only then measure.
 */
using System.Numerics;
using Slashline.TestSupport;
using static Slashline.Engine.Tests.Physics.PhysicsFixture;

namespace Slashline.Engine.Tests.Physics;

public class SteadyStateTests
{
    /// <summary>
    /// Counts in plain integers because ContactRecorder builds a string for each event, which would
    /// spoil the allocation test.
    /// </summary>
    private sealed class Counter : Behaviour, IContactHandler
    {
        public int Enters, Stays, Exits;

        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class Swing : Behaviour
    {
        public float Phase;

        /// <summary>
        /// Swings x between -4 and 4 and keeps y and z. One swing takes 2 pi / 3, about 2.1 s or
        /// 105 steps, and Phase shifts where in the swing an object is.
        /// </summary>
        protected internal override void OnPhysicsStep() =>
            Transform.Position = new Vector3(MathF.Sin(Time.GameTime * 3f + Phase) * 4f, Transform.Position.Y, Transform.Position.Z);
    }

    [Fact]
    public void Steps_without_new_collisions_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        for (int i = 0; i < 20; i++) Dynamic(f.Box("Crate" + i, new Vector3(i % 5 - 2, 0.5f, i / 5 + 4)));
        var counters = new List<Counter>();
        for (int i = 0; i < 5; i++)
        {
            // The volumes reach from z -7 to 3. That covers the movers' lanes, z -6 to 1.2, and
            // stops short of the crates, which begin at 3.5.
            var volume = f.Box("Volume" + i, new Vector3(i * 2 - 4, 3, -2), new Vector3(0.5f, 4, 10), trigger: true);
            counters.Add(volume.AddComponent<Counter>());
        }
        for (int i = 0; i < 10; i++)
        {
            // Each mover keeps to its own lane: kinematic bodies that touch each other would report collisions.
            var mover = f.Sphere("Mover" + i, new Vector3(0, 3, i * 0.8f - 6), 0.3f);
            // Lanes are 0.8 apart and the spheres 0.6 across, which leaves a gap of 0.2.
            Kinematic(mover);
            mover.AddComponent<Swing>().Phase = i;
        }

        // These 8 s let the crates settle and let one-time allocations happen before the
        // measurement.
        f.Step(400);
        int entersBefore = counters.Sum(c => c.Enters);
        long allocated = SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 300; i++) f.Scene.Frame(Clock.PhysicsStep);
        });

        // Without this check, movers that touched nothing would also pass with zero bytes.
        Assert.True(counters.Sum(c => c.Enters) - entersBefore > 50, "the movers keep entering the volumes");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Resting_debris_stays_asleep_while_pinned_bodies_and_triggers_move_past_and_through_it()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var debris = new List<RigidBody>();
        for (int i = 0; i < 6; i++) debris.Add(Dynamic(f.Box("Piece" + i, new Vector3(i * 1.5f - 4, 0.25f, 0), new Vector3(0.5f))));
        f.Step(150);
        Assert.All(debris, d => Assert.True(d.IsSleeping));

        // A crowd of pinned bodies swinging just over the pieces, overlapping one another; a static
        // and a kinematic trigger swinging through them.
        for (int i = 0; i < 8; i++)
        {
            var enemy = f.Box("Enemy" + i, new Vector3(0, 1.2f, i * 0.3f - 1), new Vector3(0.6f));
            // The boxes' undersides are at 1.2 - 0.3 = 0.9 and the pieces' tops at 0.5, so they
            // pass 0.4 above without touching.
            Dynamic(enemy, gravity: false).Locks = RigidBodyLocks.All;
            enemy.AddComponent<Swing>().Phase = i * 0.2f;
        }
        var line = f.Box("Line", new Vector3(0, 0.25f, 0), new Vector3(0.2f, 1f, 4f), trigger: true);
        line.AddComponent<Swing>();
        var counter = line.AddComponent<Counter>();
        var blade = f.Box("Blade", new Vector3(0, 0.25f, 0), new Vector3(0.2f, 0.2f, 1f), trigger: true);
        Kinematic(blade);
        blade.AddComponent<Swing>().Phase = 1f;
        f.Step(200);
        Assert.True(counter.Enters > 6, "the line passes through the pieces");
        Assert.All(debris, d => Assert.True(d.IsSleeping));

        // One moved into them does wake what it reaches.
        var last = f.Scene.Find("Enemy7")!;
        // The swing has to be off first, or it would overwrite the position set below in the next
        // physics step.
        last.GetComponent<Swing>()!.Enabled = false;
        // The half sizes add up to 0.55, so offsets of 0.3 and 0.2 make the two boxes overlap.
        last.Transform.Position = debris[0].Transform.Position + new Vector3(0.3f, 0.2f, 0);
        f.Step();
        Assert.False(debris[0].IsSleeping);
    }
}
