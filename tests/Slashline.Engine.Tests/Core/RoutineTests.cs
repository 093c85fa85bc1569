/*
 * Checks when routines and delayed calls run, measured in frames and game time, and what ends
 * them. A Host behaviour records each step of its routines with the frame and time at which it
 * ran, and the tests advance the scene with Frame calls of known length. The first step of a
 * routine runs inside StartRoutine, so the step counts are one higher than the number of frames
 * that resumed it.
 */
using System.Collections;

namespace Slashline.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly Scene scene = new("routines");
    public void Dispose() => scene.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<(string step, int frame, float time)> Steps = new();
        public int Pings;

        private void Mark(string s) => Steps.Add((s, Time.FrameCount, Time.GameTime));

        public IEnumerator WaitsSecondsThenFrame()
        {
            Mark("start");
            yield return new WaitSeconds(0.5f);
            Mark("after-seconds");
            yield return null;
            Mark("after-frame");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Reached only through the name given to CallLater, so renaming it means changing those
        /// strings too.
        /// </summary>
        private void Ping() => Pings++;
    }

    private Host MakeHost(string name = "host")
    {
        var o = scene.CreateObject(name);
        return o.AddComponent<Host>();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_seconds_of_game_time_then_one_frame()
    {
        var h = MakeHost();
        scene.Frame(0.1f); // frame 1, t = 0.1
        h.StartRoutine(h.WaitsSecondsThenFrame());
        Assert.Equal(("start", 1, 0.1f), h.Steps[0]);

        while (h.Steps.Count < 2) scene.Frame(0.1f);
        var (_, frame, time) = h.Steps[1];
        Assert.Equal(6, frame); // 0.1 + 0.5 reached at frame 6
        Assert.Equal(0.6f, time, 3);
        scene.Frame(0.1f);
        Assert.Equal(("after-frame", 7), (h.Steps[2].step, h.Steps[2].frame));
        // The routine has run to its end, so a further frame must add no step.
        scene.Frame(0.1f);
        Assert.Equal(3, h.Steps.Count);
    }

    [Fact]
    public void Stop_all_and_deactivation_and_destruction_end_routines()
    {
        var h1 = MakeHost("h1");
        var h2 = MakeHost("h2");
        var h3 = MakeHost("h3");
        h1.StartRoutine(h1.Forever());
        h2.StartRoutine(h2.Forever());
        h3.StartRoutine(h3.Forever());
        scene.Frame(0.02f);
        // One step from StartRoutine and one from the frame.
        Assert.All(new[] { h1, h2, h3 }, h => Assert.Equal(2, h.Steps.Count));

        h1.StopAllRoutines();
        h2.SceneObject.SetActive(false);
        SceneObject.Destroy(h3.SceneObject);
        scene.Frame(0.02f); // h3 is removed at the end of this frame; its routine still ran once
        scene.Frame(0.02f);
        h2.SceneObject.SetActive(true); // reactivation does not bring a routine back
        scene.Frame(0.02f);
        Assert.Equal(2, h1.Steps.Count);
        Assert.Equal(2, h2.Steps.Count);
        Assert.Equal(3, h3.Steps.Count);
        // Ended routines are also taken off the scene's list, whichever of the three ways ended
        // them.
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void Delayed_calls_run_by_name_after_game_time_and_are_dropped_with_their_object()
    {
        var kept = MakeHost("kept");
        var gone = MakeHost("gone");
        kept.CallLater("Ping", 0.1f);
        gone.CallLater("Ping", 0.1f);
        // The object goes at the end of the next frame, at 0.05 s, before its call is due at 0.1
        // s.
        SceneObject.Destroy(gone.SceneObject);

        scene.Frame(0.05f);
        Assert.Equal(0, kept.Pings);
        scene.Frame(0.05f);
        Assert.Equal(1, kept.Pings);
        Assert.Equal(0, gone.Pings);
        Assert.Equal(0, scene.DelayedCalls.Count);
        // An unknown name fails in the call itself, not a second later when it would be due.
        Assert.Throws<MissingMethodException>(() => kept.CallLater("NoSuchOperation", 1f));
    }
}
