using System.Globalization;
using System.Text.RegularExpressions;
using Slashline.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Slashline.Desktop.Tests;

public partial class WindowDrawBatchingTests(ITestOutputHelper output)
{
    // The game draws its track, enemies and debris from a handful of shared meshes and materials;
    // those draws follow each other in the frame's draw list, so a run of them binds its vertex array
    // once and goes to the GPU as one instanced call. A sort that stops grouping by mesh, a bind made
    // for every draw again, or runs drawn one by one show here as calls or binds near the meshes.
    [WindowFact]
    public void Runs_of_a_shared_mesh_go_as_one_draw_call_and_one_bind()
    {
        var r = Executable.RunWindowedWith(new Dictionary<string, string> { ["SLASHLINE_REPORT"] = "1" },
            "--scene", "game", "--autoplay", "--frames", "90", "--size", "540x960");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        var line = r.StderrLines.SingleOrDefault(l => l.StartsWith("frame time: ", StringComparison.Ordinal));
        Assert.True(line != null, $"no frame time line on stderr: {r.Stderr}");
        output.WriteLine(line);
        var m = Counts().Match(line);
        Assert.True(m.Success, $"unexpected report line: {line}");
        int meshes = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int calls = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int binds = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);

        Assert.True(meshes >= 50, $"the game frame drew too few meshes to judge: {line}");
        // The track's line lights, gate posts and cube frames are the runs of one mesh; the share of
        // the frame they make depends on what is on the track (a cube is one block in its frame).
        Assert.True(calls * 2 <= meshes, $"{calls} draw calls for {meshes} meshes: {line}");
        Assert.True(binds > 0 && binds <= calls, $"{binds} vertex arrays bound for {calls} draw calls: {line}");
    }

    // With instancing turned off every mesh is its own call again, still one bind per run.
    [WindowFact]
    public void Without_instancing_every_mesh_is_its_own_draw_call()
    {
        var r = Executable.RunWindowedWith(new Dictionary<string, string> { ["SLASHLINE_REPORT"] = "1", ["SLASHLINE_NO_INSTANCING"] = "1" },
            "--scene", "game", "--autoplay", "--frames", "90", "--size", "540x960");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        var line = r.StderrLines.SingleOrDefault(l => l.StartsWith("frame time: ", StringComparison.Ordinal));
        Assert.True(line != null, $"no frame time line on stderr: {r.Stderr}");
        var m = Counts().Match(line);
        Assert.True(m.Success, $"unexpected report line: {line}");
        Assert.Equal(m.Groups[1].Value, m.Groups[2].Value);
        Assert.True(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) * 3 <= int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), line);
    }

    [GeneratedRegex(@"last frame: ([0-9]+) meshes in ([0-9]+) draw calls, ([0-9]+) vertex arrays bound")]
    private static partial Regex Counts();
}
