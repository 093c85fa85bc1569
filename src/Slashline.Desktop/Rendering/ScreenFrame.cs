using Slashline.Engine.Core;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// The screen as overlays see it, after every camera was drawn. rlgl is in raylib's 2D state:
/// an orthographic projection of the whole screen with the origin at the top-left, y down, no depth
/// test, alpha blending. Engine screen positions have the origin at the bottom-left: y' = Height - y.
/// </summary>
public readonly struct ScreenFrame
{
    public required Scene Scene { get; init; }
    public required SceneRenderer Renderer { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
}
