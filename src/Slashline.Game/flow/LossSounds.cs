namespace Slashline.Game.Flow;

/// <summary>
/// What losing sounds like: a soft cue for every miss made during play and a sting when the level is
/// lost. Bound by the scene to the sword's <c>missed</c> event (after the miss limit, so the losing
/// miss sounds only as the sting) and to the level manager's <c>levelLost</c>. Misses that come close
/// together sound once: a burst of them is one murmur, not a rattle.
/// </summary>
public sealed class LossSounds : Behaviour
{
    public AudioSource? source;
    public AudioClip? missClip;
    public AudioClip? lostClip;
    [Limits(0f, 1f), Tooltip("Loudness of the miss cue, relative to the source.")] public float missVolume = 0.6f;
    [Limits(0f, 1f), Tooltip("Loudness of the lost level's sting, relative to the source.")] public float lostVolume = 0.8f;
    [Limits(0f, 1f), Tooltip("Seconds after a miss cue in which another miss makes no sound.")] public float missGap = 0.18f;

    [RuntimeState] private float lastMiss = float.NegativeInfinity;

    /// <summary>A miss: its cue, while the level is being played.</summary>
    public void Missed()
    {
        if (source == null || missClip == null) return;
        if (GameManager.instance is not { gameState: GameManager.GameState.Playing }) return;
        float now = Time.GameTime;
        if (now - lastMiss < missGap) return;
        lastMiss = now;
        source.PlayOneShot(missClip, missVolume);
    }

    /// <summary>The level is lost: the sting, over whatever miss cue is still sounding.</summary>
    public void Lost()
    {
        if (source == null || lostClip == null) return;
        source.Stop();
        source.PlayOneShot(lostClip, lostVolume);
    }
}
