namespace Slashline.Engine.Core;

/// <summary>The game clock of one scene. Game time advances only when the host runs a frame.</summary>
public sealed class Clock
{
    /// <summary>The physics step length in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    internal double GameTimeExact;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>The length of the current frame; inside a physics step, the physics step length.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDelta;

    public float FrameDelta { get; internal set; }
    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The physics steps the current frame runs (0 when its time holds none).</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    /// <summary>Inside a physics step, its place in the current frame: 0 for the first.</summary>
    public int PhysicsStepOfFrame { get; internal set; }

    /// <summary>
    /// Inside a physics step, how far through the frame it ends: (index + 1) / steps, 1 for the last.
    /// Input sampled once per frame is spread over the frame's steps by this.
    /// </summary>
    public float PhysicsStepFraction => PhysicsStepsThisFrame <= 1 ? 1f : (PhysicsStepOfFrame + 1) / (float)PhysicsStepsThisFrame;
}
