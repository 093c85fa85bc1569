/*
 * Runs the desktop program as its own process through Executable and judges it only from outside:
 * by its exit code, the lines it prints and the screenshot it writes. The tests marked
 * WindowTheory cover a run that renders and a run with a damaged shader. The two plain facts cover
 * a display that is absent or does not answer, where the program must end with code 2 and a single
 * line on stderr.
 */
using Slashline.Desktop.Tests.Support;
using Slashline.Desktop.Window;

namespace Slashline.Desktop.Tests;

public class WindowSmokeTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(480, 320)]
    public void The_window_shows_the_lit_scene(int width, int height)
    {
        // The Guid gives each size its own file. File.Delete accepts a file that does not exist,
        // so a run that wrote no screenshot still fails on the asserts in the try block.
        var shot = Path.Combine(Path.GetTempPath(), $"slashline-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var r = Executable.RunWindowed("--frames", "30", "--size", $"{width}x{height}", "--screenshot", shot);

            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
            var png = Png.Read(shot);
            Assert.Equal((width, height), (png.Width, png.Height));
            png.AssertShowsAScene();
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [WindowTheory]
    [InlineData("missing")]
    [InlineData("broken")]
    public void A_missing_or_broken_bloom_shader_gives_one_warning(string fault)
    {
        var r = Executable.RunCopy(dir =>
        {
            var bloom = Path.Combine(dir, "Shaders", "Bloom.fs");
            // The broken case leaves the file in place but makes it invalid GLSL: "void main()"
            // becomes "void main( oops()".
            if (fault == "missing") File.Delete(bloom);
            else File.WriteAllText(bloom, File.ReadAllText(bloom).Replace("void main", "void main( oops", StringComparison.Ordinal));
        }, windowed: true, "--frames", "150");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        var all = r.StdoutLines.Concat(r.StderrLines).ToArray();
        // Single fails on two matches as well as on none, so a warning repeated over the 150
        // frames would not pass.
        var warning = Assert.Single(all, l => l.Contains("Bloom", StringComparison.Ordinal));
        Assert.StartsWith("warning: ", warning);
        if (fault == "broken") Assert.Contains("error", warning);
        Assert.DoesNotContain(all, l => l.StartsWith("WARNING: SHADER", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_and_without_headless_the_exit_code_is_2_with_one_line()
    {
        var r = Executable.RunWithoutDisplay("--frames", "1");

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.Equal(DisplayCheck.NoDisplayMessage, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    // A display that is named but does not answer (a virtual screen gone, or taken by another run
    // under load) made raylib go on into GL without a context: a segfault, exit 139.
    [Fact]
    public void A_display_that_does_not_answer_gives_exit_code_2_with_one_line_not_a_crash()
    {
        const string nowhere = ":31987";
        // An X server holds this lock file for its display number, so the test first makes sure
        // that nothing answers at 31987.
        Assert.False(File.Exists("/tmp/.X31987-lock"), "a server runs at " + nowhere);
        var r = Executable.RunWithDisplay(nowhere, "--frames", "1");

        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("error: the display :31987 cannot be opened", line);
        Assert.Contains("--headless", line);
        Assert.Empty(r.StdoutLines);
    }
}
