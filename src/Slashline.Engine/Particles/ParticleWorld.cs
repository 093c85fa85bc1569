using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.Physics;

namespace Slashline.Engine.Particles;

/// <summary>
/// Steps every particle system of a scene once per frame, after updates, routines and tweens (so a
/// system played in a frame shows its first burst in that frame's picture). Particles draw their
/// random numbers from this world's own seeded generator, so effects never shift the game's random
/// sequence.
/// </summary>
public sealed class ParticleWorld : SceneSystem
{
    private readonly List<ParticleSystem> systems = new();

    public override SystemOrder Order => SystemOrder.Particles;

    /// <summary>The generator particles use (seeded; the same every run).</summary>
    public RandomGenerator Random { get; } = new(0x5EED);

    public IReadOnlyList<ParticleSystem> Systems => systems;

    internal void Register(ParticleSystem p)
    {
        if (!systems.Contains(p)) systems.Add(p);
    }

    internal void Unregister(ParticleSystem p) => systems.Remove(p);

    /// <summary>The gravity particles fall with: the physics world's when the scene has one.</summary>
    public Vector3 Gravity => Scene.FindSystem<PhysicsWorld>()?.Gravity ?? new Vector3(0f, -9.81f, 0f);

    public override void LateFrame(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.IsAlive && p.IsActiveAndEnabled) p.Step(dt, g);
        }
    }
}
