using Raylib_cs;
using Slashline.Desktop.Audio;
using Slashline.Desktop.Effects;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.UI;
using Slashline.Desktop.Window;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// The windowed frame, top to bottom: the host's modules in the order they are called, the scene
/// step with the modules after it, and the drawing of every camera through the plan the engine's
/// post-processing makes for it. The window host (<see cref="WindowHost"/>) opens the window and
/// calls <see cref="Update"/> and <see cref="Draw"/> once per frame.
/// </summary>
internal sealed class FramePipeline : IDisposable
{
    // The modules. Loaded, told of scenes, frames and pauses, and unloaded in this order.
    private readonly ParticleRenderer particles = new();
    private readonly FlareRenderer flares = new();
    private readonly AudioModule audio = new();
    private readonly UiModule ui = new();
    private readonly IHostModule[] modules;

    // Inside each camera after its meshes, in this order: particles, then flares, then world-space UI.
    private readonly ICameraPass[] cameraPasses;

    // On top of every camera: screen-space UI, the pause menu, the frame-time overlay (F3), then the host's status line.
    private readonly IScreenOverlay[] screenOverlays;

    private readonly SceneRenderer renderer;
    private readonly PostProcessRunner post;
    private readonly FrameTimeOverlay frameTimes;
    private readonly PhaseProfile profile = new();
    private readonly HostContext context;
    private readonly EngineLog log;

    public FramePipeline(RunOptions options, EngineLog log, FrameClock clock, SessionAudio? sessionAudio = null, PauseMenu? pauseMenu = null)
    {
        this.log = log;
        modules = [particles, flares, audio, ui];
        frameTimes = new FrameTimeOverlay(clock);
        cameraPasses = [particles, flares, ui];
        screenOverlays = pauseMenu == null ? [ui, frameTimes, Status] : [ui, new PauseOverlay(pauseMenu), frameTimes, Status];
        renderer = new SceneRenderer(log);
        post = new PostProcessRunner(renderer.Shaders, log);
        context = new HostContext(options, log, renderer, sessionAudio);
    }

    public SceneRenderer Renderer => renderer;

    /// <summary>The line at the bottom of the screen that says how a settings reload went.</summary>
    public StatusLineOverlay Status { get; } = new();

    /// <summary>The window is open: every module loads, then meets the scene.</summary>
    public void Load(Scene scene)
    {
        foreach (var m in modules) m.Load(context);
        foreach (var m in modules) m.SceneChanged(scene);
    }

    /// <summary>The session replaced its scene (a settings reload): every module meets the new one.</summary>
    public void SceneChanged(Scene scene)
    {
        foreach (var m in modules) m.SceneChanged(scene);
    }

    /// <summary>Game time stopped or went on again.</summary>
    public void PauseChanged(bool paused)
    {
        context.Paused = paused;
        foreach (var m in modules) m.PauseChanged(paused);
    }

    /// <summary>
    /// The keys pressed this frame, in order, paused or not: F3 shows or hides the frame-time overlay.
    /// (A tap of a key goes down and up between two frames, too quick for raylib's key state.)
    /// </summary>
    public void KeysPressed(List<KeyboardKey> pressed)
    {
        foreach (var key in pressed)
            if (key == KeyboardKey.F3) frameTimes.Visible = !frameTimes.Visible;
    }

    /// <summary>After the session's step of the scene (input already pumped): every module follows the frame (audio here).</summary>
    public void Update(Scene scene)
    {
        foreach (var m in modules) m.AfterFrame(scene);
    }

    /// <summary>Draws one frame onto the screen of <paramref name="width"/> x <paramref name="height"/> pixels (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene, int width, int height)
    {
        var cameras = renderer.BeginFrame(scene, width, height);
        profile.BeginFrame();
        for (int i = 0; i < cameras.Count; i++)
        {
            if (!renderer.TryView(scene, cameras[i], width, height, out var view)) continue;
            // The engine decides, before anything is drawn, whether the camera needs a picture of its own.
            var plan = PostProcessRunner.Plan(scene, view.Camera, view.Width, view.Height);
            var frame = renderer.OpenCamera(in view, ownPicture: plan?.NeedsTarget == true);
            renderer.DrawMeshes(in frame);
            profile.Mark(PhaseProfile.Phase.Meshes);
            SceneRenderer.BeginCameraPasses(in frame);
            foreach (var p in cameraPasses) p.DrawCamera(in frame);
            SceneRenderer.EndCameraPasses(in frame);
            profile.Mark(PhaseProfile.Phase.CameraPasses);
            // Passes, bloom and later passes, on the picture (or, without one, only their side effects).
            if (plan != null) post.Run(scene, plan, frame.Target, in view);
            profile.Mark(PhaseProfile.Phase.PostProcessing);
            // The picture into the viewport, unless the plan's last command drew it there already.
            if (plan?.Presents != true) SceneRenderer.Present(in frame, in view);
            profile.Mark(PhaseProfile.Phase.Present);
        }

        SceneRenderer.Enter2D(width, height);
        var screen = new ScreenFrame { Scene = scene, Renderer = renderer, Width = width, Height = height };
        foreach (var o in screenOverlays) o.DrawScreen(in screen);
        Rlgl.DrawRenderBatchActive();
        profile.Mark(PhaseProfile.Phase.ScreenOverlays);

        renderer.EndFrame();
        post.EndFrame();
    }

    /// <summary>The GPU time per phase with SLASHLINE_PROFILE=1, else null.</summary>
    public string? ProfileReport => profile.Enabled ? profile.Report() : null;

    /// <summary>The window is closing: every module unloads (a failing one is logged), then the GPU caches are freed.</summary>
    public void Dispose()
    {
        foreach (var m in modules)
        {
            try { m.Unload(); }
            catch (Exception e) { log.Error($"{m.GetType().Name}: {e.GetType().Name}: {e.Message}"); }
        }
        post.Dispose();
        renderer.Dispose();
    }
}
