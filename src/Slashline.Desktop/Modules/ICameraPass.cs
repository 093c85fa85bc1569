using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Modules;

/// <summary>
/// Draws into each camera after its opaque and transparent meshes (particles, lens flares,
/// world-space UI). Called once per active camera, in module order.
/// </summary>
public interface ICameraPass : IHostModule
{
    void DrawCamera(in CameraFrame frame);
}
