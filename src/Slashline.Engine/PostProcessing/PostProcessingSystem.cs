using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// A scene's post-processing: its volumes and the effective settings they make (<see cref="Stack"/>),
/// the renderer features, and the frame of one camera as the renderer runs it: prepare the camera
/// (settings for its position, features enqueue passes), run the passes placed before
/// post-processing, the built-in effects (bloom), then the passes after. The renderer calls
/// <see cref="BeginCamera"/> and <see cref="RunCamera"/> for each camera it draws; tests call them
/// with a <see cref="RenderContext"/> of their own and read what was executed.
/// </summary>
public sealed class PostProcessingSystem : SceneSystem
{
    private readonly List<Volume> volumes = new();
    private readonly List<RendererFeature> features = new();
    private readonly CameraRenderer renderer = new();
    private readonly BloomEffect bloom = new();
    private long sequence;
    private RenderingData current;
    private bool cameraOpen;

    /// <summary>The effective settings, as last updated (for the camera being drawn).</summary>
    public VolumeStack Stack { get; } = new();

    public IReadOnlyList<Volume> Volumes => volumes;
    public IReadOnlyList<RendererFeature> Features => features;

    /// <summary>The renderer of the camera being prepared, with its enqueued passes.</summary>
    public CameraRenderer Renderer => renderer;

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
    /// Prepares a camera's frame: effective settings for its position, then every active feature's
    /// per-camera hook. Returns whether anything will run on its picture (passes or bloom), i.e.
    /// whether the renderer needs to draw the camera into a render texture.
    /// </summary>
    public bool BeginCamera(Camera camera, int pixelWidth, int pixelHeight, RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(context);
        Scene.MakeCurrent();
        cameraOpen = true;
        context.BeginCamera();
        UpdateStack(camera);
        renderer.Clear();
        renderer.Camera = camera;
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
                f.AddRenderPasses(renderer, ref current);
            }
            catch (Exception e)
            {
                Scene.Log.Error($"{f.GetType().Name}: {e.GetType().Name}: {e.Message}");
            }
        }
        return renderer.Passes.Count > 0 || (camera.PostProcessing && bloom.WillRun(Stack));
    }

    /// <summary>Runs the prepared camera's passes and built-in effects on <paramref name="context"/>, then ends the camera.</summary>
    public void RunCamera(RenderContext context)
    {
        if (!cameraOpen) throw new InvalidOperationException("RunCamera needs BeginCamera first");
        Scene.MakeCurrent();
        var passes = renderer.Passes;
        int i = 0;
        for (; i < passes.Count && passes[i].RenderPassEvent <= RenderPassEvent.BeforePostProcessing; i++) Execute(passes[i], context);
        if (current.PostProcessingEnabled) bloom.Render(Stack, context, current.ScaledPixelWidth, current.ScaledPixelHeight);
        for (; i < passes.Count; i++) Execute(passes[i], context);
        context.EndCamera();
        cameraOpen = false;
    }

    /// <summary><see cref="BeginCamera"/> then <see cref="RunCamera"/>.</summary>
    public void RenderCamera(Camera camera, int pixelWidth, int pixelHeight, RenderContext context)
    {
        BeginCamera(camera, pixelWidth, pixelHeight, context);
        RunCamera(context);
    }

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
