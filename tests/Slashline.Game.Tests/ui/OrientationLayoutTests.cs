/*
 * Builds a scene, changes its screen size, steps it, and compares where things land in screen
 * pixels, with Y growing upwards from the bottom edge. The demo scenes are built by name and
 * resized by a helper here, while the game scene runs in the harness and is resized inline. One
 * scene lives through the whole sequence of sizes, so a layout that keeps something from an
 * earlier size shows up when a size comes round again.
 */
using System.Numerics;
using Slashline.Game.Examples;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.UI;

/// <summary>
/// The demo and game scenes on portrait and landscape screens, resized while they run: the window
/// may turn at any time, so each case steps one scene through a sequence of sizes.
/// </summary>
public class OrientationLayoutTests
{
    /// <summary>
    /// 540x960 comes twice with a landscape size between, so the second visit can be compared with
    /// the first. The last two sizes keep the 16:9 shape at a larger scale.
    /// </summary>
    private static readonly (int w, int h)[] Turns = [(540, 960), (960, 540), (540, 960), (1280, 720), (720, 1280)];

    private static Scene Build(string name)
    {
        var scene = new Scene(name, 1);
        SceneCatalog.Build(name, new SceneContext(scene, new GameSettings()));
        return scene;
    }

    /// <summary>
    /// The layout gets a single frame to follow the new size, so callers must measure after this
    /// call, with the same w and h.
    /// </summary>
    private static void Resize(Scene scene, int w, int h)
    {
        scene.Screen.Width = w;
        scene.Screen.Height = h;
        scene.Frame(1f / 60f);
    }

    private static Rect ScreenRect(SceneObject o, int w, int h) => UiGeometry.ScreenRect(o, w, h);

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: an edge 0.4 px outside passes, 0.6 px
    /// fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    [Fact]
    public void Showcase_keeps_its_panels_on_screen_and_off_the_shapes_as_the_window_turns()
    {
        using var scene = Build("showcase");
        var camera = scene.Find("Main Camera")!.GetComponent<Camera>()!;
        string[] panels = ["Card", "Burst Button", "Fade Button", "Hop Button", "Counter"];
        string[] shapes = ["Cube", "Sphere", "Capsule"];
        Rect? firstPortraitCard = null;
        foreach (var (w, h) in Turns)
        {
            Resize(scene, w, h);
            var screen = new Rect(0, 0, w, h);
            foreach (var name in panels)
            {
                var rect = ScreenRect(scene.Find(name)!, w, h);
                Assert.True(Inside(rect, screen), $"{name} at {rect} leaves the {w}x{h} screen");
                foreach (var shape in shapes)
                {
                    // Only the projected centre of the shape is tested, so a panel may still touch
                    // its outline.
                    var p = camera.WorldToScreenPoint(scene.Find(shape)!.Transform.Position, w, h);
                    Assert.False(rect.Contains(new Vector2(p.X, p.Y)), $"{name} at {rect} covers the {shape} on a {w}x{h} screen");
                }
            }
            // The card's picture and text stay on the card.
            var card = ScreenRect(scene.Find("Card")!, w, h);
            foreach (var part in new[] { "Icon Mask", "Card Text" })
                Assert.True(Inside(ScreenRect(scene.Find(part)!, w, h), card),
                    $"{part} leaves the card on a {w}x{h} screen");
            if ((w, h) == (540, 960))
            {
                // The first visit stores the card and compares it with itself; the real check is
                // the second visit, which must give exactly the same rectangle.
                firstPortraitCard ??= card;
                Assert.Equal(firstPortraitCard, card);
            }
        }
    }

    [Fact]
    public void Blade_demo_inset_keeps_its_designed_shape_in_both_orientations_and_follows_a_resize()
    {
        using var scene = Build("blade-demo");
        // Inactive cameras are searched too, and First throws if a name is missing. The array
        // keeps the same two cameras for every size.
        var views = new[] { "Character Camera 1", "Character Camera 2" }
            .Select(n => scene.FindAll<Camera>(includeInactive: true).First(c => c.SceneObject.Name == n)).ToArray();
        var design = BladeDemoCharacter.Inset;
        // The inset is held as fractions of the screen (Z wide, W high), so its shape in pixels
        // depends on the 540x960 design screen. Fractions of 0.5 and 0.25 would give 270 / 240 =
        // 1.125.
        float designAspect = design.Z * 540f / (design.W * 960f);
        // 300x200 adds a small screen of another shape. 540x960 must stay last, because the check
        // after the loop reads the viewport as this loop leaves it.
        foreach (var (w, h) in Turns.Append((300, 200)).Append((540, 960)))
        {
            Resize(scene, w, h);
            var bar = ScreenRect(scene.Find("Buttons")!, w, h);
            foreach (var view in views)
            {
                var v = view.Viewport;
                // Viewport fractions become pixels here, to be comparable with the button bar's
                // rectangle.
                var px = new Rect(v.X * w, v.Y * h, v.Z * w, v.W * h);
                Assert.True(Math.Abs(px.Width / px.Height - designAspect) < 0.01f, $"{view.SceneObject.Name} is {px} on a {w}x{h} screen");
                Assert.True(Inside(px, new Rect(0, 0, w, h)), $"{view.SceneObject.Name} at {px} leaves the {w}x{h} screen");
                // The inset's bottom edge must lie strictly above the bar's top edge; touching
                // fails.
                Assert.True(px.Y > bar.Max.Y, $"{view.SceneObject.Name} at {px} overlaps the buttons at {bar}");
            }
        }
        // Back on the screen it was designed for, it is exactly the designed inset.
        Assert.True(Vector4.Distance(design, views[0].Viewport) < 1e-5f, $"{views[0].Viewport} is not the designed {design}");
    }

    [Fact]
    public void Game_pointer_hint_caption_keeps_clear_of_the_bottom_edge_as_the_window_turns()
    {
        using var h = new GameHarness();
        var hint = h.Game.playableAdPointer!;
        var caption = hint.Find("Caption")!;
        var hand = hint.Find("Hand")!;
        Rect? portrait = null;
        foreach (var (w, ht) in Turns)
        {
            h.Scene.Screen.Width = w;
            h.Scene.Screen.Height = ht;
            h.Step();
            var c = ScreenRect(caption, w, ht);
            // The margin is 4% of the shorter side, so turning the screen does not change it: 21.6
            // px at both 540x960 and 960x540, 28.8 px at 1280x720.
            float gap = Math.Min(w, ht) * 0.04f;
            Assert.True(c.Y >= gap, $"the caption at {c} is within {gap} px of the bottom of a {w}x{ht} screen");
            // No half-pixel slack here, unlike Inside.
            Assert.True(c.X >= 0 && c.Max.X <= w, $"the caption at {c} leaves the {w}x{ht} screen");
            Assert.True(ScreenRect(hand, w, ht).Y > c.Max.Y, "the hand stands above its caption");
            if ((w, ht) == (540, 960))
            {
                // Set on the first portrait visit, so the later one must match it exactly after
                // the landscape turn.
                portrait ??= c;
                Assert.Equal(portrait, c);
            }
        }
    }
}
