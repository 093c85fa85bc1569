using System.Numerics;

namespace Slashline.Engine.Core;

/// <summary>
/// One running scene: its objects, its clock, input, log, shared random generator, screen and
/// platform, its systems (physics, tweens, ...) and the frame loop. A frame runs, in this order:
/// input sample; first-frame steps of behaviours not yet started (by <see cref="Behaviour.FirstFrameOrder"/>);
/// as many 0.02 s physics steps as the elapsed time holds (behaviours' physics steps, then the
/// systems' physics step: the physics world and its contact notifications); frame updates; timed
/// routines, delayed calls, then the systems' late phase (tweens, animators, particles, audio);
/// removal of destroyed objects. The host draws after that.
/// </summary>
public sealed class Scene : IDisposable
{
    [ThreadStatic] private static Scene? current;

    /// <summary>The scene that game code talks to through the static facades (Time, Log, Input...).</summary>
    public static Scene Current => current ?? throw new InvalidOperationException("no scene is current");
    public static Scene? CurrentOrNull => current;

    /// <summary>At most this many physics steps run in one frame; a longer hitch drops the backlog.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> updateList = new();
    private readonly List<Behaviour> physicsList = new();
    private readonly List<Behaviour> pendingFirstFrame = new();
    private readonly List<Behaviour> firstFrameBatch = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(object target, double due)> timedDestroys = new();
    private readonly List<SceneSystem> systems = new();
    private readonly Dictionary<Type, SceneSystem> systemsByType = new();
    private double physicsAccumulator;
    private bool listsDirty;
    private bool disposed;

    public Scene(string name = "Scene", int seed = 0)
    {
        Name = name;
        Random = new RandomGenerator(seed);
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCallQueue(this);
        MakeCurrent();
    }

    public string Name { get; }
    public Clock Clock { get; } = new();
    public EngineLog Log { get; set; } = new EngineLog();
    public RandomGenerator Random { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public RoutineRunner Routines { get; }
    public DelayedCallQueue DelayedCalls { get; }

    /// <summary>Objects at the root of the scene, in sibling order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live behaviour in the scene, in creation order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public void MakeCurrent() => current = this;

    // ---- systems ----

    /// <summary>The scene's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Scene = this };
        systemsByType[typeof(T)] = sys;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= sys.Order) i++;
        systems.Insert(i, sys);
        return sys;
    }

    public T? FindSystem<T>() where T : SceneSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- building ----

    /// <summary>Creates an empty object at the root of this scene.</summary>
    public SceneObject CreateObject(string name, Vector3? position = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        if (position is { } p) o.Transform.LocalPosition = p;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        Place(o);
        return o;
    }

    /// <summary>
    /// Places detached trees at the root of the scene. All of them enter first, then the creation
    /// hooks run in tree order, so references between the trees are all in place when they run.
    /// </summary>
    public void Place(params SceneObject[] trees)
    {
        MakeCurrent();
        foreach (var t in trees)
        {
            if (t.Scene != null) throw new ArgumentException($"'{t.Name}' is already in a scene");
            if (t.Parent != null) throw new ArgumentException($"'{t.Name}' is not the root of its tree");
        }
        foreach (var t in trees)
        {
            roots.Add(t);
            Attach(t);
        }
        foreach (var t in trees) Activate(t);
    }

    /// <summary>Copies a spawn template at a world position and rotation, at the root of the scene or under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(SpawnTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template.Root, position, rotation, parent);

    /// <summary>Copies a spawn template with the template's own pose, at the root or under <paramref name="parent"/> (local pose kept).</summary>
    public SceneObject Spawn(SpawnTemplate template, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(template.Root);
        return Enter(copy, parent, null, null);
    }

    /// <summary>Copies any tree (a template's or a live object's) at a world pose.</summary>
    public SceneObject Spawn(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(source);
        return Enter(copy, parent, position, rotation);
    }

    private SceneObject Enter(SceneObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        MakeCurrent();
        if (parent != null)
        {
            if (parent.SceneObject.Scene != this) throw new ArgumentException("the parent is not in this scene");
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        if (parent == null) roots.Add(copy);
        Attach(copy);
        Activate(copy);
        return copy;
    }

    /// <summary>A detached object made a child of an object in this scene.</summary>
    internal void EnterTree(SceneObject o)
    {
        Attach(o);
        Activate(o);
    }

    private void Attach(SceneObject o)
    {
        o.Scene = this;
        o.CachedActive = o.ComputeActive();
        foreach (var c in o.Components) AttachComponent(c);
        for (int i = 0; i < o.ChildCount; i++) Attach(o.GetChild(i));
    }

    private void AttachComponent(Component c)
    {
        if (c is Behaviour b && !b.Registered)
        {
            b.Registered = true;
            b.Hooks = Behaviour.HooksOf(b.GetType());
            behaviours.Add(b);
            if ((b.Hooks & Behaviour.HookMask.Update) != 0) updateList.Add(b);
            if ((b.Hooks & Behaviour.HookMask.Physics) != 0) physicsList.Add(b);
            pendingFirstFrame.Add(b);
        }
        try
        {
            c.OnAttach();
        }
        catch (Exception e)
        {
            ReportHookError(c, e);
        }
        c.KnownActive = c.IsActiveAndEnabled;
    }

    /// <summary>Runs the creation hooks of the tree's behaviours that are active and not yet created.</summary>
    private void Activate(SceneObject o)
    {
        if (!o.CachedActive) return;
        foreach (var c in o.Components)
            if (c is Behaviour { Created: false, Destroyed: false } b)
            {
                RunCreate(b);
                if (!o.Exists) return;
            }
        for (int i = 0; i < o.ChildCount; i++) Activate(o.GetChild(i));
    }

    internal void ComponentAdded(Component c)
    {
        AttachComponent(c);
        if (c is Behaviour { Created: false } b && c.SceneObject.ActiveInHierarchy) RunCreate(b);
    }

    private void RunCreate(Behaviour b)
    {
        b.Created = true;
        try
        {
            b.OnCreate();
        }
        catch (Exception e)
        {
            ReportHookError(b, e);
        }
    }

    // ---- activity ----

    internal void RefreshActivity(SceneObject o)
    {
        bool active = o.ComputeActive();
        RefreshSubtree(o, active);
        Activate(o);
    }

    private void RefreshSubtree(SceneObject o, bool parentChainActive)
    {
        bool active = parentChainActive && o.ActiveSelf;
        bool was = o.CachedActive;
        o.CachedActive = active;
        if (was != active)
        {
            if (!active) Routines.StopAllOn(o);
            foreach (var c in o.Components) ComponentActivityChanged(c);
        }
        for (int i = 0; i < o.ChildCount; i++) RefreshSubtree(o.GetChild(i), active);
    }

    internal void ComponentActivityChanged(Component c)
    {
        bool now = c.IsActiveAndEnabled;
        if (now == c.KnownActive) return;
        c.KnownActive = now;
        try
        {
            c.OnActivityChanged(now);
        }
        catch (Exception e)
        {
            ReportHookError(c, e);
        }
    }

    internal void LayerChanged(SceneObject o)
    {
        foreach (var c in o.Components) ComponentActivityChanged(c);
    }

    // ---- roots ----
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int i)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(i, 0, roots.Count), o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    /// <summary>The first object in the scene with this name (depth first from the roots), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Every object in the scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        foreach (var r in roots) l.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return l;
    }

    // ---- destroying ----

    internal void Destroy(SceneObject o, float delay)
    {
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
            listsDirty = true;
        }
        bool wasActive = c.KnownActive;
        c.Destroyed = true;
        if (wasActive)
        {
            c.KnownActive = false;
            try { c.OnActivityChanged(false); } catch (Exception e) { ReportHookError(c, e); }
        }
        try { c.OnDetach(); } catch (Exception e) { ReportHookError(c, e); }
    }

    // ---- the frame loop ----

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
        int steps = 0;
        while (physicsAccumulator >= Clock.PhysicsStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            clock.InPhysicsStep = true;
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

    /// <summary>Destroys every object, survivors included, and shuts the systems down.</summary>
    public void Dispose()
    {
        if (disposed) return;
        MakeCurrent();
        foreach (var r in roots.ToArray()) Destroy(r, 0f);
        ProcessDestroys();
        foreach (var s in systems) s.Shutdown();
        disposed = true;
        if (current == this) current = null;
    }
}
