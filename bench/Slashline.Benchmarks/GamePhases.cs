using System.Diagnostics;
using System.Globalization;

namespace Slashline.Benchmarks;

/// <summary>
/// The headless game frame of <see cref="GameFrameBenchmark"/> at several crowd sizes, with the
/// physics step's phases timed (the world's own timings), so that where the cost per enemy grows
/// has a name: sync (bodies put at their transforms), the simulation (its narrow phase and solver
/// shown apart), write-back, contact detection and delivery, and the rest of the frame.
/// </summary>
internal static class GamePhases
{
    public static void Run(TextWriter output, int[] counts, int frames)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("enemies | frame ms | µs per enemy | sync | simulation (narrow phase, solver) | write-back | contacts | delivery | rest of frame (µs) | debris bodies (asleep) | touching pairs");
        foreach (int count in counts)
        {
            var bench = new GameFrameBenchmark { LiveEnemies = count };
            bench.Setup();
            for (int i = 0; i < 50; i++) bench.Frame();
            var physics = bench.Physics;
            double sync = 0, sim = 0, narrow = 0, solver = 0, write = 0, contacts = 0, delivery = 0;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                bench.Frame();
                var t = physics.LastStepTimings;
                sync += t.Sync;
                sim += t.Simulation;
                narrow += t.NarrowPhase;
                solver += t.Solver;
                write += t.WriteBack;
                contacts += t.Contacts;
                delivery += t.Delivery;
            }
            double frame = clock.Elapsed.TotalMicroseconds / frames;
            double n = frames;
            double rest = frame - (sync + sim + write + contacts + delivery) / n;
            // Debris: the bodies the simulation may move (the enemies are held until a hit frees them).
            int debris = 0, asleep = 0;
            foreach (var rb in bench.Scene.FindAll<RigidBody>())
            {
                if (rb.IsKinematic || rb.Locks == RigidBodyLocks.All) continue;
                debris++;
                if (rb.IsSleeping) asleep++;
            }
            output.WriteLine(string.Format(inv, "{0} | {1:F2} | {2:F2} | {3:F0} | {4:F0} ({5:F0}, {6:F0}) | {7:F0} | {8:F0} | {9:F0} | {10:F0} | {11} ({12}) | {13}",
                count, frame / 1000, frame / count, sync / n, sim / n, narrow / n, solver / n, write / n, contacts / n, delivery / n, rest,
                debris, asleep, physics.ContactPairCount));
            bench.Cleanup();
        }
    }
}
