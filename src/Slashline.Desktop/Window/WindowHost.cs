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

    /// <summary>
    /// Writes what has been drawn so far (read back before the buffers swap) as a PNG. Encoded in
    /// memory and written by the host, not by raylib, whose file writer reports a full disk as a
    /// saved file: a picture that cannot be written whole is removed and reported through
    /// <paramref name="failures"/>.
    /// </summary>
    public unsafe void SaveScreenshot(string path, OutputFailures failures)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                failures.Report("--screenshot", $"--screenshot: the last frame could not be encoded as PNG; '{path}' is not written");
                return;
            }
            try
            {
                Write(path, new ReadOnlySpan<byte>(png, size), failures);
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Write(string path, ReadOnlySpan<byte> png, OutputFailures failures)
    {
        OutputFile file;
        try
        {
            file = new OutputFile("--screenshot", path, failures);
        }
        catch (HostExit e)
        {
            failures.Report("--screenshot", e.Message);
            return;
        }
        using (file)
            if (file.Write(png, "no screenshot is saved")) return;
        // Half a PNG is no picture; a device (/dev/full) is left alone.
        if (UnixFile.Stat(path) is { Kind: not UnixFile.Kind.Regular }) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Raylib.CloseWindow();
}
