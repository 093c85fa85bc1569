/*
 * Checks line tests, collider bounds and mesh colliders against shapes whose answers can be worked
 * out by hand. Each test makes its own fixture, places shapes in its scene and then asks the
 * physics API or the collider itself. The line tests are static calls that take no scene, so they
 * have to be made while the fixture is alive. The mesh tests also step the scene, to see that the
 * simulated body comes to rest where its shape says it should.
 */
using System.Numerics;
using static Slashline.Engine.Tests.Physics.PhysicsFixture;
using PhysicsApi = Slashline.Engine.Physics.Physics;

namespace Slashline.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_line_test_reports_the_nearest_hit_on_the_layers_of_its_mask()
    {
        using var f = new PhysicsFixture();
        const int blades = 8;
        Layers.Define(blades, "Blades");
        var near = f.Box("Near", new Vector3(0, 0, 2));
        // The near side of the sphere is at 6 - 0.5 = 5.5, behind the box. It is a trigger, so the
        // masked hit below also shows that line tests report triggers.
        var far = f.Sphere("Far", new Vector3(0, 0, 6), 0.5f, trigger: true);
        far.Layer = blades;

        Assert.True(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10), out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        // The unit box centred at z 2 has its front face at 2 - 0.5 = 1.5.
        Assert.Equal(1.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0, 0, 1.5f), hit.Point);
        // The normal points back toward the start of the line; the dot product leaves room for a
        // small rounding error.
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.99f);

        int mask = Layers.GetMask("Blades");
        // The box stays on the default layer, outside this mask, so the line passes through it and
        // reaches the sphere behind.
        Assert.True(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10), out hit, mask));
        Assert.Same(far.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 1e-3f);

        // An object moved to another layer just for one test counts on that layer, at once.
        far.Layer = Layers.Default;
        Assert.False(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10), mask));
        far.Layer = blades;

        // The line ends before the sphere; and no layer in the mask means no hit.
        Assert.False(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 5.4f), mask));
        // Bit 20 is the layer of neither object, so both are skipped although the line crosses
        // them.
        Assert.False(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10), 1 << 20));
    }

    [Fact]
    public void A_line_test_sees_colliders_where_they_are_now_and_not_switched_off_ones()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(0, 0, 5));
        Assert.True(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10)));
        // No step runs between the move and the next query, so the query itself has to take up the
        // new position.
        wall.Transform.Position = new Vector3(10, 0, 5);
        Assert.False(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10)));
        wall.Transform.Position = new Vector3(0, 0, 5);
        // The wall is back in the line's path, so a miss can only come from the collider being
        // off.
        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(PhysicsApi.LineTest(Vector3.Zero, new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Bounds_enclose_the_turned_and_scaled_shape_and_give_its_nearest_point()
    {
        using var f = new PhysicsFixture();
        var o = f.Box("Box", new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        var box = o.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0, 1, 0);
        o.Transform.LocalScale = new Vector3(1, 2, 1);
        o.Transform.Rotate(Vector3.UnitY, 45f);
        var b = box.Bounds;
        // Scaled, the box has half sizes 1, 2 and 1. Turned 45 degrees about Y, its reach along X
        // and Z becomes cos 45 + sin 45 = sqrt(2), while Y keeps its 2.
        float half = MathF.Sqrt(2f);
        // The scale applies to the collider's centre too: (0, 1, 0) becomes (0, 2, 0), which the
        // turn about Y leaves alone, so the centre is at y 2 + 2 = 4.
        Assert.Equal(new Vector3(1, 4, 3), b.Center);
        Assert.Equal(half, b.Extents.X, 1e-4f);
        Assert.Equal(2f, b.Extents.Y, 1e-4f);
        Assert.Equal(half, b.Extents.Z, 1e-4f);

        // Outside: clamped to the box; inside: the point itself.
        Assert.Equal(new Vector3(1 + half, 6, 3), box.ClosestPointOnBounds(new Vector3(9, 9, 3)), new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(1, 4.5f, 3), box.ClosestPointOnBounds(new Vector3(1, 4.5f, 3)));
    }

    /// <summary>
    /// Height includes the rounded ends, so the size is 3 along the chosen axis and twice the
    /// radius, 1, along the other two.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 1f, 1f)]
    [InlineData(1, 1f, 3f, 1f)]
    [InlineData(2, 1f, 1f, 3f)]
    public void Capsule_bounds_lie_along_its_direction(int direction, float x, float y, float z)
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Capsule");
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 3f;
        cap.Direction = direction;
        f.Scene.Place(o);
        Assert.Equal(new Vector3(x, y, z), cap.Bounds.Size);

        // The simulated shape agrees: a line along the axis hits the rounded end.
        var axis = direction == 0 ? Vector3.UnitX : direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Assert.True(PhysicsApi.LineTest(axis * 5, Vector3.Zero, out var hit));
        // The capsule reaches half its height, 1.5, from the origin, so a line from 5 meets it
        // after 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, hit.Distance, 1e-3f);
        // Directions run from 0 to 2 for X, Y and Z; the setter itself refuses 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => cap.Direction = 3);
    }

    [Fact]
    public void A_convex_mesh_collider_is_the_hull_of_the_mesh_positions()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("Piece");
        var mesh = Primitives.Cube();
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        mc.Convex = true;
        f.Scene.Place(o);
        Assert.Equal(new Vector3(1, 1, 1), mc.Bounds.Size);
        Assert.True(PhysicsApi.LineTest(new Vector3(0.2f, 5, 0.3f), new Vector3(0.2f, -5, 0.3f), out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 1e-3f);

        // As a falling body it rests on the floor on its flat face, with the mass of a unit cube.
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The collider is already in the scene when it is moved and given a body, so the body has
        // to take over an existing shape. The floor's top is at y 0, which puts the resting centre
        // at 0.5.
        o.Transform.Position = new Vector3(0, 2, 0);
        var rb = o.AddComponent<RigidBody>();
        f.Step(150);
        Assert.Equal(1f, rb.Mass, 0.02f);
        Assert.Equal(0.5f, o.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_non_convex_mesh_collider_collides_with_its_triangles()
    {
        using var f = new PhysicsFixture();
        var ground = new SceneObject("Ground");
        // Convex is left unset, so the flat plane serves as triangles at y 0. The ball should rest
        // with its centre one radius, 0.5, above them.
        ground.AddComponent<MeshCollider>().Mesh = Primitives.Plane(10, 10);
        f.Scene.Place(ground);
        var ball = Dynamic(f.Sphere("Ball", new Vector3(0.3f, 2, 0.1f), 0.5f));
        f.Step(120);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_flat_convex_mesh_on_a_dynamic_body_stays_finite_and_lands()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = new SceneObject("Sliver");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.Rotate(Vector3.UnitX, 30f);
        var mc = o.AddComponent<MeshCollider>();
        // A quad has no thickness, so its hull has no volume from which to work out a mass. That
        // is where infinite or NaN values could enter the simulation.
        mc.Mesh = Primitives.Quad();
        mc.Convex = true;
        var rb = o.AddComponent<RigidBody>();
        f.Scene.Place(o);
        f.Step(150);
        Assert.Empty(f.LogSink.Errors);
        Assert.True(float.IsFinite(o.Transform.Position.Y) && float.IsFinite(rb.Velocity.Length()));
        // The lower limit allows slight sinking into the floor, whose top is at 0, but not falling
        // through it. The upper limit is below the starting height of 1, so the body must have
        // fallen.
        Assert.InRange(o.Transform.Position.Y, -0.05f, 0.6f);
    }

    [Theory]
    [InlineData("near-flat")]
    [InlineData("collinear")]
    public void A_hull_the_simulation_cannot_use_becomes_a_thin_box_with_one_warning(string kind)
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A cut sliver away from its object's origin, a tenth of a millimetre thick (the simulation
        // refuses its hull), or points along one line.
        Vector3[] points = kind == "collinear"
            ? [new(2, 2, 2), new(2.4f, 2, 2), new(2.7f, 2, 2), new(3, 2, 2)]
            : [new(2, 2, 2), new(3, 2, 2), new(3, 2, 2.001f), new(2, 2.0001f, 2.001f), new(2.5f, 2, 2.0005f)];
        var o = new SceneObject("Sliver");
        // This offset undoes the distance of the points from their origin: x 2 to 3 becomes -0.5
        // to 0.5, y 2 becomes 1 and z 2 becomes 0. The line at x 0.2 therefore has to hit at y 1.
        o.Transform.Position = new Vector3(-2.5f, -1, -2);
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = Sliver(points);
        mc.Convex = true;
        o.AddComponent<RigidBody>();
        f.Scene.Place(o);
        // Seen where its points are, and solid: it falls and lands on the floor.
        Assert.True(PhysicsApi.LineTest(new Vector3(0.2f, 5, 0), new Vector3(0.2f, -5, 0), out var hit));
        Assert.Same(mc, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 0.01f);
        f.Step(150);
        // Setting a new mesh with the same points makes the collider deal with the bad hull again,
        // and the count below shows that this adds no second warning.
        mc.Mesh = Sliver(points);
        f.Step(10);
        Assert.Empty(f.LogSink.Errors);
        // Only the near-flat points are expected to log the warning; points along one line get
        // their box without it.
        Assert.Equal(kind == "collinear" ? 0 : 1, f.LogSink.Lines.Count(l => l.StartsWith("warning: MeshCollider on 'Sliver'", StringComparison.Ordinal)));
        // The bounds are checked, not the object's position, because the points lie about 2 away
        // from the object's origin.
        Assert.InRange(mc.Bounds.Min.Y, -0.02f, 0.05f);
    }

    private static Mesh Sliver(Vector3[] points)
    {
        var m = new Mesh("sliver") { Positions = points };
        // The two triangles use points 0 to 3, so at least four are needed. The fifth near-flat
        // point belongs to no triangle and counts only as a position.
        m.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        return m;
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance is on the distance between the vectors, not on each component.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
