using Slashline.Desktop.Hosting;

namespace Slashline.Desktop.Rendering;

/// <summary>Draws on top of every camera (screen-space UI), once per frame, in module order.</summary>
public interface IScreenOverlay : IHostModule
{
    void DrawScreen(in ScreenFrame frame);
}
