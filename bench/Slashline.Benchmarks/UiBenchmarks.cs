using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Slashline.Benchmarks;

/// <summary>
/// The presentation layer's per-frame work, headless: laying out a screen of UI (what the renderer
/// and the pointer routing both start from), hit-testing the pointer, laying out a paragraph with best
/// fit, and a frame of many running tweens and animators.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class UiBenchmarks
{
    private Scene uiScene = null!, motionScene = null!;
    private UISystem ui = null!;
    private UIText paragraph = null!;
    private int widthStep;

    [GlobalSetup]
    public void Setup()
    {
        uiScene = new Scene("ui", 1) { Log = new EngineLog() };
        uiScene.Screen.Width = 1080;
        uiScene.Screen.Height = 1920;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        // 20 panels of 10 elements: a rounded image, a caption, a button, a masked icon.
        for (int p = 0; p < 20; p++)
        {
            var panel = Element($"Panel {p}", canvas, new Vector2(540, 80 + p * 90), new Vector2(1000, 80));
            panel.AddComponent<UIGroup>().Alpha = 0.9f;
            panel.AddComponent<RawImage>().CornerRadius = 20;
            for (int i = 0; i < 3; i++)
            {
                var b = Element($"Button {i}", panel, new Vector2(150 + i * 330, 40), new Vector2(300, 70));
                b.AddComponent<RawImage>();
                b.AddComponent<Button>();
                var caption = new SceneObject("Caption", b);
                caption.AddComponent<LayoutRect>().Fill();
                var t = caption.AddComponent<RichText>();
                t.Text = $"<b>Go</b> {i}";
                t.Alignment = TextAnchor.MiddleCenter;
            }
            var mask = Element("Mask", panel, new Vector2(40, 40), new Vector2(60, 60));
            mask.AddComponent<Mask>().CornerRadius = 10;
            Element("Icon", mask, new Vector2(30, 30), new Vector2(80, 80)).AddComponent<RawImage>();
        }
        uiScene.Place(canvas);
        ui = uiScene.GetSystem<UISystem>();

        paragraph = new UIText
        {
            Text = "Slice through waves of enemies with a blade of light.\nHow long can you keep the combo? Every hit multiplies the points of the next ones.",
            BestFit = true,
            MinFontSize = 10,
            MaxFontSize = 100,
            Alignment = TextAnchor.MiddleCenter,
        };

        motionScene = new Scene("motion", 1) { Log = new EngineLog() };
        var controller = new AnimatorController();
        controller.AddState("Pulse", new AnimationClip { Loop = true }
            .Add(AnimatedProperty.LocalScaleUniform, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1)))
            .Add(AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0, 0, 1, 360)));
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject($"Animated {i}");
            o.AddComponent<Animator>().Controller = controller;
            motionScene.Place(o);
        }
        for (int i = 0; i < 500; i++)
        {
            var o = motionScene.CreateObject($"Tweened {i}");
            Tween.Jump(o.Transform, new Vector3(i, 0, 0), 1f, 2, 1e6f);
        }
        for (int i = 0; i < 10; i++) motionScene.Frame(1f / 60f);
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<LayoutRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.AnchoredPosition = center;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>Layout of 20 panels (240 elements) for one screen size.</summary>
    [Benchmark]
    public int LayoutScreen() => ui.Build(1080, 1920)[0].Items.Count;

    /// <summary>One pointer hit test over the same screen.</summary>
    [Benchmark]
    public bool HitTest() => ui.HitTest(new Vector2(700, 1000), 1080, 1920).overUI;

    /// <summary>A two-line paragraph laid out again with best fit (the rectangle changes every call).</summary>
    [Benchmark]
    public float BestFitParagraph()
    {
        widthStep = (widthStep + 1) % 50;
        return paragraph.GetLayout(new Rect(0, 0, 700 + widthStep, 300)).FontSize;
    }

    /// <summary>One frame with 500 running jump tweens and 100 animators.</summary>
    [Benchmark]
    public void TweensAndAnimatorsFrame()
    {
        motionScene.MakeCurrent();
        motionScene.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        uiScene.Dispose();
        motionScene.Dispose();
    }
}
