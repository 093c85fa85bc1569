/*
 * Proves that a settled UI frame allocates no managed memory. The test builds one canvas with
 * layout, rich text, a mask, a looping animator and a fade, then sends the same Run loop through
 * it twice: first to warm up, then between two readings of the thread's allocation counter. Run
 * steps the scene, builds the draw list and asks for the text layouts.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void Layout_routing_animators_and_running_tweens_allocate_nothing_in_steady_state()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var b = UiFixture.ButtonAt("Go", f.Root, new Vector2(540, 960), new Vector2(300, 100), clicks);
        var caption = new SceneObject("Caption", b.SceneObject);
        caption.AddComponent<LayoutRect>().Fill();
        caption.AddComponent<RichText>().Text = "<b>Go</b> now";
        var mask = b.SceneObject.AddComponent<Mask>();
        var g = f.Root.AddComponent<UIGroup>();
        var c = new AnimatorController();
        c.AddState("Pulse", new AnimationClip { Loop = true }
            .Add(AnimatedProperty.LocalScaleUniform, AnimationCurve.Linear(0, 1, 1, 2))
            .Add("Caption", AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 1, 0)));
        b.SceneObject.AddComponent<Animator>().Controller = c;
        f.Place();
        // Both runs together last 900 frames of 1/60 s, 15 s in all, so a fade of 1000 s is still
        // under way at the last measured frame.
        Tween.Fade(g, 0.5f, 1000f);
        var ui = f.Scene.GetSystem<UISystem>();

        // The pointer is held over the button, so every frame hit-tests the canvas. The same loop
        // warms up and then measures, so that its compilation is not counted.
        f.Scene.Input.PointerDown(new Vector2(540, 960));
        Run(f.Scene, ui, 600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(f.Scene, ui, 300);
        // The difference is taken before the assertion, because its interpolated message allocates
        // too.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 300 frames");
        Assert.True(mask.Enabled && b.IsPressed);
    }

    private static void Run(Scene scene, UISystem ui, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Frame(1 / 60f);
            var list = ui.Build(1080, 1920);
            var items = list[0].Items;
            for (int k = 0; k < items.Count; k++)
                if (items[k].Graphic is TextGraphic t) t.GetLayout(items[k].Rect);
        }
    }
}
