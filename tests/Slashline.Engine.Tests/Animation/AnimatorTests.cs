/*
 * Drives animators through a real scene in fixed frames of 0.02 s and compares the state, the
 * animated values and the log with what the clips give at that time. Controller builds the state
 * machine of a button, Make places an object that uses it, and Run steps the scene. Parameters set
 * between frames act in the next scene frame, while Play changes the state at once. xUnit creates
 * the class anew for each test, so no scene or log is shared.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Scene scene = new("animators");
    private readonly MemoryLogSink log = new();

    public AnimatorTests() => scene.Log.AddSink(log);
    public void Dispose() => scene.Dispose();

    private void Run(float seconds)
    {
        // Rounded, because a float quotient can land just under the whole number and a plain cast
        // would then lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    /// <summary>A button-like controller: Idle, then Scale (bool "Scale") or Hit (trigger "hit", back to Idle when played out).</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("button").AddBool("Scale").AddTrigger("hit");
        // Idle keys only the object's own scale, not the child's position. That is why the child
        // keeps its last height after Hit returns here.
        var idle = c.AddState("Idle", new AnimationClip("idle").Add(AnimatedProperty.LocalScaleUniform, AnimationCurve.Constant(0, 0.1f, 1f)));
        // The scale is 1 plus the time in the loop, which lasts 1 s, so expected values can be
        // read straight off the time.
        var scale = c.AddState("Scale", new AnimationClip("pulse") { Loop = true }
            .Add(AnimatedProperty.LocalScaleUniform, AnimationCurve.Linear(0, 1, 1, 2)));
        // This clip moves the object named "Child", not the animator's own: 5 units in 0.5 s, or
        // 10 per second.
        var hit = c.AddState("Hit", new AnimationClip("hit").Add("Child", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0, 0, 0.5f, 5)));
        // The bool stays true while Scale plays, so this transition must not restart its own state
        // each frame; a restart would hold the scale near 1 and fail the bool test.
        c.AddAnyStateTransition(scale).When("Scale");
        idle.AddTransition(hit).When("hit");
        // No condition is set: the state is left once its 0.5 s clip has played out.
        hit.AddTransition(idle).AfterExitTime();
        return c;
    }

    private Animator Make(out SceneObject o)
    {
        o = new SceneObject("Button");
        new SceneObject("Child", o);
        var a = o.AddComponent<Animator>();
        a.Controller = Controller();
        scene.Place(o);
        return a;
    }

    [Fact]
    public void A_bool_set_through_its_identifier_switches_the_state_and_the_clip_drives_the_transform()
    {
        var a = Make(out var o);
        Assert.Equal("Idle", a.CurrentStateName);
        int id = Animator.StringToHash("Scale");
        // The identifier must be the same on each call and must depend on case, or parameters
        // differing only in case would be confused.
        Assert.Equal(id, Animator.StringToHash("Scale"));
        Assert.NotEqual(id, Animator.StringToHash("scale"));
        a.SetBool(id, true);
        Assert.True(a.GetBool("Scale"));
        scene.Frame(Dt);
        Assert.Equal("Scale", a.CurrentStateName);
        Assert.Equal(Vector3.One, o.Transform.LocalScale); // entered this frame: time 0
        Run(0.5f);
        // 25 frames after entry the clip stands at 0.5 s: 1 + 0.5.
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        Run(0.7f);
        // Now 1.2 s after entry, which wraps to 0.2 s in the 1 s loop.
        Assert.Equal(1.2f, o.Transform.LocalScale.X, 3); // looped
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed_and_exit_time_returns()
    {
        var a = Make(out var o);
        var child = o.Find("Child")!;
        a.SetTrigger("hit");
        scene.Frame(Dt);
        Assert.Equal("Hit", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("hit"));
        Run(0.2f);
        Assert.Equal(2f, child.Transform.LocalPosition.Y, 3);
        // 0.52 s in all, one frame past the end of the 0.5 s clip, so the exit transition has been
        // taken.
        Run(0.32f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(5f, child.Transform.LocalPosition.Y, 3); // a finished clip leaves its last values

        // Set and withdrawn before any frame runs, so no transition may see it.
        a.SetTrigger("hit");
        a.ResetTrigger("hit");
        scene.Frame(Dt);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Play_switches_by_name_the_last_call_wins_and_unknown_names_warn_without_changing_anything()
    {
        var a = Make(out _);
        a.Play("Hit");
        a.Play("Scale");
        Assert.Equal("Scale", a.CurrentStateName);
        a.Play("Nowhere");
        a.SetBool("Missing", true);
        // The repeated call is deliberate: the count below allows one warning for a missing name,
        // however often it is used.
        a.SetBool("Missing", true);
        a.SetTrigger("Scale"); // a bool, not a trigger
        Assert.Equal("Scale", a.CurrentStateName);
        Assert.Contains("warning: Animator on 'Button': no state 'Nowhere'", log.Lines);
        Assert.Equal(1, log.Lines.Count(l => l.Contains("'Missing'")));
        Assert.Contains(log.Lines, l => l.Contains("'Scale'") && l.Contains("Bool"));
    }

    [Fact]
    public void Clips_key_ui_properties_and_fire_their_events_once()
    {
        var o = new SceneObject("Card");
        var g = o.AddComponent<UIGroup>();
        var img = o.AddComponent<RawImage>();
        var lr = o.AddComponent<LayoutRect>();
        var events = new List<float>();
        var clip = new AnimationClip("open")
            .Add(AnimatedProperty.GroupAlpha, AnimationCurve.Linear(0, 0, 1, 1))
            .Add(AnimatedProperty.ColorG, AnimationCurve.Linear(0, 1, 1, 0))
            .Add(AnimatedProperty.AnchoredPositionY, AnimationCurve.Linear(0, 2000, 1, 0))
            .AddEvent(0.5f, () => events.Add(scene.Clock.GameTime));
        var c = new AnimatorController();
        c.AddState("Open", clip);
        o.AddComponent<Animator>().Controller = c;
        scene.Place(o);

        // These are 26 frames, but the first one shows the clip at time 0, so it stands at 0.5 s:
        // alpha and green are halfway, and the position is 1000 of 2000.
        Run(0.52f);
        Assert.Equal(0.5f, g.Alpha, 3);
        Assert.Equal(0.5f, img.Color.G, 3);
        Assert.Equal(1000f, lr.AnchoredPosition.Y, 1);
        Run(2f);
        Assert.Equal(1f, g.Alpha);
        Assert.Equal(0f, lr.AnchoredPosition.Y, 3);
        // The clip does not loop, so the event passed at 0.5 s must not fire again in the 2 s that
        // follow.
        Assert.Single(events);
    }

    [Fact]
    public void A_copied_animator_keeps_its_own_parameters()
    {
        var template = new SpawnTemplate(new SceneObject("T"));
        template.Root.AddComponent<Animator>().Controller = Controller();
        // Both copies come from one template and so from one controller setup; a bool set on the
        // first must not reach the second.
        var a = scene.Spawn(template).GetComponent<Animator>()!;
        var b = scene.Spawn(template).GetComponent<Animator>()!;
        a.SetBool("Scale", true);
        scene.Frame(Dt);
        Assert.Equal("Scale", a.CurrentStateName);
        Assert.Equal("Idle", b.CurrentStateName);
        Assert.False(b.GetBool("Scale"));
    }
}
