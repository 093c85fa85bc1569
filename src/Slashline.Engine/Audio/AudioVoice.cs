namespace Slashline.Engine.Audio;

/// <summary>
/// One sound being played: a source's own clip (<see cref="AudioSource.Play"/>) or a one-shot. The
/// audio backend reads voices to play them; a voice whose <see cref="Id"/> it has not seen is new.
/// Voice objects are pooled: hold the id, not the object, across frames.
/// </summary>
public sealed class AudioVoice
{
    /// <summary>Unique per started sound in the scene, from 1.</summary>
    public long Id { get; internal set; }
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    /// <summary>Whether this is a one-shot (its volume scale fixed at the call) rather than the source's own clip.</summary>
    public bool IsOneShot { get; internal set; }
    /// <summary>The volume factor of a one-shot (1 for the source's own clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;
    /// <summary>Seconds into the clip (in clip time: pitch 2 runs twice as fast).</summary>
    public double Position { get; internal set; }
    /// <summary>The frame on which the voice started.</summary>
    public int StartFrame { get; internal set; }

    /// <summary>Whether the voice loops: the source's loop switch, for its own clip only.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>The volume it plays at now: the source's volume times the one-shot's scale, 0 when muted.</summary>
    public float Volume => Source.Mute ? 0f : Math.Clamp(Source.Volume * VolumeScale, 0f, 1f);

    /// <summary>The playback rate now (the source's pitch).</summary>
    public float Pitch => Source.EffectivePitch;

    public override string ToString() => $"AudioVoice({Id}, {Clip.Name} at {Position:0.###} s)";
}
