/*
 * Starts the program with command-line arguments and judges each run from outside, by its exit
 * code, its output and the files it writes. The tests share no state: those that need files give
 * them unique names in the temp directory and delete them in a finally block, so a failed
 * assertion leaves nothing behind. Exact counts are possible because a headless frame lasts a
 * fixed 1/60 s and the ticker scene prints one line a frame.
 */
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class HeadlessRunTests
{
    /// <summary>
    /// A quarter of a second is 15 frames, and the ticker scene completes a level every 10 ticks,
    /// so three levels are 30. The last two cases give two conditions at once: 25 frames come
    /// before the 30 of three levels, and two levels (20) come before ten seconds (600).
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "120" }, 120)]
    [InlineData(new[] { "--seconds", "1" }, 60)]
    [InlineData(new[] { "--seconds", "0.25" }, 15)]
    [InlineData(new[] { "--levels", "3" }, 30)]
    [InlineData(new[] { "--frames", "25", "--levels", "3" }, 25)]
    [InlineData(new[] { "--seconds", "10", "--levels", "2" }, 20)]
    public void The_run_stops_at_the_first_condition_met(string[] stop, int frames)
    {
        var r = Run.App(["--headless", "--scene", TestScenes.Ticker, .. stop]);

        Assert.Equal(0, r.ExitCode);
        var ticks = r.StdoutLines.Where(l => l.StartsWith("tick ")).ToArray();
        Assert.Equal(frames, ticks.Length);
        // The space after the number matters: without it "tick 12" would also accept "tick 120".
        Assert.StartsWith($"tick {frames} ", ticks[^1]);
        Assert.Empty(r.Stderr);
    }

    [Fact]
    public void The_default_scene_runs_headless()
    {
        var r = Run.App("--headless", "--frames", "120");

        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("error: ", r.Stdout);
    }

    [Fact]
    public void The_log_file_holds_exactly_what_standard_output_got()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-log-{Guid.NewGuid():N}.txt");
        try
        {
            var r = Run.App("--headless", "--scene", TestScenes.Ticker, "--frames", "12", "--log", path);

            Assert.Equal(0, r.ExitCode);
            Assert.Equal(13, r.StdoutLines.Length); // 12 ticks and one "HandleGameCompleted"
            // Compared line by line, so order and content must match but a difference in line
            // endings would not show.
            Assert.Equal(r.StdoutLines, File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        // The whole output is compared. The unequal pair is needed as well: output that ignored
        // the seed would pass the equal one.
        string Log(int seed) => Run.App("--headless", "--scene", TestScenes.Ticker, "--frames", "30", "--seed", seed.ToString()).Stdout;

        Assert.Equal(Log(5), Log(5));
        Assert.NotEqual(Log(5), Log(6));
    }

    [Fact]
    public void The_autoplay_bot_clears_a_level_of_the_game_and_levels_ends_the_run()
    {
        // No frame or time limit is given, so the stop condition here is the bot completing a
        // level.
        var r = Run.App("--headless", "--scene", "game", "--autoplay", "--levels", "1", "--seed", "1");

        Assert.Equal(0, r.ExitCode);
        Assert.Single(r.StdoutLines, l => l.StartsWith("HandleGameCompleted"));
        Assert.DoesNotContain(r.StdoutLines, l => l.StartsWith("error: "));
    }

    [Fact]
    public void The_autoplay_run_reaches_the_end_card_presses_its_call_to_action_and_ends_there()
    {
        // The shipped game opens the end card after 30 s of play, during level 2: no third level is played.
        var r = Run.App("--headless", "--scene", "game", "--autoplay", "--levels", "5", "--seed", "2");

        Assert.Equal(0, r.ExitCode);
        var host = r.StdoutLines.Where(l => l.StartsWith("adhost: ")).ToArray();
        // The whole list is compared, so an extra host call, a missing one or another order fails.
        Assert.Equal(new[] { "adhost: log event Triggered open endcard 1", "adhost: game ended", "adhost: install full game" }, host);
        // Levels are numbered from 0 in the log: "LoadLevel: 1" is the second level, which starts
        // but is not completed, hence one completion. The run therefore ends well short of the
        // five levels asked for.
        Assert.Equal(1, r.StdoutLines.Count(l => l.StartsWith("HandleGameCompleted")));
        Assert.Contains("LoadLevel: 1", r.StdoutLines);
        Assert.DoesNotContain("LoadLevel: 2", r.StdoutLines);
    }

    [Fact]
    public void A_bad_settings_file_stops_the_run_with_one_line_naming_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ this is not json");
        try
        {
            var r = Run.App("--headless", "--frames", "1", "--settings", path);

            Assert.Equal(1, r.ExitCode);
            // Assert.Single requires exactly one line and returns it for the search. The Guid in
            // the file's name means that general wording cannot match by chance.
            Assert.Contains(Path.GetFileName(path), Assert.Single(r.StderrLines));
            Assert.Empty(r.Stdout);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The panel starts a producer from what the ad ships with: the shipped file's values (or
    // --settings'), not the class's own ("Download\nNow!" on a clear background).
    [Fact]
    public void Export_panel_writes_the_values_the_settings_file_gives_and_stops()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-panel-{Guid.NewGuid():N}.json");
        var settings = Path.Combine(Path.GetTempPath(), $"slashline-panel-{Guid.NewGuid():N}.settings.json");
        try
        {
            var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(GameSession.DefaultSettingsPath))!;
            // Reads the panel file anew on each call, so the same helper sees the second export
            // after it has replaced the first. It returns raw JSON text: a string keeps its quotes
            // and escapes, and an array keeps the file's spacing.
            string Default(string field)
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
                return doc.RootElement.GetProperty("settings").EnumerateArray().Single(e => e.GetProperty("field").GetString() == field).GetProperty("default").GetRawText();
            }

            var r = Run.App("--export-panel", path);
            Assert.Equal(0, r.ExitCode);
            Assert.Empty(r.Stdout);
            // The expected text is serialised too, so that both sides are in JSON form, quotes and
            // escaped line breaks included.
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize((string)shipped["EndCardController"]!["_CTAButtonText"]!), Default("_CTAButtonText"));
            Assert.Equal("[1,1,1,1]", Default("_backgroundColor").Replace(" ", "").Replace("\n", ""));

            // Changes the parsed copy in memory and writes it to a temp file; the shipped settings
            // file is only read.
            shipped["EndCardController"]!["_CTAButtonText"] = "TRY IT";
            File.WriteAllText(settings, shipped.ToJsonString());
            Assert.Equal(0, Run.App("--export-panel", path, "--settings", settings).ExitCode);
            Assert.Equal("\"TRY IT\"", Default("_CTAButtonText"));
        }
        finally
        {
            File.Delete(path);
            File.Delete(settings);
        }
    }

    [Fact]
    public void A_missing_bold_face_is_said_once_and_the_run_goes_on()
    {
        // The font is deleted from the directory handed to the callback, the run's own copy, so
        // other tests keep their bold face.
        var r = Executable.RunCopy(dir => File.Delete(Path.Combine(dir, "content", "fonts", "DejaVuSans-Bold.ttf")), "--headless", "--frames", "30");

        Assert.Equal(0, r.ExitCode);
        var warning = Assert.Single(r.StdoutLines, l => l.StartsWith("warning: "));
        Assert.Equal("warning: no bold face (DejaVuSans-Bold.ttf) in content/fonts beside the program: bold text is drawn with thickened strokes", warning);
    }
}
