using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// Places in a camera's frame where render passes run. The desktop renderer runs every pass placed
/// up to <see cref="BeforePostProcessing"/> after the camera's meshes, particles and flares, then its
/// own post-processing (bloom), then the passes after it, all on the camera's render texture.
/// </summary>
public enum RenderPassEvent
{
    AfterOpaque = 300,
    AfterTransparents = 500,
    BeforePostProcessing = 550,
    AfterPostProcessing = 600,
}

/// <summary>
/// A step of a camera's frame, enqueued by a <see cref="RendererFeature"/>. When its turn comes the
/// pipeline calls <see cref="Execute"/>, which records command lists and has the context execute them.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterOpaque;

    /// <summary>Records and executes this pass's commands for the camera in <paramref name="renderingData"/>.</summary>
    public abstract void Execute(RenderContext context, ref RenderingData renderingData);

    public override string ToString() => $"{GetType().Name} at {RenderPassEvent}";
}

/// <summary>What a pass knows of the camera being drawn.</summary>
public readonly struct RenderingData
{
    public Camera Camera { get; init; }
    /// <summary>The camera's picture size in pixels (its viewport of the screen).</summary>
    public int ScaledPixelWidth { get; init; }
    public int ScaledPixelHeight { get; init; }
    /// <summary>False when the camera has post-processing switched off.</summary>
    public bool PostProcessingEnabled { get; init; }
    public RenderTargetId CameraColorTarget => RenderTargetId.CameraTarget;
}

/// <summary>
/// A plug-in of the renderer: made once (<see cref="Create"/>, again when its settings are reloaded),
/// then asked for every camera, every frame, to enqueue its passes.
/// </summary>
public abstract class RendererFeature
{
    public string Name { get; set; }

    /// <summary>A feature that is not active is skipped.</summary>
    public bool IsActive { get; set; } = true;

    protected RendererFeature() => Name = GetType().Name;

    /// <summary>The creation hook.</summary>
    public abstract void Create();

    /// <summary>The per-camera hook: enqueue passes on <paramref name="renderer"/>.</summary>
    public abstract void AddRenderPasses(CameraRenderer renderer, ref RenderingData renderingData);
}

/// <summary>The renderer of one camera's frame as features see it: its colour target and its queue of passes.</summary>
public sealed class CameraRenderer
{
    private readonly List<RenderPass> passes = new();

    /// <summary>The camera being drawn.</summary>
    public Camera Camera { get; internal set; } = null!;

    /// <summary>The camera's colour target.</summary>
    public RenderTargetId CameraColorTarget => RenderTargetId.CameraTarget;

    /// <summary>The passes enqueued for this camera this frame, in frame order (stable for equal places).</summary>
    public IReadOnlyList<RenderPass> Passes => passes;

    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        // Insert after every pass of the same or an earlier place: stable order without sorting.
        int i = passes.Count;
        while (i > 0 && passes[i - 1].RenderPassEvent > pass.RenderPassEvent) i--;
        passes.Insert(i, pass);
    }

    internal void Clear() => passes.Clear();
}
