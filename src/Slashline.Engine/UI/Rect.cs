using System.Numerics;

namespace Slashline.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its bottom-left corner and its size (y grows upward).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The point at fractions (u, v) of the rectangle: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    /// <summary>Whether the point lies inside, edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    public override string ToString() => $"Rect({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
