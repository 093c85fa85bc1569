using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Particles;

/// <summary>One particle as the renderer reads it. Positions are world positions, or local to the system's transform when it simulates in local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>A per-particle random 0..1 (sprite rotation, flicker).</summary>
    public float Seed;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
