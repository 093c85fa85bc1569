namespace Slashline.Engine.Physics;

/// <summary>
/// The physics world's contact hooks. A behaviour that implements this hears the contacts of its
/// own object (and of the colliders routed to it through a rigid body) while it is active and
/// enabled; the world calls these after each step, in the order the contacts were found. Living
/// here rather than on Behaviour keeps the core free of physics types.
/// </summary>
public interface IContactHandler
{
    /// <summary>Another collider entered a trigger volume of this object (or this object's collider entered one).</summary>
    void OnTriggerEnter(Collider other) { }
    /// <summary>Another collider stays in a trigger volume; reported every physics step.</summary>
    void OnTriggerStay(Collider other) { }
    /// <summary>Another collider left a trigger volume (also when either collider was disabled, removed or destroyed).</summary>
    void OnTriggerExit(Collider other) { }
    /// <summary>A solid collision began.</summary>
    void OnCollisionBegin(Collision collision) { }
}
