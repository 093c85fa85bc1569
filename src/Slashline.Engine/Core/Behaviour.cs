using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Slashline.Engine.Core;

/// <summary>
/// The base of every game behaviour. The engine calls its hooks: the creation hook when its object
/// enters the scene, the first-frame step before its first frame, then every frame and every physics
/// step while it is enabled and its object is active. Contact hooks come from the physics layer's
/// own interface, for behaviours that implement it.
/// An exception escaping a hook is logged as an error naming the behaviour and its object; the frame goes on.
/// </summary>
// Delayed calls find an operation by its name, and the scene asks which hooks a type overrides:
// trimming keeps every method of a behaviour.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool Started;
    internal bool Registered;
    internal HookMask Hooks;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        Created = Started = Registered = false;
    }

    /// <summary>
    /// Order among first-frame steps of one frame: lower runs first, equal orders keep creation order.
    /// The player records its pose with a lower order than the game that loads the first level.
    /// </summary>
    public virtual int FirstFrameOrder => 0;

    /// <summary>Creation hook: runs once, when the object first enters the scene active.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>First-frame step: runs once, before the behaviour's first frame update or physics step.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Frame update.</summary>
    protected internal virtual void OnUpdate() { }
    /// <summary>Physics step, every 0.02 s of game time, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Runs when the object is destroyed (not when it is only deactivated).</summary>
    protected internal virtual void OnDestroyed() { }

    // ---- timed routines ----

    /// <summary>Starts a timed routine on this behaviour. Its first step runs at once, inside this call.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var scene = Scene ?? throw new InvalidOperationException($"{this} is not in a scene");
        return scene.Routines.Start(this, body);
    }

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every timed routine running on this behaviour.</summary>
    public void StopAllRoutines() => Scene?.Routines.StopAll(this);

    // ---- single instances ----

    /// <summary>
    /// Claims a class-wide single instance, for a creation hook: while <paramref name="instance"/>
    /// holds no live behaviour this one takes it and its object is marked to survive scene loads;
    /// otherwise this behaviour's own object is destroyed and the first one stays.
    /// </summary>
    protected void ClaimInstance<T>(ref T? instance) where T : Behaviour
    {
        if (instance == null || !instance.Exists)
        {
            instance = (T)this;
            SceneObject.MarkSurviveSceneLoads();
        }
        else if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    // ---- delayed calls ----

    /// <summary>
    /// Runs this behaviour's own parameterless operation <paramref name="operation"/> (any access level)
    /// after <paramref name="seconds"/> of game time; dropped when the object is gone by then.
    /// </summary>
    public void CallLater(string operation, float seconds)
    {
        var scene = Scene ?? throw new InvalidOperationException($"{this} is not in a scene");
        scene.DelayedCalls.Add(this, BehaviourMethods.FindOperation(GetType(), operation), seconds);
    }

    /// <summary>Cancels every pending delayed call of this behaviour (of one operation when it is named).</summary>
    public void CancelCallLater(string? operation = null) => Scene?.DelayedCalls.Cancel(this, operation);

    /// <summary>Whether a delayed call of this behaviour is pending (of one operation when it is named).</summary>
    public bool IsCallPending(string? operation = null) => Scene?.DelayedCalls.IsPending(this, operation) ?? false;

    // ---- which hooks a type overrides, so the loop skips the rest ----
    [Flags]
    internal enum HookMask { None = 0, Update = 1, Physics = 2, FirstFrame = 4 }

    internal HookMask OverriddenHooks() => BehaviourMethods.HooksOf(GetType());
}
