/*
 * Starts, steps and stops routines. Start runs a body at once up to its first yield; each Resume
 * then steps the routines whose frame, time and awaited routine all allow it. Step turns the
 * yielded value into those three conditions. Stopping only marks a routine, and the list drops it
 * at the end of Resume.
 */
using System.Collections;

namespace Slashline.Engine.Core;

/// <summary>Runs the timed routines of one scene.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => routines.Count(r => !r.Finished);

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            scene.Log.Error($"{owner.GetType().Name} on '{owner.Name}': a timed routine cannot start on an inactive object");
            r.Finish();
            return r;
        }
        Step(r);
        if (!r.Finished) routines.Add(r);
        return r;
    }

    /// <summary>
    /// Marks without removing, so a body may call this while Resume is looping.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Finish();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in routines)
            if (r.Owner.SceneObject == obj) r.Finish();
    }

    internal void Resume()
    {
        var clock = scene.Clock;
        // Routines started by a step join the end of the list and wait for the next Resume.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.Finished) continue;
            if (!r.Owner.Exists || !r.Owner.SceneObject.ActiveInHierarchy) { r.Finish(); continue; }
            if (clock.FrameCount < r.ResumeFrame) continue;
            // The tolerance absorbs rounding: a wait due at 2.0 passes at 1.9999995.
            if (clock.GameTimeExact + 1e-6 < r.ResumeTime) continue;
            if (r.WaitingFor is { Finished: false }) continue;
            Step(r);
        }
        routines.RemoveAll(static r => r.Finished);
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            scene.ReportHookError(r.Owner, e);
            more = false;
        }
        // A body can stop its own routine while running, so the flag counts even after a yield.
        if (!more || r.Finished) { r.Finish(); return; }

        var clock = scene.Clock;
        r.WaitingFor = null;
        r.ResumeTime = 0;
        r.ResumeFrame = clock.FrameCount + 1;
        // Null matches no case and waits one frame; at frame 10, a WaitFrames of 3 resumes at 13.
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.ResumeTime = clock.GameTimeExact + w.Seconds;
                break;
            case WaitFrames f:
                r.ResumeFrame = clock.FrameCount + Math.Max(1, f.Frames);
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
        }
    }
}
