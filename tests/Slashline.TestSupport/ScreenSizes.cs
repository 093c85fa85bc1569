namespace Slashline.TestSupport;

/// <summary>The window shapes the game's screens are laid out for: phones both ways, desktop windows, and the ad networks' banners.</summary>
public static class ScreenSizes
{
    public static readonly (int w, int h)[] All =
    [
        (540, 960), (1080, 1920), (390, 844), (360, 640), (412, 915), (320, 480), (768, 1024), (720, 720), (1000, 1000),
        (1024, 768), (800, 600), (960, 540), (1366, 768), (1920, 1080), (2560, 1080), (844, 390), (1200, 400), (1600, 500),
        (400, 1200), (1080, 2400), (300, 250), (250, 250), (320, 400), (2400, 320),
    ];
}
