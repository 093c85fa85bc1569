using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>What a line test hit: the point, the surface normal there, the distance from the line's start and the collider.</summary>
public struct LineHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
