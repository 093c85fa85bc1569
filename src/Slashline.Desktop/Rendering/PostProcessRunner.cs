using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.PostProcessing;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Runs the scene's post-processing (the engine's <see cref="PostProcessingSystem"/>) on the GPU: the
/// system plans each camera before it is drawn, and the plan runs once after the camera's passes,
/// on the camera's own picture when the plan asked for one (commands touching the picture are
/// dropped otherwise), through a <see cref="CommandExecutor"/> with pooled temporary targets.
/// </summary>
internal sealed class PostProcessRunner : IDisposable
{
    private readonly RenderTargetPool pool = new();
    private readonly CommandExecutor executor;
    private readonly RenderContext context;

    public PostProcessRunner(ShaderLibrary shaders, EngineLog log, PhaseProfile? profile = null)
    {
        executor = new CommandExecutor(shaders, pool, log) { Profile = profile };
        context = new RenderContext(executor);
        shaders.CompileFullScreen();
    }

    /// <summary>The scene's plan for a camera of <paramref name="width"/> x <paramref name="height"/> pixels, or null when the scene has no post-processing.</summary>
    public static CameraPlan? Plan(Scene scene, Camera camera, int width, int height) =>
        scene.FindSystem<PostProcessingSystem>()?.PlanCamera(camera, width, height);

    /// <summary>Runs a plan on the camera of <paramref name="view"/> (screen viewport); <paramref name="picture"/> is its own picture, or null when it drew to the screen.</summary>
    public void Run(Scene scene, CameraPlan plan, RenderTexture2D? picture, in CameraFrame view)
    {
        var sys = scene.FindSystem<PostProcessingSystem>();
        if (sys == null) return;
        float time = scene.Clock.GameTime;
        if (picture is { } p)
        {
            SceneRenderer.Enter2D(p.Texture.Width, p.Texture.Height);
            executor.BeginCamera(p, new CameraOutput(view.X, view.Y, view.Width, view.Height, view.ScreenWidth, view.ScreenHeight), time);
        }
        else executor.BeginCameraWithoutTarget(time);
        sys.RunCamera(plan, context);
    }

    /// <summary>Once per drawn frame: temporary targets unused for a few seconds are freed.</summary>
    public void EndFrame() => pool.Tick();

    public void Dispose() => pool.Dispose();
}
