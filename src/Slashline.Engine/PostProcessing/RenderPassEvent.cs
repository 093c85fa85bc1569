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
