namespace Slashline.Engine.Core;

/// <summary>
/// The frame loop. A frame runs, in this order: input sample; first-frame steps of behaviours not yet
/// started (by <see cref="Behaviour.FirstFrameOrder"/>); as many 0.02 s physics steps as the elapsed
/// time holds (behaviours' physics steps, then the systems' physics step: the physics world and its
/// contact notifications); frame updates; timed routines, delayed calls, then the systems' late phase
/// (tweens, animators, particles, audio); removal of destroyed objects. The host draws after that.
/// </summary>
public sealed partial class Scene
{
    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds of game time.</summary>
    public void Frame(float frameTime)
    {
        if (disposed) throw new ObjectDisposedException(Name);
        MakeCurrent();
        var clock = Clock;
        clock.FrameCount++;
        clock.FrameDelta = frameTime;
        clock.GameTimeExact += frameTime;

        Input.Sample();
        RunFirstFrames();

        physicsAccumulator += frameTime;
        clock.PhysicsStepsThisFrame = StepsDue(physicsAccumulator);
        int steps = 0;
        while (physicsAccumulator >= Clock.PhysicsStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            clock.InPhysicsStep = true;
            clock.PhysicsStepOfFrame = steps;
            RunFirstFrames();
            int n = physicsList.Count;
            for (int i = 0; i < n; i++)
            {
                var b = physicsList[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    b.OnPhysicsStep();
                }
                catch (Exception e)
                {
                    ReportHookError(b, e);
                }
            }
            for (int i = 0; i < systems.Count; i++)
            {
                try
                {
                    systems[i].PhysicsStep(Clock.PhysicsStep);
                }
                catch (Exception e)
                {
                    ReportSystemError(systems[i], e);
                }
            }
            clock.InPhysicsStep = false;
            clock.PhysicsStepCount++;
            physicsAccumulator -= Clock.PhysicsStep;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > Clock.PhysicsStep) physicsAccumulator = 0;

        RunFirstFrames();
        {
            int n = updateList.Count;
            for (int i = 0; i < n; i++)
            {
                var b = updateList[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    b.OnUpdate();
                }
                catch (Exception e)
                {
                    ReportHookError(b, e);
                }
            }
        }

        Routines.Resume();
        DelayedCalls.Run();
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].LateFrame(frameTime);
            }
            catch (Exception e)
            {
                ReportSystemError(systems[i], e);
            }
        }

        ProcessDestroys();
        if (listsDirty) CompactLists();
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
    }

    // The steps the loop below will run for this accumulator: known before the first of them, so
    // that a step can tell where it falls in the frame (input spread across a frame's steps).
    private static int StepsDue(double accumulator)
    {
        int n = 0;
        while (accumulator >= Clock.PhysicsStep - 1e-7 && n < MaxPhysicsStepsPerFrame)
        {
            accumulator -= Clock.PhysicsStep;
            n++;
        }
        return n;
    }

    private void RunFirstFrames()
    {
        if (pendingFirstFrame.Count == 0) return;
        firstFrameBatch.Clear();
        for (int i = 0; i < pendingFirstFrame.Count; i++)
        {
            var b = pendingFirstFrame[i];
            if (b.Destroyed) { pendingFirstFrame.RemoveAt(i--); continue; }
            if (!b.Created || !b.IsActiveAndEnabled) continue;
            firstFrameBatch.Add(b);
            pendingFirstFrame.RemoveAt(i--);
        }
        if (firstFrameBatch.Count == 0) return;
        // Stable insertion sort by order: batches are small and List.Sort is not stable.
        for (int i = 1; i < firstFrameBatch.Count; i++)
        {
            var x = firstFrameBatch[i];
            int j = i - 1;
            while (j >= 0 && firstFrameBatch[j].FirstFrameOrder > x.FirstFrameOrder)
            {
                firstFrameBatch[j + 1] = firstFrameBatch[j];
                j--;
            }
            firstFrameBatch[j + 1] = x;
        }
        foreach (var b in firstFrameBatch)
        {
            b.Started = true;
            if ((b.Hooks & Behaviour.HookMask.FirstFrame) == 0 || !b.IsActiveAndEnabled) continue;
            try
            {
                b.OnFirstFrame();
            }
            catch (Exception e)
            {
                ReportHookError(b, e);
            }
        }
        firstFrameBatch.Clear();
    }

    private void CompactLists()
    {
        behaviours.RemoveAll(static b => b.Destroyed);
        updateList.RemoveAll(static b => b.Destroyed);
        physicsList.RemoveAll(static b => b.Destroyed);
        listsDirty = false;
    }

    /// <summary>Logs an exception that escaped a hook, naming the component and its object.</summary>
    public void ReportHookError(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.Name}': {e.GetType().Name}: {e.Message}");

    private void ReportSystemError(SceneSystem s, Exception e) =>
        Log.Error($"{s.GetType().Name}: {e.GetType().Name}: {e.Message}");
}
