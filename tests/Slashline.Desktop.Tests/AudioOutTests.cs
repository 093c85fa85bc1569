using System.Buffers.Binary;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;
using Slashline.Engine.Audio;

namespace Slashline.Desktop.Tests;

public class AudioOutTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private const int PerFrame = Rate / 60;

    private sealed class FrameLog(Func<int> frame) : ILogSink
    {
        public readonly List<(int frame, string line)> Lines = new();
        public void Write(LogLevel level, string line) => Lines.Add((frame(), line));
    }

    /// <summary>Plays a seeded autoplay game to a WAV and notes on which frame each log line and each clip's voice began.</summary>
    private static (short[] samples, FrameLog log, List<(int frame, string clip)> starts, long clipped) Play(double seconds, int seed = 3, int? level = null, bool autoplay = true)
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var options = new RunOptions { Headless = true, Autoplay = autoplay, Seed = seed, Level = level, Seconds = seconds, AudioOutPath = path };
            var starts = new List<(int, string)>();
            FrameLog log;
            long clipped;
            using (var session = GameSession.Create(options, TextWriter.Null))
            {
                log = new FrameLog(() => session.Frames);
                session.Log.AddSink(log);
                var seen = new HashSet<long>();
                while (session.Step(RunOptions.HeadlessFrameTime))
                {
                    // Without the bot, one tap at the start: it lights the blade and lets the sound out.
                    if (!autoplay && session.Frames == 2) session.Scene.Input.PointerDown(new(270, 300));
                    if (!autoplay && session.Frames == 4) session.Scene.Input.PointerUp(new(270, 300));
                    // The scene's sound begins with the blade, which the first touch lights.
                    if (session.Scene.FindSystem<AudioSystem>() is not { } audio) continue;
                    foreach (var v in audio.Voices)
                        if (seen.Add(v.Id)) starts.Add((session.Frames - 1, v.Clip.Name));
                }
                clipped = session.Audio!.Mixer.LimitedSamples;
            }
            return (ReadWav(path), log, starts, clipped);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static short[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, data);
        var s = new short[data / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return s;
    }

    private static double Rms(short[] s, int fromFrame, int frames)
    {
        int a = Math.Clamp(fromFrame * PerFrame, 0, s.Length), b = Math.Clamp((fromFrame + frames) * PerFrame, 0, s.Length);
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)s[i] * s[i];
        return b > a ? Math.Sqrt(sum / (b - a)) / short.MaxValue : 0;
    }

    [Fact]
    public void A_seeded_game_written_to_a_wav_has_its_sounds_where_the_log_says_and_does_not_clip()
    {
        var (wav, log, starts, clipped) = Play(28);

        Assert.Equal(28 * 60 * PerFrame, wav.Length);
        // The master limiter keeps every sample under full scale; the mix itself leaves it almost nothing to do.
        Assert.True(clipped <= wav.Length / 1000, $"{clipped} samples limited");
        Assert.True(wav.Max(x => Math.Abs((int)x)) <= (int)MathF.Round(AudioMixer.Ceiling * short.MaxValue));

        // Hits: a struck cube sounds on the frame its parts are logged, well above what came before
        // it (hits come often: those with another sound just before them are left out of the comparison).
        var hits = log.Lines.Where(l => l.line == "child.name: Frame").Select(l => l.frame).ToList();
        Assert.NotEmpty(hits);
        int compared = 0;
        foreach (int f in hits)
        {
            Assert.Contains(starts, s => s.frame == f && s.clip is not ("Swing" or "Hum"));
            if (starts.Any(s => s.frame < f && s.frame >= f - 40 && s.clip != "Hum")) continue;
            double before = Rms(wav, f - 12, 10), after = Rms(wav, f, 10);
            Assert.True(after > 2.5 * before, $"hit at frame {f}: {after:0.0000} RMS after, {before:0.0000} before");
            compared++;
        }
        Assert.True(compared > 0, "no hit stood alone");

        // The clear jingle starts the frame after the level's end is logged.
        int cleared = log.Lines.Single(l => l.line == "HandleGameCompleted").frame;
        var clear = starts.Single(s => s.clip is "Clear" or "Master");
        Assert.InRange(clear.frame, cleared, cleared + 2);
        Assert.True(Rms(wav, clear.frame, 30) > 2.5 * Rms(wav, clear.frame - 40, 30));

        // A miss sounds only as its own soft cue.
        foreach (var miss in log.Lines.Where(l => l.line == "DamageLine OnTriggerEnter"))
            Assert.DoesNotContain(starts, s => s.frame == miss.frame && s.clip is not ("Swing" or "Hum" or "Miss"));

        // Elsewhere only the blade's hum: no stray sound between the sounds the game started.
        var oneShots = starts.Where(s => s.clip != "Hum").Select(s => s.frame).ToList();
        double hum = 0;
        int quietWindows = 0;
        for (int f = 60; f + 10 < wav.Length / PerFrame; f += 10)
        {
            if (oneShots.Any(s => s <= f + 10 && f < s + 80)) continue;
            hum = Math.Max(hum, Rms(wav, f, 10));
            quietWindows++;
        }
        Assert.True(quietWindows > 20, $"only {quietWindows} windows without a one-shot");
        Assert.InRange(hum, 0.001, 0.08);
    }

    [Fact]
    public void Misses_sound_a_soft_cue_the_lost_level_a_sting_and_both_stay_well_under_full_scale()
    {
        // One tap, then nobody plays: level 1's enemies pass one by one until the fourth miss loses it.
        var (wav, log, starts, clipped) = Play(10, seed: 1, autoplay: false);
        int lost = log.Lines.Single(l => l.line == "HandleGameOver").frame;
        var misses = log.Lines.Where(l => l.line == "DamageLine OnTriggerEnter").Select(l => l.frame).Distinct().ToList();
        var cues = starts.Where(s => s.clip == "Miss").Select(s => s.frame).ToList();

        // A cue on every miss during play, the losing one apart: that one is the sting alone.
        Assert.Equal(misses.Where(m => m < lost), cues);
        Assert.Equal(3, cues.Count);
        Assert.Equal(lost, Assert.Single(starts, s => s.clip == "Lost").frame);
        Assert.DoesNotContain(starts, s => s.frame > lost && s.clip == "Miss");

        // Heard over the hum, and well under full scale: the cue soft, the sting louder.
        Assert.True(clipped == 0, $"{clipped} samples limited");
        foreach (int c in cues)
        {
            Assert.True(Rms(wav, c, 6) > 2 * Rms(wav, c - 8, 6), $"the cue at frame {c} is not heard over the hum");
            Assert.InRange(Peak(wav, c, 14), 0.05, 0.45);
        }
        Assert.True(Peak(wav, lost, 80) > 3 * Peak(wav, lost - 30, 20), "the sting is not heard over the hum");
        Assert.InRange(Peak(wav, lost, 80), 0.2, 0.8);
    }

    private static double Peak(short[] s, int fromFrame, int frames)
    {
        int a = Math.Clamp(fromFrame * PerFrame, 0, s.Length), b = Math.Clamp((fromFrame + frames) * PerFrame, 0, s.Length);
        int peak = 0;
        for (int i = a; i < b; i++) peak = Math.Max(peak, Math.Abs((int)s[i]));
        return peak / (double)short.MaxValue;
    }

    [Fact]
    public void Sound_stays_silent_until_the_first_press_and_the_mute_key_silences_it_until_pressed_again()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-gate-{Guid.NewGuid():N}.wav");
        try
        {
            TestScenes.Register();
            bool playing;
            using (var session = GameSession.Create(new RunOptions { Scene = TestScenes.Tone, Headless = true, Frames = 1000, AudioOutPath = path }, TextWriter.Null))
            {
                void Run(int frames) { for (int i = 0; i < frames; i++) session.Step(RunOptions.HeadlessFrameTime); }
                var input = session.Scene.Input;
                Run(30);
                playing = session.Scene.FindSystem<AudioSystem>()!.Voices.Count == 1;
                input.PointerDown(new(270, 300));
                Run(30);
                input.TapKey(SessionAudio.MuteKey);
                Run(30);
                input.TapKey(SessionAudio.MuteKey);
                Run(30);
            }
            var wav = ReadWav(path);

            Assert.True(playing, "the tone plays before the first press");
            Assert.All(wav[..(30 * PerFrame)], s => Assert.Equal(0, s));
            Assert.True(Rms(wav, 31, 28) > 0.3, "sound after the first press");
            Assert.Equal(0, Rms(wav, 62, 28));
            Assert.True(Rms(wav, 92, 28) > 0.3, "sound again after the second press of the mute key");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_windowed_run_writes_its_mix_and_keeps_the_sound_libraries_reports_off_standard_error()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-window-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var r = Executable.RunWindowed("--autoplay", "--seconds", "3", "--audio-out", path);

            Assert.Equal(0, r.ExitCode);
            // Without a sound device the native libraries used to print some thirty lines here.
            Assert.Equal("", r.Stderr);
            Assert.True(r.StdoutLines.Count(l => l.StartsWith("warning: audio")) <= 1, r.Stdout);
            var wav = ReadWav(path);
            // Game time: three seconds, and at most one long last frame beyond.
            Assert.InRange(wav.Length, 3 * Rate - PerFrame, 3 * Rate + Rate / 10 + PerFrame);
            Assert.True(Rms(wav, 30, 120) > 0.001, "the blade is heard once the bot has pressed");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_wav_file_stops_whole_at_the_formats_limit_with_one_warning()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-limit-{Guid.NewGuid():N}.wav");
        try
        {
            var sink = new Slashline.Engine.Core.MemoryLogSink();
            var log = new Slashline.Engine.Core.EngineLog().AddSink(sink);
            using var scene = new Slashline.Engine.Core.Scene("quiet", 0);
            // A limit of a little over three frames of sound, in place of the format's 4 GiB.
            const long limit = 3 * PerFrame * 2 + 101;
            using (var audio = new SessionAudio(path, Rate, log, limit))
            {
                for (int f = 0; f < 10; f++) audio.AfterFrame(scene, 1f / 60f);
            }

            var wav = ReadWav(path);
            Assert.Equal((limit & ~1L) / 2, wav.Length);
            var warning = Assert.Single(sink.Lines);
            Assert.StartsWith("warning: --audio-out: ", warning);
            Assert.Contains("holds the most sound a WAV file can (0:00:00); the rest is not written", warning);
            Assert.Equal(4294967258L, WavFileWriter.MaxDataBytes);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
