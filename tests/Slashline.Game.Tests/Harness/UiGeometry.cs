using System.Numerics;

namespace Slashline.Game.Tests.Harness;

/// <summary>Where a screen-space UI element lies on the screen, in pixels with the origin at the bottom-left.</summary>
public static class UiGeometry
{
    public static Rect ScreenRect(SceneObject o, int w, int h)
    {
        var canvas = UILayout.CanvasOf(o)!;
        float scale = canvas.ScaleFactor(w, h);
        var r = UILayout.LocalRectOf(o, w, h);
        var m = UILayout.ToCanvas(o, w, h);
        var a = Vector2.Transform(r.Min, m) * scale;
        var b = Vector2.Transform(r.Max, m) * scale;
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public static Vector2 Centre(SceneObject o, Scene scene)
    {
        var r = ScreenRect(o, scene.Screen.Width, scene.Screen.Height);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }
}
