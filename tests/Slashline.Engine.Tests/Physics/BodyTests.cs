/*
 * Tests how rigid bodies move under gravity, forces, torques, explosions and locks, and how a body
 * and its object's transform keep each other up to date. Each test makes its own PhysicsFixture,
 * builds objects, advances the world with f.Step and compares positions and velocities with
 * hand-worked values. The expected numbers rest on a step of 0.02 s, so 50 steps make one second.
 * Objects built by hand rather than through f.Box or f.Sphere are put into f.Scene by the test
 * before it steps. Transform writes are checked after the next step, while explosion impulses are
 * read from Velocity at once.
 */
using System.Numerics;
using static Slashline.Engine.Tests.Physics.PhysicsFixture;

namespace Slashline.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_default_body_falls_under_gravity_with_its_mass_from_its_collider()
    {
        using var f = new PhysicsFixture();
        // The expected masses equal the box's volume: 2 × 1 × 1 = 2 here, and 2 × 1 × 3 = 6 once
        // the scale below stretches z.
        var o = f.Box("Plank", new Vector3(0, 10, 0), new Vector3(2, 1, 1));
        var rb = o.AddComponent<RigidBody>();
        Assert.Equal(2f, rb.Mass, 1e-3f);
        o.Transform.LocalScale = new Vector3(1, 1, 3);
        // The mass is read again only after a step, so the test does not demand that it change at
        // the moment LocalScale is written.
        f.Step();
        Assert.Equal(6f, rb.Mass, 1e-2f);

        f.Step(49);
        // One second of free fall: v = g t (the simulation applies gravity a step late), and the transform follows the body.
        Assert.Equal(-9.81f, rb.Velocity.Y, 0.25f);
        // The formula gives a drop of 4.905, so y should be near 5.095. Moving in 0.02 s slices
        // can miss it by about 9.81 × 0.02 / 2 = 0.098, which the tolerance of 0.15 covers.
        Assert.Equal(10f - 0.5f * 9.81f, o.Transform.Position.Y, 0.15f);
        rb.Mass = 5f;
        Assert.Equal(5f, rb.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.02f / 4f)]          // F/m over one step
    [InlineData(ForceMode.Acceleration, 0.02f)]        // a over one step
    [InlineData(ForceMode.Impulse, 1f / 4f)]           // J/m at once
    [InlineData(ForceMode.VelocityChange, 1f)]         // the velocity itself
    public void Force_modes_change_velocity_by_their_usual_rule(ForceMode mode, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var o = f.Sphere("Ball", Vector3.Zero);
        var rb = Dynamic(o, gravity: false);
        // A mass of 4 keeps the modes apart: a push of 1 gives 0.005, 0.02, 0.25 and 1 in the
        // order of the cases. With a mass of 1, Force would match Acceleration and Impulse would
        // match VelocityChange.
        rb.Mass = 4f;
        rb.AngularDrag = 0f;
        rb.AddForce(new Vector3(1, 0, 0), mode);
        f.Step();
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1e-4f);
        Assert.Equal(0f, rb.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void Torque_turns_the_body_unless_its_rotation_is_locked()
    {
        using var f = new PhysicsFixture();
        var free = Dynamic(f.Box("Free", Vector3.Zero), gravity: false);
        var locked = Dynamic(f.Box("Locked", new Vector3(5, 0, 0)), gravity: false);
        locked.Locks = RigidBodyLocks.Rotation;
        free.AddTorque(new Vector3(0, 30, 0), ForceMode.VelocityChange);
        locked.AddTorque(new Vector3(0, 30, 0), ForceMode.VelocityChange);
        // A second torque, about all three axes and in another mode, shows that the lock does not
        // depend on either.
        locked.AddTorque(new Vector3(20, 10, 5), ForceMode.Impulse);
        f.Step(5);
        Assert.True(free.AngularVelocity.Y > 25f, $"free body turns, got {free.AngularVelocity}");
        // Five steps at 30 rad/s turn the body by up to 30 × 0.1 = 3 rad. The dot product is the
        // cosine of half that angle, about 0.07, where an unturned body would give 1.
        Assert.True(Quaternion.Dot(free.Transform.Rotation, Quaternion.Identity) < 0.99f);
        Assert.Equal(Vector3.Zero, locked.AngularVelocity);
        Assert.Equal(Quaternion.Identity, locked.Transform.Rotation);
    }

    [Fact]
    public void Position_locks_hold_against_gravity_and_impulses_until_cleared()
    {
        using var f = new PhysicsFixture();
        var o = f.Box("Enemy", new Vector3(0, 5, 0));
        var rb = Dynamic(o);
        rb.Locks = RigidBodyLocks.PositionY | RigidBodyLocks.Rotation;
        // The x part must get through and the y part must be swallowed, since only Y and the
        // rotation are locked.
        rb.AddForce(new Vector3(1, 3, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(4, 4, 4), ForceMode.VelocityChange);
        f.Step(25);
        Assert.Equal(5f, o.Transform.Position.Y, 1e-4f);
        // X is free: 1 unit/s for 25 × 0.02 = 0.5 s gives 0.5, with a little room for loss of
        // speed.
        Assert.Equal(0.5f, o.Transform.Position.X, 0.03f);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);

        rb.ClearLocks();
        Assert.Equal(RigidBodyLocks.None, rb.Locks);
        // Half a second of fall drops the body about 1.23, to roughly 3.77. Had the blocked upward
        // speed of 3 been kept while locked, the body would stand near 5.27 instead and the check
        // below would fail.
        f.Step(25);
        Assert.True(o.Transform.Position.Y < 4f, $"free again, it falls: y = {o.Transform.Position.Y}");
    }

    [Theory]
    // distance from the centre, radius, upward modifier, expected speed away from the centre (Impulse, mass 1, strength 10)
    [InlineData(0.5f, 2f, 0f, 7.5f)]   // 10 × (1 − 0.5/2)
    [InlineData(1.5f, 2f, 0f, 2.5f)]   // falls off with distance
    [InlineData(2.5f, 2f, 0f, 0f)]     // outside the radius: nothing
    [InlineData(1f, 0f, 0f, 10f)]      // no radius: no fall-off
    public void The_explosion_impulse_pushes_away_from_its_centre_falling_off_to_nothing_at_the_radius(float distance, float radius, float up, float expected)
    {
        using var f = new PhysicsFixture();
        var o = f.Sphere("Piece", new Vector3(distance, 0, 0), 0.1f);
        var rb = Dynamic(o, gravity: false);
        rb.Mass = 1f;
        rb.AddExplosionForce(10f, Vector3.Zero, radius, up, ForceMode.Impulse);
        // No step has run, so the impulse must show in Velocity at once. With mass 1 the speed
        // equals the impulse.
        Assert.Equal(expected, rb.Velocity.Length(), 1e-3f);
        // Normalizing a zero velocity gives NaN, so the direction is checked only where a push is
        // expected.
        if (expected > 0f) Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void The_upward_modifier_lifts_a_body_level_with_the_explosion()
    {
        using var f = new PhysicsFixture();
        var level = Dynamic(f.Sphere("Level", new Vector3(0.5f, 0, 0), 0.1f), gravity: false);
        var lifted = Dynamic(f.Sphere("Lifted", new Vector3(0, 0, 5.5f), 0.1f), gravity: false);
        lifted.Mass = 1f;
        level.AddExplosionForce(10f, Vector3.Zero, 1f, 0f, ForceMode.Impulse);
        // The modifier of 0.5 lowers the point the push comes from, but not the distance used for
        // fall-off: 10 × (1 − 0.5/1) = 5. Measured from the lowered point, the distance would be
        // 0.707 and the strength only 2.93.
        lifted.AddExplosionForce(10f, new Vector3(0, 0, 5), 1f, 0.5f, ForceMode.Impulse);
        Assert.Equal(0f, level.Velocity.Y, 1e-5f);
        var v = lifted.Velocity;
        // Pushed from (0, -0.5, 5): up and away at 45 degrees, strength from the true distance 0.5.
        Assert.Equal(v.Z, v.Y, 1e-3f);
        Assert.Equal(5f, v.Length(), 1e-3f);
        // A continuous explosion force acts over one step like any force.
        var slow = Dynamic(f.Sphere("Slow", new Vector3(0, 0, -10.5f), 0.1f), gravity: false);
        slow.Mass = 1f;
        // Mode and upward modifier are left to their defaults, which the result below pins down as
        // a continuous force with no lift.
        slow.AddExplosionForce(10f, new Vector3(0, 0, -10), 1f);
        f.Step();
        Assert.Equal(-10f * 0.5f * 0.02f, slow.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void Pieces_blown_apart_bounce_on_a_floor_and_come_to_rest_asleep()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("Rubber", 0.6f, 0.8f);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            // Three columns and two rows: i = 4 gives x = 0 and y = 0.75. The lower cubes start
            // exactly on the floor, whose top is at y = 0, and the upper ones exactly on the
            // lower.
            var o = f.Box("Piece" + i, new Vector3((i % 3) * 0.6f - 0.6f, 0.25f + (i / 3) * 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            o.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial("Rubber", 0.6f, 0.8f);
            bodies.Add(Dynamic(o));
        }
        f.Step(5);
        // The centre lies at floor level behind the pile, so the pieces are thrown up and towards
        // +z.
        foreach (var b in bodies) b.AddExplosionForce(1f, new Vector3(0, 0, -0.5f), 4f, 0.5f, ForceMode.Impulse);

        float highest = 0f;
        int bounced = 0;
        var lastVy = new float[bodies.Count];
        for (int i = 0; i < 600; i++)
        {
            f.Step();
            for (int k = 0; k < bodies.Count; k++)
            {
                var vy = bodies[k].Velocity.Y;
                // A bounce is a fall faster than 1 turned within one step into a rise faster than
                // 0.5. Bounces of all the pieces are added up, and pieces hitting each other can
                // count too.
                if (lastVy[k] < -1f && vy > 0.5f) bounced++;
                lastVy[k] = vy;
                highest = MathF.Max(highest, bodies[k].Transform.Position.Y);
            }
        }
        Assert.True(highest > 1f, $"the explosion should throw the piece up, highest {highest}");
        Assert.True(bounced >= 3, $"the pieces should bounce off the floor, {bounced} bounces");
        foreach (var b in bodies)
        {
            Assert.True(b.IsSleeping, $"{b.Name} should be asleep, v = {b.Velocity}");
            // A cube lying flat has its centre at 0.25. The range leaves some room for a tilted
            // one but rules out a cube resting on another, at 0.75.
            Assert.InRange(b.Transform.Position.Y, 0.2f, 0.45f);
        }
    }

    [Fact]
    public void Kinematic_and_static_colliders_follow_their_transforms_children_included()
    {
        using var f = new PhysicsFixture();
        var player = new SceneObject("Player");
        var sword = new SceneObject("Sword", player);
        sword.Transform.LocalPosition = new Vector3(0, 0, 1);
        sword.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1);
        f.Scene.Place(player);
        var rock = f.Box("Rock", new Vector3(3, 0, 0));
        var rb = Kinematic(rock);
        // Settles the starting poses, so that the next step sees the moves below as motion from
        // here.
        f.Step();

        player.Transform.Position = new Vector3(10, 0, 0);
        player.Transform.Rotate(Vector3.UnitY, 90f);
        rock.Transform.Position = new Vector3(-3, 0, 0);
        f.Step();

        // The sword now sits one unit along the player's turned +z, that is world +x.
        Assert.True(Slashline.Engine.Physics.Physics.LineTest(new Vector3(11, 5, 0), new Vector3(11, -5, 0), out var hit));
        Assert.Same(sword.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(Slashline.Engine.Physics.Physics.LineTest(new Vector3(-3, 5, 0), new Vector3(-3, -5, 0), out hit));
        Assert.Same(rock.GetComponent<BoxCollider>(), hit.Collider);
        // Velocity is worked out from the move of the transform: from x = 3 to −3 in one step is
        // −6 / 0.02 = −300.
        Assert.Equal(-300f, rb.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_dynamic_body_moved_through_its_transform_is_teleported_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        var o = f.Sphere("Ball", Vector3.Zero);
        var rb = Dynamic(o, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        f.Step(10);
        Assert.Equal(0.2f, o.Transform.Position.X, 1e-3f);
        o.Transform.Position = new Vector3(0, 0, 7);
        f.Step();
        // The step moves on from the written position, not the simulated one: x is 0 + 1 × 0.02,
        // where a body that ignored the write would be at 0.22.
        Assert.Equal(new Vector3(0.02f, 0, 7), o.Transform.Position);
        Assert.Equal(1f, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void A_locked_body_without_colliders_follows_its_parent_and_once_freed_flies_from_where_it_is()
    {
        using var f = new PhysicsFixture();
        var enemy = new SceneObject("Enemy");
        var part = new SceneObject("Part", enemy);
        part.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var rb = part.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Locks = RigidBodyLocks.All;
        f.Scene.Place(enemy);
        for (int i = 1; i <= 50; i++)
        {
            enemy.Transform.Position = new Vector3(0, 0, -0.1f * i);
            f.Step();
        }
        Assert.Equal(new Vector3(0.5f, 0, -5f), part.Transform.Position);
        // The body itself must have followed, not just the transform, because the explosion below
        // measures from the body.
        Assert.Equal(new Vector3(0.5f, 0, -5f), rb.WorldCenterOfMass);

        // Freed and blown away from a point beside it: it leaves from where the parent took it.
        rb.ClearLocks();
        rb.AddExplosionForce(1f, new Vector3(0, 0, -5f), 2f, 0f, ForceMode.VelocityChange);
        // The distance is 0.5, so the speed is 1 × (1 − 0.5/2) = 0.75. A body left behind at z = 0
        // would be about 5 away, outside the radius, and get no push.
        Assert.Equal(0.75f, rb.Velocity.X, 1e-4f);
        Assert.Equal(0f, rb.Velocity.Z, 1e-4f);
        f.Step();
        Assert.Equal(0.5f + 0.75f * 0.02f, part.Transform.Position.X, 1e-4f);
        Assert.Equal(-5f, part.Transform.Position.Z, 1e-4f);
    }

    [Fact]
    public void A_child_collider_off_the_body_centre_makes_the_body_turn_about_its_centre_of_mass()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Half");
        o.Transform.Position = new Vector3(0, 5, 0);
        var piece = new SceneObject("Mesh", o);
        piece.Transform.LocalPosition = new Vector3(2, 0, 0);
        piece.AddComponent<BoxCollider>();
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        f.Scene.Place(o);
        // The only collider sits 2 along x from the object's origin, so the centre of mass is
        // there and not at the origin.
        Assert.Equal(new Vector3(2, 5, 0), rb.WorldCenterOfMass);
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0);
        f.Step(50);
        // Half a turn about the centre of mass: the origin swings round to the other side of it.
        Assert.Equal(4f, o.Transform.Position.X, 0.05f);
        // The piece sits on the centre of mass, so it turns in place while the origin travels from
        // x = 0 to 4.
        Assert.Equal(2f, piece.Transform.Position.X, 0.05f);
    }

    private sealed class Crate : Behaviour;

    [Fact]
    public void Copies_of_a_spawn_template_get_bodies_of_their_own()
    {
        using var f = new PhysicsFixture();
        // The template is not placed in the scene; only its copies are.
        var template = new SceneObject("Broken");
        template.AddComponent<Crate>();
        for (int i = 0; i < 2; i++)
        {
            var piece = new SceneObject("Cube" + i, template);
            piece.Transform.LocalPosition = new Vector3(i - 0.5f, 0, 0);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            var rb = piece.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Locks = RigidBodyLocks.All;
        }
        var spawn = new SpawnTemplate(template);
        var a = f.Scene.Spawn(spawn, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = f.Scene.Spawn(spawn, new Vector3(0, 0, 10), Quaternion.Identity);
        int before = f.World.BodyCount;

        var ra = a.GetComponentsInChildren<RigidBody>();
        Assert.Equal(2, ra.Count);
        foreach (var rb in ra)
        {
            rb.ClearLocks();
            rb.AddExplosionForce(5f, new Vector3(0, 0, 0), 2f, 0f, ForceMode.Impulse);
        }
        f.Step(10);
        Assert.True(a.GetChild(0).Transform.Position.X < -0.6f && a.GetChild(1).Transform.Position.X > 0.6f, "copy a blew apart");
        // Copy b was neither unlocked nor pushed, so an exact match shows that the copies share no
        // body or locks.
        Assert.Equal(new Vector3(-0.5f, 0, 10), b.GetChild(0).Transform.Position);
        // Two copies of two pieces make 4 bodies. Bodies made for the template as well would raise
        // the count.
        Assert.Equal(4, before);
        Assert.Null(template.GetComponentInChildren<RigidBody>()!.State);
    }
}
