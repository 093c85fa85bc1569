using System.Diagnostics;
using Jitter2;

namespace Slashline.Engine.Physics;

/// <summary>Where the time of one physics step went, in microseconds: the world's phases, and within the simulation its narrow phase and solver.</summary>
public readonly record struct PhysicsStepTimings(
    double Sync, double Simulation, double NarrowPhase, double Solver, double WriteBack, double Contacts, double Delivery)
{
    public double Total => Sync + Simulation + WriteBack + Contacts + Delivery;
}

public sealed partial class PhysicsWorld
{
    /// <summary>Game time simulated so far, in physics steps.</summary>
    public long StepCount { get; private set; }

    /// <summary>The phases of the last physics step, timed (for benchmarks and diagnostics).</summary>
    public PhysicsStepTimings LastStepTimings { get; private set; }

    public override void PhysicsStep(float dt)
    {
        if (disposed) return;
        long t0 = Stopwatch.GetTimestamp();
        Flush();
        SyncTransforms(dt, checkLayers: true);
        long t1 = Stopwatch.GetTimestamp();
        world.Step(dt, false);
        long t2 = Stopwatch.GetTimestamp();
        WriteBack();
        StepCount++;
        long t3 = Stopwatch.GetTimestamp();
        DetectContacts();
        long t4 = Stopwatch.GetTimestamp();
        DeliverEvents();
        long t5 = Stopwatch.GetTimestamp();
        var j = world.DebugTimings;
        LastStepTimings = new PhysicsStepTimings(
            Micro(t1 - t0), Micro(t2 - t1), j[(int)World.Timings.NarrowPhase] * 1000.0, j[(int)World.Timings.Solve] * 1000.0,
            Micro(t3 - t2), Micro(t4 - t3), Micro(t5 - t4));
    }

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
