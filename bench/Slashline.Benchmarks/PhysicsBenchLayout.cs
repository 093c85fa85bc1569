using System.Numerics;

namespace Slashline.Benchmarks;

/// <summary>
/// The bodies and shapes of the physics benchmark, made once from a fixed seed so that the engine and
/// raw Jitter2 get the same ones: a closed room of six walls, 500 dynamic debris pieces (boxes and
/// spheres, no gravity, full bounce, no drag) kept awake inside it, 150 kinematic boxes and 150
/// trigger lines moved every step along −z (wrapping at the room's end).
/// </summary>
internal sealed class PhysicsBenchLayout
{
    public const int DebrisCount = 500, EnemyCount = 150, LineCount = 150;
    public const float Friction = 0.1f, Bounce = 1f;

    public readonly record struct Wall(Vector3 Position, Vector3 Size);
    public readonly record struct Debris(Vector3 Position, Vector3 Velocity, bool IsBox);
    public readonly record struct Mover(Vector3 Position, Vector3 Velocity, bool IsEnemy);

    public static readonly Vector3 DebrisBox = new(0.3f), EnemyBox = new(0.8f), LineBox = new(2f, 0.2f, 0.2f);
    public const float DebrisRadius = 0.2f;

    public Wall[] Walls { get; } =
    [
        new(new Vector3(0, -0.5f, 0), new Vector3(44, 1, 44)),
        new(new Vector3(0, 12.5f, 0), new Vector3(44, 1, 44)),
        new(new Vector3(-22, 6, 0), new Vector3(1, 14, 44)),
        new(new Vector3(22, 6, 0), new Vector3(1, 14, 44)),
        new(new Vector3(0, 6, -22), new Vector3(44, 14, 1)),
        new(new Vector3(0, 6, 22), new Vector3(44, 14, 1)),
    ];

    public Debris[] Pieces { get; }
    public Mover[] Movers { get; }

    public PhysicsBenchLayout()
    {
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        Pieces = new Debris[DebrisCount];
        for (int i = 0; i < DebrisCount; i++)
        {
            var p = new Vector3(R(-20, 20), R(1, 11), R(-20, 20));
            Pieces[i] = new Debris(p, new Vector3(R(-3, 3), R(-3, 3), R(-3, 3)), i % 2 == 0);
        }
        Movers = new Mover[EnemyCount + LineCount];
        for (int i = 0; i < Movers.Length; i++)
        {
            var p = new Vector3(R(-18, 18), R(1, 11), R(-20, 20));
            Movers[i] = new Mover(p, new Vector3(0, 0, -R(1, 4)), i < EnemyCount);
        }
    }

    /// <summary>A mover's next position after <paramref name="dt"/>.</summary>
    public static Vector3 Advance(Vector3 p, Vector3 velocity, float dt)
    {
        p += velocity * dt;
        if (p.Z < -20f) p.Z += 40f;
        return p;
    }
}
