namespace Slashline.Engine.Core;

/// <summary>
/// A subsystem of a scene that takes part in the frame loop: the physics world, tweens, animators,
/// particles and audio each keep one. Systems are made on first use by <see cref="Scene.GetSystem{T}"/>
/// and called in the order of <see cref="SystemOrder"/>.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>The system's place among the scene's systems in each phase (<see cref="SystemOrder"/>).</summary>
    public virtual SystemOrder Order => SystemOrder.Game;

    /// <summary>After every behaviour's physics step, once per physics step (the physics world steps here).</summary>
    public virtual void PhysicsStep(float dt) { }

    /// <summary>After frame updates, timed routines and delayed calls (tweens, animators, particles, audio).</summary>
    public virtual void LateFrame(float dt) { }

    /// <summary>After destroyed objects were removed, at the very end of a frame.</summary>
    public virtual void EndFrame() { }

    /// <summary>When the scene is disposed.</summary>
    public virtual void Shutdown() { }
}
