using System.Globalization;
using System.Text.RegularExpressions;
using Slashline.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Slashline.Desktop.Tests;

public partial class WindowDrawBatchingTests(ITestOutputHelper output)
{
    // The game draws its track, enemies and debris from a handful of shared meshes; draws of one mesh
    // follow each other in the frame's draw list, so a run of them binds its vertex array once. A sort
    // that stops grouping by mesh, or a bind made for every draw again, shows here as binds near draws.
    [WindowFact]
    public void Draws_of_a_shared_mesh_bind_its_vertex_array_once()
    {
        var r = Executable.RunWindowedWith(new Dictionary<string, string> { ["SLASHLINE_REPORT"] = "1" },
            "--scene", "game", "--autoplay", "--frames", "90", "--size", "540x960");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        var line = r.StderrLines.SingleOrDefault(l => l.StartsWith("frame time: ", StringComparison.Ordinal));
        Assert.True(line != null, $"no frame time line on stderr: {r.Stderr}");
        output.WriteLine(line);
        var m = Counts().Match(line);
        Assert.True(m.Success, $"unexpected report line: {line}");
        int draws = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int binds = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);

        Assert.True(draws >= 50, $"the game frame drew too few meshes to judge: {line}");
        Assert.True(binds > 0 && binds * 3 <= draws, $"{binds} vertex arrays bound for {draws} draws: {line}");
    }

    [GeneratedRegex(@"last frame: ([0-9]+) mesh draws, ([0-9]+) vertex arrays bound")]
    private static partial Regex Counts();
}
