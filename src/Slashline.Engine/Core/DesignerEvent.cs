using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Slashline.Engine.Core;

/// <summary>
/// An event field to which designers bind callbacks on a scene object; raising it calls them all, in
/// the order they were added, with its arguments. Copying a spawn template re-points callbacks bound
/// to behaviours inside the copied tree.
/// </summary>
public class DesignerEvent : DesignerEventBase
{
    internal readonly List<Action> Listeners = new();
    internal override IList ListenerList => Listeners;

    public int ListenerCount => Listeners.Count;
    public void AddListener(Action a) => Listeners.Add(a);
    public void RemoveListener(Action a) => Listeners.Remove(a);
    public void RemoveAllListeners() => Listeners.Clear();

    public void Raise()
    {
        // A callback may add or remove listeners: call the ones present when raising started.
        int n = Listeners.Count;
        for (int i = 0; i < n && i < Listeners.Count; i++) Listeners[i]();
    }
}

/// <inheritdoc cref="DesignerEvent"/>
public class DesignerEvent<T> : DesignerEventBase
{
    internal readonly List<Action<T>> Listeners = new();
    internal override IList ListenerList => Listeners;

    public int ListenerCount => Listeners.Count;
    public void AddListener(Action<T> a) => Listeners.Add(a);
    public void RemoveListener(Action<T> a) => Listeners.Remove(a);
    public void RemoveAllListeners() => Listeners.Clear();

    public void Raise(T arg)
    {
        int n = Listeners.Count;
        for (int i = 0; i < n && i < Listeners.Count; i++) Listeners[i](arg);
    }
}

/// <inheritdoc cref="DesignerEvent"/>
public class DesignerEvent<T1, T2> : DesignerEventBase
{
    internal readonly List<Action<T1, T2>> Listeners = new();
    internal override IList ListenerList => Listeners;

    public int ListenerCount => Listeners.Count;
    public void AddListener(Action<T1, T2> a) => Listeners.Add(a);
    public void RemoveListener(Action<T1, T2> a) => Listeners.Remove(a);
    public void RemoveAllListeners() => Listeners.Clear();

    public void Raise(T1 a, T2 b)
    {
        int n = Listeners.Count;
        for (int i = 0; i < n && i < Listeners.Count; i++) Listeners[i](a, b);
    }
}
