/*
 * Collects destroy requests in queues that ProcessDestroys drains, once per Frame after the
 * systems' late phase and again in Dispose. Delayed requests wait in timedDestroys until game time
 * reaches them, then join the immediate queues. DestroyNow takes down a whole subtree, and
 * DestroyComponentNow runs each component's hooks, logging what they throw so that the teardown
 * continues.
 */
namespace Slashline.Engine.Core;

// Destroying objects and components: queued (optionally after a delay), carried out at the end of the frame.
public sealed partial class Scene
{
    internal void Destroy(SceneObject o, float delay)
    {
        // DestroyQueued stays false here, so an immediate request can still overtake a delayed
        // one.
        if (delay > 0f) { timedDestroys.Add((o, Clock.GameTimeExact + delay)); return; }
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        destroyQueue.Add(o);
    }

    internal void Destroy(Component c, float delay)
    {
        if (delay > 0f) { timedDestroys.Add((c, Clock.GameTimeExact + delay)); return; }
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            // The tolerance absorbs rounding in the summed clock: due 2.0 at time 1.9999995 goes
            // now, not a frame later.
            double now = Clock.GameTimeExact + 1e-6;
            for (int i = 0; i < timedDestroys.Count; i++)
            {
                var (target, due) = timedDestroys[i];
                if (due > now) continue;
                if (target is SceneObject o) Destroy(o, 0f);
                else if (target is Component c && c.Exists) Destroy(c, 0f);
                timedDestroys.RemoveAt(i--);
            }
        }
        // Destroy hooks may destroy more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            // Indexed with Count read afresh, because hooks may append to this list during the
            // loop.
            for (int i = 0; i < componentDestroyQueue.Count; i++)
            {
                var c = componentDestroyQueue[i];
                if (!c.Exists) continue;
                DestroyComponentNow(c);
                c.SceneObject.RemoveComponentEntry(c);
            }
            componentDestroyQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var o = destroyQueue[i];
                // An object queued along with its parent may already have gone with it.
                if (!o.Exists) continue;
                if (o.Transform.Parent != null) o.Transform.Parent.Children.Remove(o.Transform);
                else roots.Remove(o);
                DestroyNow(o);
            }
            destroyQueue.Clear();
        }
    }

    private void DestroyNow(SceneObject o)
    {
        Routines.StopAllOn(o);
        foreach (var c in o.Components) DestroyComponentNow(c);
        // Child links stay in place, so these indices hold; only the subtree's top was unlinked.
        for (int i = 0; i < o.ChildCount; i++) DestroyNow(o.GetChild(i));
        o.Exists = false;
        o.CachedActive = false;
        o.Scene = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.Created)
            {
                try
                {
                    b.OnDestroyed();
                }
                catch (Exception e)
                {
                    ReportHookError(b, e);
                }
            }
            // Makes Frame compact the behaviour lists after the destroys.
            listsDirty = true;
        }
        bool wasActive = c.KnownActive;
        // Set before the remaining hooks, so a nested call for this component returns at the guard
        // above.
        c.Destroyed = true;
        if (wasActive)
        {
            c.KnownActive = false;
            try { c.OnActivityChanged(false); } catch (Exception e) { ReportHookError(c, e); }
        }
        try { c.OnDetach(); } catch (Exception e) { ReportHookError(c, e); }
    }
}
