/*
 * Checks how anchors, pivots, sizes and scales turn into rectangles, from a single LayoutRect up
 * to nested elements on a canvas. The first tests call RectIn, ScaleFactor and RectFor directly on
 * objects outside any scene. The later ones build a tree with the fixture and call Place before
 * reading a rectangle or a matrix. Y grows upwards throughout, so an anchor of 1 is the top edge.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta; the pivot point then
    /// lands on the anchor plus the offset. For the offset row, X is 0.25 * 200 + 5 - 0.5 * 10 = 50
    /// and Y is 50 - 5 - 5 = 40. The inset row spans the whole parent, so its width is 200 - 20 =
    /// 180, centred with 10 left on both sides. In the last row the pivot equals the anchor, giving
    /// X = 0.2 * 200 - 0.2 * 50 = 30.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect in a 200 x 100 parent at (0, 0)
        { "centred point anchor", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 20), Vector2.Zero, new Rect(80, 40, 40, 20) },
        { "top-right corner, pivot there too", Vector2.One, Vector2.One, Vector2.One, new(40, 20), Vector2.Zero, new Rect(160, 80, 40, 20) },
        { "bottom-left pivot at the centre anchor", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 20), Vector2.Zero, new Rect(100, 50, 40, 20) },
        { "offset from the anchor", new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), new(10, 10), new(5, -5), new Rect(50, 40, 10, 10) },
        { "stretch fills the parent", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 200, 100) },
        { "stretch with an inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero, new Rect(10, 10, 180, 80) },
        { "horizontal band across the top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 30), Vector2.Zero, new Rect(0, 70, 200, 30) },
        { "fraction placement at (0.2, 0.8)", new(0.2f, 0.8f), new(0.2f, 0.8f), new(0.2f, 0.8f), new(50, 10), Vector2.Zero, new Rect(30, 72, 50, 10) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_layout_rectangle_lands_where_its_anchors_pivot_and_offset_put_it(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var lr = new LayoutRect { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, SizeDelta = size, AnchoredPosition = pos };
        var r = lr.RectIn(new Rect(0, 0, 200, 100));
        Assert.True(Near(expected, r), $"{name}: expected {expected}, got {r}");
    }

    [Fact]
    public void PlaceAt_puts_the_same_fraction_of_the_element_on_that_fraction_of_the_parent()
    {
        var parent = new Rect(0, 0, 1080, 1920);
        var lr = new LayoutRect { SizeDelta = new Vector2(250, 250) };
        lr.PlaceAt(new Vector2(1, 1));
        Assert.Equal(parent.Max, lr.RectIn(parent).Max);
        // The same object is placed a second time, so PlaceAt must overwrite everything the first
        // placement set.
        lr.PlaceAt(new Vector2(0, 0));
        Assert.Equal(parent.Min, lr.RectIn(parent).Min);
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]   // match width: only the width ratio counts
    [InlineData(1080, 960, 1f, 0.5f)] // match height
    [InlineData(2160, 960, 0.5f, 1f)] // the log blend of 2 and 0.5
    public void A_screen_canvas_scales_from_its_reference_resolution(int w, int h, float match, float expected)
    {
        // The width and height ratios are blended as logarithms. For 2160 x 960 they are 2 and
        // 0.5, whose base-2 logs 1 and -1 average to 0, giving a scale of 1; a plain average would
        // give 1.25.
        var c = new Canvas { ReferenceResolution = new Vector2(1080, 1920), MatchWidthOrHeight = match };
        Assert.Equal(expected, c.ScaleFactor(w, h), 4);
        var rect = c.RectFor(w, h);
        // The canvas is the screen measured in layout units: at 540 x 960 with scale 0.5 it is
        // 1080 x 1920.
        Assert.Equal(w / expected, rect.Width, 2);
        Assert.Equal(h / expected, rect.Height, 2);
    }

    [Fact]
    public void Nested_elements_compose_their_frames_and_the_transform_scales_about_the_pivot()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Element("Panel", f.Root, new Vector2(540, 960), new Vector2(400, 200));
        var child = new SceneObject("Child", panel);
        var lr = child.AddComponent<LayoutRect>();
        lr.PlaceAt(new Vector2(1, 1));
        lr.SizeDelta = new Vector2(100, 50);
        f.Place();

        var m = UILayout.ToCanvas(child, 1080, 1920);
        // Pivot (top-right of the child) on the panel's top-right corner (740, 1060).
        Assert.Equal(new Vector2(740, 1060), Vector2.Transform(Vector2.Zero, m));
        // The element's own rectangle is measured from its pivot, so its lower-left corner is
        // (-100, -50), which lands at (740 - 100, 1060 - 50).
        Assert.Equal(new Vector2(640, 1010), Vector2.Transform(lr.Rect.Min, m));

        // Half scale on the panel shrinks everything toward the panel's pivot (its centre).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The matrix is a value and does not follow the scale change, so it is fetched again. The
        // corner was (200, 100) from the panel's centre (540, 960) and is now (100, 50) from it.
        m = UILayout.ToCanvas(child, 1080, 1920);
        Assert.Equal(new Vector2(640, 1010), Vector2.Transform(Vector2.Zero, m));
    }

    [Fact]
    public void The_canvas_rectangle_follows_the_screen_size_of_its_scene()
    {
        using var f = new UiFixture();
        var e = new SceneObject("Full", f.Root);
        e.AddComponent<LayoutRect>().Fill();
        f.Place();
        Assert.Equal(new Vector2(1080, 1920), e.GetComponent<LayoutRect>()!.Rect.Size);
        f.Scene.Screen.Width = 1920;
        f.Scene.Screen.Height = 1080;
        // No frame or Place call comes between the resize and this read, so Rect has to reflect
        // the new screen size on its own.
        var size = e.GetComponent<LayoutRect>()!.Rect.Size;
        float s = f.Canvas.ScaleFactor(1920, 1080);
        Assert.Equal(1920 / s, size.X, 2);
        Assert.Equal(1080 / s, size.Y, 2);
    }

    /// <summary>
    /// Compares with a tolerance of 0.001 on each component, because fractions such as 0.2 are not
    /// exact in floats.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;
}
