using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.UI;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// Where the host may lay a band of its own news across the screen without covering any text the
/// game shows: read from the game's screen-space UI as it is laid out for this screen, so that it
/// holds for every window shape and whatever the game's layout becomes.
/// </summary>
public static class HudClearance
{
    /// <summary>
    /// The top edge, in pixels from the top of the screen, of a full-width band <paramref name="band"/>
    /// pixels high that covers no visible text of the game: the top of the screen if that is free, else
    /// the bottom, else the free gap nearest the top. With no free gap, the top.
    /// </summary>
    public static float BandTop(Scene scene, int width, int height, float band)
    {
        var texts = TextRows(scene, width, height);
        if (Free(texts, 0f, band)) return 0f;
        if (Free(texts, height - band, band)) return height - band;
        texts.Sort(static (a, b) => a.top.CompareTo(b.top));
        foreach (var (_, bottom) in texts)
            if (bottom + band <= height && Free(texts, bottom, band)) return bottom;
        return 0f;
    }

    /// <summary>The rows (top and bottom, pixels from the top) that visible screen-space text takes on this screen.</summary>
    public static List<(float top, float bottom)> TextRows(Scene scene, int width, int height)
    {
        var rows = new List<(float, float)>();
        foreach (var t in scene.FindAll<TextGraphic>())
        {
            var o = t.SceneObject;
            if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Text) || t.Color.A <= 0.01f) continue;
            if (UILayout.CanvasOf(o) is not { Mode: CanvasMode.ScreenSpace } canvas || !canvas.IsActiveAndEnabled) continue;
            if (UIGroup.EffectiveAlpha(o) <= 0.01f) continue;
            float scale = canvas.ScaleFactor(width, height);
            var r = UILayout.LocalRectOf(o, width, height);
            var m = UILayout.ToCanvas(o, width, height);
            float y0 = Vector2.Transform(r.Min, m).Y * scale, y1 = Vector2.Transform(r.Max, m).Y * scale;
            float top = height - MathF.Max(y0, y1), bottom = height - MathF.Min(y0, y1);
            // Text laid out off the screen is not seen.
            if (bottom <= 0f || top >= height) continue;
            rows.Add((MathF.Max(0f, top), MathF.Min(height, bottom)));
        }
        return rows;
    }

    private static bool Free(List<(float top, float bottom)> rows, float top, float band)
    {
        foreach (var (t, b) in rows)
            if (t < top + band && b > top) return false;
        return true;
    }
}
