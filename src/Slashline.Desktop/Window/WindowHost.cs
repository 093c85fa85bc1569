using Raylib_cs;
using Slashline.Desktop.Hosting;

namespace Slashline.Desktop.Window;

/// <summary>
/// The window itself: opened resizable at the run's size with a high-DPI framebuffer, asked what
/// the frame needs of it (size, focus, frame time, a close request), and closed. The frame it shows
/// is <c>FramePipeline</c>'s.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    private readonly FramePacer pacer;

    private WindowHost(FramePacer pacer) => this.pacer = pacer;

    /// <summary>The window's mouse, touch and key events for the engine's input queue.</summary>
    public WindowInput Input { get; } = new();

    /// <summary>
    /// Opens the window, or throws <see cref="HostExit"/> (exit code 2) when none can be opened.
    /// Warnings (quick clicks that may be missed) go to <paramref name="stderr"/>.
    /// </summary>
    public static WindowHost Open(RunOptions options, TextWriter stderr)
    {
        using var display = XDisplay.Hold(out string name)
            ?? throw new HostExit(HostExit.NoWindow, $"error: the display {name} cannot be opened (no X server answers there): run with --headless, or under xvfb-run -a");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High DPI: the framebuffer gets the display's pixels; WindowInput scales the pointer to match.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, AppVersion.WindowTitle);
        if (!Raylib.IsWindowReady())
            throw new HostExit(HostExit.NoWindow, "error: the window could not be opened: run with --headless, or under xvfb-run -a");
        WindowIcon.Set();
        // From here on standard output is the game's log: raylib reports only errors (shader
        // compilation raises it again while it runs, see ShaderLibrary).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The cap is the host's own (FramePacer): raylib's waits out each frame on its own.
        Raylib.SetTargetFPS(0);
        var window = new WindowHost(new FramePacer(options.Diagnostics.Uncapped ? 0 : 60));
        window.Input.Start();
        if (WindowEvents.Problem is { } problem)
            stderr.WriteLine($"warning: quick clicks inside one frame may be missed: {problem}");
        return window;
    }

    /// <summary>The window's close button (or the system's request to close) was pressed.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The framebuffer's size in pixels.</summary>
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimised => Raylib.IsWindowMinimized();

    /// <summary>The real time the last frame took, in seconds.</summary>
    public float FrameTime => pacer.FrameTime;

    public void BeginDrawing() => Raylib.BeginDrawing();

    /// <summary>Ends the frame's drawing: the buffers swap and the window's events are read, then the frame cap waits.</summary>
    public void EndDrawing()
    {
        Raylib.EndDrawing();
        // What came in during the wait goes to the next frame, not the one after. Polling twice a
        // frame loses raylib's pressed-since-last-poll state, which only the fallback without the
        // event hook reads.
        if (pacer.Wait() && WindowEvents.Hooked) Raylib.PollInputEvents();
    }

    /// <summary>Borderless: the desktop keeps its resolution and the window takes the whole monitor.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Writes what has been drawn so far (read back before the buffers swap) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
                throw new HostExit(HostExit.BadArgument, $"--screenshot: cannot write '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Raylib.CloseWindow();
}
