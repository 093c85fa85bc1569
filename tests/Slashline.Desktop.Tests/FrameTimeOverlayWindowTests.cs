using Slashline.Desktop.Tests.Support;
using Slashline.Desktop.Window;

namespace Slashline.Desktop.Tests;

public class FrameTimeOverlayWindowTests
{
    [XdotoolFact]
    public void F3_shows_the_frame_time_overlay_and_a_second_F3_hides_it()
    {
        // xdotool's key goes down and up inside one frame, as a quick tap does.
        var shown = Shot("""xdotool key --window "$w" F3""");
        var hidden = Shot("""xdotool key --window "$w" F3; sleep 0.5; xdotool key --window "$w" F3""");
        int differing = 0;
        // At the left edge a quarter of the way down (below the game's top bar) of the 540 x 960 window.
        for (int y = 244; y < 310; y++)
            for (int x = 8; x < 160; x++)
                if (shown.Pixel(x, y) != hidden.Pixel(x, y)) differing++;
        Assert.True(differing > 1000, $"{differing} pixels of the overlay's place differ between shown and hidden");
        // The top-left corner, where the game's level title sits, stays as the game drew it.
        int corner = 0;
        for (int y = 8; y < 100; y++)
            for (int x = 8; x < 160; x++)
                if (shown.Pixel(x, y) != hidden.Pixel(x, y)) corner++;
        Assert.True(corner < 20, $"{corner} pixels of the top-left corner differ: the overlay covers the game's top bar");
    }

    [XdotoolFact]
    public void In_landscape_the_overlay_sits_at_the_bottom_left_clear_of_the_hud_rows()
    {
        var shown = Shot("""xdotool key --window "$w" F3""", "960x540");
        var hidden = Shot("""xdotool key --window "$w" F3; sleep 0.5; xdotool key --window "$w" F3""", "960x540");
        int Differing(int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 8; x < 160; x++)
                    if (shown.Pixel(x, y) != hidden.Pixel(x, y)) n++;
            return n;
        }
        // Landscape's HUD reaches a quarter of the way down (the lives under the level title, the
        // praise words): that band stays as the game drew it, and the overlay shows at the bottom.
        Assert.True(Differing(8, 200) < 20, "the overlay covers the landscape HUD's rows");
        Assert.True(Differing(440, 530) > 1000, "no overlay at the bottom-left of the landscape window");
    }

    private static Png Shot(string script, string size = "540x960")
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-f3-{Guid.NewGuid():N}.png");
        try
        {
            var r = Xdotool.Run(script, "--scene", "end-card", "--size", size, "--seconds", "4", "--screenshot", path);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
            return Png.Read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

public class WindowChordTests
{
    // xdotool sends the whole chord with no delay, so Alt goes down and up between two frames;
    // the virtual screen is 1280 x 1024, so a full-screen window's last frame is that size.
    [XdotoolFact]
    public void Alt_enter_typed_between_two_frames_switches_to_full_screen()
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-chord-{Guid.NewGuid():N}.png");
        try
        {
            var r = Xdotool.Run("""xdotool key --delay 0 --window "$w" alt+Return""", "--scene", "end-card", "--seconds", "4", "--screenshot", path);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
            var shot = Png.Read(path);
            Assert.Equal((1280, 1024), (shot.Width, shot.Height));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

public class FrameTimeOverlayTextTests
{
    // Capitals of the bold face are about 0.7 of the text size: 12 px capitals need a size of 17 or more.
    [Theory]
    [InlineData(960, 540)]
    [InlineData(844, 390)]
    [InlineData(390, 844)]
    [InlineData(320, 480)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_overlay_has_capitals_of_12_pixels_wherever_the_short_side_is_320_or_more(int width, int height)
    {
        float size = FrameTimeOverlay.TextSize(width, height);
        Assert.True(size * 0.7f >= 12f, $"at {width}x{height} the capitals are {size * 0.7f:0.0} px");
        // Its widest line (about 14.5 sizes) stays on the screen.
        Assert.True(size * 14.5f + 16f <= width, $"at {width}x{height} a line of {size * 14.5f:0} px leaves the screen");
    }
}
