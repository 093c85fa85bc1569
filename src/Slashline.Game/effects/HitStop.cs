namespace Slashline.Game.Effects;

/// <summary>
/// A short freeze of the action on a hit: while it lasts, the enemies and the player stop moving
/// (their physics steps skip their motion), so the strike lands with weight. Longer as the combo's
/// multiplier grows. Game time runs on, so timers, sounds and effects are unaffected.
/// </summary>
public sealed class HitStop : Behaviour
{
    public static HitStop? instance;

    [Limits(0f, 0.5f), Tooltip("Seconds a hit freezes the action at the x1 multiplier.")]
    public float seconds = 0.04f;
    [Limits(0f, 0.5f), Tooltip("Seconds added per step of the multiplier (x2, x4, x8).")]
    public float perStep = 0.015f;

    [RuntimeState] private float until = -1f;

    protected override void OnCreate() => ClaimInstance(ref instance);

    /// <summary>Whether the action is frozen in the scene now playing.</summary>
    public static bool Frozen => instance is { } h && h.Exists && h.until + 1e-4f > Time.GameTime;

    /// <summary>A hit at this step of the multiplier (0 for x1, 3 for x8).</summary>
    public void Hit(int step)
    {
        if (seconds <= 0f) return;
        until = MathF.Max(until, Time.GameTime + seconds + perStep * step);
    }
}
