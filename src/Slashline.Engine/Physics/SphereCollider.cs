using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/> in the object's local space (a non-uniform scale makes it an ellipsoid).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(center, new Vector3(MathF.Abs(radius) * 2f));
}
