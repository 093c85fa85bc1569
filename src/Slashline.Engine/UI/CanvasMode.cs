namespace Slashline.Engine.UI;

public enum CanvasMode
{
    /// <summary>Drawn over every camera, scaled from the reference resolution to the screen.</summary>
    ScreenSpace,
    /// <summary>A plane in the 3D scene: layout units are the canvas object's local units (its scale sizes it).</summary>
    WorldSpace,
}
