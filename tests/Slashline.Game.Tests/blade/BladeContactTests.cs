/*
 * Checks what a LaserSword does when an object enters, stays in and leaves its blade. An entry
 * stores a start point on the object's box; the exit adds two points of the blade as it then
 * stands, and the three give the plane for the cut. Tests that want a cut therefore move f.Root
 * between the two calls or place the object off the blade's line. Sliceable builds the target and
 * Events records what the sword raises. The tests with a fixture run thirty frames before the
 * first contact.
 */
using System.Numerics;
using Kestrivane;

namespace Slashline.Game.Tests.Blade;

/// <summary>The blade's contact handlers, played through its relay without a physics world in between.</summary>
public class BladeContactTests
{
    /// <summary>
    /// Mesh and collider are the same 0.4 cube, so an entry point found on the collider also lies
    /// on the mesh that is cut. The default tag makes the object one the blade cuts; with the tag
    /// "Enemy" it merely raises contact events.
    /// </summary>
    private static Collider Sliceable(BladeFixture f, string name, Vector3 at, string tag = "Player", int layer = 3)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<MeshComponent>().SharedMesh = Primitives.Cube(0.4f);
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Body");
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.4f);
        f.Scene.Place(o);
        return c;
    }

    /// <summary>
    /// Pieces and Start stay null until the sword raises a slice event, so null means that nothing
    /// was cut or begun. Tests set Pieces back to null between two exits to tell one cut from the
    /// next.
    /// </summary>
    private sealed class Events
    {
        public readonly List<string> Calls = new();
        public (SceneObject a, SceneObject b)? Pieces;
        public Vector3? Start;

        /// <summary>
        /// Create it before the first relay call, since events raised earlier are not recorded.
        /// </summary>
        public Events(LaserSword s)
        {
            s.OnContactEnter!.AddListener(c => Calls.Add("enter " + c.Name));
            s.OnContactStay!.AddListener(c => Calls.Add("stay " + c.Name));
            s.OnContactExit!.AddListener(c => Calls.Add("exit " + c.Name));
            s.OnSliceStart!.AddListener(p => Start = p);
            s.OnSliceEnd!.AddListener((a, b) => Pieces = (a, b));
        }
    }

    [Fact]
    public void A_sliceable_object_that_passes_through_is_cut_into_two_dressed_pieces()
    {
        var physicMat = new PhysicsMaterial { Name = "pieces" };
        using var f = new BladeFixture(s => s.slicedPhysicMaterial = physicMat);
        f.Frames(30);
        var ev = new Events(f.Sword);
        // The box spans y 0.3 to 0.7 and z 0.1 to 0.5, clear of the blade at z = 0. Its nearest
        // point to the blade's middle at height 0.4 is therefore (0, 0.4, 0.1), on the near face.
        var coll = Sliceable(f, "box", new Vector3(0, 0.5f, 0.3f));

        f.Relay.RelayEnter(coll);
        // The entry point is the point of the object's box nearest to the blade's middle.
        Assert.True(Vector3.Distance(new Vector3(0, 0.4f, 0.1f), ev.Start!.Value) < 1e-5f, $"entry {ev.Start}");
        Assert.Same(f.ClipHit, f.Instant.Clip);
        f.Root.Transform.Position += new Vector3(0, 0, 0.6f); // the blade sweeps through along +z
        f.Relay.RelayExit(coll);

        Assert.NotNull(ev.Pieces);
        var (p0, p1) = ev.Pieces!.Value;
        // The first piece is the original object, reused; the second is a new one.
        Assert.Same(coll.SceneObject, p0);
        Assert.NotSame(p0, p1);
        foreach (var p in new[] { p0, p1 })
        {
            Assert.Equal(3, p.Layer);
            Assert.Equal("Player", p.Tag);
            Assert.Single(p.GetComponents<RigidBody>());
            // The original box collider is still listed until the next frame runs, so it is left
            // out of the count here.
            var mc = Assert.IsType<MeshCollider>(p.GetComponents<Collider>().Single(c => c != coll));
            Assert.True(mc.Convex);
            Assert.Same(p.GetComponent<MeshComponent>()!.SharedMesh, mc.Mesh);
            Assert.Same(physicMat, mc.Material);
        }
        Assert.Equal(new[] { "enter box", "exit box" }, ev.Calls);
        f.Frames(1);
        // The old collider goes with that frame while its object lives on as the first piece.
        Assert.False(coll.Exists);
        Assert.True(p0.Exists);
        // The plane holds the blade at exit (x = 0), so the halves lie on either side of it.
        var b0 = p0.GetComponent<MeshComponent>()!.SharedMesh!.Bounds;
        var b1 = p1.GetComponent<MeshComponent>()!.SharedMesh!.Bounds;
        // Accepts the halves in either order, as the test doesn't fix which side the first piece
        // takes. The mesh bounds are local, but the box sits unrotated at x = 0, so local and
        // world x agree.
        Assert.True(b0.Max.X <= 1e-4f && b1.Min.X >= -1e-4f || b1.Max.X <= 1e-4f && b0.Min.X >= -1e-4f, $"{b0} / {b1}");
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_slice_settings_choose_tags_bodies_and_colliders(bool sliceablePieces, bool attachColliders, bool attachRigidBodies)
    {
        // Each row switches off one setting and leaves the other two on, so a failure points at a
        // single setting.
        using var f = new BladeFixture(s =>
        {
            s.sliceablePieces = sliceablePieces;
            s.attachColliders = attachColliders;
            s.attachRigidBodies = attachRigidBodies;
        });
        f.Frames(30);
        var ev = new Events(f.Sword);
        var coll = Sliceable(f, "box", new Vector3(0, 0.5f, 0));
        var ownBody = coll.SceneObject.AddComponent<RigidBody>();
        f.Relay.RelayEnter(coll);
        // The box holds the blade's middle, so the entry lies on the blade's line; without this
        // move there would be no plane and no pieces to check.
        f.Root.Transform.Position += new Vector3(0, 0, 0.3f);
        f.Relay.RelayExit(coll);
        f.Frames(1);

        var (p0, p1) = ev.Pieces!.Value;
        string tag = sliceablePieces ? "Player" : "Untagged";
        Assert.Equal(tag, p0.Tag);
        Assert.Equal(tag, p1.Tag);
        // With attachColliders off the count is 0 for the original object too, because its box
        // collider is removed by the cut and nothing takes its place.
        Assert.Equal(attachColliders ? 1 : 0, p0.GetComponents<Collider>().Count);
        Assert.Equal(attachColliders ? 1 : 0, p1.GetComponents<Collider>().Count);
        // A piece that had a body keeps it and gets no second one.
        Assert.Same(ownBody, Assert.Single(p0.GetComponents<RigidBody>()));
        // The body added above belongs to the first piece alone, so the second shows the setting:
        // in the last row the counts are 1 and 0.
        Assert.Equal(attachRigidBodies ? 1 : 0, p1.GetComponents<RigidBody>().Count);
    }

    [Fact]
    public void Other_objects_raise_the_contact_events_and_nothing_else()
    {
        using var f = new BladeFixture();
        f.Frames(30);
        var ev = new Events(f.Sword);
        var coll = Sliceable(f, "crate", new Vector3(0, 0.5f, 0), tag: "Enemy");
        // Cleared so that a clip found afterwards can only come from the contacts below.
        f.Instant.Clip = null;
        f.Relay.RelayEnter(coll);
        f.Relay.RelayStay(coll);
        f.Relay.RelayExit(coll);
        f.Frames(1);
        Assert.Equal(new[] { "enter crate", "stay crate", "exit crate" }, ev.Calls);
        Assert.Null(ev.Start);
        Assert.Null(ev.Pieces);
        Assert.Null(f.Instant.Clip);
        Assert.True(coll.Exists);
        Assert.Equal("crate", coll.SceneObject.Name);
    }

    [Fact]
    public void Slicing_off_keeps_events_and_clash_sound_but_cuts_nothing()
    {
        using var f = new BladeFixture(s => s.slicing = false);
        f.Frames(30);
        var ev = new Events(f.Sword);
        var coll = Sliceable(f, "box", new Vector3(0, 0.5f, 0));
        // Untagged, so it is the layer that marks it as another blade and earns the clash sound.
        var other = Sliceable(f, "other blade", new Vector3(0, 0.5f, 0), tag: "Untagged", layer: GameLayers.LaserSword);
        f.Instant.Clip = null;
        f.Relay.RelayEnter(coll);
        f.Relay.RelayExit(coll);
        Assert.Null(ev.Pieces);
        // With slicing on, the same kind of entry sets the hit clip; with it off, a sliceable
        // object stays silent.
        Assert.Null(f.Instant.Clip);
        f.Relay.RelayEnter(other);
        Assert.Same(f.ClipHit, f.Instant.Clip);
    }

    [Fact]
    public void Two_objects_in_the_blade_at_once_are_each_cut_on_their_own_entry()
    {
        using var f = new BladeFixture();
        f.Frames(30);
        var ev = new Events(f.Sword);
        var first = Sliceable(f, "first", new Vector3(0, 0.2f, 0.5f));
        var second = Sliceable(f, "second", new Vector3(0, 0.8f, -0.5f));
        f.Relay.RelayEnter(first);
        // collStartPoint holds one entry at a time and the second entry overwrites it, so the
        // first is kept here for comparison.
        var firstEntry = f.Sword.collStartPoint;
        f.Relay.RelayEnter(second);
        Assert.True(Vector3.Distance(new Vector3(0, 0.6f, -0.3f), f.Sword.collStartPoint) < 1e-5f);
        // No sweep is needed: this entry lies at z = 0.3, off the blade's line, and already spans
        // a plane with it.
        f.Relay.RelayExit(first);
        Assert.Same(first.SceneObject, ev.Pieces!.Value.a);
        // The first object's plane runs through its own entry, not the second's.
        Assert.Equal(firstEntry, f.Sword.collStartPoint);
        // The other two points are taken from the blade at the moment of exit.
        Assert.Equal(f.Laser.Position, f.Sword.collEndPoint_1);
        Assert.Equal(f.Origin.Position, f.Sword.collEndPoint_2);
        // Read before the second exit, which makes a cut of its own.
        var plane = MeshSlicer.LastBladePlane;
        // The slicer's plane is in the object's local space, so the world entry point has to be
        // converted first. Normal · point + D is then zero for a point on the plane.
        var local = first.SceneObject.Transform.InverseTransformPoint(firstEntry);
        Assert.True(MathF.Abs(Vector3.Dot(plane.Normal, local) + plane.D) < 1e-5f, $"the plane misses the first entry by {Vector3.Dot(plane.Normal, local) + plane.D}");

        ev.Pieces = null;
        f.Relay.RelayExit(second);
        Assert.Same(second.SceneObject, ev.Pieces!.Value.a);
        // The exit puts the leaving object's own entry back into the shared field, even though
        // another exit came in between.
        Assert.True(Vector3.Distance(new Vector3(0, 0.6f, -0.3f), f.Sword.collStartPoint) < 1e-5f);
    }

    [Fact]
    public void An_exit_without_an_entry_cuts_nothing()
    {
        using var f = new BladeFixture();
        f.Frames(30);
        // At x = 1 the blade's line misses the world origin, so a start point left at (0, 0, 0)
        // would span a plane with it. A missing cut can then be put down to the missing entry, not
        // to three points in a row.
        f.Root.Transform.Position = new Vector3(1f, 0, 0);
        f.Frames(1);
        var ev = new Events(f.Sword);
        var coll = Sliceable(f, "box", new Vector3(0.8f, 0.5f, 0));
        f.Relay.RelayExit(coll);
        Assert.Null(ev.Pieces);
        Assert.Equal(new[] { "exit box" }, ev.Calls);
        Assert.True(coll.Exists);
        Assert.Equal("box", coll.SceneObject.Name);
        // One entry serves one exit: leaving a second time cuts nothing either.
        f.Relay.RelayEnter(coll);
        // This entry is on the blade's line, so the sweep is what makes the cut possible.
        f.Root.Transform.Position += new Vector3(0, 0, 0.3f);
        f.Relay.RelayExit(coll);
        Assert.NotNull(ev.Pieces);
        ev.Pieces = null;
        // The blade hasn't moved since the cut above, so what has changed is that the entry is
        // used up.
        f.Relay.RelayExit(coll);
        Assert.Null(ev.Pieces);
    }

    [Fact]
    public void An_exit_whose_sweep_spans_no_plane_leaves_the_object_whole_without_a_warning()
    {
        using var f = new BladeFixture();
        f.Frames(30);
        var ev = new Events(f.Sword);
        var coll = Sliceable(f, "box", new Vector3(0, 0.5f, 0));
        // The box holds the blade's middle, so that is its entry; leaving with the blade where it
        // was puts all three points on the blade's line, which spans no plane.
        f.Relay.RelayEnter(coll);
        // Counted just before the exit, so warnings logged earlier don't disturb the comparison.
        int warnings = f.Log.Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal));
        f.Relay.RelayExit(coll);
        Assert.Null(ev.Pieces);
        Assert.True(coll.Exists);
        Assert.Equal("box", coll.SceneObject.Name);
        // A glancing touch is play, not bad input: the blade does not hand the slicer a plane
        // it knows has no direction, so the example scenes log no warning for it.
        Assert.Equal(warnings, f.Log.Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f)] // entry on the blade's line: no plane
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)] // all three points the same
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 0f, 0f, 5f, 0f, 1f, 0f, 0f)] // unnormalised lengths give a unit normal
    public void The_cut_normal_is_the_unit_normal_of_the_three_points_or_zero(
        float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz, float nx, float ny, float nz)
    {
        // The rows agree with (b - a) x (c - a) scaled to length 1, so the order of the points
        // sets the sign. In the last row the product is (10, 0, 0) and the result (1, 0, 0).
        // Points on one line give zero, which callers can take as "no plane".
        var n = LaserSword.CutNormal(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz));
        Assert.Equal(nx, n.X, 5);
        Assert.Equal(ny, n.Y, 5);
        Assert.Equal(nz, n.Z, 5);
    }

    [Fact]
    public void A_failed_cut_changes_nothing_and_keeps_the_collider()
    {
        using var f = new BladeFixture();
        f.Frames(30);
        var ev = new Events(f.Sword);
        // Has a collider and a renderer but no mesh, so the entry works and the failure comes at
        // the exit.
        var o = new SceneObject("no mesh") { Tag = "Player" };
        // Off the blade's line, so that its entry and the blade span a plane to cut on.
        o.Transform.Position = new Vector3(0, 0.5f, 1f);
        var c = o.AddComponent<BoxCollider>();
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "m");
        f.Scene.Place(o);
        f.Relay.RelayEnter(c);
        // The exception passes through the relay to the caller; its exact type is left open.
        Assert.ThrowsAny<Exception>(() => f.Relay.RelayExit(c));
        // A collider's removal shows after a frame, as in the first test, so the check below needs
        // this one to notice it.
        f.Frames(1);
        Assert.Null(ev.Pieces);
        Assert.True(c.Exists);
        Assert.Equal("no mesh", o.Name);
    }
}
