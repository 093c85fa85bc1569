using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests;

/// <summary>What a designer tuning the game from a checkout relies on: the file they edit is the one the run reads, and --level.</summary>
public class DesignerLoopTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-designer-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_build_run_from_its_own_output_folder_takes_the_source_settings_file_and_a_copy_elsewhere_its_own()
    {
        var source = Path.Combine(Repository.Root(), "src", "Slashline.Game", "content", "settings.json");
        var output = typeof(SourceSettings).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "Slashline.BuildOutput").Value!;

        Assert.Equal(Path.GetFullPath(source), SourceSettings.Find(output));
        // The tests run a copy of the build in their own folder, like any copy moved away from the checkout.
        Assert.Null(SourceSettings.Find(AppContext.BaseDirectory));
        Assert.Equal(Slashline.Game.Settings.SettingsLoader.DefaultPath, GameSession.DefaultSettingsPath);
    }

    [Fact]
    public void Level_starts_the_game_at_that_level_and_a_recording_of_it_replays_there()
    {
        var recording = Path.Combine(dir, "level4.txt");
        var r = Run.App("--headless", "--autoplay", "--seed", "2", "--seconds", "6", "--level", "4", "--record", recording);

        Assert.Equal(0, r.ExitCode);
        Assert.Equal(["analytics: initialise", "LoadLevel: 3", "analytics: start Level_4"], r.StdoutLines[..3]);
        Assert.Contains("level 4", File.ReadAllLines(recording));
        var replayed = Run.App("--headless", "--replay", recording);
        Assert.Equal(r.Stdout, replayed.Stdout);
    }

    [Theory]
    [InlineData("error: --level: the level table has * levels, got 99", "--level", "99")]
    [InlineData("error: --level: this scene has no levels (the game scene has)", "--level", "2", "--scene", "physics")]
    [InlineData("error: --level: must be at least 1, got 0 (see --help)", "--level", "0")]
    public void A_level_the_run_cannot_start_at_is_one_line_and_exit_1(string expected, params string[] args)
    {
        var r = Run.App(["--headless", "--frames", "2", .. args]);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        // The shipped table's length is the designers' to change.
        var parts = expected.Split('*');
        Assert.True(line.StartsWith(parts[0], StringComparison.Ordinal) && line.EndsWith(parts[^1], StringComparison.Ordinal), line);
    }
}
