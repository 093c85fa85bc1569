using Slashline.Engine.Core;
namespace Slashline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's tree. Parameters are found by their
/// identifiers (<see cref="StringToHash"/> of their names). Each frame, after tweens, the animator
/// takes the first transition whose conditions hold (any-state transitions first, then the current
/// state's; a trigger that a transition uses is consumed), advances the state's clip by game time
/// and writes the clip's curves to the bound properties. A state entered this frame (by a transition
/// or <see cref="Play(string)"/>) shows its clip at time 0.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<int, bool> bools = new();
    private HashSet<int> triggers = new();
    private HashSet<int> warned = new();
    private Dictionary<AnimationBinding, SceneObject?> targets = new(ReferenceEqualityComparer.Instance);
    private AnimatorController? controller;
    private AnimatorState? state;
    private bool entered;
    private float time;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            bools.Clear();
            triggers.Clear();
            targets.Clear();
            state = null;
            if (value != null)
                foreach (var p in value.Parameters)
                    if (p.Type == AnimatorParameterType.Bool) bools[p.Hash] = p.DefaultBool;
        }
    }

    /// <summary>Playback speed factor of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing (the controller's default until the first frame changes it), or null without a controller.</summary>
    public AnimatorState? CurrentState => state ??= EnterDefault();

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => time;

    /// <summary>Played time over the clip's length (can pass 1 on looping clips and states without an end).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = CurrentState?.Clip?.Length ?? 0f;
            return len <= 0f ? 1f : time / len;
        }
    }

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>A stable identifier for a parameter or state name (32-bit FNV-1a of its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    // ---- parameters ----

    public void SetBool(int id, bool value)
    {
        if (Check(id, AnimatorParameterType.Bool)) bools[id] = value;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public bool GetBool(int id) => bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Check(id, AnimatorParameterType.Trigger)) triggers.Add(id);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void ResetTrigger(int id) => triggers.Remove(id);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(int id) => triggers.Contains(id);
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    private void SetBool(int id, bool value, string name)
    {
        if (Check(id, AnimatorParameterType.Bool, name)) bools[id] = value;
    }

    private void SetTrigger(int id, string name)
    {
        if (Check(id, AnimatorParameterType.Trigger, name)) triggers.Add(id);
    }

    private bool Check(int id, AnimatorParameterType type, string? name = null)
    {
        var p = controller?.FindParameter(id);
        if (p != null && p.Type == type) return true;
        if (warned.Add(id))
        {
            string what = name != null ? $"'{name}'" : $"with identifier {id}";
            string why = controller == null ? "it has no controller" : p == null ? "no such parameter" : $"the parameter is a {p.Type}";
            (Scene?.Log ?? Scene.CurrentOrNull?.Log)?.Warning($"Animator on '{Name}': cannot set {type} parameter {what}: {why}");
        }
        return false;
    }

    // ---- states ----

    /// <summary>Switches to the named state at once, from its start.</summary>
    public void Play(string stateName)
    {
        var s = controller?.FindState(stateName);
        if (s == null)
        {
            (Scene?.Log ?? Scene.CurrentOrNull?.Log)?.Warning($"Animator on '{Name}': no state '{stateName}'");
            return;
        }
        Enter(s);
    }

    private AnimatorState? EnterDefault()
    {
        var s = controller?.DefaultState;
        if (s != null)
        {
            entered = true;
            time = 0f;
        }
        return s;
    }

    private void Enter(AnimatorState s)
    {
        state = s;
        entered = true;
        time = 0f;
    }

    // ---- the frame step (called by the AnimatorSystem) ----

    internal void Step(float dt)
    {
        var s = CurrentState;
        if (s == null) return;
        var next = FindTransition(s);
        if (next != null) Enter(next);
        s = state!;
        float prev = time;
        if (entered)
        {
            entered = false;
            prev = -1f;
            time = 0f;
        }
        else time += dt * s.Speed * Speed;
        var clip = s.Clip;
        if (clip == null) return;
        FireEvents(clip, prev, time);
        if (!ReferenceEquals(state, s)) return; // an event switched states
        float t = time;
        if (clip.Length > 0f)
            t = clip.Loop ? time % clip.Length : MathF.Min(time, clip.Length);
        Apply(clip, t);
    }

    private AnimatorState? FindTransition(AnimatorState s)
    {
        var c = controller!;
        foreach (var tr in c.AnyStateTransitions)
            if ((tr.CanTransitionToSelf || tr.Destination != s) && Holds(tr, s)) return Take(tr);
        foreach (var tr in s.Transitions)
            if (Holds(tr, s)) return Take(tr);
        return null;
    }

    private bool Holds(AnimatorTransition tr, AnimatorState s)
    {
        if (tr.HasExitTime)
        {
            float len = s.Clip?.Length ?? 0f;
            float played = len <= 0f ? 1f : time / len;
            if (entered || played < tr.ExitTime) return false;
        }
        if (tr.Conditions.Count == 0) return tr.HasExitTime;
        foreach (var cond in tr.Conditions)
        {
            var p = controller!.FindParameter(cond.ParameterHash);
            if (p == null) return false;
            bool on = p.Type == AnimatorParameterType.Trigger ? triggers.Contains(p.Hash) : GetBool(p.Hash);
            if (cond.Mode == AnimatorConditionMode.If ? !on : on) return false;
        }
        return true;
    }

    private AnimatorState Take(AnimatorTransition tr)
    {
        foreach (var cond in tr.Conditions)
            if (cond.Mode == AnimatorConditionMode.If) triggers.Remove(cond.ParameterHash);
        return tr.Destination;
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0) return;
        float len = clip.Length;
        if (clip.Loop && len > 0f && from >= 0f)
        {
            // Map onto the clip's own timeline, passing its end as many times as playback did.
            int loopsFrom = (int)MathF.Floor(from / len), loopsTo = (int)MathF.Floor(to / len);
            for (int loop = loopsFrom; loop <= loopsTo; loop++)
            {
                float a = loop == loopsFrom ? from - loop * len : -1f;
                float b = loop == loopsTo ? to - loop * len : len;
                Fire(clip, a, b);
            }
            return;
        }
        Fire(clip, from, MathF.Min(to, len));
    }

    private void Fire(AnimationClip clip, float after, float upTo)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= after || e.Time > upTo) continue;
            try
            {
                e.Callback();
            }
            catch (Exception ex)
            {
                Scene?.ReportHookError(this, ex);
            }
        }
    }

    private void Apply(AnimationClip clip, float t)
    {
        // Indexed: foreach over the read-only list would box its enumerator every frame.
        var bindings = clip.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var o = Target(b);
            if (o == null) continue;
            AnimatedValues.Write(o, b.Property, b.Curve.Evaluate(t), this);
        }
    }

    private SceneObject? Target(AnimationBinding b)
    {
        if (targets.TryGetValue(b, out var o) && (o == null || o.Exists)) return o;
        o = b.Path.Length == 0 ? SceneObject : SceneObject.Find(b.Path);
        if (o == null && FirstWarning(b.Path.GetHashCode() ^ 0x5bd1e995))
            Scene?.Log.Warning($"Animator on '{Name}': no object '{b.Path}' for a curve");
        targets[b] = o;
        return o;
    }

    /// <summary>True the first time a warning of this key comes up (so the message is built once).</summary>
    internal bool FirstWarning(int key) => warned.Add(key);

    protected internal override void OnAttach() => Scene!.GetSystem<AnimatorSystem>().Add(this);

    protected internal override void OnDetach() => Scene?.FindSystem<AnimatorSystem>()?.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        // The copy gets its own parameter values and its own target cache.
        var src = (Animator)original;
        bools = new Dictionary<int, bool>(src.bools);
        triggers = new HashSet<int>(src.triggers);
        warned = new HashSet<int>();
        targets = new Dictionary<AnimationBinding, SceneObject?>(ReferenceEqualityComparer.Instance);
    }
}
