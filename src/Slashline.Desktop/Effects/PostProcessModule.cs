using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Core;
using Slashline.Engine.PostProcessing;

namespace Slashline.Desktop.Effects;

/// <summary>
/// Runs the scene's post-processing for each camera (see the engine's <see cref="PostProcessingSystem"/>):
/// when the renderer asks whether post-processing is active for a camera, the camera is prepared
/// (effective settings, features' per-camera hooks); when it hands over the camera's picture, the
/// passes and the bloom run on it through a <see cref="CommandExecutor"/>, and the result is copied
/// to the destination. A camera with post-processing off still has its features' hooks and passes
/// run (with post-processing reported off), with nothing to draw on.
/// </summary>
public sealed class PostProcessModule : IPostProcessPass, ICameraPass
{
    private FullScreenPrograms? programs;
    private RenderTargetPool? pool;
    private CommandExecutor? executor;
    private RenderContext? context;
    private int lastTickFrame = -1;

    /// <summary>After particles and flares (which draw in the camera pass).</summary>
    public int Order => 100;

    public void Load(HostContext host)
    {
        programs = new FullScreenPrograms(host.Log);
        pool = new RenderTargetPool();
        executor = new CommandExecutor(programs, pool, host.Log);
        context = new RenderContext(executor);
        programs.CompileAll();
    }

    public bool IsActive(in CameraFrame frame)
    {
        if (context == null) return false;
        var sys = frame.Scene.FindSystem<PostProcessingSystem>();
        if (sys == null) return false;
        // The renderer asks twice: first to decide on a render texture (no target yet), then before running.
        if (frame.Target == null) return sys.BeginCamera(frame.Camera, frame.Width, frame.Height, context);
        return ReferenceEquals(sys.Renderer.Camera, frame.Camera);
    }

    public void Render(in CameraFrame frame, RenderTexture2D source, RenderTexture2D destination)
    {
        var sys = frame.Scene.FindSystem<PostProcessingSystem>();
        if (sys == null || executor == null || context == null)
        {
            SceneRenderer.Blit(source, destination);
            return;
        }
        Tick(frame.Scene);
        executor.BeginCamera(source, frame.Scene.Clock.GameTime);
        sys.RunCamera(context);
        SceneRenderer.Blit(source, destination);
    }

    public void DrawCamera(in CameraFrame frame)
    {
        if (frame.Camera.PostProcessing || context == null || executor == null) return;
        var sys = frame.Scene.FindSystem<PostProcessingSystem>();
        if (sys == null) return;
        executor.BeginCameraWithoutTarget(frame.Scene.Clock.GameTime);
        sys.BeginCamera(frame.Camera, frame.Width, frame.Height, context);
        sys.RunCamera(context);
    }

    private void Tick(Scene scene)
    {
        int f = scene.Clock.FrameCount;
        if (f == lastTickFrame) return;
        lastTickFrame = f;
        pool?.Tick();
    }

    public void Unload()
    {
        pool?.Dispose();
        programs?.Dispose();
        pool = null;
        programs = null;
        executor = null;
        context = null;
    }
}
