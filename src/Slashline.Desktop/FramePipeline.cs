using Raylib_cs;
using Slashline.Desktop.Audio;
using Slashline.Desktop.Effects;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.UI;
using Slashline.Desktop.Window;
using Slashline.Engine.Core;

namespace Slashline.Desktop;

/// <summary>
/// The windowed frame, the whole of it, in order (<see cref="Frame"/>): reload, pause, input, the
/// window's keys, the session's step and the modules after it, the drawing of every camera through
/// the plan the engine's post-processing makes for it, the screen overlays, the screenshot, the
/// swap and the figures. The window (<see cref="WindowHost"/>) only opens and closes; headless runs
/// take the same session step without any of this (<see cref="HeadlessRunner"/>).
/// </summary>
internal sealed class FramePipeline : IDisposable
{
    // The modules. Loaded, told of scenes, frames and pauses, and unloaded in this order.
    private readonly ParticleRenderer particles = new();
    private readonly FlareRenderer flares = new();
    private readonly AudioModule audio = new();
    private readonly UiModule ui = new();
    private readonly IHostModule[] modules;

    // Inside each camera after its meshes, in this order: particles, then flares.
    private readonly ICameraPass[] cameraPasses;

    // Each camera's world-space UI (score popups, "Miss", combo texts): drawn over the camera's
    // finished picture in its viewport, after the bloom, which washed white text out when they
    // were drawn into the picture.
    private readonly ICameraPass[] cameraOverlays;

    // On top of every camera: screen-space UI, the frame-time overlay (F3), the pause menu (which dims
    // what is under it), then the host's status band.
    private readonly IScreenOverlay[] screenOverlays;

    private readonly GameSession session;
    private readonly TextWriter stderr;
    private readonly RunOptions options;
    private readonly WindowHost window;
    private readonly WindowInput input;
    private readonly SceneRenderer renderer;
    private readonly PostProcessRunner post;
    private readonly FrameClock clock = new();
    private readonly FrameTimeOverlay frameTimes;
    private readonly PauseMenu menu = new();
    private readonly FocusPause pause;
    private readonly PhaseProfile profile;
    private readonly FrameMeter meter;
    private readonly SettingsWatcher? watcher;
    private readonly HostContext context;
    private readonly EngineLog log;
    // A replay brings its own input: the window's still drains (for the window's keys) into this scratch state.
    private readonly InputState ignored = new();

    private Scene scene;
    private bool first = true, paused, quitting;
    // F5 comes from the window's key events, as F3 does: raylib's key state misses a tap that goes
    // down and up inside one frame. The events are pumped later in the frame, so a press reloads at
    // the start of the next one, before that frame's input goes to the scene.
    private bool reloadPressed;

    /// <summary>Makes the modules and the renderer for an open <paramref name="window"/>; they load in <see cref="Run"/>.</summary>
    /// <param name="preparedFont">the host font's atlas rasterised while the window opened, or null to make it here</param>
    public FramePipeline(GameSession session, WindowHost window, TextWriter stderr, GlyphRaster? preparedFont = null)
    {
        this.session = session;
        this.stderr = stderr;
        this.window = window;
        options = session.Options;
        log = session.Log;
        input = window.Input;
        scene = session.Scene;
        modules = [particles, flares, audio, ui];
        // The host's overlays speak in the game's face (the window is open by now).
        hostFont = new HostFont(preparedFont);
        frameTimes = new FrameTimeOverlay(clock, hostFont);
        Status = new StatusLineOverlay(hostFont);
        cameraPasses = [particles, flares];
        cameraOverlays = [ui];
        screenOverlays = [ui, frameTimes, new PauseOverlay(menu, hostFont), Status];
        renderer = new SceneRenderer(log, instancing: !options.Diagnostics.NoInstancing, shadows: !options.Diagnostics.NoShadows);
        profile = new PhaseProfile(options.Diagnostics.Profile);
        if (profile.Enabled) PhaseProfile.Current = profile;
        post = new PostProcessRunner(renderer.Shaders, log, profile);
        StartupPhases.Mark("renderer and shaders");
        meter = new FrameMeter(options.Diagnostics, clock, stderr);
        context = new HostContext(options, log, renderer, session.Audio);
        // A scripted run (told when to stop) never pauses: it must end on time whatever the focus.
        pause = new FocusPause(scripted: options.Frames != null || options.Seconds != null || options.ReplayPath != null);
        watcher = session.SettingsFile is { } file ? new SettingsWatcher(file) : null;
        if (watcher?.Problem is { } unwatched) stderr.WriteLine("warning: " + unwatched);
    }

    public SceneRenderer Renderer => renderer;

    /// <summary>The band at the top of the screen that says how a settings reload went.</summary>
    public StatusLineOverlay Status { get; }

    private readonly HostFont hostFont;

    /// <summary>Every module loads and meets the scene; then frames run until the session or the window ends them.</summary>
    public int Run()
    {
        foreach (var m in modules)
        {
            m.Load(context);
            StartupPhases.Mark(m.GetType().Name);
        }
        foreach (var m in modules) m.SceneChanged(scene);
        while (Frame()) { }
        meter.RunEnded(renderer, profile.Enabled ? profile.Report() : null);
        return 0;
    }

    /// <summary>One windowed frame. False when it was the last.</summary>
    private bool Frame()
    {
        // 1. The frame starts: does it close the run, and the screen's size.
        clock.BeginFrame();
        bool closing = window.CloseRequested || quitting || session.StopRequested != null;
        int w = window.Width, h = window.Height;
        scene.Screen.Width = w;
        scene.Screen.Height = h;

        bool running = true;
        if (!closing)
        {
            // 2. F5, or a save of the settings file: the current level starts again with the file's values.
            if (reloadPressed | (watcher?.TakeChange() ?? false)) ReloadSettings(w, h);

            // 3. Game time stops while the window is minimised or has lost a focus it had, under the
            // pause menu, which stays open when the focus comes back until the player resumes.
            if (pause.Update(window.Focused, window.Minimised) && pause.Paused) menu.FocusLost();

            // 4. The window's events, in order, into the scene's input queue.
            if (session.Replaying)
            {
                ignored.Sample();
                input.Pump(ignored, w, h);
            }
            else input.Pump(scene.Input, w, h, pointer: !options.Autoplay && !menu.Open);
            reloadPressed = input.Pressed.Contains(KeyboardKey.F5);

            // 5. The window's keys, paused or not: the pause menu's, full screen, F3.
            WindowKeys(w, h);
            if ((pause.Paused || menu.Open) != paused)
            {
                paused = !paused;
                context.Paused = paused;
                foreach (var m in modules) m.PauseChanged(paused);
            }

            // 6. Unless paused: the session's step (the autoplay driver, then scene.Frame), then every module.
            if (!paused && !quitting)
            {
                float dt = first ? RunOptions.HeadlessFrameTime : Math.Clamp(window.FrameTime, 0f, RunOptions.MaxFrameTime);
                running = session.Step(dt);
                if (first) StartupPhases.Mark("first step");
                foreach (var m in modules) m.AfterFrame(scene);
            }
        }

        // 7. Drawing; on the last frame the picture is read back before the buffers swap.
        clock.BeginDraw();
        window.BeginDrawing();
        Draw(w, h);
        if ((!running || closing) && options.ScreenshotPath != null) window.SaveScreenshot(options.ScreenshotPath, session.Outputs);
        clock.EndDraw();
        window.EndDrawing();
        profile.Mark(PhaseProfile.Phase.Swap);
        if (first) StartupPhases.Mark("presented");

        // 8. The figures (SLASHLINE_REPORT=1), then what waited for the first picture.
        meter.FramePresented();
        if (first)
        {
            StartupPhases.Report(stderr);
            foreach (var m in modules) m.FirstFramePresented();
            hostFont.Upload();
            renderer.MakeVertexBatch();
        }
        first = false;
        return running && !closing;
    }

    private void ReloadSettings(int width, int height)
    {
        var error = session.ReloadSettings();
        Status.Show(StatusLineOverlay.WithFileName(error ?? "settings reloaded", session.SettingsFile), error != null);
        if (error != null) return;
        scene = session.Scene;
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        renderer.ReleaseScene();
        foreach (var m in modules) m.SceneChanged(scene);
        FreedMemory.GiveBack();
    }

    // The host's keys and its pause menu; the scene's keys (M...) are read by their modules.
    private void WindowKeys(int width, int height)
    {
        // Alt comes with each key's event: a whole Alt+Enter between two frames is not in raylib's key state.
        for (int i = 0; i < input.Pressed.Count; i++) Do(menu.Key(input.Pressed[i], input.PressedWithAlt[i]));
        foreach (var (at, down) in input.Buttons) Do(menu.Pointer(at, down, width, height));
        // A tap of F3 goes down and up between two frames, too quick for raylib's key state.
        foreach (var key in input.Pressed)
            if (key == KeyboardKey.F3) frameTimes.Visible = !frameTimes.Visible;
    }

    private void Do(PauseMenu.Action action)
    {
        if (action == PauseMenu.Action.Quit) quitting = true;
        else if (action == PauseMenu.Action.ToggleFullscreen) window.ToggleFullscreen();
    }

    /// <summary>Draws the frame onto the screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    private void Draw(int width, int height)
    {
        var cameras = renderer.BeginFrame(scene, width, height);
        profile.BeginFrame();
        for (int i = 0; i < cameras.Count; i++)
        {
            if (!renderer.TryView(scene, cameras[i], width, height, out var view)) continue;
            // The engine decides, before anything is drawn, whether the camera needs a picture of its own.
            var plan = PostProcessRunner.Plan(scene, view.Camera, view.Width, view.Height);
            var frame = renderer.OpenCamera(in view, ownPicture: plan?.NeedsTarget == true);
            profile.Mark("open camera");
            renderer.DrawMeshes(in frame);
            Mark(PhaseProfile.Phase.Meshes);
            SceneRenderer.BeginCameraPasses(in frame);
            foreach (var p in cameraPasses) p.DrawCamera(in frame);
            SceneRenderer.EndCameraPasses(in frame);
            Mark(PhaseProfile.Phase.CameraPasses);
            // Passes, bloom and later passes, on the picture (or, without one, only their side effects).
            if (plan != null) post.Run(scene, plan, frame.Target, in view);
            Mark(PhaseProfile.Phase.PostProcessing);
            // The picture into the viewport, unless the plan's last command drew it there already.
            if (plan?.Presents != true) SceneRenderer.Present(in frame, in view);
            Mark(PhaseProfile.Phase.Present);
            SceneRenderer.BeginCameraOverlays(in view);
            foreach (var p in cameraOverlays) p.DrawCamera(in view);
            SceneRenderer.EndCameraPasses(in view);
            Mark(PhaseProfile.Phase.WorldOverlays);
        }

        SceneRenderer.Enter2D(width, height);
        // The host's news: over the game where it covers none of the game's text, and under the pause
        // menu too, with the menu below it; the frame times keep clear of it.
        float band = Status.Place(scene, width, height, underMenu: menu.Open);
        menu.ReservedTop = menu.Open ? Status.Top + band : 0f;
        frameTimes.KeepClear(Status.Top, band);
        var screen = new ScreenFrame { Scene = scene, Renderer = renderer, Width = width, Height = height };
        foreach (var o in screenOverlays) o.DrawScreen(in screen);
        Rlgl.DrawRenderBatchActive();
        Mark(PhaseProfile.Phase.ScreenOverlays);

        renderer.EndFrame();
        post.EndFrame();
    }

    // The GPU phase profile's marks (SLASHLINE_PROFILE), and on the first frame the start-up's (SLASHLINE_STARTUP).
    private void Mark(PhaseProfile.Phase phase)
    {
        profile.Mark(phase);
        if (first) StartupPhases.Mark(phase.ToString());
    }

    /// <summary>The window is closing: the watcher stops, every module unloads (a failing one is logged), then the GPU caches are freed.</summary>
    public void Dispose()
    {
        watcher?.Dispose();
        foreach (var m in modules)
        {
            try { m.Unload(); }
            catch (Exception e) { log.Error($"{m.GetType().Name}: {e.GetType().Name}: {e.Message}"); }
        }
        post.Dispose();
        renderer.Dispose();
        hostFont.Dispose();
    }
}
