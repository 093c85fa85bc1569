using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// A scene's post-processing: its volumes and the effective settings they make (<see cref="Stack"/>),
/// the renderer features, and the frame of one camera as the renderer runs it: plan the camera
/// (settings for its position, features enqueue passes; a <see cref="CameraPlan"/> says whether it
/// needs a picture of its own), then run the plan: the passes placed before post-processing, the
/// built-in effects (bloom), the passes after. The renderer calls <see cref="PlanCamera"/> before it
/// draws a camera and <see cref="RunCamera"/> once after; tests call them with a
/// <see cref="RenderContext"/> of their own and read what was executed.
/// </summary>
public sealed class PostProcessingSystem : SceneSystem
{
    public override SystemOrder Order => SystemOrder.PostProcessing;

    private readonly List<Volume> volumes = new();
    private readonly List<RendererFeature> features = new();
    private readonly CameraPlan plan = new();
    private readonly BloomEffect bloom = new();
    private long sequence;
    private RenderingData current;

    /// <summary>The effective settings, as last updated (for the camera being drawn).</summary>
    public VolumeStack Stack { get; } = new();

    public IReadOnlyList<Volume> Volumes => volumes;
    public IReadOnlyList<RendererFeature> Features => features;

    /// <summary>The pass queue of the camera last planned.</summary>
    public CameraRenderer Renderer => plan.Queue;

    /// <summary>The rendering data of the camera being prepared.</summary>
    public RenderingData CurrentCamera => current;

    internal void Register(Volume v)
    {
        if (volumes.Contains(v)) return;
        v.Sequence = sequence++;
        volumes.Add(v);
    }

    internal void Unregister(Volume v) => volumes.Remove(v);

    /// <summary>Adds a renderer feature and runs its creation hook.</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (features.Contains(feature)) return;
        features.Add(feature);
        CreateFeature(feature);
    }

    public bool RemoveFeature(RendererFeature feature) => features.Remove(feature);

    /// <summary>The renderer's settings were reloaded: every feature's creation hook runs again.</summary>
    public void ReloadFeatures()
    {
        foreach (var f in features) CreateFeature(f);
    }

    private void CreateFeature(RendererFeature f)
    {
        try
        {
            Scene.MakeCurrent();
            f.Create();
        }
        catch (Exception e)
        {
            Scene.Log.Error($"{f.GetType().Name}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Recomputes the effective settings for a view at <paramref name="camera"/>'s position (the origin without one).</summary>
    public void UpdateStack(Camera? camera) =>
        Stack.Update(volumes, camera != null && camera.Exists ? camera.Transform.Position : default);

    /// <summary>
    /// Plans a camera's frame: effective settings for its position, then every active feature's
    /// per-camera hook enqueues its passes. The plan says whether the camera needs a picture of its
    /// own and what runs on it; <see cref="RunCamera"/> runs it once.
    /// </summary>
    public CameraPlan PlanCamera(Camera camera, int pixelWidth, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Scene.MakeCurrent();
        UpdateStack(camera);
        var queue = plan.Queue;
        queue.Clear();
        queue.Camera = camera;
        current = new RenderingData
        {
            Camera = camera,
            ScaledPixelWidth = Math.Max(1, pixelWidth),
            ScaledPixelHeight = Math.Max(1, pixelHeight),
            PostProcessingEnabled = camera.PostProcessing,
        };
        foreach (var f in features)
        {
            if (!f.IsActive) continue;
            try
            {
                f.AddRenderPasses(queue, ref current);
            }
            catch (Exception e)
            {
                Scene.Log.Error($"{f.GetType().Name}: {e.GetType().Name}: {e.Message}");
            }
        }
        var passes = queue.Passes;
        int before = 0;
        while (before < passes.Count && passes[before].RenderPassEvent <= RenderPassEvent.BeforePostProcessing) before++;
        plan.PixelWidth = current.ScaledPixelWidth;
        plan.PixelHeight = current.ScaledPixelHeight;
        plan.PostProcessingEnabled = camera.PostProcessing;
        plan.BeforeEffects = before;
        plan.Bloom = camera.PostProcessing && bloom.WillRun(Stack, Scene.Log);
        plan.NeedsTarget = passes.Count > 0 || plan.Bloom;
        plan.Presents = plan.Bloom && before == passes.Count;
        plan.Pending = true;
        return plan;
    }

    /// <summary>Runs a plan's passes and built-in effects on <paramref name="context"/>, then ends the camera.</summary>
    public void RunCamera(CameraPlan cameraPlan, RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!ReferenceEquals(cameraPlan, plan) || !plan.Pending) throw new InvalidOperationException("RunCamera needs a plan from PlanCamera, run once");
        plan.Pending = false;
        Scene.MakeCurrent();
        context.BeginCamera();
        var passes = plan.Passes;
        int i = 0;
        for (; i < plan.BeforeEffects; i++) Execute(passes[i], context);
        if (plan.Bloom) bloom.Render(Stack, context, plan.PixelWidth, plan.PixelHeight, plan.Presents);
        for (; i < passes.Count; i++) Execute(passes[i], context);
        context.EndCamera();
    }

    /// <summary><see cref="PlanCamera"/> then <see cref="RunCamera"/>.</summary>
    public void RenderCamera(Camera camera, int pixelWidth, int pixelHeight, RenderContext context) =>
        RunCamera(PlanCamera(camera, pixelWidth, pixelHeight), context);

    private void Execute(RenderPass pass, RenderContext context)
    {
        try
        {
            pass.Execute(context, ref current);
        }
        catch (Exception e)
        {
            Scene.Log.Error($"{pass.GetType().Name}: {e.GetType().Name}: {e.Message}");
        }
    }
}
