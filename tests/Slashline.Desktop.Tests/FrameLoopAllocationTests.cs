using System.Collections;
using System.Numerics;
using Slashline.Desktop.CommandLine;
using Slashline.Desktop.Hosting;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Xunit.Abstractions;

namespace Slashline.Desktop.Tests;

public class FrameLoopAllocationTests(ITestOutputHelper output)
{
    private const string EngineLoop = "test-engine-loop";

    // The default scene is measured once nobody has played its first level to the end: the clear
    // screen with its UI, tweens, animators, particles and resting physics. While a level runs,
    // spawning enemies copies spawn templates, which allocates by nature (the frame loop benchmark
    // reports that figure). The engine-loop fixture is the loop alone: many behaviours moving
    // transforms in frame updates and physics steps, a timed routine that never ends, lit meshes.
    [Theory]
    [InlineData(EngineLoop, 5.0)]
    [InlineData("(default)", 250.0)]
    public void Headless_frames_in_steady_state_allocate_nothing(string sceneName, double warmupSeconds)
    {
        if (sceneName == EngineLoop) SceneCatalog.Register(EngineLoop, "the frame loop alone", BuildEngineLoop);
        if (sceneName == "(default)") sceneName = DesktopCommandLine.DefaultScene;
        var options = new RunOptions { Scene = sceneName, Headless = true, Frames = int.MaxValue };
        using var session = GameSession.Create(options, TextWriter.Null);
        // Warm up: first-frame steps, lists that grow once and JIT tiers all allocate once.
        while (session.Scene.Clock.GameTime < warmupSeconds) session.Step(RunOptions.HeadlessFrameTime);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) session.Step(RunOptions.HeadlessFrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{sceneName}: {bytes} bytes over 600 frames ({bytes / 600.0:0.##} per frame)");
        // A few bytes per frame on average leave room for a rare one-off (a list growing once)
        // without hiding an allocation made every frame.
        Assert.True(bytes / 600.0 < 8, $"{bytes} bytes allocated over 600 frames of '{sceneName}'");
    }

    private static void BuildEngineLoop(SceneContext ctx)
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Type = LightType.Directional;
        var mesh = Primitives.Cube();
        var material = new Material("Lit");
        var roots = new List<SceneObject> { cam, sun };
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject($"Mover {i}");
            o.Transform.Position = new Vector3(i % 10, i / 10, 5);
            o.AddComponent<MeshComponent>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            o.AddComponent<Mover>();
            var child = new SceneObject("Child", o);
            child.AddComponent<Stepper>();
            roots.Add(o);
        }
        roots[2].AddComponent<Ticker>();
        ctx.Scene.Place([.. roots]);
    }

    private sealed class Mover : Behaviour
    {
        protected override void OnUpdate() => Transform.Rotate(Vector3.UnitY, 90f * Time.DeltaTime);
    }

    private sealed class Stepper : Behaviour
    {
        protected override void OnPhysicsStep() => Transform.LocalPosition = new Vector3(0, MathF.Sin(Time.GameTime), 0);
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void OnFirstFrame() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
