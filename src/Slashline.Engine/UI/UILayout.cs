using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>
/// Where UI elements are: the frame of each element (origin at its pivot, in layout units) relative
/// to its canvas, and its rectangle in that frame. An object under a canvas without a layout
/// rectangle fills its parent, with its frame at the parent rectangle's centre.
/// </summary>
public static class UILayout
{
    /// <summary>The canvas an object belongs to: the topmost enabled canvas on it or its parents.</summary>
    public static Canvas? CanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x != null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }

    /// <summary>The rectangle of an object in its own frame (a canvas: the canvas rectangle).</summary>
    public static Rect LocalRectOf(SceneObject o, int screenWidth, int screenHeight)
    {
        if (o.GetComponent<Canvas>() is { Enabled: true } c && CanvasOf(o) == c) return c.RectFor(screenWidth, screenHeight);
        var parent = ParentRectOf(o, screenWidth, screenHeight);
        return OwnRect(o, parent);
    }

    /// <summary>The rectangle of an object's parent in the parent's frame (100 x 100 around the origin at the root).</summary>
    public static Rect ParentRectOf(SceneObject o, int screenWidth, int screenHeight) =>
        o.Parent != null && CanvasOf(o) != null ? LocalRectOf(o.Parent, screenWidth, screenHeight) : new Rect(-50, -50, 100, 100);

    internal static Rect OwnRect(SceneObject o, Rect parent)
    {
        var lr = o.GetComponent<LayoutRect>();
        if (lr == null) return new Rect(-parent.Width / 2, -parent.Height / 2, parent.Width, parent.Height);
        var size = lr.SizeIn(parent.Size);
        return new Rect(-size.X * lr.Pivot.X, -size.Y * lr.Pivot.Y, size.X, size.Y);
    }

    /// <summary>The matrix from an object's frame to its parent's frame, given the parent's rectangle.</summary>
    internal static Matrix3x2 ToParent(SceneObject o, Rect parent)
    {
        var lr = o.GetComponent<LayoutRect>();
        var pivot = lr?.PivotPositionIn(parent) ?? parent.Center;
        var t = o.Transform;
        var lp = t.LocalPosition;
        var s = t.LocalScale;
        float angle = RollOf(t.LocalRotation);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot.X + lp.X, pivot.Y + lp.Y);
    }

    // The turn about z of a local rotation, in radians, counter-clockwise seen from -z (x right, y up).
    private static float RollOf(Quaternion q)
    {
        if (q.IsIdentity) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>The matrix from an object's frame to its canvas's frame (identity for the canvas itself).</summary>
    public static Matrix3x2 ToCanvas(SceneObject o, int screenWidth, int screenHeight)
    {
        var canvas = CanvasOf(o);
        if (canvas == null || canvas.SceneObject == o) return Matrix3x2.Identity;
        var parentRect = LocalRectOf(o.Parent!, screenWidth, screenHeight);
        return ToParent(o, parentRect) * ToCanvas(o.Parent!, screenWidth, screenHeight);
    }

    /// <summary>Whether a point lies in a rectangle whose corners are rounded by <paramref name="radius"/>.</summary>
    public static bool InsideRounded(Vector2 p, Rect r, float radius) => RoundedDistance(p, r, radius) <= 1e-4f;

    /// <summary>Signed distance from a point to a rounded rectangle's outline (negative inside).</summary>
    public static float RoundedDistance(Vector2 p, Rect r, float radius)
    {
        var half = new Vector2(MathF.Abs(r.Width), MathF.Abs(r.Height)) * 0.5f;
        float rad = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - r.Center) - half + new Vector2(rad);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - rad;
    }
}
