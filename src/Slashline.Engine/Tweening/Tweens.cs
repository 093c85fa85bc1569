using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.UI;

namespace Slashline.Engine.Tweening;

internal sealed class MoveTween(Transform target, Vector3 end, float duration) : TweenHandle(target, target.SceneObject, duration)
{
    private readonly Vector3 start = target.Position;

    protected override void Apply(float eased, float t) => target.Position = Vector3.Lerp(start, end, eased);
}

internal sealed class ScaleTween(Transform target, Vector3 end, float duration) : TweenHandle(target, target.SceneObject, duration)
{
    private readonly Vector3 start = target.LocalScale;

    protected override void Apply(float eased, float t) => target.LocalScale = Vector3.Lerp(start, end, eased);
}

internal sealed class FadeTween(UIGroup target, float end, float duration) : TweenHandle(target, target.SceneObject, duration)
{
    private readonly float start = target.Alpha;

    protected override void Apply(float eased, float t) => target.Alpha = start + (end - start) * eased;
}

/// <summary>
/// Travels from the start to the end point with the tween's easing while making <c>jumps</c> hops of
/// <c>height</c> above that line: each hop is a parabola in raw time, peaking halfway through it, so
/// the hops are evenly spaced whatever the easing.
/// </summary>
internal sealed class JumpTween(Transform target, Vector3 end, float height, int jumps, float duration, bool snapping)
    : TweenHandle(target, target.SceneObject, duration)
{
    private readonly Vector3 start = target.Position;
    private readonly int jumps = Math.Max(jumps, 1);

    protected override void Apply(float eased, float t)
    {
        var p = Vector3.Lerp(start, end, eased);
        float f = t * jumps;
        f -= MathF.Floor(f);
        if (t >= 1f) f = 0f;
        p.Y += height * 4f * f * (1f - f);
        if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        target.Position = p;
    }
}

internal sealed class ValueTween(float from, float to, float duration, Action<float> onUpdate, SceneObject? owner)
    : TweenHandle(onUpdate, owner, duration)
{
    protected override void Apply(float eased, float t) => onUpdate(from + (to - from) * eased);
}
