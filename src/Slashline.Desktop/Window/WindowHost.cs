using System.Diagnostics;
using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Window;

/// <summary>
/// The windowed run: a resizable raylib window, the session's frame loop on real frame time, input
/// fed to the scene before each frame, the screen size kept current, and the renderer drawing after
/// each frame. Game time stops while the window is minimised or has lost a focus it had (a window on a
/// virtual screen with no window manager never gets focus and so never pauses).
/// </summary>
internal sealed class WindowHost
{
    /// <summary>Real frame times above this (a breakpoint, a dragged window) are cut so the game does not leap.</summary>
    private const float MaxFrameTime = 0.1f;

    private readonly GameSession session;
    private readonly RunOptions options;
    private readonly TextWriter stderr;
    private readonly WindowInput input = new();
    private const int SteadyAfterFrames = 60;

    private readonly bool reporting = Environment.GetEnvironmentVariable("SLASHLINE_REPORT") == "1";
    private readonly FocusPause pause = new();
    private int drawn;
    private readonly AllocationMeter allocations = new();

    public WindowHost(GameSession session, TextWriter stderr)
    {
        this.session = session;
        options = session.Options;
        this.stderr = stderr;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High DPI: the framebuffer gets the display's pixels; WindowInput scales the pointer to match.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, "Slashline");
        if (!Raylib.IsWindowReady())
            throw new HostExit(HostExit.NoWindow, "error: the window could not be opened: run with --headless, or under xvfb-run -a");
        // From here on standard output is the game's log: raylib reports only errors (shader
        // compilation raises it again while it runs, see ShaderLibrary.Register).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        input.Start();
        if (WindowEvents.Problem is { } problem)
            stderr.WriteLine($"warning: quick clicks inside one frame may be missed: {problem}");

        var renderer = new SceneRenderer(session.Log);
        var modules = HostModules.Create();
        var context = new HostContext(options, session.Log, renderer);
        try
        {
            foreach (var m in modules) m.Load(context);
            renderer.AddModules(modules);
            foreach (var m in modules) m.SceneChanged(session.Scene);
            Loop(renderer, modules, context);
        }
        finally
        {
            foreach (var m in modules)
            {
                try { m.Unload(); }
                catch (Exception e) { session.Log.Error($"{m.GetType().Name}: {e.GetType().Name}: {e.Message}"); }
            }
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop(SceneRenderer renderer, List<IHostModule> modules, HostContext context)
    {
        var scene = session.Scene;
        bool first = true;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            scene.Screen.Width = w;
            scene.Screen.Height = h;

            bool running = true;
            if (!closing)
            {
                UpdatePause(modules, context);
                input.Pump(scene.Input, w, h, pointer: !options.Autoplay);
                if (!pause.Paused)
                {
                    float dt = first ? RunOptions.HeadlessFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                    running = session.Step(dt);
                    foreach (var m in modules) m.AfterFrame(scene);
                }
            }

            Raylib.BeginDrawing();
            renderer.Draw(scene, w, h);
            // The picture is read back before the buffers swap; a closed window gets one last drawing for it.
            if ((!running || closing) && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();

            if (first)
            {
                first = false;
                Report($"startup: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after process start");
            }
            if (++drawn >= SteadyAfterFrames) allocations.Record(GC.GetAllocatedBytesForCurrentThread());
            if (!running || closing) break;
        }
        if (allocations.Frames > 0)
            Report($"frames: {drawn} drawn; {allocations.PerFrame:0.#} bytes allocated per frame after frame {SteadyAfterFrames}, " +
                   $"{allocations.PerFrameSecondHalf:0.#} per frame over the last {allocations.SecondHalfFrames}");
    }

    private void UpdatePause(List<IHostModule> modules, HostContext context)
    {
        if (!pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized())) return;
        context.Paused = pause.Paused;
        foreach (var m in modules) m.PauseChanged(pause.Paused);
    }

    private static void SaveScreenshot(string path)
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

    /// <summary>With SLASHLINE_REPORT=1, performance figures go to standard error (never into the game's log).</summary>
    private void Report(string line)
    {
        if (reporting) stderr.WriteLine(line);
    }
}
