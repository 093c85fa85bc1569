/*
 * Starts the desktop program with argument lists a user might type and checks the exit code,
 * standard error and standard output. Most tests go through Run.App; the font test changes a copy
 * of the build through Executable.RunCopy, and the last two call DesktopCommandLine.Parse directly
 * to inspect the options it returns. A refusal ends with HostExit.BadArgument and says why in
 * lines starting "error: " on standard error. Scene names, the version and the environment
 * switches are read from the catalogue, the VERSION file and the source tree, so those
 * expectations move with what they describe.
 */
using Slashline.Desktop.CommandLine;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover values of the wrong form (a size without an x), values out of range (0
    /// frames), unknown names, and well-formed options that fail for what they combine or lack,
    /// such as --headless with nothing to end the run.
    /// </summary>
    [Theory]
    [InlineData("--size", "12")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--levels", "0")]
    [InlineData("--scene", "no-such-scene")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "1", "--settings", "does/not/exist.json")]
    public void A_bad_argument_exits_1_with_one_line_on_stderr(params string[] args)
    {
        var r = Run.App(args);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        // Assert.Single fails on no line as well as on two, so a silent refusal does not pass
        // either.
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("error: ", line);
        // Anything on standard output would mean that the run had begun to report before the fault
        // was found.
        Assert.Empty(r.Stdout);
    }

    // Faults a user can type, each with the words its one line must hold: never a runtime type name,
    // never the next option taken as a file, never a run before the fault is found.
    [Theory]
    [InlineData("--export-panel: expected a file name, found the option '--headless'", "--export-panel", "--headless", "--frames", "5")]
    [InlineData("--log: expected a file name, found the option '--headless'", "--log", "--headless", "--frames", "5")]
    [InlineData("--settings: expected a file name, found the option '--headless'", "--settings", "--headless", "--frames", "5")]
    [InlineData("--log: the file name is empty", "--headless", "--frames", "5", "--log", "")]
    [InlineData("--export-panel: the file name is empty", "--export-panel", "")]
    [InlineData("--screenshot: the file name is empty", "--screenshot", "", "--frames", "2")]
    [InlineData("--frames: expected a whole number, got 'abc'", "--headless", "--frames", "abc")]
    [InlineData("--seconds: expected a number of seconds such as 1.5, got '1,5'", "--headless", "--seconds", "1,5")]
    [InlineData("--seed: expected a whole number, got '1e3'", "--headless", "--frames", "1", "--seed", "1e3")]
    [InlineData("--seed: expected a whole number from -2147483648 to 2147483647, got '2147483648'", "--headless", "--frames", "1", "--seed", "2147483648")]
    [InlineData("--seed: expected a whole number from -2147483648 to 2147483647, got '4294967295'", "--headless", "--frames", "1", "--seed", "4294967295")]
    [InlineData("--frames: expected a whole number from 1 to 2147483647, got '99999999999999999999'", "--headless", "--frames", "99999999999999999999")]
    [InlineData("--size: expected WIDTHxHEIGHT such as 540x960, each side 250 to 16384 pixels, got '1x1'", "--headless", "--frames", "1", "--size", "1x1")]
    [InlineData("--size: expected WIDTHxHEIGHT such as 540x960, each side 250 to 16384 pixels, got '320x2'", "--headless", "--frames", "1", "--size", "320x2")]
    [InlineData("--size: expected WIDTHxHEIGHT such as 540x960, each side 250 to 16384 pixels, got '249x960'", "--headless", "--frames", "1", "--size", "249x960")]
    [InlineData("--size: expected WIDTHxHEIGHT such as 540x960, each side 250 to 16384 pixels, got '99999x99999'", "--headless", "--frames", "1", "--size", "99999x99999")]
    [InlineData("--screenshot: cannot write '/dev/null/folder/shot.png'", "--screenshot", "/dev/null/folder/shot.png", "--frames", "2")]
    [InlineData("--log: cannot write '/dev/null/folder/log.txt'", "--headless", "--frames", "2", "--log", "/dev/null/folder/log.txt")]
    [InlineData("--settings: does/not/exist.json: no such file", "--headless", "--frames", "1", "--settings", "does/not/exist.json")]
    public void A_mistyped_command_line_is_named_in_words_before_anything_runs(string expected, params string[] args)
    {
        // The first string of a row is the expected text; the rest are gathered into args and
        // passed on in order.
        var r = Run.App(args);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        // Only the beginning is compared, so a message may go on with a reason or a hint after
        // these words, within the 200 characters allowed below.
        Assert.StartsWith("error: " + expected, line);
        Assert.DoesNotContain("System.", line);
        Assert.True(line.Length <= 200, line);
        Assert.Empty(r.Stdout);
        // In the rows where --headless follows a file option, a parser that took it as the value
        // could create a file of that name. The path is relative to the test process's current
        // directory, so a leftover file there fails the rows too.
        Assert.False(File.Exists("--headless"), "an option was taken as a file name");
    }

    /// <summary>
    /// A path that exists but is a folder needs its own wording: "no such file", as for a missing
    /// path, would mislead. The whole line is compared here, path included.
    /// </summary>
    [Fact]
    public void A_folder_given_as_settings_is_reported_as_a_folder()
    {
        var dir = Directory.CreateTempSubdirectory("slashline-cli-");
        try
        {
            var r = Run.App("--headless", "--frames", "1", "--settings", dir.FullName);
            Assert.Equal(HostExit.BadArgument, r.ExitCode);
            Assert.Equal($"error: --settings: {dir.FullName}: is a folder, not a settings file", Assert.Single(r.StderrLines));
        }
        finally
        {
            // This delete is not recursive, so it throws if the run left anything inside the
            // folder.
            dir.Delete();
        }
    }

    /// <summary>
    /// The first run holds two separate faults, "abc" and "1,5", and both must be reported in one
    /// go instead of stopping at the first.
    /// </summary>
    [Fact]
    public void Every_parse_error_is_shown_and_a_mistyped_option_gets_the_parsers_suggestion()
    {
        var r = Run.App("--headless", "--frames", "abc", "--seconds", "1,5");
        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        Assert.Equal(2, r.StderrLines.Count(l => l.StartsWith("error: ", StringComparison.Ordinal)));

        r = Run.App("--headles", "--frames", "5");
        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        Assert.Contains(r.StderrLines, l => l.Contains("'--headles'") && l.StartsWith("error: ", StringComparison.Ordinal));
        // Given a plain string, this looks for a line equal to it, so the hint must be a line of
        // its own and not the tail of the error.
        Assert.Contains("hint: '--headles': did you mean --headless?", r.StderrLines);
    }

    [Fact]
    public void Help_lists_every_option_each_scene_with_its_description_and_the_window_keys()
    {
        var r = Run.App("--help");

        Assert.Equal(0, r.ExitCode);
        // These names are written out by hand, so a new option is checked only once it is added
        // here; the scenes below follow the catalogue by themselves.
        foreach (var o in new[] { "--scene", "--settings", "--seed", "--size", "--headless", "--autoplay", "--frames", "--seconds", "--levels", "--screenshot", "--export-panel", "--log" })
            Assert.Contains(o, r.Stdout);
        // Name and description must stand on the same line, so a description printed beside
        // another scene does not count.
        foreach (var scene in Game.Host.SceneCatalog.Names)
            Assert.Contains(r.StdoutLines, l => l.Contains(scene) && l.Contains(Game.Host.SceneCatalog.Describe(scene)));
        Assert.Contains(DesktopCommandLine.WindowKeys, r.Stdout);
    }

    [Fact]
    public void Version_is_the_one_the_version_file_sets()
    {
        // Trim drops the file's closing line break, which would otherwise become part of the
        // pattern and the title below.
        var version = File.ReadAllText(Path.Combine(Repository.Root(), "VERSION")).Trim();

        var r = Run.App("--version");

        // Escape makes the version's dots literal. With 1.0.0 in the file, "1.0.0" and "1.0.0+3fa"
        // match, while "1.0.1" and "1.0.0-beta" do not.
        Assert.Equal(0, r.ExitCode);
        // The commit may follow ("1.0.0+abc..."), when the build knew it.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(version)}(\\+[0-9a-f]+)?$", Assert.Single(r.StdoutLines));
        // The window title carries the bare version, without the commit suffix.
        Assert.Equal("Slashline " + version, AppVersion.WindowTitle);
    }

    // The switches are read where they act, all over the desktop project: the list --help shows is
    // held to the names its source reads, so a new switch cannot go unlisted.
    [Fact]
    public void Help_lists_every_environment_switch_the_source_reads()
    {
        var r = Run.App("--help");

        // A switch is found only as one whole quoted literal of capitals and underscores after the
        // prefix. The set counts a name once, however many places read it.
        var read = Directory.EnumerateFiles(Path.Combine(Repository.Root(), "src"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"(SLASHLINE_[A-Z_]+)\"").Select(m => m.Groups[1].Value))
            .ToHashSet();
        // Without this, a search that matched nothing would leave the loop below with nothing to
        // check.
        Assert.NotEmpty(read);
        // Sorting both sides takes order out of the comparison. It fails both ways: for a name
        // read but not listed, and for one listed but not read or listed twice.
        Assert.Equal(read.Order(), DesktopCommandLine.EnvironmentSwitches.Select(s => s.Name).Order());
        // The space after the name keeps a longer switch that begins with the same letters from
        // standing in for it.
        foreach (var name in read)
            Assert.Contains(r.StdoutLines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void The_shipped_font_damaged_stops_with_one_line_and_missing_gives_one_warning(string fault)
    {
        var r = Executable.RunCopy(dir =>
        {
            // The first 500 bytes leave a file that exists but is cut short, so the fault lies in
            // its content and not in its absence. GetFiles returns a finished array, so deleting
            // inside the loop does not disturb it.
            foreach (var f in Directory.GetFiles(Path.Combine(dir, "content", "fonts"), "*.ttf"))
                if (fault == "damaged") File.WriteAllBytes(f, File.ReadAllBytes(f)[..500]);
                else File.Delete(f);
        }, "--headless", "--frames", "30");

        if (fault == "damaged")
        {
            Assert.Equal(HostExit.BadArgument, r.ExitCode);
            var line = Assert.Single(r.StderrLines);
            Assert.Matches(@"^error: .*DejaVuSans\.ttf: not a usable TrueType font: ", line);
            Assert.True(line.Length <= 250, line);
        }
        else
        {
            Assert.Equal(0, r.ExitCode);
            // A missing font does not stop the run: the warning goes to standard output among the
            // ordinary lines, and exactly one line may match.
            Assert.Single(r.StdoutLines, l => l.StartsWith("warning: no font", StringComparison.Ordinal));
            Assert.DoesNotContain("error: ", r.Stdout);
        }
    }

    [Fact]
    public void A_headless_run_that_waits_on_levels_nobody_plays_ends_with_one_line()
    {
        // Nobody plays: with the end card held back and no level to lose, level 1 ends by its
        // clear line and its clear screen then waits for a press that never comes.
        var settings = ShippedSettings.EndCardAfter(5, allowedMisses: 0);
        // Declared outside the try so that the result is still there after the finally block has
        // deleted the temporary settings file.
        Run r;
        try
        {
            r = Run.App("--headless", "--levels", "2", "--settings", settings);
        }
        finally
        {
            File.Delete(settings);
        }

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        // The message counts levels that ended: level 1 did, the second one asked for did not. The
        // 600 s are measured in game time.
        Assert.StartsWith("error: --levels 2: 1 ended, then none in 600 s of game time", Assert.Single(r.StderrLines));
    }

    /// <summary>
    /// The arguments are those of the test above without its settings file; here the ad's own end
    /// is an accepted way to finish, so the exit code is 0.
    /// </summary>
    [Fact]
    public void A_headless_run_on_levels_that_nobody_plays_ends_when_the_ad_ends_by_itself()
    {
        // As shipped, nobody loses level 1 and the end card opens at 30 s: the ad is over, the run ends.
        var r = Run.App("--headless", "--levels", "2");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("HandleGameOver", r.StdoutLines);
        Assert.Contains("adhost: game ended", r.StdoutLines);
    }

    [Fact]
    public void Options_reach_the_run()
    {
        // Two values could be misread: "-7" starts like an option but is the seed, and the size is
        // written with a capital X.
        var o = DesktopCommandLine.Parse(
            ["--scene", "showcase", "--seed", "-7", "--size", "1080X1920", "--headless", "--frames", "5", "--seconds", "2.5", "--levels", "3", "--log", "l.txt"],
            TextWriter.Null, TextWriter.Null, out _)!;

        // The whole object is compared, so options not typed must keep their defaults. Given marks
        // scene, seed and size only, although frames, seconds, levels and the log were typed as
        // well.
        Assert.Equal(new RunOptions
        {
            Scene = "showcase",
            Seed = -7,
            Width = 1080,
            Height = 1920,
            Headless = true,
            Frames = 5,
            Seconds = 2.5,
            Levels = 3,
            LogPath = "l.txt",
            Given = GivenOptions.Scene | GivenOptions.Seed | GivenOptions.Size,
        }, o);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_of_the_default_scene()
    {
        var o = DesktopCommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!;

        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(DesktopCommandLine.DefaultScene, o.Scene);
        Assert.False(o.Headless);
        // With no frames, seconds or levels given, nothing ends the run by itself; that is
        // accepted for a window, while --headless alone is refused above.
        Assert.False(o.HasStopCondition);
    }
}
