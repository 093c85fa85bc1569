/*
 * Keeps behaviours' delayed calls in a list and invokes those that have come due on the scene's
 * game clock. Run flags each call it takes just as Cancel does, and removes flagged entries only
 * after its loop, so indices hold while operations add or cancel calls.
 */
using System.Reflection;

namespace Slashline.Engine.Core;

/// <summary>Delayed calls of behaviours' own operations by name; a call whose object is gone is dropped.</summary>
public sealed class DelayedCallQueue
{
    private struct Entry
    {
        public Behaviour Owner;
        public MethodInfo Operation;
        public double Due;
        public bool Cancelled;
    }

    private readonly Scene scene;
    private readonly List<Entry> entries = new();

    internal DelayedCallQueue(Scene scene) => this.scene = scene;

    public int Count => entries.Count;

    internal void Add(Behaviour owner, MethodInfo op, float seconds) =>
        entries.Add(new Entry { Owner = owner, Operation = op, Due = scene.Clock.GameTimeExact + Math.Max(0f, seconds) });

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Entry is a struct, so the changed copy must be written back; a null name matches any
            // operation of the owner.
            if (e.Owner == owner && (name == null || e.Operation.Name == name)) { e.Cancelled = true; entries[i] = e; }
        }
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Operation.Name == name)) return true;
        return false;
    }

    internal void Run()
    {
        if (entries.Count == 0) return;
        double now = scene.Clock.GameTimeExact + 1e-6;
        // Calls added by an operation during this loop wait for the next Run, even with zero
        // delay.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Due > now) continue;
            // Flagged before the invoke, so IsPending no longer reports this call while its own
            // operation runs.
            e.Cancelled = true;
            entries[i] = e;
            if (!e.Owner.Exists) continue;
            try
            {
                e.Operation.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                scene.ReportHookError(e.Owner, tie.InnerException);
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
