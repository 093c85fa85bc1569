/*
 * Checks which button, if any, receives a pointer press and release. Most tests build elements
 * with the fixture, call Place and then Tap, while some drive the scene's input and frames
 * directly to control when the press and release arrive. ButtonAt is given the clicks list, and a
 * clicked button adds its name there, so the list's contents and order show who was hit. Overlaps,
 * groups, masks, scaling, canvas order and a camera view are then layered on that basic path.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 1080 x 1920 reference canvas, so offsets from it read as distances from an
    /// element's centre.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once_calling_every_subscriber_in_order()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = UiFixture.ButtonAt("Play", f.Root, Centre, new Vector2(300, 100), clicks);
        b.OnClick.AddListener(() => clicks.Add("second"));
        f.Place();

        // The button reaches 150 sideways and 50 up from its centre, so this point is just inside
        // the top-right corner.
        f.Tap(Centre + new Vector2(140, 45));
        Assert.Equal(new[] { "Play", "second" }, clicks);

        // The pointer stays visible to game code while it is on a button.
        f.Scene.Input.PointerDown(Centre);
        // The frame runs with no release, which holds the press so that the states below can be
        // read.
        f.Scene.Frame(1 / 60f);
        Assert.True(f.Scene.Input.PointerWentDown);
        Assert.True(f.Scene.GetSystem<UISystem>().PressStartedOverUI);
        Assert.True(b.IsPressed);
    }

    [Theory]
    [InlineData(540, 960, 900, 200)]  // pressed on the button, released elsewhere
    [InlineData(900, 200, 540, 960)]  // pressed elsewhere, released on the button
    [InlineData(700, 960, 700, 960)]  // just outside the right edge
    public void No_click_unless_the_press_goes_down_and_up_on_the_same_button(float dx, float dy, float ux, float uy)
    {
        // The button spans 390 to 690 in X, so the last case, at 700, misses it by 10.
        using var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonAt("Play", f.Root, Centre, new Vector2(300, 100), clicks);
        f.Place();
        f.Tap(new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonAt("Play", f.Root, Centre, new Vector2(300, 100), clicks);
        f.Place();
        // Both events arrive before the frame, so routing cannot rely on the pointer's state at
        // frame time, which is already up.
        f.Scene.Input.PointerDown(Centre);
        f.Scene.Input.PointerUp(Centre);
        f.Scene.Frame(1 / 60f);
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void The_topmost_element_decides_and_covering_images_swallow_the_press()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        UiFixture.ButtonAt("Lower", f.Root, Centre, new Vector2(300, 300), clicks);
        // Lower spans 390 to 690 in X and Upper 490 to 790, so they share 490 to 690. The cover
        // reaches only to 440 in X and 1010 in Y.
        var upper = UiFixture.ButtonAt("Upper", f.Root, Centre + new Vector2(100, 0), new Vector2(300, 300), clicks);
        var cover = UiFixture.Element("Cover", f.Root, Centre + new Vector2(-150, 0), new Vector2(100, 100));
        cover.AddComponent<RawImage>();
        f.Place();

        f.Tap(Centre + new Vector2(50, 0));      // both buttons there: the later sibling is on top
        f.Tap(Centre + new Vector2(-100, 100));  // only the lower button
        f.Tap(Centre + new Vector2(-150, 0));    // the cover image is over the lower button
        Assert.Equal(new[] { "Upper", "Lower" }, clicks);

        // An inactive or non-interactable top button lets nothing through to the other.
        clicks.Clear();
        upper.Interactable = false;
        f.Tap(Centre + new Vector2(50, 0));
        // The non-interactable button still took the tap above, so nothing was added. Once its
        // object is inactive it is no longer in the way, and the same point reaches Lower, giving
        // the single entry.
        upper.SceneObject.SetActive(false);
        f.Tap(Centre + new Vector2(50, 0));
        Assert.Equal(new[] { "Lower" }, clicks);
    }

    [Fact]
    public void A_button_caption_routes_to_its_button_and_groups_gate_interaction_and_visibility()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var panel = new SceneObject("Panel", f.Root);
        panel.AddComponent<LayoutRect>().Fill();
        var group = panel.AddComponent<UIGroup>();
        var b = UiFixture.ButtonAt("Go", panel, Centre, new Vector2(300, 100), clicks);
        var caption = new SceneObject("Caption", b.SceneObject);
        caption.AddComponent<LayoutRect>().Fill();
        // The caption fills the button and lies on top of it, so as a pointer target it is what
        // gets hit, and the press must pass up to its parent button.
        caption.AddComponent<UIText>().PointerTarget = true;
        f.Place();

        f.Tap(Centre);
        group.Interactable = false;
        f.Tap(Centre);
        // Interaction is restored before the alpha goes to zero, so the third tap fails because of
        // opacity alone.
        group.Interactable = true;
        group.Alpha = 0f;
        f.Tap(Centre);
        Assert.Equal(new[] { "Go" }, clicks);
        // An invisible group does not merely refuse clicks: the hit test reports no UI at that
        // point at all.
        Assert.False(f.Scene.GetSystem<UISystem>().HitTest(Centre, 1080, 1920).overUI);
    }

    [Fact]
    public void A_mask_clips_the_hit_area_of_what_it_holds()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var window = UiFixture.Element("Window", f.Root, Centre, new Vector2(200, 200));
        var mask = window.AddComponent<Mask>();
        mask.CornerRadius = 50;
        // The button is centred in the window but three times its size, so it covers 300 each way
        // from Centre while the mask allows only 100.
        UiFixture.ButtonAt("Big", window, new Vector2(100, 100), new Vector2(600, 600), clicks);
        f.Place();

        f.Tap(Centre + new Vector2(250, 0));  // on the button, outside the mask
        // The corner's circle has its centre 50 from the middle on both axes and radius 50. This
        // point is 45 further on both, about 64 in all, so it is cut off.
        f.Tap(Centre + new Vector2(95, 95));  // inside the square, outside the rounded corner
        f.Tap(Centre + new Vector2(90, 0));
        Assert.Equal(new[] { "Big" }, clicks);

        // With the mask disabled, the first point, which missed before, now counts as the second
        // click.
        mask.Enabled = false;
        f.Tap(Centre + new Vector2(250, 0));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_scaled_to_zero_panel_takes_no_press()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = UiFixture.ButtonAt("Go", f.Root, Centre, new Vector2(300, 100), clicks);
        // A zero scale cannot be inverted, so no pointer position maps back into the button, and
        // that has to count as a miss.
        b.Transform.LocalScale = Vector3.Zero;
        f.Place();
        f.Tap(Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Screen_canvases_scale_pointer_positions_and_the_higher_sort_order_is_on_top()
    {
        using var f = new UiFixture();
        f.Scene.Screen.Width = 540;
        f.Scene.Screen.Height = 960; // half the reference size
        var clicks = new List<string>();
        UiFixture.ButtonAt("Under", f.Root, Centre, new Vector2(300, 100), clicks);
        var top = new SceneObject("Top");
        top.AddComponent<Canvas>().SortOrder = 5;
        UiFixture.ButtonAt("Over", top, Centre + new Vector2(200, 0), new Vector2(300, 100), clicks);
        f.Scene.Place(top);
        f.Place();

        // At half size a screen position is doubled to get layout units. Under spans 390 to 690
        // and Over 590 to 890, so 400 lies in one and 640 in both.
        f.Tap(new Vector2(270 - 70, 480)); // layout (400, 960): only Under
        f.Tap(new Vector2(270 + 50, 480)); // layout (640, 960): both, Over's canvas is on top
        Assert.Equal(new[] { "Under", "Over" }, clicks);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_the_camera()
    {
        using var scene = new Scene("world");
        scene.Screen.Width = 800;
        scene.Screen.Height = 600;
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        var board = new SceneObject("Board");
        board.Transform.Position = new Vector3(0, 0, 10);
        // At this scale the 400-unit board is 4 world units wide, and its centre sits at (0, 0,
        // 10).
        board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        board.AddComponent<Canvas>().Mode = CanvasMode.WorldSpace;
        board.AddComponent<LayoutRect>().SizeDelta = new Vector2(400, 400);
        var clicks = new List<string>();
        // A 100 x 100 button (1 x 1 world unit) right of the board's centre.
        UiFixture.ButtonAt("Far", board, new Vector2(250, 200), new Vector2(100, 100), clicks);
        scene.Place(cam, board);

        var c = cam.GetComponent<Camera>()!;
        // The button's centre is 50 layout units right of the board's centre at 200, which is 0.5
        // world units. The mirrored point below is still on the board but not on the button.
        var onButton = c.WorldToScreenPoint(new Vector3(0.5f, 0, 10), 800, 600);
        var beside = c.WorldToScreenPoint(new Vector3(-0.5f, 0, 10), 800, 600);
        // The miss comes first, and each press and release gets its own frame, so the single entry
        // can come only from the second point.
        foreach (var p in new[] { beside, onButton })
        {
            scene.Input.PointerDown(new Vector2(p.X, p.Y));
            scene.Frame(1 / 60f);
            scene.Input.PointerUp();
            scene.Frame(1 / 60f);
        }
        Assert.Equal(new[] { "Far" }, clicks);
    }
}
