/*
 * Renders the showcase scene in a real window, saves a screenshot and checks chosen pixels of the
 * title and a button. The coordinates are tied to the 540x960 size passed on the command line, so
 * a change of size or layout means measuring them again. Pixels are counted or compared with a
 * tolerance, which leaves room for smoothed glyph edges.
 */
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests.UI;

public class UiWindowTests
{
    private static (int r, int g, int b) Rgb(Png png, int x, int y)
    {
        uint p = png.Pixel(x, y);
        // Unpacks the order Png.Pixel produces, red in the top byte; alpha is dropped.
        return ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255);
    }

    /// <summary>
    /// The tolerance applies to each channel separately and includes its limit.
    /// </summary>
    private static bool Near((int r, int g, int b) c, (int r, int g, int b) want, int tolerance = 6) =>
        Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;

    [WindowFact]
    public void The_showcase_draws_its_text_in_both_styles_and_rounded_buttons_over_the_scene()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"slashline-ui-{Guid.NewGuid():N}.png");
        try
        {
            var r = Executable.RunWindowed("--scene", "showcase", "--frames", "20", "--size", "540x960", "--screenshot", shot);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
            var png = Png.Read(shot);

            // The title: white bold "SLASH" left of the centre, the colour-tagged "LINE" (#4FC3FF) right of it.
            int white = 0, blue = 0;
            for (int y = 10; y < 60; y++)
                for (int x = 80; x < 460; x++)
                {
                    var c = Rgb(png, x, y);
                    if (x < 290 && c.r > 245 && c.g > 245 && c.b > 245) white++;
                    if (x > 310 && Near(c, (0x4F, 0xC3, 0xFF), 10)) blue++;
                }
            Assert.True(white > 800, $"only {white} white title pixels");
            Assert.True(blue > 600, $"only {blue} light blue title pixels");

            // The Burst button (150 x 70 pixels at 30..180, 825..895 from the top): its fill inside, its
            // rounded corner cut away, and its caption drawn over the fill in the middle.
            var accent = (0x4F, 0xC3, 0xFF);
            // The two fill samples sit near the top and left edges, clear of the caption area
            // counted below.
            Assert.True(Near(Rgb(png, 105, 830), accent), $"button fill is {Rgb(png, 105, 830)}");
            Assert.True(Near(Rgb(png, 34, 860), accent), $"button fill is {Rgb(png, 34, 860)}");
            // One pixel inside the button's box corner. As the check is negated, the wide
            // tolerance makes it stricter: even a colour roughly like the fill fails.
            Assert.False(Near(Rgb(png, 31, 826), accent, 40), $"the rounded corner shows {Rgb(png, 31, 826)}");
            // The fill's blue is 255, so a blue below 120 marks caption pixels rather than fill.
            int caption = 0;
            for (int y = 845; y < 875; y++)
                for (int x = 60; x < 150; x++)
                    if (Rgb(png, x, y).b < 120) caption++;
            Assert.True(caption > 150, $"only {caption} dark caption pixels on the button");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that failed before its screenshot still
            // reports its own error.
            File.Delete(shot);
        }
    }
}
