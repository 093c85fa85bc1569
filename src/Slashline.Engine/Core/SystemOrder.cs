namespace Slashline.Engine.Core;

/// <summary>
/// The order in which a scene calls its systems in every phase (physics step, late frame, end of
/// frame, shutdown), first to last: one list, so that the order is read here and not pieced together
/// from numbers. Each system names its place with <see cref="SceneSystem.Order"/>; only the game's
/// own systems share one (<see cref="Game"/>), and among those only analytics has phase work.
/// </summary>
public enum SystemOrder
{
    /// <summary>UISystem: pointer routing and layout, before anything of the frame moves.</summary>
    UI,
    /// <summary>PhysicsWorld: the only system with a physics step.</summary>
    Physics,
    /// <summary>PostProcessingSystem: volumes and features; it works when the host plans a camera.</summary>
    PostProcessing,
    /// <summary>Systems the engine does not list (the game's: analytics, the ad host, level events, host calls).</summary>
    Game,
    /// <summary>ParticleWorld: particles step under the frame's gravity.</summary>
    Particles,
    /// <summary>TweenSystem: moves, fades and scales on game time.</summary>
    Tweens,
    /// <summary>AnimatorSystem: animator controllers and their clips.</summary>
    Animators,
    /// <summary>AudioSystem: sources follow what moved this frame.</summary>
    Audio,
}
