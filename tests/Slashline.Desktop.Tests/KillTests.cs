using System.Diagnostics;
using System.Runtime.InteropServices;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

/// <summary>Runs stopped by a signal: the recording they leave replays, to its end line or its last whole step.</summary>
public class KillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-kill-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const int SigInt = 2, SigKill = 9, SigTerm = 15;

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void A_run_stopped_by_sigterm_or_sigint_ends_its_recording_and_replays_to_the_same_log(int signal)
    {
        var recording = Path.Combine(dir, "stopped.txt");
        var (code, log) = RunUntilSignal(signal, windowed: false, "--headless", "--autoplay", "--seed", "3", "--seconds", "100000", "--record", recording);

        Assert.Equal(128 + signal, code);
        Assert.StartsWith("end ", File.ReadLines(recording).Last());
        var replay = Run.App("--headless", "--replay", recording);
        Assert.Equal(0, replay.ExitCode);
        Assert.Empty(replay.Stderr);
        Assert.Equal(log, replay.StdoutLines);
    }

    [Fact]
    public void A_headless_run_killed_outright_replays_to_its_last_whole_step_with_one_warning()
    {
        var recording = Path.Combine(dir, "killed.txt");
        var (code, log) = RunUntilSignal(SigKill, windowed: false, "--headless", "--autoplay", "--seed", "3", "--seconds", "100000", "--record", recording);

        Assert.Equal(128 + SigKill, code);
        AssertReplaysAPrefix(recording, log, game: l => true);
    }

    [WindowFact]
    public void A_windowed_run_killed_outright_replays_to_its_last_whole_step_with_one_warning()
    {
        var recording = Path.Combine(dir, "window.txt");
        var (_, log) = RunUntilSignal(SigKill, windowed: true, "--autoplay", "--seed", "3", "--record", recording);

        AssertReplaysAPrefix(recording, log, game: l => !l.StartsWith("warning: audio:"));
    }

    [Theory]
    [InlineData("slashline-input 1\nscene game\nseed 3\n0 dt 0.016666668\n40 dt 0.016666668\n41 down 10 2", 41)]
    [InlineData("slashline-input 1\nscene game\nseed 3\n0 dt 0.016666668\n40 dt 0.016666668\n", 41)]
    [InlineData("slashline-input 1\nscene game\nseed 3\n0 dt 0.0166", 0)]
    public void A_file_cut_mid_line_plays_its_whole_lines_with_one_warning(string text, int steps)
    {
        var path = Path.Combine(dir, "cut.txt");
        // The shipped settings' hash, so that the only warning is the one about the cut.
        File.WriteAllText(path, text.Replace("seed 3\n", $"seed 3\nsettings {InputRecording.HashSettings(GameSession.DefaultSettingsPath)}\n"));

        var r = Run.App("--headless", "--replay", path);

        Assert.Equal(0, r.ExitCode);
        var warning = Assert.Single(r.StderrLines);
        Assert.StartsWith("warning: --replay: ", warning);
        Assert.Contains($"it plays its first {steps} steps", warning);
        Assert.Equal(!text.EndsWith('\n'), warning.Contains("unfinished line"));
    }

    private static void AssertReplaysAPrefix(string recording, string[] log, Func<string, bool> game)
    {
        var replay = Run.App("--headless", "--replay", recording);
        Assert.Equal(0, replay.ExitCode);
        Assert.Contains("has no end line", Assert.Single(replay.StderrLines));
        var played = log.Where(game).ToArray();
        var replayed = replay.StdoutLines;
        // The killed run went on for a few steps that never reached the file; the rest is the same.
        Assert.True(replayed.Length > 0 && replayed.Length <= played.Length, $"{replayed.Length} lines replayed of {played.Length}");
        Assert.Equal(played[..replayed.Length], replayed);
        Assert.Contains(replayed, l => l.StartsWith("child.name: "));
    }

    // Starts the game, lets it play on for a while after its first strike, then sends the signal to the game itself.
    private static (int code, string[] log) RunUntilSignal(int signal, bool windowed, params string[] args)
    {
        var psi = windowed ? Executable.WindowStart(args) : Executable.ProcessStart(args);
        // Every signal at its default: a test run started in the background (`dotnet test &` from a
        // script) inherits SIGINT ignored, and a game started with it ignored keeps ignoring it, as a
        // background job should; the test is about a game that hears it.
        psi.ArgumentList.Insert(0, psi.FileName);
        psi.ArgumentList.Insert(0, "--default-signal");
        psi.FileName = "env";
        string recording = args[Array.IndexOf(args, "--record") + 1];
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        var started = new ManualResetEventSlim();
        var struck = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data == "LoadLevel: 0") started.Set();
            if (e.Data.StartsWith("child.name: ", StringComparison.Ordinal)) struck.Set();
        };
        p.BeginOutputReadLine();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the game did not start");
            Assert.True(struck.Wait(TimeSpan.FromSeconds(60)), "nothing was struck");
            // Played on by steps, not by the clock: on a loaded machine the game can stand still for
            // seconds, and a kill must come after the strike's step has reached the recording. The
            // file is at most a few steps behind the game when the strike is read; 120 more steps are
            // past it.
            int reached = LastStep(recording);
            var playing = Stopwatch.StartNew();
            while (LastStep(recording) < reached + 120)
            {
                Assert.True(playing.Elapsed < TimeSpan.FromSeconds(120), $"the recording stayed at step {LastStep(recording)}");
                Thread.Sleep(50);
            }
            int game = Executable.GameProcess(p.Id) ?? throw new InvalidOperationException("the game's process was not found");
            Assert.Equal(0, kill(game, signal));
            // The stop itself takes well under a second, at a load of ten times the cores too.
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not stop");
            p.WaitForExit();
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        lock (lines) return (p.ExitCode, lines.ToArray());
    }

    // The last step a recording has on disk so far (its whole lines only), or -1.
    private static int LastStep(string path)
    {
        string text;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            text = new StreamReader(f).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return -1;
        }
        int last = -1;
        foreach (var line in text[..(text.LastIndexOf('\n') + 1)].Split('\n'))
        {
            int space = line.IndexOf(' ');
            if (space > 0 && int.TryParse(line.AsSpan(0, space), System.Globalization.CultureInfo.InvariantCulture, out int step)) last = Math.Max(last, step);
        }
        return last;
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
