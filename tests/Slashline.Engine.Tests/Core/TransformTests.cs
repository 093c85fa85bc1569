/*
 * Checks the rotation conventions of Transform and MathEx, and how poses behave under a parent.
 * Angles are given in degrees, forward is +z, and results are compared with a tolerance because
 * they pass through float trigonometry. The objects need no scene here, since a transform works on
 * its own.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // +90 about y turns forward (+z) to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // +90 about x pitches forward down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    public void Euler_angles_turn_forward_as_the_left_handed_convention_says(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_about_world_axes()
    {
        var q = MathEx.Euler(30, 40, 50);
        // With System.Numerics quaternions the right-hand factor of a product turns first, so this
        // reads z, x, y from right to left. CreateFromAxisAngle takes radians, hence Deg2Rad.
        var byHand = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathEx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathEx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathEx.Deg2Rad);
        Assert.True(MathEx.Angle(q, byHand) < 0.01f);
    }

    [Theory]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(10f, -90f, 370f, 10f, 270f, 10f)]
    [InlineData(45f, 200f, -30f, 45f, 200f, 330f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Euler_read_back_is_each_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        // 360 itself must not come back: a full turn reads as 0. So -10 becomes 350 and 370
        // becomes 10.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        Near(new Vector3(ex, ey, ez), e, 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_local_conversions_round_trip()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(5, 0, 0);
        child.Transform.EulerAngles = new Vector3(10, 20, 30);
        var worldRot = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Assert.True(MathEx.Angle(worldRot, child.Transform.Rotation) < 0.01f);
        // The parent's scale is 2, so the child keeps its world size only because its local scale
        // was adjusted on attaching.
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(1.5f, -1, 2), child.Transform.LocalPosition); // (4,-2,-3) turned back by y-90, halved

        var p = new Vector3(0.3f, -1, 2);
        // The point goes through scale, rotation and position and back again, so an error in the
        // order of undoing them would show.
        Near(p, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(p)));
        // The +90 turn about y takes -z to -x, and the parent's scale of 2 doubles the length; its
        // position plays no part.
        Near(new Vector3(-2, 0, 0), parent.Transform.TransformVector(new Vector3(0, 0, -1)));   // with scale
        Near(new Vector3(-1, 0, 0), parent.Transform.TransformDirection(new Vector3(0, 0, -1))); // without
        Near(new Vector3(0, 0, -1), parent.Transform.InverseTransformDirection(new Vector3(-1, 0, 0)));

        // Moves by one world unit; the parent's own scale of 2 does not stretch it.
        parent.Transform.Translate(new Vector3(0, 1, 0));
        Near(new Vector3(5, 1, 0), child.Transform.Position); // children follow their parent
    }

    [Fact]
    public void Rotating_about_a_world_axis_ignores_the_current_orientation()
    {
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(0, 90, 0); // forward is +x
        // About world z, +x turns to +y. About the object's own z, which is its forward at the
        // start, nothing would have changed.
        o.Transform.Rotate(Vector3.UnitZ, 90f);
        Near(new Vector3(0, 1, 0), o.Transform.Forward);
        o.Transform.Rotate(Vector3.UnitZ, 90f, worldAxis: false); // about its own forward: forward stays
        Near(new Vector3(0, 1, 0), o.Transform.Forward);
    }
}
