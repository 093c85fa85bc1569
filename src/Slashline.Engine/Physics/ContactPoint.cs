using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>One point of a solid contact: where it is, the normal pointing from the other collider toward this one, and how far apart the surfaces are (negative when they overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
