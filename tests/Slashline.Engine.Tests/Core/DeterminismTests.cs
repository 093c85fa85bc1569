
/*
 * Checks that a scene's random numbers depend on its seed alone. Run plays 300 frames with a
 * Wanderer that moves by random steps and now and then logs its position, and the log lines stand
 * for the whole run when two runs are compared. The second test checks the bounds of
 * RandomGenerator directly.
 */
namespace Slashline.Engine.Tests.Core;

public class DeterminismTests
{
    private sealed class Wanderer : Behaviour
    {
        protected internal override void OnUpdate()
        {
            Transform.Translate(new System.Numerics.Vector3(SharedRandom.Range(-1f, 1f), 0, 0));
            // The position is the sum of the steps so far, so one differing draw shows in the
            // later lines too.
            if (SharedRandom.Range(0, 10) == 0) Log.Info($"hop {Transform.Position.X:0.0000}");
        }
    }

    private static List<string> Run(int seed)
    {
        using var scene = new Scene("det", seed);
        var sink = new MemoryLogSink();
        scene.Log.AddSink(sink);
        scene.CreateObject("w").AddComponent<Wanderer>();
        for (int i = 0; i < 300; i++) scene.Frame(1 / 60f);
        return sink.Lines;
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another()
    {
        var a = Run(7);
        // Without this, two empty logs would pass as equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Ranges_keep_their_stated_bounds()
    {
        var r = new RandomGenerator(1);
        bool sawMax = false;
        for (int i = 0; i < 100_000; i++)
        {
            int n = r.Range(0, 3);
            Assert.InRange(n, 0, 2);
            // The upper bound of a whole-number range is exclusive, so 2 is the largest value, and
            // it must really come up.
            sawMax |= n == 2;
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }
        Assert.True(sawMax);
        // Equal bounds give that value back, even though the upper one is otherwise left out.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(2f, r.Range(2f, 2f));
    }
}
