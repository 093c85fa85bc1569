namespace Slashline.Engine.Physics;

/// <summary>
/// Friction and bounciness of a collider's surface. A body takes the material of its first solid
/// collider, and the simulation combines the two bodies' values for each contact.
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(string name, float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        DynamicFriction = StaticFriction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Default";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    /// <summary>0 = no bounce, 1 = full bounce.</summary>
    public float Bounciness { get; set; }
}
