using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    /// <summary>Full edge lengths; negative values count as their size.</summary>
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(center, Vector3.Abs(size));
}
