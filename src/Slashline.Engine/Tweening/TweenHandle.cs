using Slashline.Engine.Core;
namespace Slashline.Engine.Tweening;

/// <summary>
/// A running tween. It advances on game time from the frame after it was started, writes its target
/// every frame, and on reaching its duration writes the exact end value and calls its completion
/// callbacks once. <see cref="Kill"/> stops it where it is without completing; destroying the
/// target's object does the same.
/// </summary>
public abstract class TweenHandle
{
    private Action? onComplete;
    internal int StartFrame;
    internal Scene? Scene;

    protected TweenHandle(object target, SceneObject? owner, float duration)
    {
        Target = target;
        Owner = owner;
        Duration = MathF.Max(duration, 0f);
    }

    /// <summary>The transform or UI group this tween writes.</summary>
    public object Target { get; }

    /// <summary>The object whose destruction kills the tween (null: never killed that way).</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end (false when it was killed).</summary>
    public bool IsComplete { get; private set; }

    public TweenHandle SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when it is killed).</summary>
    public TweenHandle OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion callbacks do not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Advances by <paramref name="dt"/>; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if ((Owner != null && !Owner.Exists) || Target is Component { Exists: false })
        {
            IsActive = false;
            return false;
        }
        Elapsed = MathF.Min(Elapsed + dt, Duration);
        // Frame times summed in single precision fall a hair short of a round duration.
        bool done = Elapsed >= Duration - 1e-5f;
        if (done) Elapsed = Duration;
        float t = done ? 1f : Elapsed / Duration;
        Apply(Easing.Evaluate(Ease, t), t);
        if (!done) return true;
        IsActive = false;
        IsComplete = true;
        var cb = onComplete;
        onComplete = null;
        cb?.Invoke();
        return false;
    }

    /// <summary>Writes the target at eased progress <paramref name="eased"/> (raw progress <paramref name="t"/>).</summary>
    protected abstract void Apply(float eased, float t);
}
