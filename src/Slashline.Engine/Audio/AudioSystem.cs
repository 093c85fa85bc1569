using Slashline.Engine.Core;
namespace Slashline.Engine.Audio;

/// <summary>
/// A scene's playing sounds, advanced on game time after the frame's updates. A voice started in a
/// frame begins to advance in the next one, so a clip of length L plays for L / pitch seconds of game
/// time. Voices are pooled: a steady stream of sounds allocates nothing.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> pool = new();
    private long nextId = 1;

    /// <summary>Runs after tweens and animators, which may start sounds.</summary>
    public override SystemOrder Order => SystemOrder.Audio;

    /// <summary>Every voice playing now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Id = nextId++;
        v.Source = source;
        v.Clip = clip;
        v.IsOneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = 0;
        v.StartFrame = Scene.Clock.FrameCount;
        voices.Add(v);
        source.VoiceCount++;
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) RemoveAt(i);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        var v = voices[i];
        voices.RemoveAt(i);
        v.Source.VoiceCount--;
        if (v.Source.MainVoice == v) v.Source.MainVoice = null;
        v.Source = null!;
        v.Clip = null!;
        pool.Push(v);
    }

    public override void LateFrame(float dt)
    {
        int frame = Scene.Clock.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.StartFrame == frame) continue;
            double length = v.Clip.Length;
            v.Position += dt * v.Pitch;
            if (v.Position < length - 1e-6) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else RemoveAt(i);
        }
    }

    public override void Shutdown()
    {
        for (int i = voices.Count - 1; i >= 0; i--) RemoveAt(i);
    }
}
