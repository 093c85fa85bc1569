namespace Slashline.Engine.PostProcessing;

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
