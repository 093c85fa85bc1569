using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>A solid collision as reported to the behaviours of one of the two objects: the other side and the contact points, the first one first.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, or null when it has none.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
    /// <summary>Velocity of the other side relative to this one at the moment the collision began.</summary>
    public Vector3 RelativeVelocity { get; }
}
