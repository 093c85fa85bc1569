using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class BlobShadowWindowTests
{
    // The physics scene's pieces fall on its floor: replayed twice from one recording, the frame with
    // shadows is the frame without them but darker under the pieces, and nowhere brighter. A blob that
    // goes missing, lands in the wrong place in a way that lightens, or a pass that disturbs the
    // state the glows and passes draw in afterwards shows here.
    [WindowFact]
    public void Bodies_on_a_floor_cast_shadows_that_only_darken_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"slashline-shadows-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var rec = Path.Combine(dir, "physics.rec");
            var recorded = Executable.RunProcess("--headless", "--scene", "physics", "--seed", "3", "--frames", "150", "--size", "540x960", "--record", rec);
            Assert.True(recorded.ExitCode == 0, recorded.Stderr);
            var with = Shot(dir, rec, "with.png", shadows: true);
            var without = Shot(dir, rec, "without.png", shadows: false);

            int darker = 0, brighter = 0;
            for (int y = 0; y < with.Height; y++)
                for (int x = 0; x < with.Width; x++)
                {
                    int d = Sum(with.Pixel(x, y)) - Sum(without.Pixel(x, y));
                    if (d <= -6) darker++;
                    else if (d > 0) brighter++;
                }
            Assert.True(darker > 300, $"only {darker} pixels darker with shadows");
            Assert.Equal(0, brighter);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Png Shot(string dir, string rec, string name, bool shadows)
    {
        var path = Path.Combine(dir, name);
        var env = new Dictionary<string, string> { ["SLASHLINE_NO_SHADOWS"] = shadows ? "0" : "1" };
        var r = Executable.RunWindowedWith(env, "--replay", rec, "--screenshot", path);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        return Png.Read(path);
    }

    private static int Sum(uint rgba) => (int)(rgba >> 24) + (int)((rgba >> 16) & 255) + (int)((rgba >> 8) & 255);
}
