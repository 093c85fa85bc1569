using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

/// <summary>
/// What post-processing does with one camera this frame, decided before the camera is drawn: whether
/// its picture goes into a target of its own, and which command lists run on it where (the passes
/// placed up to <see cref="RenderPassEvent.BeforePostProcessing"/>, the built-in bloom, the passes
/// after). Made by <see cref="PostProcessingSystem.PlanCamera"/>, run once by
/// <see cref="PostProcessingSystem.RunCamera"/>. One instance per system, reused every camera.
/// </summary>
public sealed class CameraPlan
{
    internal readonly CameraRenderer Queue = new();

    public Camera Camera => Queue.Camera;
    public int PixelWidth { get; internal set; }
    public int PixelHeight { get; internal set; }
    public bool PostProcessingEnabled { get; internal set; }

    /// <summary>The camera is drawn into a picture of its own (a pass or the bloom reads it), else straight to the screen.</summary>
    public bool NeedsTarget { get; internal set; }

    /// <summary>The built-in bloom runs between <see cref="BeforeEffects"/> and the passes after them.</summary>
    public bool Bloom { get; internal set; }

    /// <summary>
    /// The last command draws the finished picture into <see cref="RenderTargetId.CameraOutput"/> (the
    /// bloom's composite, when no pass runs after it): the renderer does not copy the picture itself.
    /// </summary>
    public bool Presents { get; internal set; }

    /// <summary>Every enqueued pass in frame order.</summary>
    public IReadOnlyList<RenderPass> Passes => Queue.Passes;

    /// <summary>How many of <see cref="Passes"/> run before the built-in effects.</summary>
    public int BeforeEffects { get; internal set; }

    /// <summary>Set by planning, cleared by running: a plan runs once.</summary>
    internal bool Pending;
}
