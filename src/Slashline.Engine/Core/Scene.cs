namespace Slashline.Engine.Core;

/// <summary>
/// One running scene: its objects, its clock, input, log, shared random generator, screen and
/// platform, its systems (physics, tweens, ...) and the frame loop. Split by phase: this file holds
/// the scene's state, systems and look-ups; Scene.Building.cs objects entering the scene and changing
/// activity; Scene.Destroying.cs their removal; Scene.Frame.cs the frame loop.
/// </summary>
public sealed partial class Scene : IDisposable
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
