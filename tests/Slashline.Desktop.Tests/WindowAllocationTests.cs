using System.Globalization;
using System.Text.RegularExpressions;
using Slashline.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Slashline.Desktop.Tests;

public partial class WindowAllocationTests(ITestOutputHelper output)
{
    // The whole windowed loop (input, the scene's frame, modules, the renderer and the UI drawing)
    // over the end card once it has settled: it opens two seconds in and has finished opening half a
    // second later; then only its animators run. Its first showing loads textures and glyph atlases
    // once; the second half of the frames (from about five seconds in) leaves that out, so what is
    // left there is made every frame. Real frame time makes the frame count vary, not the figure of a
    // loop that allocates nothing; frame times are cut at 0.1 s, so ten seconds are at least 100 frames.
    [WindowFact]
    public void The_settled_end_card_allocates_nothing_per_windowed_frame()
    {
        var r = Executable.RunWindowedWith(new Dictionary<string, string> { ["SLASHLINE_REPORT"] = "1" },
            "--scene", "end-card", "--seconds", "10", "--size", "540x960");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");

        var line = r.StderrLines.SingleOrDefault(l => l.StartsWith("frames: ", StringComparison.Ordinal));
        Assert.True(line != null, $"no frames line on stderr: {r.Stderr}");
        output.WriteLine(line);
        var m = SecondHalf().Match(line);
        Assert.True(m.Success, $"unexpected report line: {line}");
        double perFrame = double.Parse(m.Groups[1].Value.Replace(',', '.'), CultureInfo.InvariantCulture);
        int frames = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);

        Assert.True(frames >= 20, $"too few frames measured to judge: {line}");
        // The smallest object is 24 bytes: an allocation made every frame cannot average below that.
        Assert.True(perFrame < 16, $"the settled end card allocates {perFrame} bytes per frame: {line}");
    }

    [GeneratedRegex(@"([0-9]+(?:[.,][0-9]+)?) per frame over the last ([0-9]+)")]
    private static partial Regex SecondHalf();
}
