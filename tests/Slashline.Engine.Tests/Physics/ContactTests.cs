/*
 * Tests which contact events colliders report, to whom, in what order and how often. Record, or a
 * ContactRecorder added by hand, collects lines such as "enter Mover" or "begin Floor", and the
 * tests compare those lists after moving objects and calling f.Step. Triggers log enter, stay and
 * exit, while solid contacts log a single begin for as long as they last. Movement comes from
 * gravity or from writing transforms between steps, and contacts are worked out within the step,
 * so a change has to be followed by a step before its events can be checked.
 */
using System.Numerics;
using static Slashline.Engine.Tests.Physics.PhysicsFixture;

namespace Slashline.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Picks how the moving sphere is built. KinematicTrigger also makes its collider a trigger,
    /// and StaticOnly leaves it without a rigid body.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, KinematicTrigger, StaticOnly }

    [Theory]
    [InlineData(Mover.Dynamic, true)]
    [InlineData(Mover.Kinematic, true)]
    [InlineData(Mover.KinematicTrigger, true)]
    [InlineData(Mover.StaticOnly, false)] // two colliders without a rigid body never report
    public void A_collider_entering_a_static_trigger_reports_when_it_has_a_body(Mover kind, bool reports)
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var volumeLog = Record(volume);
        var mover = f.Sphere("Mover", new Vector3(0, 3, 0), 0.25f, trigger: kind == Mover.KinematicTrigger);
        var moverLog = Record(mover);
        if (kind == Mover.Dynamic) Dynamic(mover);
        else if (kind != Mover.StaticOnly) Kinematic(mover);

        // Sixty steps carry the sphere right through the volume, which spans y = −1 to 1. A
        // dynamic one falls about 7 units in 1.2 s, and the others are moved 6 units, from y = 3
        // to −3.
        for (int i = 0; i < 60; i++)
        {
            if (kind != Mover.Dynamic) mover.Transform.Translate(new Vector3(0, -0.1f, 0));
            f.Step();
        }

        // Counting, rather than looking for one event, also catches an enter that is repeated
        // while the sphere is inside.
        Assert.Equal(reports ? 1 : 0, volumeLog.Count("enter"));
        Assert.Equal(reports ? 1 : 0, moverLog.Count("enter"));
        if (reports)
        {
            Assert.Equal("enter Mover", volumeLog.Events[0]);
            Assert.Equal("enter Volume", moverLog.Events[0]);
        }
    }

    [Fact]
    public void A_pass_through_a_volume_reports_one_enter_a_stay_per_later_step_inside_and_one_exit()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, Vector3.One, trigger: true);
        var log = Record(volume);
        // The two boxes overlap while |x| < 0.5 + 0.1 = 0.6. The odd 0.05 in the start puts the
        // positions at −0.65, −0.55 and so on, clear of that limit, so rounding cannot change the
        // count.
        var mover = f.Box("Mover", new Vector3(-2.05f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var moverLog = Record(mover);
        Kinematic(mover);

        int inside = 0;
        for (int i = 0; i < 40; i++)
        {
            mover.Transform.Translate(new Vector3(0.1f, 0, 0));
            f.Step();
            if (MathF.Abs(mover.Transform.Position.X) < 0.6f) inside++;
        }

        // The positions inside run from −0.55 to 0.55 in steps of 0.1, which makes 12. This guards
        // the test's own arithmetic before the events are compared with it.
        Assert.Equal(12, inside);
        Assert.Equal(1, log.Count("enter"));
        // The first step inside reports enter in place of stay, so 12 steps inside give 11 stays.
        Assert.Equal(inside - 1, log.Count("stay"));
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal("enter Mover", log.Events[0]);
        Assert.Equal("exit Mover", log.Events[^1]);
        // With the other object's name masked, both sides must have logged the same events in the
        // same order.
        Assert.Equal(log.Events.Select(e => e.Replace("Mover", "X")), moverLog.Events.Select(e => e.Replace("Volume", "X")));
    }

    [Fact]
    public void A_kinematic_body_against_a_kinematic_trigger_reports_too()
    {
        using var f = new PhysicsFixture();
        var blade = f.Box("Blade", Vector3.Zero, new Vector3(0.1f, 2, 0.1f), trigger: true);
        Kinematic(blade);
        var log = Record(blade);
        var enemy = f.Box("Enemy", new Vector3(0, 0, 1));
        Kinematic(enemy);

        // A step while they are apart shows that the enter below comes from the move and not from
        // the setup.
        f.Step();
        Assert.Empty(log.Events);
        enemy.Transform.Position = Vector3.Zero;
        f.Step();
        Assert.Equal(["enter Enemy"], log.Events);
    }

    /// <summary>
    /// Places one new object, at the origin and so inside the volume, from within a physics step.
    /// This tests a collider that appears after the step has begun but before the world itself
    /// moves on.
    /// </summary>
    private sealed class SpawnInside : Behaviour
    {
        public bool Done;

        protected internal override void OnPhysicsStep()
        {
            // The hook runs again on later steps, so the flag limits it to one newcomer. The test
            // also reads the flag to be sure that the hook ran at all.
            if (Done) return;
            Done = true;
            var o = new SceneObject("Newcomer");
            o.AddComponent<SphereCollider>().Radius = 0.2f;
            // Without gravity the newcomer stays where it was made, inside the trigger.
            o.AddComponent<RigidBody>().UseGravity = false;
            Scene!.Place(o);
        }
    }

    [Fact]
    public void A_collider_made_inside_a_trigger_reports_enter_on_the_next_step()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var log = Record(volume);

        // Made between frames: the next step reports it.
        var early = f.Sphere("Early", Vector3.Zero, 0.2f);
        Kinematic(early);
        f.Step();
        Assert.Equal(["enter Early"], log.Events);

        // Made by a behaviour's physics step: the world's step that follows reports it.
        log.Events.Clear();
        var spawner = volume.AddComponent<SpawnInside>();
        f.Step();
        Assert.True(spawner.Done);
        // Early gives a stay because it was already inside; the newcomer gets its enter in the
        // very step that created it.
        Assert.Equal(["stay Early", "enter Newcomer"], log.Events);
    }

    /// <summary>
    /// Ways to end a contact. The first two take effect at once, while the last three go through
    /// SceneObject.Destroy and so leave one more step with the contact in place.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider, RemoveBody }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyCollider)]
    [InlineData(Ending.RemoveBody)] // left without a body, the pair is static against static
    public void Disabling_removing_or_destroying_a_collider_ends_its_contact_with_an_exit(Ending how)
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = Record(volume);
        var visitor = f.Sphere("Visitor", Vector3.Zero, 0.3f);
        var rb = Kinematic(visitor);
        // One enter and two stays set up a contact that is well under way before it is ended.
        f.Step(3);
        Assert.Equal(["enter Visitor", "stay Visitor", "stay Visitor"], log.Events);
        log.Events.Clear();

        var collider = visitor.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case Ending.DisableCollider: collider.Enabled = false; break;
            case Ending.DeactivateObject: visitor.SetActive(false); break;
            case Ending.DestroyObject: SceneObject.Destroy(visitor); break;
            case Ending.DestroyCollider: SceneObject.Destroy(collider); break;
            case Ending.RemoveBody: SceneObject.Destroy(rb); break;
        }
        // Steps beyond the one that reports the exit show that nothing follows it.
        f.Step(3);

        // Destroying waits for the end of the frame, so the step of that frame still sees the visitor.
        bool deferred = how is Ending.DestroyObject or Ending.DestroyCollider or Ending.RemoveBody;
        Assert.Equal(deferred ? ["stay Visitor", "exit Visitor"] : ["exit Visitor"], log.Events);
        // The world must also drop the pair itself, not merely stop reporting it.
        Assert.Equal(0, f.World.ContactPairCount);
    }

    [Fact]
    public void A_falling_box_begins_one_collision_whose_first_point_lies_on_the_floor()
    {
        using var f = new PhysicsFixture();
        var floor = f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = Record(floor);
        var box = f.Box("Crate", new Vector3(0.3f, 2, -0.2f));
        var boxLog = Record(box);
        Dynamic(box);

        // The crate's underside starts 1.5 above the floor and lands after about 0.55 s, or 28
        // steps. The remaining steps let it settle, during which no second begin may appear.
        f.Step(100);

        Assert.Equal(["begin Floor"], boxLog.Events);
        Assert.Equal(["begin Crate"], floorLog.Events);
        var hit = boxLog.Collisions[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Collider);
        Assert.InRange(hit.ContactCount, 1, 4);
        var first = hit.GetContact(0);
        Assert.Equal(0f, first.Point.Y, 0.05f);
        // The point must lie under the crate: half its width of 1, plus 0.01 for rounding, on
        // either side of its centre at x = 0.3.
        Assert.InRange(first.Point.X, 0.3f - 0.51f, 0.3f + 0.51f);
        Assert.True(Vector3.Dot(first.Normal, Vector3.UnitY) > 0.99f, $"the crate's normal should point up, got {first.Normal}");
        // Each side gets the normal that points towards itself, so the floor's is the reverse of
        // the crate's.
        Assert.True(Vector3.Dot(floorLog.Collisions[0].GetContact(0).Normal, -Vector3.UnitY) > 0.99f);
        Assert.Same(box.GetComponent<BoxCollider>(), first.ThisCollider);
        // The crate was falling onto the floor: seen from the crate, the floor comes up at it.
        Assert.True(hit.RelativeVelocity.Y > 0.5f, $"relative velocity {hit.RelativeVelocity}");
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_static_or_kinematic_solid_begins_a_collision()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f));
        var wallLog = Record(wall);
        var enemy = f.Box("Enemy", new Vector3(3, 0, 0), Vector3.One);
        Kinematic(enemy);
        var sword = f.Box("Sword", Vector3.Zero, new Vector3(0.2f, 0.2f, 1f));
        var swordLog = Record(sword);
        Kinematic(sword);

        // The sword's tip starts at z = 0.5 and the wall's near face is at 1.75, so they first
        // overlap on move 13, with the tip at 1.8. Nothing stops a kinematic body, so the last
        // moves push deeper and must not begin again.
        for (int i = 0; i < 15; i++)
        {
            sword.Transform.Translate(new Vector3(0, 0, 0.1f));
            f.Step();
        }
        Assert.Equal(["begin Wall"], swordLog.Events);
        Assert.Equal(["begin Sword"], wallLog.Events);
        var c = swordLog.Collisions[0].GetContact(0);
        Assert.InRange(c.Point.Z, 1.7f, 2.05f);
        // The normal points from the other collider towards the one that receives the event.
        Assert.True(c.Normal.Z < -0.9f, $"the wall pushes the sword back along -z, got {c.Normal}");
        Assert.True(c.Separation <= 0f);

        // Only the event lines are cleared. Collisions keeps the wall's entry, which is why the
        // enemy's is read at index 1 below.
        swordLog.Events.Clear();
        sword.Transform.Position = new Vector3(3, 0, 0);
        f.Step();
        Assert.Equal(["begin Enemy"], swordLog.Events);
        // Kinematic bodies move at the speed their transforms moved: the sword jumped 3 units in one step.
        Assert.Equal(-150f, swordLog.Collisions[1].RelativeVelocity.X, 0.01f);
    }

    [Fact]
    public void Bodies_with_every_motion_locked_report_their_overlap_once_while_it_lasts_and_again_after_they_part()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero);
        var b = f.Sphere("B", new Vector3(0.6f, 0.2f, 0));
        var aLog = Record(a);
        var bLog = Record(b);
        // The bodies are dynamic but cannot move, so the solver cannot push them apart and the
        // overlap lasts as long as the test wants.
        foreach (var o in new[] { a, b })
        {
            var rb = Dynamic(o, gravity: false);
            rb.Locks = RigidBodyLocks.All;
        }

        // Long enough for both to fall asleep where they are: the overlap still holds, with no second begin.
        f.Step(200);
        Assert.True(a.GetComponent<RigidBody>()!.IsSleeping && b.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Equal(["begin B"], aLog.Events);
        Assert.Equal(["begin A"], bLog.Events);
        var contact = aLog.Collisions[0].GetContact(0);
        Assert.True(contact.Normal.X < -0.5f, $"B pushes A along -x, got {contact.Normal}");
        Assert.True(contact.Separation < 0f);
        // Exact equality is meant: even a small push from the overlap would show that a lock
        // leaks.
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(new Vector3(0.6f, 0.2f, 0), b.Transform.Position);

        // Walked apart past the tree's margins and back in small moves, as an enemy moves.
        for (int i = 0; i < 40; i++)
        {
            b.Transform.Translate(new Vector3(0.05f, 0, 0));
            f.Step();
        }
        Assert.Equal(["begin B"], aLog.Events);
        for (int i = 0; i < 40; i++)
        {
            b.Transform.Translate(new Vector3(-0.05f, 0, 0));
            f.Step();
        }
        // More steps in renewed contact show that the second begin is not repeated either.
        f.Step(100);
        Assert.Equal(["begin B", "begin B"], aLog.Events);
        Assert.Equal(["begin A", "begin A"], bLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bar_turned_in_place_reaches_what_it_turns_into_and_riding_along_with_it_keeps_the_contact(bool trigger)
    {
        using var f = new PhysicsFixture();
        var bar = f.Box("Bar", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f), trigger);
        // The bar lies along x and is 0.1 thick on either side of its axis, so the ball's nearest
        // point, at z = 1.2, is out of reach until the bar has turned.
        var ball = f.Sphere("Ball", new Vector3(0, 0, 1.5f), 0.3f);
        var barLog = Record(bar);
        foreach (var o in new[] { bar, ball })
            Dynamic(o, gravity: false).Locks = RigidBodyLocks.All;

        f.Step(5);
        Assert.Empty(barLog.Events);
        // Turned about its centre: its offset from the ball never changes, only its turn.
        for (int i = 1; i <= 10; i++)
        {
            // Each step adds 9 degrees. The shapes first overlap at i = 9: at 81 degrees the
            // ball's centre is 1.5 × cos 81° = 0.23 from the bar's axis, under the 0.1 + 0.3
            // needed, while at 72 degrees it is still 0.46 away.
            bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * i / 10f);
            f.Step();
        }
        Assert.Equal(trigger ? "enter Ball" : "begin Ball", barLog.Events.FirstOrDefault());
        // Marks where the turning ends, so that the stays counted below come only from the ride.
        int first = barLog.Events.Count;

        // Both moved alike, a little each step: the contact goes on, nothing begins again.
        for (int i = 0; i < 20; i++)
        {
            bar.Transform.Translate(new Vector3(0.001f, 0, 0));
            ball.Transform.Translate(new Vector3(0.001f, 0, 0));
            f.Step();
        }
        // A trigger reports one stay per step, while a solid contact that goes on reports nothing.
        Assert.Equal(trigger ? 20 : 0, barLog.Events.Skip(first).Count(e => e == "stay Ball"));
        Assert.Equal(1, barLog.Count(trigger ? "enter" : "begin"));

        // Lifting the ball by 2 parts the pair. Only the trigger logs this, as the log has no exit
        // for solid contacts.
        ball.Transform.Position += new Vector3(0, 2f, 0);
        f.Step();
        Assert.Equal(trigger ? 1 : 0, barLog.Count("exit"));
    }

    [Fact]
    public void A_static_collider_moved_into_a_sleeping_body_wakes_it_pushes_it_and_reports_it()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0));
        var crateLog = Record(crate);
        var rb = Dynamic(crate);
        // Three seconds let the crate settle on the floor and fall asleep, which the check below
        // makes sure of.
        f.Step(150);
        Assert.True(rb.IsSleeping);
        // Drops the begin from the floor, so that the list below holds only what the pusher
        // causes.
        crateLog.Events.Clear();

        // A collider without a body, walked in small moves from well away (past its tree margin) into the crate.
        var pusher = f.Box("Pusher", new Vector3(-4, 0.5f, 0));
        var pusherLog = Record(pusher);
        // A hundred moves of 0.05 take the pusher from x = −4 to 1, across the place where the
        // crate sleeps.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Translate(new Vector3(0.05f, 0, 0));
            f.Step();
        }
        Assert.True(crate.Transform.Position.X > 0.3f, $"the crate should be pushed along +x, at {crate.Transform.Position}");
        // One begin although the pushing lasts many steps; waking the crate must not make its
        // floor contact begin anew either.
        Assert.Equal(["begin Pusher"], crateLog.Events);
        Assert.Equal(["begin Crate"], pusherLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colliders_moved_far_in_small_steps_stay_where_line_tests_and_triggers_find_them(bool kinematic)
    {
        using var f = new PhysicsFixture();
        var gate = f.Box("Gate", new Vector3(6, 0, 0), new Vector3(0.5f, 2, 2), trigger: true);
        var gateLog = Record(gate);
        var walker = f.Box("Walker", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        // A layer of its own lets the line tests below use the mask 1 << 3, so they find the
        // walker and not the gate it passes through.
        walker.Layer = 3;
        if (kinematic) Kinematic(walker);
        for (int i = 1; i <= 120; i++)
        {
            walker.Transform.Position = new Vector3(i * 0.07f, 0, 0);
            f.Step();
            float x = i * 0.07f;
            // The line runs down through the walker's middle, and the walker reaches 0.2 to either
            // side. A collider left three steps behind, 0.21 back, would already be missed.
            Assert.True(Slashline.Engine.Physics.Physics.LineTest(new Vector3(x, 3, 0), new Vector3(x, -3, 0), out var hit, 1 << 3), $"step {i}");
            Assert.Same(walker.GetComponent<BoxCollider>(), hit.Collider);
            Assert.False(Slashline.Engine.Physics.Physics.LineTest(new Vector3(x - 0.3f, 3, 0), new Vector3(x - 0.3f, -3, 0), out _, 1 << 3), $"step {i}: hit where the walker was");
        }
        // A collider without a body reports nothing against a trigger without one; a kinematic body does, once in and once out.
        Assert.Equal(kinematic ? ["enter Walker", "exit Walker"] : [], gateLog.Events.Where(e => !e.StartsWith("stay ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_collider_of_a_body_reports_its_own_contacts_on_its_object_and_on_the_body_object()
    {
        using var f = new PhysicsFixture();
        var line = f.Box("Line", Vector3.Zero, new Vector3(10, 10, 0.2f), trigger: true);
        var lineLog = Record(line);

        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(0, 0, -2);
        var rootLog = enemy.AddComponent<ContactRecorder>();
        var left = new SceneObject("Left", enemy);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var leftLog = left.AddComponent<ContactRecorder>();
        var right = new SceneObject("Right", enemy);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.25f;
        // The only body is on the root, so both child colliders belong to it, as the last check
        // confirms for the left one.
        enemy.AddComponent<RigidBody>().IsKinematic = true;
        f.Scene.Place(enemy);

        f.Step();
        Assert.Empty(lineLog.Events);
        enemy.Transform.Position = Vector3.Zero;
        f.Step();

        // The lines are sorted because the order in which the two colliders report within one step
        // is not part of the test.
        Assert.Equal(["enter Left", "enter Right"], lineLog.Events.Order());
        Assert.Equal(["enter Line"], leftLog.Events);
        // The root hears from both child colliders, so it logs the same line twice, while the left
        // child above hears only its own.
        Assert.Equal(["enter Line", "enter Line"], rootLog.Events);
        Assert.Same(enemy.GetComponent<RigidBody>(), left.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Layers_that_do_not_collide_neither_touch_nor_report()
    {
        using var f = new PhysicsFixture();
        const int debris = 9;
        Slashline.Engine.Physics.Physics.SetLayersCollide(debris, Layers.Default, false);
        // The layers are given in the reverse order here, which shows that the setting holds both
        // ways round.
        Assert.False(Slashline.Engine.Physics.Physics.LayersCollide(Layers.Default, debris));
        Assert.True(Slashline.Engine.Physics.Physics.LayersCollide(debris, debris));

        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var volume = f.Box("Volume", new Vector3(0, 2, 0), new Vector3(3, 1, 3), trigger: true);
        var log = Record(volume);
        var piece = f.Box("Piece", new Vector3(0, 4, 0));
        piece.Layer = debris;
        var pieceLog = Record(piece);
        Dynamic(piece);

        // In 1.2 s the piece falls about 7 units, from y = 4 to about −3, through both the volume
        // and the floor.
        f.Step(60);
        // The floor's underside is at y = −1, so a piece below that has passed right through.
        Assert.True(piece.Transform.Position.Y < -1f, "the piece should fall through the floor");
        Assert.Empty(log.Events);
        Assert.Empty(pieceLog.Events);
    }

    [Fact]
    public void A_trigger_grown_from_zero_scale_reports_what_it_reaches()
    {
        using var f = new PhysicsFixture();
        var blade = f.Box("Blade", Vector3.Zero, new Vector3(0.2f, 2, 0.2f), trigger: true);
        // At zero scale the blade has no extent. It has to be harmless now and still work once it
        // grows.
        blade.Transform.LocalScale = Vector3.Zero;
        var log = Record(blade);
        Kinematic(f.Sphere("Target", new Vector3(0, 0.8f, 0), 0.1f));
        f.Step(2);
        Assert.Empty(log.Events);
        for (int i = 1; i <= 10; i++)
        {
            // The blade's half height equals its scale, and the target's lowest point is at 0.8 −
            // 0.1 = 0.7. They just touch at i = 7 and clearly overlap from i = 8.
            blade.Transform.LocalScale = new Vector3(i / 10f);
            f.Step();
        }
        Assert.Equal("enter Target", log.Events[0]);
        Assert.Equal(1, log.Count("enter"));
        // Guards against an infinite or NaN size left over from the time at zero scale.
        Assert.True(float.IsFinite(blade.GetComponent<BoxCollider>()!.Bounds.Size.Y));
    }

    /// <summary>
    /// Fails on purpose when something enters, to stand for a broken contact hook on the same
    /// object as a working one.
    /// </summary>
    private sealed class Thrower : Behaviour, IContactHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_contact_hook_is_logged_and_the_other_hooks_still_run()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        volume.AddComponent<Thrower>();
        var log = Record(volume);
        Kinematic(f.Sphere("Visitor", Vector3.Zero));
        // The exception must not come out of the step, or the test would end here.
        f.Step();
        Assert.Equal(["enter Visitor"], log.Events);
        // The log line has to name the component's type, its object, the exception's type and its
        // message, so that the failing hook can be found.
        Assert.Contains("error: Thrower on 'Volume': InvalidOperationException: boom", f.LogSink.Lines);
    }
}
