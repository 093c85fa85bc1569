/*
 * Checks that an input recording replays to the same log as the run that made it. A test records a
 * session, in process through GameSession or by a run with --record, then plays it with --replay
 * and compares exit code, stdout and stderr. The recording is the link between the two runs: it
 * carries the scene, seed, screen size, frame times and input, so a plain replay is given none of
 * them. Further tests cover settings or options that disagree with the recording, and recordings
 * whose text is damaged. The files live in a temporary directory that lasts for one test case.
 */
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so fixed names such as script.txt cannot
    /// collide between cases.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-replay-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests below write
    /// System.IO.File.WriteAllText in full.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    [Fact]
    public void A_scripted_session_replays_to_the_same_log_with_its_frame_times_sizes_taps_and_touches()
    {
        TestScenes.Register();
        var recording = File("script.txt");
        var original = new StringWriter();
        // The using block disposes the session before the replay opens the file it recorded to.
        using (var s = GameSession.Create(new RunOptions { Scene = TestScenes.InputEcho, Seed = 7, Headless = true, Frames = 40, RecordPath = recording }, original))
        {
            var input = s.Scene.Input;
            // Input goes in before the Step of the same pass, and the log counts steps from 1: the
            // KeyUp given at f = 13 is logged as 14.
            for (int f = 0; f < 40; f++)
            {
                switch (f)
                {
                    case 3: input.PointerDown(new(10.25f, 20.5f)); break;
                    // A third has no finite decimal form, so this position tests that the
                    // recording's text gives back the same float.
                    case 5: input.PointerMove(new(1f / 3f, 99.125f)); break;
                    // Two whole clicks before one step: the second press is logged at 10, although
                    // f = 8 is step 9.
                    case 8: input.PointerUp(); input.PointerDown(new(4, 4)); input.PointerUp(); input.PointerDown(new(6, 6)); input.PointerUp(); break;
                    case 12: input.KeyDown("left shift"); input.TapKey("m"); break;
                    case 13: input.KeyUp("left shift"); break;
                    // Both pointers are down through f = 20 and 21, which gives the log its line
                    // with two touches.
                    case 20: input.PointerDown(new(50, 60), pointerId: 2); input.PointerDown(new(70, 80), pointerId: 3); break;
                    case 22: input.PointerUp(new(55, 65), pointerId: 2); break;
                    case 25: s.Scene.Screen.Width = 800; s.Scene.Screen.Height = 600; break;
                }
                // Uneven frame times, as a window gives.
                s.Step(f % 3 == 0 ? 0.017f : 1f / 61f);
            }
        }

        var replay = Run.App("--headless", "--replay", recording);

        Assert.Equal(0, replay.ExitCode);
        Assert.Equal(original.ToString(), replay.Stdout);
        Assert.Contains("14: KeyUp <0, 0> 0 left shift", replay.Stdout);
        // The second click of one frame waited for the next, in the session and in its replay.
        Assert.Contains("10: PointerDown <6, 6> 0", replay.Stdout);
        Assert.Contains("touches 2 screen 540x960", replay.Stdout);
        Assert.Contains("screen 800x600", replay.Stdout);
        // One dt line for each step: the replay neither stops early nor runs past the recording.
        Assert.Equal(40, replay.StdoutLines.Count(l => l.Contains(": dt ")));
    }

    [Fact]
    public void An_autoplay_run_replays_without_the_bot_to_the_same_log()
    {
        var recording = File("autoplay.txt");
        var played = Run.App("--headless", "--autoplay", "--seed", "3", "--seconds", "20", "--record", recording);
        // Without --autoplay, the presses can only come from the recording.
        var replayed = Run.App("--headless", "--replay", recording);

        Assert.Equal(0, replayed.ExitCode);
        // Shows that play got under way, since two logs without any play would be equal too.
        Assert.Contains("child.name: Frame", played.Stdout);
        Assert.Equal(played.Stdout, replayed.Stdout);
        Assert.Empty(replayed.Stderr);
    }

    [Fact]
    public void Replaying_with_other_settings_than_the_recording_warns_once_and_plays()
    {
        var recording = File("settings.txt");
        var other = File("other.json");
        System.IO.File.WriteAllText(other, "{}");
        Run.App("--headless", "--seed", "3", "--frames", "30", "--record", recording);

        var replayed = Run.App("--headless", "--replay", recording, "--settings", other);

        Assert.Equal(0, replayed.ExitCode);
        Assert.Contains("the settings file differs from the one the recording was made with", Assert.Single(replayed.StderrLines));
        // The control: the same recording without --settings warns of nothing, so the warning
        // above comes from the other file.
        Assert.Empty(Run.App("--headless", "--replay", recording).Stderr);
    }

    // What the recording holds comes from it: an option that asks otherwise was overridden without
    // a word, so it is refused; one that agrees plays as without it.
    [Theory]
    [InlineData("--seed", "5", "with seed 3")]
    [InlineData("--scene", "physics", "with the scene 'game'")]
    [InlineData("--size", "720x720", "with a screen of 540x960")]
    [InlineData("--level", "2", "at the settings file's level (no --level)")]
    [InlineData("--seed", "3", null)]
    [InlineData("--scene", "game", null)]
    [InlineData("--size", "540x960", null)]
    public void Replaying_with_an_option_that_contradicts_the_recording_is_refused_and_one_that_agrees_plays(string option, string value, string? recorded)
    {
        var recording = File("conflict.txt");
        var played = Run.App("--headless", "--autoplay", "--seed", "3", "--frames", "60", "--record", recording);

        var r = Run.App("--headless", "--replay", recording, option, value);

        // A null marks the rows whose option agrees with the recording; the other rows hold the
        // words the error ends its description with.
        if (recorded == null)
        {
            Assert.Equal(0, r.ExitCode);
            Assert.Equal(played.Stdout, r.Stdout);
            Assert.Empty(r.Stderr);
            return;
        }
        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        // For the first row this reads "error: --seed 5: the recording '...' was made with seed 3;
        // drop --seed with --replay (the recording sets it)".
        Assert.Equal($"error: {option} {value}: the recording '{recording}' was made {recorded}; drop {option} with --replay (the recording sets it)", Assert.Single(r.StderrLines));
        Assert.Empty(r.Stdout);
    }

    [WindowFact]
    public void A_windowed_autoplay_session_replays_headless_and_windowed_to_its_log()
    {
        var recording = File("window.txt");
        var played = Executable.RunWindowed("--autoplay", "--seed", "3", "--seconds", "10", "--record", recording);
        var headless = Run.App("--headless", "--replay", recording);
        var windowed = Executable.RunWindowed("--replay", recording);

        Assert.Equal(0, played.ExitCode);
        Assert.Equal(0, headless.ExitCode);
        // The window adds its own device lines to the log; the game's lines are the same.
        static string[] Game(Run r) => r.StdoutLines.Where(l => !l.StartsWith("warning: audio:")).ToArray();
        Assert.Contains("child.name: Frame", played.Stdout);
        Assert.Equal(Game(played), Game(headless));
        // Compared unfiltered, since both runs open a window and should log the same device lines.
        Assert.Equal(played.Stdout, windowed.Stdout);
    }

    [Theory]
    [InlineData("", "is not an input recording")]
    [InlineData("{\"frames\": []}\n", "is not an input recording")]
    [InlineData("slashline-input 2\nscene game\nend 1\n", "was written by another version (format '2'; this build reads 1)")]
    [InlineData("slashline-input 1\nscene game\n0 dt 0.016\n5 down 1 2 0\n3 up 1 2 0\nend 9\n", "line 5: '3 up 1 2 0' is neither a header line nor an item of a step in order")]
    [InlineData("slashline-input 1\nscene game\n0 down 1 x 0\nend 9\n", "line 3: cannot read '0 down 1 x 0'")]
    [InlineData("slashline-input 1\nscene game\nend 9\n0 down 1 2 0\n", "line 4: text after the end line")]
    [InlineData("slashline-input 1\nscene no-such-scene\nend 9\n", "names the scene 'no-such-scene', which this build does not have")]
    public void A_damaged_recording_or_one_of_another_version_stops_with_one_line(string text, string message)
    {
        var path = File("bad.txt");
        System.IO.File.WriteAllText(path, text);

        var r = Run.App("--headless", "--replay", path);

        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.StderrLines);
        Assert.Contains(message, r.Stderr);
        Assert.Empty(r.Stdout);
    }
}
