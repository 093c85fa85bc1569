using Slashline.Engine.Rendering;
namespace Slashline.Engine.PostProcessing;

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
