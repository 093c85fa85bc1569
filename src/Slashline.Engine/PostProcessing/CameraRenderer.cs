using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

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
