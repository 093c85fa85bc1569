using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.UI;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// Where the host may lay its own news (a band across the screen) or a block of its own (the frame
/// times) without covering any text or button the game shows: read from the game's screen-space UI
/// as it is laid out for this screen, so that it holds for every window shape and whatever the
/// game's layout becomes.
/// </summary>
public static class HudClearance
{
    /// <summary>A box the game shows on screen, in pixels from the top-left corner.</summary>
    public readonly record struct Box(float Left, float Top, float Right, float Bottom);

    /// <summary>
    /// The top edge, in pixels from the top of the screen, of a full-width band <paramref name="band"/>
    /// pixels high that covers no visible text or button of the game: the top of the screen if that is
    /// free, else the bottom, else the free gap nearest the top. With no free gap, where it covers the
    /// fewest pixels of them.
    /// </summary>
    public static float BandTop(Scene scene, int width, int height, float band) =>
        FreeBandTop(Boxes(scene, width, height), width, height, band) ?? LeastCovered(Boxes(scene, width, height), 0f, width, height, band);

    /// <summary>As <see cref="BandTop"/>, from boxes read already; null when no place is free.</summary>
    public static float? FreeBandTop(List<Box> boxes, int width, int height, float band)
    {
        if (band > height) return null;
        if (Free(boxes, 0f, width, 0f, band)) return 0f;
        if (Free(boxes, 0f, width, height - band, band)) return height - band;
        float? best = null;
        foreach (var b in boxes)
            if (b.Bottom + band <= height && Free(boxes, 0f, width, b.Bottom, band) && (best == null || b.Bottom < best)) best = b.Bottom;
        return best;
    }

    /// <summary>
    /// The top of a block from <paramref name="left"/> to <paramref name="right"/> and
    /// <paramref name="block"/> pixels high that covers no box: the free place nearest
    /// <paramref name="preferred"/>, null when there is none.
    /// </summary>
    public static float? FreeBlockTop(List<Box> boxes, float left, float right, int height, float block, float preferred, float margin)
    {
        // The frame-time overlay asks every frame: the places are tried as they come, not listed.
        float? best = null;
        Try(preferred);
        Try(0f);
        Try(height - block);
        foreach (var b in boxes)
        {
            Try(b.Bottom + margin);
            Try(b.Top - block - margin);
        }
        return best;

        void Try(float t)
        {
            if (t < 0f || t + block > height || !Free(boxes, left, right, t, block)) return;
            if (best == null || MathF.Abs(t - preferred) < MathF.Abs(best.Value - preferred)) best = t;
        }
    }

    /// <summary>The height of the tallest stretch of the screen, across its width, that no box takes.</summary>
    public static float LargestGap(List<Box> boxes, int height)
    {
        var rows = boxes.Select(b => (b.Top, b.Bottom)).OrderBy(r => r.Top).ToList();
        float reached = 0f, gap = 0f;
        foreach (var (top, bottom) in rows)
        {
            gap = MathF.Max(gap, top - reached);
            reached = MathF.Max(reached, bottom);
        }
        return MathF.Max(gap, height - reached);
    }

    /// <summary>The top (within the screen) where a block over <paramref name="left"/>..<paramref name="right"/> covers the fewest pixels of the boxes.</summary>
    public static float LeastCovered(List<Box> boxes, float left, float right, int height, float block)
    {
        float bestTop = 0f, bestArea = float.MaxValue;
        var tried = new List<float> { 0f, MathF.Max(0f, height - block) };
        foreach (var b in boxes)
        {
            tried.Add(b.Bottom);
            tried.Add(b.Top - block);
        }
        foreach (var t0 in tried)
        {
            float t = Math.Clamp(t0, 0f, MathF.Max(0f, height - block));
            float area = 0f;
            foreach (var b in boxes)
                area += MathF.Max(0f, MathF.Min(b.Right, right) - MathF.Max(b.Left, left)) * MathF.Max(0f, MathF.Min(b.Bottom, t + block) - MathF.Max(b.Top, t));
            if (area < bestArea - 0.5f) (bestArea, bestTop) = (area, t);
        }
        return bestTop;
    }

    /// <summary>The rows (top and bottom, pixels from the top) that visible screen-space text takes on this screen.</summary>
    public static List<(float top, float bottom)> TextRows(Scene scene, int width, int height) =>
        Boxes(scene, width, height, buttons: false).Select(b => (b.Top, b.Bottom)).ToList();

    /// <summary>The boxes of the visible screen-space texts and, with <paramref name="buttons"/>, buttons, clipped to the screen.</summary>
    public static List<Box> Boxes(Scene scene, int width, int height, bool buttons = true)
    {
        var boxes = new List<Box>();
        foreach (var t in scene.FindAll<TextGraphic>())
        {
            if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Text) || t.Color.A <= 0.01f) continue;
            Add(boxes, t.SceneObject, width, height);
        }
        if (buttons)
            foreach (var b in scene.FindAll<Button>())
                // A see-through button (a whole screen that takes a tap) shows nothing to cover.
                if (b.IsActiveAndEnabled && b.GetComponent<RawImage>() is { IsActiveAndEnabled: true } image && image.Color.A > 0.05f)
                    Add(boxes, b.SceneObject, width, height);
        return boxes;
    }

    private static void Add(List<Box> boxes, SceneObject o, int width, int height)
    {
        if (UILayout.CanvasOf(o) is not { Mode: CanvasMode.ScreenSpace } canvas || !canvas.IsActiveAndEnabled) return;
        if (UIGroup.EffectiveAlpha(o) <= 0.01f) return;
        float scale = canvas.ScaleFactor(width, height);
        var r = UILayout.LocalRectOf(o, width, height);
        var m = UILayout.ToCanvas(o, width, height);
        var a = Vector2.Transform(r.Min, m) * scale;
        var c = Vector2.Transform(r.Max, m) * scale;
        float top = height - MathF.Max(a.Y, c.Y), bottom = height - MathF.Min(a.Y, c.Y);
        // Laid out off the screen: not seen.
        if (bottom <= 0f || top >= height) return;
        boxes.Add(new Box(MathF.Min(a.X, c.X), MathF.Max(0f, top), MathF.Max(a.X, c.X), MathF.Min(height, bottom)));
    }

    private static bool Free(List<Box> boxes, float left, float right, float top, float band)
    {
        foreach (var b in boxes)
            if (b.Top < top + band && b.Bottom > top && b.Left < right && b.Right > left) return false;
        return true;
    }
}
