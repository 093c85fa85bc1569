/*
 * Checks the moving light target and the strip lights that glow according to how near it is. Sword
 * combos send the target from its start to its end position, and a strip turns its distance from
 * the target into an emission colour on its own material. The tests place strips at chosen depths,
 * or read the target's position while a sweep runs.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

public class LightTests
{
    private static LineLightController LineLightAt(GameHarness h, float z, float sceneMaxIntensity = 3.5f)
    {
        var o = GameSceneShape(z);
        var l = o.AddComponent<LineLightController>();
        l.lightTargetObject = h.LightTarget.SceneObject;
        l.maxIntensity = sceneMaxIntensity;
        // The target and intensity are assigned before the strip enters the scene, so the
        // controller has them from its first step.
        h.Scene.Place(o);
        return l;
    }

    private static SceneObject GameSceneShape(float z)
    {
        var o = new SceneObject("Strip");
        o.Transform.Position = new Vector3(3f, 0f, z);
        o.AddComponent<MeshComponent>().SharedMesh = Primitives.Cube();
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit");
        return o;
    }

    private static Color Emission(LineLightController l) => l.GetComponent<MeshRenderer>()!.Material!.GetColor("_EmissionColor");

    [Fact]
    public void Before_any_hit_the_target_waits_at_the_end_and_a_light_there_shines_at_six()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var endZ = h.LightTarget.endPosition.Position.Z;
        // The scene value of 2 does not cap the glow, which still reaches 6 at the target. Five
        // units away it is 3, and at ten it is fully clear, alpha included.
        var atEnd = LineLightAt(h, endZ, sceneMaxIntensity: 2f);
        var five = LineLightAt(h, endZ - 5f);
        var far = LineLightAt(h, endZ - 10f);
        h.Step(2);
        Assert.Equal(h.LightTarget.endPosition.Position, h.LightTarget.Transform.Position);
        var e6 = Emission(atEnd);
        Assert.Equal(0f, e6.R);
        Assert.Equal(6f * 35f / 255f, e6.G, 5);
        Assert.Equal(6f * 190f / 255f, e6.B, 5);
        Assert.Equal(6f, e6.A, 5);
        var e5 = Emission(five);
        Assert.Equal(3f, e5.A, 4);
        Assert.Equal(3f * 35f / 255f, e5.G, 4);
        Assert.Equal(3f * 190f / 255f, e5.B, 4);
        Assert.Equal(Color.Clear, Emission(far));
        Assert.True(atEnd.GetComponent<MeshRenderer>()!.Material!.IsKeywordEnabled("_EMISSION"));
    }

    [Fact]
    public void Each_combo_restarts_the_sweep_from_the_start_with_its_duration_and_a_miss_leaves_it()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var start = h.LightTarget.startPosition.Position;
        var end = h.LightTarget.endPosition.Position;
        h.Sword.Combo();
        Assert.Equal(start, h.LightTarget.Transform.Position);
        h.Run(1f);
        float mid = h.LightTarget.Transform.Position.Z;
        Assert.InRange(mid, start.Z + 1f, end.Z - 1f);

        // This combo arrives while the first sweep is still under way, so the target has to jump
        // back from mid-path.
        h.Sword.Combo();
        Assert.Equal(2.72f, h.LightTarget.SweepDuration, 4);
        Assert.Equal(start, h.LightTarget.Transform.Position);
        h.Run(1f);
        float z = h.LightTarget.Transform.Position.Z;
        h.Sword.Miss();
        h.Run(0.5f);
        Assert.True(h.LightTarget.Transform.Position.Z > z);
        // The runs add up to 2.8 s, just over the 2.72 s sweep, so the target has arrived and
        // rests at the end.
        h.Run(1.3f);
        Assert.Equal(end.Z, h.LightTarget.Transform.Position.Z, 3);

        h.Sword.combo = 25;
        h.Sword.Combo();
        Assert.Equal(0.2f, h.LightTarget.SweepDuration, 4);
    }
}
