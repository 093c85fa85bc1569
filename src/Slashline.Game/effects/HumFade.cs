namespace Slashline.Game.Effects;

/// <summary>
/// Fades the blade's hum out under the clear screen, the game-over screen and the end card, and back
/// in when play resumes. Bound by the scene to the level's end and start and to the end card's
/// opening; once the card is open the hum stays out.
/// </summary>
public sealed class HumFade : Behaviour
{
    public AudioSource? hum;
    [Limits(0.01f, 5f), Tooltip("Seconds a fade takes.")]
    public float fadeSeconds = 0.6f;

    [RuntimeState] private float full = -1f;
    [RuntimeState] private float goal = 1f;
    [RuntimeState] private bool ended;

    protected override void OnFirstFrame()
    {
        if (hum != null) full = hum.Volume;
    }

    /// <summary>A level has ended (cleared or lost): the hum goes quiet under its screen.</summary>
    public void FadeOut() => goal = 0f;

    /// <summary>Play resumes, unless the ad has ended.</summary>
    public void FadeIn()
    {
        if (!ended) goal = 1f;
    }

    /// <summary>The end card has opened: the hum goes quiet for good.</summary>
    public void AdEnded()
    {
        ended = true;
        goal = 0f;
    }

    /// <summary>The share of its full volume the hum is at now.</summary>
    public float Level => hum == null || full <= 0f ? 0f : hum.Volume / full;

    protected override void OnUpdate()
    {
        if (hum == null || full < 0f) return;
        float target = full * goal;
        float step = full * Time.DeltaTime / fadeSeconds;
        hum.Volume = hum.Volume < target ? MathF.Min(target, hum.Volume + step) : MathF.Max(target, hum.Volume - step);
    }
}
