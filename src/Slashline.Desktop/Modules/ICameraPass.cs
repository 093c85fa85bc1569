using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Modules;

/// <summary>
/// Draws into each camera after its opaque and transparent meshes (particles, lens flares), or, as
/// one of the frame's camera overlays, over the camera's finished picture in its viewport on the
/// screen (world-space UI). Called once per active camera, in module order.
/// </summary>
public interface ICameraPass : IHostModule
{
    void DrawCamera(in CameraFrame frame);
}
