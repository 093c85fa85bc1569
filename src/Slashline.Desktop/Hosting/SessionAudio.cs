using Slashline.Desktop.Audio;
using Slashline.Engine.Audio;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// The run's sound: one <see cref="AudioMixer"/> fed after every frame, whose block goes both to the
/// speakers (when a window module attached them) and to the --audio-out file, so the two are the
/// same samples. It stays silent until the first press of the pointer or a touch (ad networks forbid
/// sound before the player's first gesture) and while muted.
/// </summary>
public sealed class SessionAudio : IDisposable
{
    private readonly EngineLog? log;
    private readonly string? wavPath;
    private WavFileWriter? file;

    public SessionAudio(string? wavPath, int sampleRate = AudioMixer.DefaultSampleRate, EngineLog? log = null)
        : this(wavPath, sampleRate, log, WavFileWriter.MaxDataBytes)
    {
    }

    /// <summary>With the WAV file's limit lowered, to try what happens at it.</summary>
    internal SessionAudio(string? wavPath, int sampleRate, EngineLog? log, long maxWavBytes)
    {
        Mixer = new AudioMixer(sampleRate) { Audible = false };
        this.log = log;
        this.wavPath = wavPath;
        if (wavPath == null) return;
        try
        {
            file = new WavFileWriter(wavPath, sampleRate, maxWavBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostExit(HostExit.BadArgument, $"--audio-out: cannot write '{wavPath}': {e.Message}");
        }
    }

    /// <summary>The window key that mutes and unmutes.</summary>
    public const string MuteKey = "m";

    public AudioMixer Mixer { get; }

    /// <summary>The device, set by the audio module when the window opened one.</summary>
    public IAudioSink? Speakers { get; set; }

    /// <summary>Whether the player's first press has come (sound may play from then on).</summary>
    public bool Unlocked { get; private set; }

    public bool Muted { get; private set; }

    public void ToggleMute()
    {
        Muted = !Muted;
        Mixer.Audible = Unlocked && !Muted;
    }

    /// <summary>Mixes the frame just run, of <paramref name="seconds"/> game time.</summary>
    public void AfterFrame(Scene scene, float seconds)
    {
        // Read from the scene's input, so that a replay mutes where the recorded session did.
        if (scene.Input.GetKeyDown(MuteKey)) ToggleMute();
        if (!Unlocked && FirstGesture(scene.Input))
        {
            Unlocked = true;
            Mixer.Audible = !Muted;
        }
        var block = Mixer.Mix(scene.FindSystem<AudioSystem>(), seconds);
        if (file != null)
        {
            try
            {
                if (!file.Write(block)) CloseFull();
            }
            catch (IOException e)
            {
                DropFile(e);
            }
        }
        Speakers?.Write(block);
    }

    /// <summary>A new scene: its voice ids start again, so the mixer forgets the old scene's.</summary>
    public void SceneChanged() => Mixer.ForgetVoices();

    private static bool FirstGesture(InputState input)
    {
        if (input.PointerWentDown) return true;
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    // The WAV format holds 4 GiB of sound: the file is closed whole there, with one warning; the run goes on.
    private void CloseFull()
    {
        var full = file!;
        file = null;
        var length = TimeSpan.FromSeconds(full.SamplesWritten / (double)Mixer.SampleRate);
        (log ?? EngineLog.Fallback).Warning($"--audio-out: '{wavPath}' holds the most sound a WAV file can ({(int)length.TotalHours}:{length:mm\\:ss}); the rest is not written");
        full.Dispose();
    }

    // A file that fails mid-run (a full disk) is given up after one warning; the run goes on.
    private void DropFile(IOException e)
    {
        var dropped = file;
        file = null;
        (log ?? EngineLog.Fallback).Warning($"--audio-out: writing '{wavPath}' failed: {e.Message}; the rest of the sound is not written");
        try
        {
            dropped?.Dispose();
        }
        catch (IOException)
        {
            // Already reported; closing the broken file can fail the same way.
        }
    }

    public void Dispose()
    {
        try
        {
            file?.Dispose();
        }
        catch (IOException e)
        {
            DropFile(e);
        }
    }
}
