namespace Slashline.Engine.PostProcessing;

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
