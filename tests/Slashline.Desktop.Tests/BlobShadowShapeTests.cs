using System.Numerics;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Tests;

// Where and how a body's shadow lands, without a window: the ellipse fitted to its box seen along
// the light, grown and faded by height, with a contact core near the floor.
public class BlobShadowShapeTests
{
    private static readonly ShadowFloor Floor = new() { Opacity = 0.7f, ContactOpacity = 0.5f, ContactHeight = 0.35f, FadeHeight = 6f, Spread = 0.14f, FollowLight = 1f };

    [Fact]
    public void A_cube_resting_on_the_floor_casts_a_tight_dark_shadow_and_a_contact_core_raised_it_grows_fainter_and_wider()
    {
        int n = BlobShadows.Shape(Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), 0f), 0f, Floor, Vector2.Zero, out var resting, out var core);
        Assert.Equal(2, n);
        Assert.Equal(Vector2.Zero, resting.Center);
        Assert.Equal(Vector2.Zero, core.Center);
        Assert.Equal(0.5f, core.Alpha, 3);
        Assert.InRange(resting.AxisU.Length(), 0.7f, 0.8f);
        Assert.InRange(resting.AxisV.Length(), 0.7f, 0.8f);

        n = BlobShadows.Shape(Box(new Vector3(0f, 2.5f, 0f), new Vector3(0.5f), 0f), 0f, Floor, Vector2.Zero, out var raised, out _);
        Assert.Equal(1, n);
        Assert.True(raised.AxisU.Length() > resting.AxisU.Length() + 0.2f, $"{raised.AxisU.Length()} against {resting.AxisU.Length()}");
        Assert.True(raised.Alpha < resting.Alpha * 0.7f, $"{raised.Alpha} against {resting.Alpha}");

        // At the fade height and above, and below the floor's own plane: nothing (a sunk body casts its resting shadow).
        Assert.Equal(0, BlobShadows.Shape(Box(new Vector3(0f, 6.6f, 0f), new Vector3(0.5f), 0f), 0f, Floor, Vector2.Zero, out _, out _));
        Assert.Equal(2, BlobShadows.Shape(Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.5f), 0f), 0f, Floor, Vector2.Zero, out var sunk, out _));
        Assert.Equal(resting.Alpha, sunk.Alpha, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-70f)]
    [InlineData(90f)]
    public void A_long_thin_body_casts_a_long_thin_shadow_along_itself(float yawDegrees)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        BlobShadows.Shape(Box(new Vector3(3f, 1.5f, -2f), new Vector3(1f, 0.05f, 0.05f), yaw), 0f, Floor, Vector2.Zero, out var b, out _);
        var along = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        Assert.True(MathF.Abs(Vector2.Dot(Vector2.Normalize(b.AxisU), along)) > 0.99f, $"{b.AxisU} is not along {along}");
        Assert.True(b.AxisU.Length() > 3f * b.AxisV.Length(), $"{b.AxisU.Length()} against {b.AxisV.Length()}");
        Assert.True(Vector2.Distance(new Vector2(3f, -2f), b.Center) < 1e-4f, $"{b.Center}");
    }

    [Theory]
    // follow, where the cube's shadow centre lands: its top pushed 1 m by a light slanting 1 m per metre,
    // its bottom not at all; the contact core stays straight under it.
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void The_shadow_follows_the_key_light_as_far_as_the_floor_says(float follow, float shift)
    {
        var floor = new ShadowFloor { FollowLight = follow };
        var slope = BlobShadows.LightSlope(Vector3.Normalize(new Vector3(1f, -1f, 0f)));
        Assert.Equal(1f, slope.X, 4);
        BlobShadows.Shape(Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), 0f), 0f, floor, slope, out var b, out var core);
        Assert.Equal(shift, b.Center.X, 4);
        Assert.Equal(0f, b.Center.Y, 4);
        Assert.Equal(Vector2.Zero, core.Center);
    }

    [Theory]
    // light direction, slope: straight down none; a low sun at most 2 m per metre; nearly level none.
    [InlineData(0f, -1f, 0f, 0f, 0f)]
    [InlineData(0.95f, -0.3f, 0f, 2f, 0f)]
    [InlineData(0f, -0.1f, 1f, 0f, 0f)]
    [InlineData(0f, -0.8f, 0.6f, 0f, 0.75f)]
    public void The_lights_slant_is_clamped(float x, float y, float z, float sx, float sz)
    {
        var slope = BlobShadows.LightSlope(Vector3.Normalize(new Vector3(x, y, z)));
        Assert.Equal(sx, slope.X, 3);
        Assert.Equal(sz, slope.Y, 3);
    }

    /// <summary>The eight corners of a box turned by <paramref name="yaw"/> about the vertical.</summary>
    private static Vector3[] Box(Vector3 center, Vector3 half, float yaw)
    {
        var turn = Matrix4x4.CreateRotationY(yaw);
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = center + Vector3.Transform(c, turn);
        }
        return corners;
    }
}
