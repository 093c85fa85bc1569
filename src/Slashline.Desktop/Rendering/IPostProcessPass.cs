using Raylib_cs;
using Slashline.Desktop.Hosting;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// A full-screen pass over one camera's picture. For a camera with <c>PostProcessing</c> on, when at
/// least one pass says it is active, the renderer draws the camera (meshes and camera passes) into a
/// render texture of the viewport's size, then calls each active pass in module order with the
/// picture so far as <c>source</c> and a texture of the same size as <c>destination</c> (ping-pong),
/// then copies the last picture into the camera's viewport on the screen.
/// A pass binds <c>destination</c> itself (Raylib.BeginTextureMode / EndTextureMode) and must write all
/// of it; rlgl is in its 2D state with no depth test. GL textures have row 0 at the bottom: draw the
/// source with a negative source height (or use <see cref="SceneRenderer.Blit"/>) to keep it upright.
/// </summary>
public interface IPostProcessPass : IHostModule
{
    /// <summary>Whether this pass has work for this camera this frame.</summary>
    bool IsActive(in CameraFrame frame);

    void Render(in CameraFrame frame, RenderTexture2D source, RenderTexture2D destination);
}
