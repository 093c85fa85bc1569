/*
 * Checks the order and conditions under which a Scene calls the hooks of its behaviours, and how
 * objects are destroyed, looked up and kept as single instances. Most tests put Recorder
 * components on objects, place them in the scene, drive it with Frame and compare the hook names
 * gathered in the static calls list. Placing or activating an object runs its creation hook at
 * once, while the other hooks wait for a Frame. Destruction is only requested by Destroy and takes
 * effect when a frame ends, so those tests run a frame before they look at the result.
 */
using System.Collections;
using System.Numerics;

namespace Slashline.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly Scene scene = new("lifecycle");
    /// <summary>
    /// Static so that the nested Recorder can write to it without a reference to the test. It
    /// therefore outlives a test instance, and the constructor has to empty it before each test.
    /// </summary>
    private static readonly List<string> calls = new();

    public LifecycleTests() => calls.Clear();
    public void Dispose() => scene.Dispose();

    private sealed class Recorder : Behaviour
    {
        public string Id = "";
        public int Order;
        /// <summary>
        /// Read from Order, which Add sets before the object is placed in the scene.
        /// </summary>
        public override int FirstFrameOrder => Order;
        protected internal override void OnCreate() => calls.Add($"{Id}.create");
        protected internal override void OnFirstFrame() => calls.Add($"{Id}.first");
        protected internal override void OnPhysicsStep() => calls.Add($"{Id}.physics");
        protected internal override void OnUpdate() => calls.Add($"{Id}.update");
        protected internal override void OnDestroyed() => calls.Add($"{Id}.destroyed");

        public void StartTicker() => StartRoutine(Ticker());

        private IEnumerator Ticker()
        {
            while (true)
            {
                calls.Add($"{Id}.routine");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Fills in Id and Order before the caller places the object. On an object already in the scene
    /// the creation hook could run inside AddComponent, before Id has its value.
    /// </summary>
    private static Recorder Add(SceneObject o, string id, int order = 0)
    {
        var r = o.AddComponent<Recorder>();
        r.Id = id;
        r.Order = order;
        return r;
    }

    [Fact]
    public void A_frame_runs_creation_first_frame_physics_update_then_routines()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Add(a, "game");
        Add(b, "player", order: -10);
        // Creation follows the order of placing, so "game" comes first here even though "player"
        // has the lower order; that order counts only for the first-frame hook.
        scene.Place(a, b);
        Assert.Equal(new[] { "game.create", "player.create" }, calls);

        calls.Clear();
        // Starting the routine runs its first step at once and logs "game.routine", so the list is
        // cleared again to leave only what the frame itself does.
        a.GetComponent<Recorder>()!.StartTicker();
        calls.Clear();
        scene.Frame(0.02f);
        Assert.Equal(new[]
        {
            "player.first", "game.first",       // lower order first, whatever the creation order
            "game.physics", "player.physics",   // one physics step in 0.02 s, before updates
            "game.update", "player.update",
            "game.routine",                     // routines resume after frame updates
        }, calls);
    }

    [Fact]
    public void Physics_steps_follow_elapsed_time_and_carry_the_remainder()
    {
        var o = new SceneObject("o");
        Add(o, "x");
        scene.Place(o);
        int Physics() => calls.Count(c => c == "x.physics");

        // The step is 0.02 s. After the second frame nothing is left over, so the 0.005 s of the
        // third is too little for a step.
        scene.Frame(0.05f); // 2 steps, 0.01 carried
        Assert.Equal(2, Physics());
        scene.Frame(0.01f); // the carried 0.01 makes a third step
        Assert.Equal(3, Physics());
        scene.Frame(0.005f);
        Assert.Equal(3, Physics());
    }

    /// <summary>
    /// Notes what the clock says during each physics step: index in the frame, steps in the frame,
    /// and the fraction of the frame covered once this step is done, which is (index + 1) / steps.
    /// </summary>
    private sealed class StepPlace : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnPhysicsStep()
        {
            var c = Scene!.Clock;
            Seen.Add($"{c.PhysicsStepOfFrame}/{c.PhysicsStepsThisFrame}:{c.PhysicsStepFraction:0.###}");
        }
    }

    [Fact]
    public void Each_physics_step_knows_its_place_in_the_frame()
    {
        var o = new SceneObject("o");
        var s = o.AddComponent<StepPlace>();
        scene.Place(o);

        scene.Frame(0.07f); // three steps, 0.01 carried
        scene.Frame(0.01f); // the carried time makes one
        scene.Frame(0.005f); // none
        // One second would hold 50 steps of 0.02 s, but the frame stops at
        // MaxPhysicsStepsPerFrame. The earlier frames gave 3 + 1 + 0 steps, hence the 4 in the
        // total below.
        scene.Frame(1f); // capped
        Assert.Equal(new[] { "0/3:0.333", "1/3:0.667", "2/3:1", "0/1:1" }, s.Seen.Take(4));
        Assert.Equal(4 + Scene.MaxPhysicsStepsPerFrame, s.Seen.Count);
        Assert.Equal($"{Scene.MaxPhysicsStepsPerFrame - 1}/{Scene.MaxPhysicsStepsPerFrame}:1", s.Seen[^1]);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_get_no_calls_and_creation_waits_for_activation()
    {
        var o = new SceneObject("o");
        // Deactivated before placing, so that Place has no active object to create.
        o.SetActive(false);
        var r = Add(o, "x");
        scene.Place(o);
        scene.Frame(0.02f);
        Assert.Empty(calls);

        // Activation runs the creation hook inside this call, without a frame.
        o.SetActive(true);
        Assert.Equal(new[] { "x.create" }, calls);
        // Disabling holds back the first-frame hook as well as the updates. It is postponed, not
        // lost: it runs in the first frame after enabling, ahead of physics and update.
        r.Enabled = false;
        scene.Frame(0.02f);
        Assert.Equal(new[] { "x.create" }, calls);
        r.Enabled = true;
        scene.Frame(0.02f);
        Assert.Equal(new[] { "x.create", "x.first", "x.physics", "x.update" }, calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_existence_follows()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var r = Add(child, "c");
        scene.Place(parent);
        scene.Frame(0.02f);

        // Only the parent is named, yet the child and its component go with it.
        SceneObject.Destroy(parent);
        Assert.True(parent.Exists); // still there until the frame ends
        scene.Frame(0.02f);
        Assert.False(parent.Exists);
        Assert.False(child.Exists);
        Assert.False(r.Exists);
        Assert.Contains("c.destroyed", calls);
        Assert.Empty(scene.Roots);

        calls.Clear();
        scene.Frame(0.02f);
        Assert.Empty(calls);
        // A destroyed object is still a valid C# reference, but using it throws instead of quietly
        // doing nothing.
        Assert.Throws<MissingObjectException>(() => parent.SetActive(false));
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time()
    {
        var o = scene.CreateObject("o");
        SceneObject.Destroy(o, 1f);
        // 59 frames make about 0.983 s, just short of the delay. Two more frames follow instead of
        // one, because the summed floats may land slightly under 1 s after the sixtieth.
        for (int i = 0; i < 59; i++) scene.Frame(1 / 60f);
        Assert.True(o.Exists);
        scene.Frame(1 / 60f);
        scene.Frame(1 / 60f);
        Assert.False(o.Exists);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void OnUpdate()
        {
            // Counted before the throw, so Updates shows that the behaviour is still called in the
            // frame after its first exception.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_its_behaviour_and_object_and_the_frame_goes_on()
    {
        var sink = new MemoryLogSink();
        scene.Log.AddSink(sink);
        var bad = scene.CreateObject("Bad");
        var t = bad.AddComponent<Thrower>();
        // Created after the failing object, so its updates show that the exception did not cut the
        // round short.
        var good = scene.CreateObject("Good");
        Add(good, "good");

        scene.Frame(0.02f);
        scene.Frame(0.02f);
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, calls.Count(c => c == "good.update"));
        Assert.Equal("error: Thrower on 'Bad': InvalidOperationException: boom", sink.Lines[0]);
        Assert.Equal(2, sink.Errors.Count());
    }

    [Fact]
    public void Component_lookup_on_children_is_depth_first_among_active_objects_and_on_parents_nearest_first()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var a1 = new SceneObject("a1", a);
        var b = new SceneObject("b", root);
        var inA1 = Add(a1, "a1");
        var inB = Add(b, "b");
        scene.Place(root);

        Assert.Same(inA1, root.GetComponentInChildren<Recorder>());
        // This hides a1 as well, since an object under an inactive parent is not active either;
        // the search moves on to b.
        a.SetActive(false);
        Assert.Same(inB, root.GetComponentInChildren<Recorder>());
        Assert.Same(inA1, root.GetComponentInChildren<Recorder>(includeInactive: true));
        var inRoot = Add(root, "root");
        // The search upwards starts at the object itself, so a1 finds its own component. Object a
        // has none and gets the root's. Both are inactive at this point, which does not stop this
        // lookup or Find.
        Assert.Same(inA1, a1.GetComponentInParent<Recorder>());
        Assert.Same(inRoot, a.GetComponentInParent<Recorder>());
        Assert.Same(a1, root.Find("a/a1"));
        Assert.Null(root.Find("a/zz"));
    }

    private sealed class Single : Behaviour
    {
        /// <summary>
        /// Passed by ref, so that ClaimInstance can both read the current holder and put a new one
        /// in its place.
        /// </summary>
        public static Single? instance;
        protected internal override void OnCreate() => ClaimInstance(ref instance);
    }

    [Fact]
    public void The_first_claim_of_a_single_instance_stays_a_second_removes_its_own_object_and_a_destroyed_one_frees_it()
    {
        // Static state outlasts the test, so it is cleared before and after.
        Single.instance = null;
        var first = new SceneObject("first");
        var kept = first.AddComponent<Single>();
        var second = new SceneObject("second");
        second.AddComponent<Single>();
        scene.Place(first, second);
        // The second object's removal is only due at the end of a frame, so Exists would still be
        // true without this one.
        scene.Frame(0.02f);

        Assert.Same(kept, Single.instance);
        Assert.True(first.SurvivesSceneLoads);
        Assert.False(second.Exists);

        // Once the holder is destroyed its claim no longer counts, and the third object can take
        // the place without the field being reset by hand.
        SceneObject.Destroy(first);
        scene.Frame(0.02f);
        var third = new SceneObject("third");
        var next = third.AddComponent<Single>();
        scene.Place(third);
        Assert.Same(next, Single.instance);
        Assert.True(third.Exists);
        Single.instance = null;
    }
}
