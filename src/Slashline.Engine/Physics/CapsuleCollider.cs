using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> long in total (ends
/// included, at least twice the radius) along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    /// <summary>The capsule's axis: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
            direction = value;
            ShapeChanged();
        }
    }

    internal float EffectiveRadius => MathF.Abs(radius);

    /// <summary>Length of the straight part between the two half-sphere ends.</summary>
    internal float CylinderLength => MathF.Max(0f, MathF.Abs(height) - 2f * EffectiveRadius);

    internal override Bounds LocalBounds()
    {
        float r = EffectiveRadius;
        var size = new Vector3(2f * r);
        float full = CylinderLength + 2f * r;
        if (direction == 0) size.X = full;
        else if (direction == 1) size.Y = full;
        else size.Z = full;
        return new Bounds(center, size);
    }
}
