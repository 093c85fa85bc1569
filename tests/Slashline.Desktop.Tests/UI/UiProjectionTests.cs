/*
 * Checks the UI's geometry and glyph size choices by calculation, without opening a window. The
 * first two tests send points through Mat3 maps and compare the pixels with the camera's
 * projection or with plain Matrix3x2 arithmetic. The last two pin how FontAtlasCache rounds a
 * wanted glyph size and which existing atlas it prefers meanwhile.
 */
using System.Numerics;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.UI;

namespace Slashline.Desktop.Tests.UI;

/// <summary>The plane-to-pixel maps the UI shader clips with must agree with the engine's own camera projection.</summary>
public class UiProjectionTests
{
    [Fact]
    public void A_world_canvas_point_lands_on_the_pixel_the_camera_projects_it_to_and_back()
    {
        using var scene = new Scene("ui-projection");
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0.5f, 1.5f, -6f);
        cam.Transform.EulerAngles = new Vector3(10, 5, 0);
        var camera = cam.AddComponent<Camera>();
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(1, 1, 3);
        board.Transform.EulerAngles = new Vector3(0, 30, 15);
        board.Transform.LocalScale = new Vector3(0.01f);
        scene.Place(cam, board);

        const int w = 540, h = 960;
        // The cast matters: 540 / 960 in integers would be 0 instead of 0.5625.
        var proj = GlConventions.Perspective(camera.FieldOfView, w / (float)h, camera.NearClip, camera.FarClip);
        var map = Mat3.PlaneToPixels(board.Transform.LocalToWorld * camera.ViewMatrix * proj, 0, 0, w, h);
        Assert.True(map.TryInvert(out var back));
        // Points on both sides of the origin are used because the board is tilted and seen in
        // perspective, so a map that is right only at the centre would fail. At scale 0.01, 150
        // units are 1.5 in the world.
        foreach (var p in new[] { Vector2.Zero, new Vector2(150, -80), new Vector2(-300, 220) })
        {
            var expected = camera.WorldToScreenPoint(board.Transform.TransformPoint(new Vector3(p, 0)), w, h);
            Assert.True(map.TryMap(p, out var px));
            // The last argument is a number of decimal places, so the two routes need only agree
            // to about a tenth of a pixel.
            Assert.Equal(expected.X, px.X, 1);
            Assert.Equal(expected.Y, px.Y, 1);
            Assert.True(back.TryMap(px, out var local));
            Assert.Equal(p.X, local.X, 1);
            Assert.Equal(p.Y, local.Y, 1);
        }
    }

    [Fact]
    public void Screen_canvas_clips_compose_the_element_frame_with_the_canvas_scale()
    {
        var toCanvas = Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(400, 700);
        // In a Mat3 product the right factor is applied first: the point goes to the canvas and is
        // then halved, translation included. Swapping the factors would leave the 400, 700 offset
        // unscaled.
        var localToFrag = Mat3.Scale(0.5f) * Mat3.FromAffine(toCanvas);
        var local = new Vector2(30, -12);
        Assert.True(localToFrag.TryMap(local, out var px));
        var expected = Vector2.Transform(local, toCanvas) * 0.5f;
        Assert.Equal(expected.X, px.X, 3);
        Assert.Equal(expected.Y, px.Y, 3);
        // A zero scale flattens the plane to a point, so there is no inverse and TryInvert must
        // report that.
        Assert.False(Mat3.Scale(0f).TryInvert(out _));
    }

    [Theory]
    [InlineData(11.2f, 12)]
    [InlineData(40f, 40)]
    [InlineData(41f, 44)]
    [InlineData(90f, 96)]
    [InlineData(500f, 160)]
    [InlineData(1f, 6)]
    public void Glyph_atlases_are_exact_up_to_40_pixels_and_bucketed_above_never_smaller(float wanted, int atlas)
    {
        // Sizes are rounded up, 11.2 to 12 and 41 to 44, but held between limits: 1 gives 6, and
        // 500 gives only 160.
        Assert.Equal(atlas, FontAtlasCache.Bucket(wanted));
    }

    // While a new size is rasterised, its text draws from the font's nearest atlas: the smallest at
    // least as large (drawn down, as every bucket is), else the largest (drawn up a little).
    [Theory]
    [InlineData(new[] { 28, 40, 56, 80 }, 64, 80)]
    [InlineData(new[] { 80, 56, 40, 28 }, 64, 80)]
    [InlineData(new[] { 28, 40, 56 }, 64, 56)]
    [InlineData(new[] { 56, 28, 40 }, 64, 56)]
    [InlineData(new[] { 96, 160, 72 }, 64, 72)]
    [InlineData(new[] { 30 }, 29, 30)]
    public void A_new_atlas_size_stands_in_with_the_nearest_made_one(int[] made, int wanted, int standIn)
    {
        // Keeps the better of each pair, so the result must not depend on list order. With 96,
        // 160, 72 and 64 wanted, 96 beats 160, then 72 beats 96; with 28, 40, 56 nothing reaches
        // 64 and the largest wins.
        int best = made[0];
        foreach (int size in made.Skip(1))
            if (FontAtlasCache.Closer(size, best, wanted)) best = size;
        Assert.Equal(standIn, best);
    }
}
