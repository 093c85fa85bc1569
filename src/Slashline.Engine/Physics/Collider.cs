using System.Numerics;

namespace Slashline.Engine;

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; } = "Default";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    /// <summary>0 = no bounce, 1 = full bounce.</summary>
    public float Bounciness { get; set; }
}

/// <summary>
/// The base of every collider: its shape sits in the object's local space; a trigger reports
/// overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public PhysicsMaterial? Material { get; set; }
}

/// <summary>One point of a solid contact.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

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
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
    public Vector3 RelativeVelocity { get; }
}
