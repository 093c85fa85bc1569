using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class BlobShadowWindowTests
{
    // The physics scene's pieces fall on its floor: replayed twice from one recording, the frame with
    // shadows is the frame without them but darker under the pieces, and nowhere brighter. A blob that
    // goes missing, lands away from its piece (stale bounds, a wrong matrix, the light's push the
    // wrong way), or a pass that disturbs the state the glows and passes draw in afterwards shows here.
    [WindowFact]
    public void Bodies_on_a_floor_cast_shadows_that_only_darken_it_and_sit_at_their_bodies()
    {
        var (with, without) = Pair("physics", 150, autoplay: false);
        var darker = Darker(with, without, 6, out int brighter);
        Assert.True(Count(darker) > 300, $"only {Count(darker)} pixels darker with shadows");
        Assert.Equal(0, brighter);

        // The pieces are saturated colours on a grey floor: nearly every darkened pixel is near one.
        var nearPiece = Grow(Mask(without, rgba => Saturation(rgba) > 60), 30, without.Width, without.Height);
        int away = 0;
        for (int i = 0; i < darker.Length; i++)
            if (darker[i] && !nearPiece[i]) away++;
        Assert.True(away <= Count(darker) / 10, $"{away} of {Count(darker)} darkened pixels are away from every piece");
    }

    // The game's track is dark; its lit lane is there so that the enemies', pieces' and sword's
    // shadows read on it. Late in a seeded game (pieces on the track, enemies flying, the sword over
    // it) thousands of pixels must be clearly darker with them (by 40 of 765 levels), which a
    // near-black track cannot give.
    [WindowFact]
    public void Shadows_read_on_the_games_track()
    {
        var (with, without) = Pair("game", 1500, autoplay: true);
        var clearly = Darker(with, without, 40, out int brighter);
        Assert.True(Count(clearly) > 2500, $"only {Count(clearly)} pixels clearly darker with shadows");
        Assert.Equal(0, brighter);
    }

    private static (Png with, Png without) Pair(string scene, int frames, bool autoplay)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"slashline-shadows-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var rec = Path.Combine(dir, $"{scene}.rec");
            string[] flags = ["--headless", "--scene", scene, "--seed", "3", "--frames", $"{frames}", "--size", "540x960", "--record", rec];
            var recorded = Executable.RunProcess(autoplay ? [.. flags, "--autoplay"] : flags);
            Assert.True(recorded.ExitCode == 0, recorded.Stderr);
            return (Shot(dir, rec, "with.png", shadows: true), Shot(dir, rec, "without.png", shadows: false));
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

    /// <summary>Pixels at least <paramref name="by"/> darker (summed over r, g, b) with shadows; counts those brighter at all.</summary>
    private static bool[] Darker(Png with, Png without, int by, out int brighter)
    {
        var mask = new bool[with.Width * with.Height];
        brighter = 0;
        for (int y = 0; y < with.Height; y++)
            for (int x = 0; x < with.Width; x++)
            {
                int d = Sum(with.Pixel(x, y)) - Sum(without.Pixel(x, y));
                mask[y * with.Width + x] = d <= -by;
                if (d > 0) brighter++;
            }
        return mask;
    }

    private static bool[] Mask(Png p, Func<uint, bool> test)
    {
        var mask = new bool[p.Width * p.Height];
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                mask[y * p.Width + x] = test(p.Pixel(x, y));
        return mask;
    }

    /// <summary>The mask grown by <paramref name="r"/> pixels (a square), one axis at a time.</summary>
    private static bool[] Grow(bool[] mask, int r, int w, int h)
    {
        var rows = new bool[mask.Length];
        for (int y = 0; y < h; y++)
        {
            int last = int.MinValue / 2;
            for (int x = 0; x < w; x++)
            {
                if (mask[y * w + x]) last = x;
                rows[y * w + x] = x - last <= r;
            }
            last = int.MaxValue / 2;
            for (int x = w - 1; x >= 0; x--)
            {
                if (mask[y * w + x]) last = x;
                rows[y * w + x] |= last - x <= r;
            }
        }
        var grown = new bool[mask.Length];
        for (int x = 0; x < w; x++)
        {
            int last = int.MinValue / 2;
            for (int y = 0; y < h; y++)
            {
                if (rows[y * w + x]) last = y;
                grown[y * w + x] = y - last <= r;
            }
            last = int.MaxValue / 2;
            for (int y = h - 1; y >= 0; y--)
            {
                if (rows[y * w + x]) last = y;
                grown[y * w + x] |= last - y <= r;
            }
        }
        return grown;
    }

    private static int Count(bool[] mask) => mask.Count(m => m);

    private static int Sum(uint rgba) => (int)(rgba >> 24) + (int)((rgba >> 16) & 255) + (int)((rgba >> 8) & 255);

    private static int Saturation(uint rgba)
    {
        int r = (int)(rgba >> 24), g = (int)((rgba >> 16) & 255), b = (int)((rgba >> 8) & 255);
        return Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
    }
}
