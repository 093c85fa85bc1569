namespace Slashline.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is touched: on Linux without an X or
/// Wayland display, window creation would fail deep inside GLFW (or wait on a socket), so the host
/// stops first with a hint.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "error: no display to open a window on: run with --headless, or under a virtual screen: xvfb-run -a dotnet run --project src/Slashline.Desktop";

    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
