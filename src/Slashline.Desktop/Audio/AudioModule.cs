using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Engine.Audio;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Audio;

/// <summary>
/// Plays the scene's <see cref="AudioSystem"/> voices through raylib's audio device. After every
/// frame it follows the model: a voice id it has not seen starts a sound (an alias of the clip's
/// uploaded sound, so one clip can play many times at once), a vanished id stops its sound, and
/// volume and pitch follow the source. Looping clips are uploaded tiled to a few seconds and
/// restarted when they run out. Pausing game time pauses every sound. Without an audio device the
/// game runs silent after one warning line.
/// </summary>
public sealed class AudioModule : IHostModule
{
    private sealed class Uploaded
    {
        public Sound Sound;
        public int Version;
        public readonly Stack<Sound> FreeAliases = new();
    }

    private sealed class Playing
    {
        public Sound Alias;
        public Uploaded Clip = null!;
        public float Volume = -1f, Pitch = -1f;
        public int Seen;
        public bool Loop;
    }

    /// <summary>A looping clip shorter than this is tiled up to it, so restarts (and their gap) are rare.</summary>
    private const float LoopTileSeconds = 6f;

    private readonly Dictionary<AudioClip, Uploaded> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Uploaded> loopClips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Uploaded> retired = new();
    private readonly Dictionary<long, Playing> playing = new();
    private readonly Stack<Playing> playingPool = new();
    private readonly List<long> ended = new();
    private EngineLog? log;
    private bool ready;
    private bool paused;
    private int stamp;

    public void Load(HostContext host)
    {
        log = host.Log;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("audio: no audio device; the game runs silent");
        paused = host.Paused;
    }

    public void SceneChanged(Scene scene) => StopAll();

    public void AfterFrame(Scene scene)
    {
        if (!ready) return;
        var sys = scene.FindSystem<AudioSystem>();
        stamp++;
        if (sys != null)
        {
            var voices = sys.Voices;
            for (int i = 0; i < voices.Count; i++) Follow(voices[i]);
        }
        foreach (var (id, p) in playing)
            if (p.Seen != stamp) ended.Add(id);
        foreach (var id in ended)
        {
            var p = playing[id];
            playing.Remove(id);
            Raylib.StopSound(p.Alias);
            p.Clip.FreeAliases.Push(p.Alias);
            playingPool.Push(p);
        }
        ended.Clear();
    }

    private void Follow(AudioVoice v)
    {
        if (!playing.TryGetValue(v.Id, out var p))
        {
            var up = Upload(v.Clip, v.Loop);
            if (up == null) return;
            p = playingPool.Count > 0 ? playingPool.Pop() : new Playing();
            p.Clip = up;
            p.Alias = up.FreeAliases.Count > 0 ? up.FreeAliases.Pop() : Raylib.LoadSoundAlias(up.Sound);
            p.Volume = p.Pitch = -1f;
            p.Loop = v.Loop;
            playing[v.Id] = p;
            Apply(p, v);
            Raylib.PlaySound(p.Alias);
            if (paused) Raylib.PauseSound(p.Alias);
        }
        else
        {
            Apply(p, v);
            if (v.Loop && !paused && !Raylib.IsSoundPlaying(p.Alias)) Raylib.PlaySound(p.Alias);
        }
        p.Seen = stamp;
    }

    private static void Apply(Playing p, AudioVoice v)
    {
        float vol = v.Volume, pitch = v.Pitch;
        if (vol != p.Volume) { Raylib.SetSoundVolume(p.Alias, vol); p.Volume = vol; }
        if (pitch != p.Pitch) { Raylib.SetSoundPitch(p.Alias, pitch); p.Pitch = pitch; }
    }

    private Uploaded? Upload(AudioClip clip, bool loop)
    {
        var table = loop ? loopClips : clips;
        if (table.TryGetValue(clip, out var up))
        {
            if (up.Version == clip.Version) return up;
            // The samples changed: sounds still playing keep the old upload until the device closes.
            retired.Add(up);
            table.Remove(clip);
        }
        if (clip.SampleCount == 0) return null;
        up = new Uploaded { Version = clip.Version, Sound = MakeSound(clip, loop) };
        table[clip] = up;
        return up;
    }

    private static unsafe Sound MakeSound(AudioClip clip, bool tile)
    {
        var src = clip.Samples;
        int copies = tile ? Math.Max(1, (int)MathF.Ceiling(LoopTileSeconds / MathF.Max(clip.Length, 1e-3f))) : 1;
        var pcm = new short[src.Length * copies];
        for (int c = 0, k = 0; c < copies; c++)
            for (int i = 0; i < src.Length; i++, k++)
                pcm[k] = (short)(Math.Clamp(src[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound takes its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void PauseChanged(bool isPaused)
    {
        paused = isPaused;
        if (!ready) return;
        foreach (var p in playing.Values)
        {
            if (isPaused) Raylib.PauseSound(p.Alias);
            else Raylib.ResumeSound(p.Alias);
        }
    }

    private void StopAll()
    {
        foreach (var p in playing.Values)
        {
            Raylib.StopSound(p.Alias);
            p.Clip.FreeAliases.Push(p.Alias);
            playingPool.Push(p);
        }
        playing.Clear();
    }

    private static void Unload(Uploaded up)
    {
        while (up.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(up.FreeAliases.Pop());
        Raylib.UnloadSound(up.Sound);
    }

    public void Unload()
    {
        if (!ready) return;
        StopAll();
        foreach (var up in clips.Values) Unload(up);
        foreach (var up in loopClips.Values) Unload(up);
        foreach (var up in retired) Unload(up);
        clips.Clear();
        loopClips.Clear();
        retired.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
