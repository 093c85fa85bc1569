using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Modules;

/// <summary>Draws on top of every camera (screen-space UI), once per frame, in module order.</summary>
public interface IScreenOverlay : IHostModule
{
    void DrawScreen(in ScreenFrame frame);
}
