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

    /// <summary>A failure of the --audio-out file (a full disk) is reported through <paramref name="failures"/> (standard error when null).</summary>
    public SessionAudio(string? wavPath, int sampleRate = AudioMixer.DefaultSampleRate, EngineLog? log = null, OutputFailures? failures = null)
        : this(wavPath, sampleRate, log, WavFileWriter.MaxDataBytes, failures)
    {
    }

    /// <summary>With the WAV file's limit lowered, to try what happens at it.</summary>
    internal SessionAudio(string? wavPath, int sampleRate, EngineLog? log, long maxWavBytes, OutputFailures? failures = null)
    {
        Mixer = new AudioMixer(sampleRate) { Audible = false };
        this.log = log;
        this.wavPath = wavPath;
        if (wavPath == null) return;
        var output = new OutputFile("--audio-out", wavPath, failures ?? new OutputFailures(null));
        try
        {
            file = new WavFileWriter(output, sampleRate, maxWavBytes);
        }
        catch (IOException e)
        {
            // Not even the header fits: reported as a failure mid-run would be, and the run goes on.
            output.Fail(e, "no sound is written");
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
        try
        {
            full.Dispose();
        }
        catch (IOException e)
        {
            full.Fail(e);
        }
    }

    // A file that fails mid-run (a full disk) keeps the sound that reached it, with a header that
    // says how much, and is given up after one warning; the run goes on.
    private void DropFile(IOException e)
    {
        var dropped = file;
        file = null;
        dropped?.Fail(e);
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
