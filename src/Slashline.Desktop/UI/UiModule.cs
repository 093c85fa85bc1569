using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;
using Slashline.Engine.UI;

namespace Slashline.Desktop.UI;

/// <summary>
/// Plugs the <see cref="UiRenderer"/> into the windowed host: world-space canvases over every camera's
/// finished picture (after its post-processing), screen-space canvases over everything.
/// </summary>
public sealed class UiModule : ICameraPass, IScreenOverlay
{
    private UiRenderer? renderer;
    private bool stepped;

    public UiRenderer? Renderer => renderer;

    public void Load(HostContext host)
    {
        renderer = new UiRenderer(host.Shaders);
        // Texts without a font of their own read the default one from disk on first use: do it now,
        // not on the frame a screen first shows text (tens of milliseconds and two megabytes).
        _ = Engine.UI.Font.Default;
    }

    public void SceneChanged(Engine.Core.Scene scene) => renderer?.ReleaseScene();

    // The first screen's glyph atlases rasterise on workers while the first frame's meshes draw.
    public void AfterFrame(Engine.Core.Scene scene)
    {
        if (stepped) return;
        stepped = true;
        renderer?.PrepareScreenAtlases(scene, scene.Screen.Width, scene.Screen.Height);
    }

    public void DrawCamera(in CameraFrame frame) =>
        renderer?.DrawWorld(frame.Scene, frame.Camera, frame.ViewProjection, frame.X, frame.Y, frame.Width, frame.Height, frame.ScreenWidth, frame.ScreenHeight);

    public void DrawScreen(in ScreenFrame frame) => renderer?.DrawScreen(frame.Scene, frame.Width, frame.Height);

    public void Unload()
    {
        renderer?.Dispose();
        renderer = null;
    }
}
