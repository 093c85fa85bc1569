using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Audio;

/// <summary>
/// Plays the session's mix through raylib's audio device: one 16-bit mono stream at the mixer's rate,
/// refilled after every frame from the blocks the mixer produced (the same blocks --audio-out writes).
/// When game time stops no blocks come and the stream is paused. A queue longer than a few chunks
/// (the device runs slower than game time) drops its oldest samples, so sound never lags far behind
/// the picture. The device opens once the first frame is on the screen; until then the blocks queue.
/// Without an audio device the game runs silent after one warning line.
/// </summary>
public sealed class AudioModule : IHostModule, IAudioSink
{
    /// <summary>Samples per refill: about 23 ms at 44.1 kHz; raylib keeps two of them queued.</summary>
    private const int ChunkSamples = 1024;
    private const int MaxQueuedChunks = 4;

    private readonly short[] queue = new short[ChunkSamples * MaxQueuedChunks];
    private readonly short[] chunk = new short[ChunkSamples];
    private int head, count;
    private AudioStream stream;
    private SessionAudio? audio;
    private EngineLog? log;
    private bool ready, paused;

    public void Load(HostContext host)
    {
        audio = host.Audio;
        log = host.Log;
        // The first frames' blocks wait in the queue until the device is open.
        if (audio != null) audio.Speakers = this;
    }

    // About 10 ms the first picture need not wait for: its sound waits in the queue meanwhile.
    public void FirstFramePresented()
    {
        if (audio == null) return;
        // The native sound libraries report every backend they try on standard error; one line of ours says it better.
        QuietStandardError.Run(Raylib.InitAudioDevice);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            audio.Speakers = null;
            count = 0;
            log?.Warning("audio: no audio device; the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkSamples);
        stream = Raylib.LoadAudioStream((uint)audio.Mixer.SampleRate, 16, 1);
        Raylib.PlayAudioStream(stream);
        if (paused) Raylib.PauseAudioStream(stream);
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        foreach (var s in samples)
        {
            if (count == queue.Length)
            {
                head = (head + 1) % queue.Length;
                count--;
            }
            queue[(head + count) % queue.Length] = s;
            count++;
        }
    }

    public void AfterFrame(Scene scene)
    {
        if (!ready) return;
        while (count >= ChunkSamples && Raylib.IsAudioStreamProcessed(stream))
        {
            for (int i = 0; i < ChunkSamples; i++) chunk[i] = queue[(head + i) % queue.Length];
            head = (head + ChunkSamples) % queue.Length;
            count -= ChunkSamples;
            Push(chunk);
        }
    }

    private unsafe void Push(short[] samples)
    {
        fixed (short* p = samples) Raylib.UpdateAudioStream(stream, p, samples.Length);
    }

    public void PauseChanged(bool paused)
    {
        this.paused = paused;
        if (!ready) return;
        if (paused) Raylib.PauseAudioStream(stream);
        else Raylib.ResumeAudioStream(stream);
    }

    public void Unload()
    {
        if (audio != null) audio.Speakers = null;
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        ready = false;
    }
}
