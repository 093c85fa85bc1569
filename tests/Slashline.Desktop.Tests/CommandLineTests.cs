using Slashline.Desktop.CommandLine;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class CommandLineTests
{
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
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("error: ", line);
        Assert.Empty(r.Stdout);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = Run.App("--help");

        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--scene", "--settings", "--seed", "--size", "--headless", "--autoplay", "--frames", "--seconds", "--levels", "--screenshot", "--export-panel", "--log" })
            Assert.Contains(o, r.Stdout);
    }

    [Fact]
    public void Options_reach_the_run()
    {
        var o = DesktopCommandLine.Parse(
            ["--scene", "showcase", "--seed", "-7", "--size", "1080X1920", "--headless", "--frames", "5", "--seconds", "2.5", "--levels", "3", "--log", "l.txt"],
            TextWriter.Null, TextWriter.Null, out _)!;

        Assert.Equal(new RunOptions
        {
            Scene = "showcase", Seed = -7, Width = 1080, Height = 1920, Headless = true,
            Frames = 5, Seconds = 2.5, Levels = 3, LogPath = "l.txt",
        }, o);
    }

    [Fact]
    public void Defaults_are_a_portrait_window_of_the_default_scene()
    {
        var o = DesktopCommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!;

        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(DesktopCommandLine.DefaultScene, o.Scene);
        Assert.False(o.Headless);
        Assert.False(o.HasStopCondition);
    }
}
