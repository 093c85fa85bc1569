using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.UI;

namespace Slashline.Engine.Tweening;

/// <summary>
/// Starts tweens in the target's scene (or the current scene while the target is detached). Every
/// tween starts from the target's value at the call and uses <see cref="Ease.OutQuad"/> unless
/// <see cref="TweenHandle.SetEase"/> says otherwise.
/// </summary>
public static class Tween
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static TweenHandle Move(Transform target, Vector3 end, float duration) =>
        Start(new MoveTween(target, end, duration), target.SceneObject);

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in <paramref name="jumps"/> hops rising
    /// <paramref name="height"/> above the straight line; with <paramref name="snapping"/> every
    /// written position is rounded to whole units.
    /// </summary>
    public static TweenHandle Jump(Transform target, Vector3 end, float height, int jumps, float duration, bool snapping = false) =>
        Start(new JumpTween(target, end, height, jumps, duration, snapping), target.SceneObject);

    /// <summary>Fades a UI group's opacity to <paramref name="endAlpha"/>.</summary>
    public static TweenHandle Fade(UIGroup group, float endAlpha, float duration) =>
        Start(new FadeTween(group, endAlpha, duration), group.SceneObject);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static TweenHandle Scale(Transform target, Vector3 end, float duration) =>
        Start(new ScaleTween(target, end, duration), target.SceneObject);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>; killed with <paramref name="owner"/> when given.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onUpdate, SceneObject? owner = null) =>
        Start(new ValueTween(from, to, duration, onUpdate, owner), owner);

    /// <summary>Kills every running tween whose target is <paramref name="target"/> (a transform, UI group or callback).</summary>
    public static int KillAll(object target, Scene? scene = null) =>
        (scene ?? Scene.Current).FindSystem<TweenSystem>()?.KillAll(target) ?? 0;

    private static TweenHandle Start(TweenHandle t, SceneObject? owner)
    {
        var scene = owner?.Scene ?? Scene.Current;
        scene.GetSystem<TweenSystem>().Add(t);
        return t;
    }
}
