/*
 * Runs a cycle on the physics clock: wait, blast, watch for rest, rebuild. OnFirstFrame gathers
 * the children's bodies, OnPhysicsStep drives the clock and the two flags, and Rebuild resets
 * them. Homes must be filled in child order, because Rebuild pairs it with the bodies by index.
 */
using System.Numerics;

namespace Slashline.Game.Examples;

/// <summary>Blows the stack apart one second after it was (re)built, reports when every piece rests, and rebuilds it.</summary>
public sealed class StackBlaster : Behaviour
{
    public float BlastDelay = 1f;
    /// <summary>
    /// Counted from the rebuild, so it includes BlastDelay: 9 leaves the pieces 8 s to move. It
    /// must be larger than BlastDelay, or the rebuild resets the clock before the blast.
    /// </summary>
    public float CycleSeconds = 9f;
    public float Strength = 1.1f;
    public float Radius = 5f;
    public float UpwardsModifier = 0.5f;
    public Vector3 BlastOffset = new(0.2f, 1.1f, -0.5f);
    public readonly List<Vector3> Homes = new();

    private readonly List<RigidBody> pieces = new();
    private float clock;
    private bool blown;
    private bool reportedRest;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var rb = Transform.GetChild(i).SceneObject.GetComponent<RigidBody>();
            if (rb != null) pieces.Add(rb);
        }
    }

    protected override void OnPhysicsStep()
    {
        clock += Time.FixedDeltaTime;
        // The flag limits the impulse to one step per cycle; without it each later step would push
        // again.
        if (!blown && clock >= BlastDelay)
        {
            blown = true;
            var centre = Transform.Position + BlastOffset;
            foreach (var rb in pieces) rb.AddExplosionForce(Strength, centre, Radius, UpwardsModifier, ForceMode.Impulse);
            Log.Info("physics: stack blown apart");
        }
        if (blown && !reportedRest && AllAsleep())
        {
            reportedRest = true;
            Log.Info($"physics: {pieces.Count} pieces at rest after {clock - BlastDelay:0.0} s");
        }
        if (clock >= CycleSeconds) Rebuild();
    }

    /// <summary>
    /// True for an empty list as well.
    /// </summary>
    private bool AllAsleep()
    {
        foreach (var rb in pieces)
            if (!rb.IsSleeping) return false;
        return true;
    }

    private void Rebuild()
    {
        for (int i = 0; i < pieces.Count && i < Homes.Count; i++)
        {
            var rb = pieces[i];
            rb.Transform.LocalPosition = Homes[i];
            rb.Transform.LocalRotation = Quaternion.Identity;
            // Without clearing both velocities the pieces would carry their old motion into the
            // new stack.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        clock = 0f;
        blown = false;
        reportedRest = false;
    }
}
