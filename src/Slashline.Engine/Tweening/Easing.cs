/*
 * Reshapes a tween's raw progress; TweenHandle.Advance passes the result to Apply.
 */
namespace Slashline.Engine.Tweening;

/// <summary>The easing functions: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // Two parabolas meet at t = 0.5, where both give 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
                {
                    const float s = 1.70158f;
                    float u = t - 1f;
                    // Passes 1 before settling: t = 0.5 gives u = -0.5 and about 1.088, so targets
                    // briefly go beyond their end value.
                    return 1f + u * u * ((s + 1f) * u + s);
                }
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.InCubic: return t * t * t;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
