using Slashline.Engine.Core;
namespace Slashline.Engine.Audio;

/// <summary>
/// Plays clips from its object: its own <see cref="Clip"/> (<see cref="Play"/>, looping when
/// <see cref="Loop"/>) and any number of one-shots on top. Playback runs on game time in the scene's
/// <see cref="AudioSystem"/>, so <see cref="IsPlaying"/> is right with no audio device: a clip ends
/// after its length divided by the pitch. Disabling the source, deactivating or destroying its
/// object stops everything it plays; the desktop backend plays what the model says.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    internal AudioVoice? MainVoice;
    internal int VoiceCount;

    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast. Kept between 0.05 and 4.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = value;
    }

    internal float EffectivePitch => Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 4f);

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Plays the clip when the source comes into the scene active (and each time it is enabled again).</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Whether the source is playing its clip or any one-shot.</summary>
    public bool IsPlaying => VoiceCount > 0;

    /// <summary>Seconds into the source's own clip while it plays, else 0.</summary>
    public float Time => MainVoice != null ? (float)MainVoice.Position : 0f;

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off the clip this source was playing (one-shots go on).</summary>
    public void Play()
    {
        var sys = System();
        if (sys == null || !IsActiveAndEnabled) return;
        if (MainVoice != null) sys.StopVoice(MainVoice);
        if (Clip == null) return;
        MainVoice = sys.StartVoice(this, Clip, oneShot: false, 1f);
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sys = System();
        if (sys == null || !IsActiveAndEnabled) return;
        sys.StartVoice(this, clip, oneShot: true, MathF.Max(0f, volumeScale));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => Scene?.FindSystem<AudioSystem>()?.StopAll(this);

    private AudioSystem? System() => Scene?.GetSystem<AudioSystem>();

    protected internal override void OnAttach()
    {
        if (PlayOnCreate && IsActiveAndEnabled) Play();
    }

    protected internal override void OnActivityChanged(bool activeAndEnabled)
    {
        if (!activeAndEnabled) Stop();
        else if (PlayOnCreate) Play();
    }

    protected internal override void OnDetach() => Stop();

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        MainVoice = null;
        VoiceCount = 0;
    }
}
