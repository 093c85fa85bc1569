/*
 * Checks tweens by stepping a scene in fixed frames of 0.02 s and reading the target object
 * afterwards. Tweens advance only through scene.Frame, so the results depend on the number of
 * frames and not on real time. Run turns seconds into whole frames, which lets a test stop just
 * before or exactly at a tween's end. The test framework creates the class anew for each test, so
 * each has its own scene, disposed afterwards.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Scene scene = new("tweens");
    public void Dispose() => scene.Dispose();

    private void Run(float seconds)
    {
        // Rounding matters because the float quotient can land just below a whole number, and a
        // bare cast would then lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    [Fact]
    public void A_move_reaches_its_end_exactly_at_its_duration_through_the_default_ease()
    {
        var o = scene.CreateObject("o");
        var t = Tween.Move(o.Transform, new Vector3(10, 0, 0), 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Run(0.5f);
        // OutQuad at half time is 1 - (1 - 0.5)² = 0.75 of the distance.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.5f) * 10f, o.Transform.Position.X, 3); // 7.5
        Assert.True(t.IsActive);
        // This brings the total to 49 of 50 frames, so the tween must still be running. The next
        // frame ends it, and the end position is compared without tolerance.
        Run(0.48f);
        Assert.True(t.IsActive);
        Assert.NotEqual(10f, o.Transform.Position.X);
        Run(0.02f);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Linear_ease_moves_evenly_and_a_tween_started_in_a_frame_first_advances_in_the_next()
    {
        var o = scene.CreateObject("o");
        scene.Frame(Dt);
        var t = Tween.Move(o.Transform, new Vector3(0, 4, 0), 0.4f).SetEase(Ease.Linear);
        // Five of twenty frames cover a quarter of the 4 units. If the tween also counted the
        // frame before it was started, Y would be 1.2.
        Run(0.1f);
        Assert.Equal(1f, o.Transform.Position.Y, 4);
        Run(0.3f);
        Assert.Equal(4f, o.Transform.Position.Y, 4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_jump_hops_its_height_and_lands_on_the_end_point()
    {
        var o = scene.CreateObject("popup", new Vector3(1, 2, 3));
        float top = float.MinValue;
        scene.GetSystem<TweenSystem>();
        // Start and end are the same point, so any change in Y comes from the single hop of height
        // 1. The 0.5 s take exactly the 25 frames below.
        Tween.Jump(o.Transform, new Vector3(1, 2, 3), 1f, 1, 0.5f);
        for (int i = 0; i < 25; i++)
        {
            scene.Frame(Dt);
            top = MathF.Max(top, o.Transform.Position.Y);
            // Frame 12 of 25 is 0.48 of the way, where a parabola reaches 4 * 0.48 * 0.52 = 0.9984
            // of the height, or 1 at two decimals.
            if (i == 11) Assert.Equal(2f + 1f, o.Transform.Position.Y, 2); // 0.24 s: near the peak of the hop
        }
        Assert.Equal(3f, top, 2);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
    }

    [Fact]
    public void Several_jumps_touch_down_between_hops_and_snapping_rounds_every_position()
    {
        var o = scene.CreateObject("o");
        Tween.Jump(o.Transform, new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(2f, o.Transform.Position.X, 4); // between the two hops: on the ground
        Assert.Equal(0f, o.Transform.Position.Y, 4);
        Run(0.24f);
        // Twelve frames into the second 25-frame hop is 0.48 of that hop, so the height of 2 gives
        // about 1.997.
        Assert.Equal(2f * 4f * 0.48f * 0.52f, o.Transform.Position.Y, 3);

        var s = scene.CreateObject("s");
        // The height of 1.4 is not a whole number, so an unrounded Y would be noticed.
        Tween.Jump(s.Transform, new Vector3(3, 0, 0), 1.4f, 1, 1f, snapping: true);
        for (int i = 0; i < 50; i++)
        {
            scene.Frame(Dt);
            var p = s.Transform.Position;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
        Assert.Equal(new Vector3(3, 0, 0), s.Transform.Position);
    }

    [Fact]
    public void A_fade_calls_back_once_on_completion_and_a_killed_tween_never_does()
    {
        var o = scene.CreateObject("o");
        var g = o.AddComponent<UIGroup>();
        int done = 0, killedDone = 0;
        Tween.Fade(g, 0f, 1f).OnComplete(() => done++);
        var other = scene.CreateObject("other").AddComponent<UIGroup>();
        var k = Tween.Fade(other, 0f, 1f).OnComplete(() => killedDone++);
        Run(0.5f);
        k.Kill();
        float left = other.Alpha;
        // Two seconds in all is well past the 1 s duration, so a repeated callback or a killed
        // tween that kept running would have shown by now.
        Run(1.5f);
        Assert.Equal(1, done);
        Assert.Equal(0f, g.Alpha);
        Assert.Equal(0, killedDone);
        Assert.Equal(left, other.Alpha);
        Assert.False(k.IsActive);
        Assert.False(k.IsComplete);
    }

    [Fact]
    public void A_completion_callback_may_destroy_the_target_and_start_the_next_tween()
    {
        var sink = new MemoryLogSink();
        // Errors that the scene logs instead of throwing would otherwise pass unnoticed, so the
        // sink is attached before any frame runs.
        scene.Log.AddSink(sink);
        var o = scene.CreateObject("popup");
        var g = o.AddComponent<UIGroup>();
        Tween.Fade(g, 0f, 0.2f).OnComplete(() => SceneObject.Destroy(o));
        var p = scene.CreateObject("chain");
        Tween.Move(p.Transform, Vector3.UnitX, 0.1f).SetEase(Ease.Linear)
            .OnComplete(() => Tween.Move(p.Transform, Vector3.Zero, 0.1f).SetEase(Ease.Linear));
        Run(0.16f);
        // Eight frames have run: five out to X = 1 and three of the five back, leaving 1 - 3/5 =
        // 0.4. This relies on a tween started in a callback first advancing in the next frame.
        Assert.Equal(0.4f, p.Transform.Position.X, 3); // 0.06 s into the way back
        Run(0.04f);
        Assert.False(o.Exists);
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completing()
    {
        var o = scene.CreateObject("o");
        int done = 0;
        var t = Tween.Scale(o.Transform, Vector3.Zero, 0.5f).OnComplete(() => done++);
        Run(0.1f);
        SceneObject.Destroy(o);
        Run(1f);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
        // The system must drop the tween, not just mark it inactive.
        Assert.Equal(0, scene.GetSystem<TweenSystem>().ActiveCount);

        // A fade dies with its group too, even while the object stays.
        var keep = scene.CreateObject("keep");
        var g = keep.AddComponent<UIGroup>();
        var fade = Tween.Fade(g, 0f, 0.5f).OnComplete(() => done++);
        Run(0.1f);
        // Only the component is destroyed here, so the fade must watch its group and not just the
        // object that holds it.
        SceneObject.Destroy(g);
        Run(1f);
        Assert.False(fade.IsActive);
        Assert.Equal(0, done);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Progress past 1 stays at the end value, so a late frame cannot carry a target beyond it.
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
    }

    [Fact]
    public void A_zero_duration_tween_completes_in_the_next_frame()
    {
        var o = scene.CreateObject("o");
        int done = 0;
        // Elapsed time over a zero duration gives no usable progress, so the tween has to go
        // straight to its end value and still call back once.
        Tween.Move(o.Transform, Vector3.One, 0f).OnComplete(() => done++);
        scene.Frame(Dt);
        Assert.Equal(Vector3.One, o.Transform.Position);
        Assert.Equal(1, done);
    }
}
