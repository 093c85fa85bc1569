using System.Diagnostics;
using System.Globalization;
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
    private const float MaxFrameTime = RunOptions.MaxFrameTime;

    private readonly GameSession session;
    private readonly RunOptions options;
    private readonly TextWriter stderr;
    private readonly WindowInput input = new();
    private readonly Engine.Core.InputState ignored = new();
    private const int SteadyAfterFrames = 60;

    private readonly bool reporting = Environment.GetEnvironmentVariable("SLASHLINE_REPORT") == "1";
    // Lifts the 60 fps cap, to measure how fast frames can go.
    private readonly bool uncapped = Environment.GetEnvironmentVariable("SLASHLINE_UNCAPPED") == "1";
    private readonly FrameClock clock = new();
    private readonly FocusPause pause;
    private readonly PauseMenu menu = new();
    private bool paused, quitting;
    private int drawn;
    private readonly AllocationMeter allocations = new();

    public WindowHost(GameSession session, TextWriter stderr)
    {
        this.session = session;
        options = session.Options;
        this.stderr = stderr;
        pause = new FocusPause(scripted: options.Frames != null || options.Seconds != null || options.ReplayPath != null);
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
        // compilation raises it again while it runs, see ShaderLibrary).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        input.Start();
        if (WindowEvents.Problem is { } problem)
            stderr.WriteLine($"warning: quick clicks inside one frame may be missed: {problem}");

        try
        {
            using var pipeline = new FramePipeline(options, session.Log, clock, session.Audio, menu);
            using var watcher = session.SettingsFile is { } file ? new SettingsWatcher(file) : null;
            if (watcher?.Problem is { } unwatched) stderr.WriteLine("warning: " + unwatched);
            pipeline.Load(session.Scene);
            Loop(pipeline, watcher);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop(FramePipeline pipeline, SettingsWatcher? watcher)
    {
        var scene = session.Scene;
        bool first = true;
        TimeSpan cpuAtSteady = default;
        long wallAtSteady = 0;
        // F5 comes from the window's key events, as F3 does: raylib's key state misses a tap that
        // goes down and up inside one frame. The events are pumped later in the frame, so a press
        // reloads at the start of the next one, before that frame's input goes to the scene.
        bool reloadPressed = false;
        while (true)
        {
            clock.BeginFrame();
            bool closing = Raylib.WindowShouldClose() || quitting || session.StopRequested != null;
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            scene.Screen.Width = w;
            scene.Screen.Height = h;

            bool running = true;
            if (!closing)
            {
                // F5, or a save of the settings file: the current level starts again with the file's values.
                if (reloadPressed | (watcher?.TakeChange() ?? false))
                {
                    var error = session.ReloadSettings();
                    pipeline.Status.Show(error ?? "settings reloaded", error != null);
                    if (error == null)
                    {
                        scene = session.Scene;
                        scene.Screen.Width = w;
                        scene.Screen.Height = h;
                        pipeline.SceneChanged(scene);
                    }
                }
                pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                // A replay brings its own input: the window's still drains (for the window's keys) into a scratch state.
                if (session.Replaying)
                {
                    ignored.Sample();
                    input.Pump(ignored, w, h);
                }
                else input.Pump(scene.Input, w, h, pointer: !options.Autoplay && !menu.Open);
                reloadPressed = input.Pressed.Contains(KeyboardKey.F5);
                HandleWindowKeys(w, h);
                pipeline.KeysPressed(input.Pressed);
                if ((pause.Paused || menu.Open) != paused)
                {
                    paused = !paused;
                    pipeline.PauseChanged(paused);
                }
                if (!paused && !quitting)
                {
                    float dt = first ? RunOptions.HeadlessFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                    running = session.Step(dt);
                    pipeline.Update(scene);
                }
            }

            clock.BeginDraw();
            Raylib.BeginDrawing();
            pipeline.Draw(scene, w, h);
            // The picture is read back before the buffers swap; a closed window gets one last drawing for it.
            if ((!running || closing) && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            clock.EndDraw();
            Raylib.EndDrawing();

            if (first)
            {
                first = false;
                Report($"startup: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after process start");
            }
            if (++drawn >= SteadyAfterFrames)
            {
                allocations.Record(GC.GetAllocatedBytesForCurrentThread());
                if (reporting && drawn == SteadyAfterFrames)
                {
                    cpuAtSteady = Process.GetCurrentProcess().TotalProcessorTime;
                    wallAtSteady = Stopwatch.GetTimestamp();
                }
            }
            if (!running || closing) break;
        }
        if (allocations.Frames > 0)
        {
            Report($"frames: {drawn} drawn; {allocations.PerFrame:0.#} bytes allocated per frame after frame {SteadyAfterFrames}, " +
                   $"{allocations.PerFrameSecondHalf:0.#} per frame over the last {allocations.SecondHalfFrames}");
            if (reporting) ReportFrameTimes(cpuAtSteady, wallAtSteady, allocations.Frames, pipeline.Renderer);
            if (pipeline.ProfileReport is { } profile) Report(profile);
        }
    }

    // The host's keys and its pause menu; the scene's keys (M, F3...) are read by their modules.
    private void HandleWindowKeys(int width, int height)
    {
        // Alt comes with each key's event: a whole Alt+Enter between two frames is not in raylib's key state.
        for (int i = 0; i < input.Pressed.Count; i++) Do(menu.Key(input.Pressed[i], input.PressedWithAlt[i]));
        foreach (var (at, down) in input.Buttons) Do(menu.Pointer(at, down, width, height));
    }

    private void Do(PauseMenu.Action action)
    {
        if (action == PauseMenu.Action.Quit) quitting = true;
        // Borderless: the desktop keeps its resolution and the window takes the whole monitor.
        else if (action == PauseMenu.Action.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private void ReportFrameTimes(TimeSpan cpuAtSteady, long wallAtSteady, int frames, SceneRenderer renderer)
    {
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSteady).TotalMilliseconds / frames;
        double wall = (Stopwatch.GetTimestamp() - wallAtSteady) * 1000.0 / Stopwatch.Frequency / frames;
        var (u, _) = clock.Update;
        var (d, _) = clock.Draw;
        var (_, longest) = clock.Whole;
        Report(string.Create(CultureInfo.InvariantCulture,
            $"frame time: {1000.0 / wall:0.0} fps over {frames} frames after frame {SteadyAfterFrames} ({(uncapped ? "uncapped" : "60 fps cap")}); " +
            $"{wall:0.00} ms per frame, {cpu:0.00} ms CPU per frame (user + system, every thread); " +
            $"last {clock.Count}: step {u:0.00} ms, draw {d:0.00} ms, longest frame {longest:0.00} ms; " +
            $"last frame: {renderer.MeshesDrawn} meshes in {renderer.DrawCalls} draw calls, {renderer.VertexArrayBinds} vertex arrays bound"));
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
