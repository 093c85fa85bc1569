/*
 * Checks two small components in bare scenes that are stepped by hand at 1/60 s: the alpha curve
 * of Blink and the animation state that AnimContr picks from key taps. Each test builds the one
 * object it needs and runs a first frame so that its component has started.
 */
using Slashline.Game.Effects;


namespace Slashline.Game.Tests.Effects;

public class PresentationTests
{
    private const float Dt = 1 / 60f;

    [Fact]
    public void Blink_with_defaults_holds_half_a_second_then_fades_out_and_in_linearly()
    {
        using var scene = new Scene("blink");
        var o = new SceneObject("Hint");
        var group = o.AddComponent<UIGroup>();
        o.AddComponent<Blink>();
        scene.Place(o);

        // The routine starts in the first frame; sample the alpha against time since then.
        scene.Frame(Dt);
        float start = scene.Clock.GameTime;
        var samples = new List<(float t, float alpha)>();
        while (scene.Clock.GameTime - start < 2.6f)
        {
            scene.Frame(Dt);
            samples.Add((scene.Clock.GameTime - start, group.Alpha));
        }
        // Takes the first sample at or after t. The small slack absorbs rounding in the summed
        // frame times.
        float At(float t) => samples.First(s => s.t >= t - 1e-4f).alpha;

        Assert.All(samples.Where(s => s.t < 0.5f - 1e-4f), s => Assert.Equal(1f, s.alpha));
        // Halfway through the fade from 0.5 s to 1.0 s. One decimal is enough, since a sample one
        // frame late is already off by about 0.03.
        Assert.Equal(0.5f, At(0.75f), 1);
        Assert.Equal(0f, At(1.0f), 3);
        Assert.Equal(0.5f, At(1.25f), 1);
        Assert.Equal(1f, At(1.5f), 3);
        // The next fade-out follows at once: one fade-out and one fade-in per second.
        Assert.True(At(1.75f) < 0.6f);
        Assert.Equal(0f, At(2.0f), 3);
        Assert.Equal(1f, At(2.5f), 3);
    }

    [Fact]
    public void AnimContr_plays_each_keys_state_and_the_last_key_of_a_frame_wins()
    {
        using var scene = new Scene("keys");
        var ac = new AnimatorController("TestModel");
        ac.AddState("Idle");
        ac.AddState("ShutDown");
        ac.AddState("WakeUp");
        ac.AddState("Destroyed");
        var model = new SceneObject("TestModel");
        model.AddComponent<Animator>().Controller = ac;
        var keys = model.AddComponent<AnimContr>();
        scene.Place(model);
        scene.Frame(Dt);
        Assert.Same(model.GetComponent<Animator>(), keys.anim);

        foreach (var (key, state) in new[] { ("w", "WakeUp"), ("s", "ShutDown"), ("d", "Destroyed") })
        {
            scene.Input.TapKey(key);
            scene.Frame(Dt);
            Assert.Equal(state, keys.anim!.CurrentStateName);
        }

        // The loop above ended in Destroyed. Going to WakeUp first means the last check can pass
        // only if the final frame changes the state again.
        scene.Input.TapKey("w");
        scene.Frame(Dt);
        scene.Input.TapKey("s");
        scene.Input.TapKey("d");
        scene.Frame(Dt);
        Assert.Equal("Destroyed", keys.anim!.CurrentStateName);
    }
}
