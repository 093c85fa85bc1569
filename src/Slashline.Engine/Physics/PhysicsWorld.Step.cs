namespace Slashline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Game time simulated so far, in physics steps.</summary>
    public long StepCount { get; private set; }

    public override void PhysicsStep(float dt)
    {
        if (disposed) return;
        Flush();
        SyncTransforms(dt, checkLayers: true);
        world.Step(dt, false);
        WriteBack();
        StepCount++;
        DetectContacts();
        DeliverEvents();
    }
}
