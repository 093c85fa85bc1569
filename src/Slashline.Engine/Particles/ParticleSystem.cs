using System.Numerics;
using Slashline.Engine.Animation;
using Slashline.Engine.Core;

namespace Slashline.Engine.Particles;

/// <summary>
/// Emits and simulates particles on the CPU: continuous emission (<see cref="EmissionRate"/> per
/// second) and <see cref="Bursts"/> over cycles of <see cref="Duration"/> seconds (repeated when
/// <see cref="Looping"/>), each particle born with a random lifetime, speed, size and direction
/// inside a cone of <see cref="SpreadAngle"/> degrees around the object's +z, pulled by gravity,
/// slowed by drag, its size and colour shaped over its life. The renderer draws them as additive
/// glowing billboards. The scene's <see cref="ParticleWorld"/> steps every system after the frame's
/// updates; particle storage is made once, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[]? particles;
    private int count;
    private float time;
    private float delayLeft;
    private float emitAccumulator;
    private bool playing;
    private bool emitting;

    // ---- main settings ----
    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    /// <summary>Plays when the system comes into the scene active (and each time it is activated again).</summary>
    public bool PlayOnCreate { get; set; } = true;
    /// <summary>Seconds between <see cref="Play"/> and the start of the first cycle.</summary>
    public float StartDelay { get; set; }
    public ParticleRange StartLifetime { get; set; } = 1f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    /// <summary>Diameter of a particle in world units.</summary>
    public ParticleRange StartSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    /// <summary>Half-angle of the emission cone around +z, degrees: 0 shoots straight ahead, 180 in every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere inside a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Multiplier of the scene's gravity.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of its speed a particle loses per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>Size multiplier over normalised age 0..1; null keeps the start size.</summary>
    public AnimationCurve? SizeOverLife { get; set; }
    /// <summary>Colour multiplier over normalised age 0..1; null keeps the start colour.</summary>
    public Gradient? ColorOverLife { get; set; }
    /// <summary>True: particles stay where they were born in the world. False: they move with the object.</summary>
    public bool WorldSpace { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;

    // ---- look ----
    /// <summary>Brightness multiplier of the colour; above 1 the particles feed bloom.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>Draws each particle stretched along its velocity by this many seconds of travel (0 = round sprites). Sparks use it.</summary>
    public float VelocityStretch { get; set; }

    // ---- state ----
    /// <summary>Playing from <see cref="Play"/> until stopped or, without looping, until its cycle ended and its particles died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The living particles (positions in world space, or local when not <see cref="WorldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles == null ? default : particles.AsSpan(0, count);

    /// <summary>Size of a particle now: its start size shaped by <see cref="SizeOverLife"/>.</summary>
    public float SizeOf(in Particle p) => SizeOverLife == null ? p.StartSize : p.StartSize * MathF.Max(0f, SizeOverLife.Evaluate(p.NormalizedAge));

    /// <summary>Colour of a particle now: its start colour times <see cref="ColorOverLife"/>.</summary>
    public Color ColorOf(in Particle p) => ColorOverLife == null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(p.NormalizedAge);

    /// <summary>Starts the system (and the systems below it) from the start of its cycle; a system already playing goes on.</summary>
    public void Play(bool withChildren = true)
    {
        PlayOne();
        if (withChildren) ForChildren(static p => p.PlayOne());
    }

    /// <summary>Stops emitting (and clears when asked); children too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopOne(behavior);
        if (withChildren) ForChildren(p => p.StopOne(behavior));
    }

    /// <summary>Removes every living particle (the system goes on playing if it was).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static p => p.count = 0);
    }

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) EmitOne(0f);
    }

    private void PlayOne()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0f;
        emitAccumulator = 0f;
        delayLeft = MathF.Max(0f, StartDelay);
    }

    private void StopOne(ParticleStopBehavior behavior)
    {
        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        if (SceneObject.ChildCount == 0) return;
        foreach (var p in SceneObject.GetComponentsInChildren<ParticleSystem>())
            if (p != this) act(p);
    }

    // ---- simulation ----

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Step(float dt, Vector3 gravity)
    {
        if (dt <= 0f) return;
        Simulate(dt, gravity);
        if (!emitting) return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = dt;
        // A long frame may cross several cycles; cap the work it may cause.
        for (int guard = 0; remaining > 0f && guard < 64; guard++)
        {
            float step = MathF.Min(remaining, duration - time);
            EmitBetween(time, time + step, step);
            time += step;
            remaining -= step;
            if (time >= duration - 1e-6f)
            {
                if (Looping) time = 0f;
                else
                {
                    time = duration;
                    emitting = false;
                    break;
                }
            }
        }
    }

    private void Simulate(float dt, Vector3 gravity)
    {
        if (count > 0)
        {
            var g = gravity * Gravity;
            if (!WorldSpace && g != Vector3.Zero && SceneObject.Exists)
                g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
            float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
            var ps = particles!;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref ps[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    ps[i--] = ps[--count];
                    continue;
                }
                p.Velocity = (p.Velocity + g * dt) * keep;
                p.Position += p.Velocity * dt;
            }
        }
        if (playing && !emitting && count == 0) playing = false;
    }

    /// <summary>Emits what the cycle asks for between two cycle times, <paramref name="span"/> seconds of game time.</summary>
    private void EmitBetween(float from, float to, float span)
    {
        foreach (var b in Bursts)
        {
            int cycles = Math.Max(1, b.Cycles);
            for (int k = 0; k < cycles; k++)
            {
                float t = b.Time + k * MathF.Max(b.Interval, 0f);
                if (t >= from && t < to) Emit(b.Count);
            }
        }
        if (EmissionRate <= 0f) return;
        emitAccumulator += EmissionRate * span;
        int n = (int)emitAccumulator;
        emitAccumulator -= n;
        for (int i = 0; i < n; i++)
        {
            // Spread the births over the step, so a stream does not come out in clumps at low frame rates.
            EmitOne(span * (i + 0.5f) / n);
        }
    }

    private void EmitOne(float age)
    {
        int max = Math.Max(0, MaxParticles);
        if (particles == null || particles.Length != max) Resize(max);
        if (count >= max) return;
        var rng = Random();
        var localDir = ConeDirection(rng, SpreadAngle);
        var offset = ShapeRadius > 0f ? rng.InsideUnitSphere * ShapeRadius : Vector3.Zero;
        Vector3 pos, dir;
        bool inScene = SceneObject.Exists;
        if (WorldSpace && inScene)
        {
            var rot = Transform.Rotation;
            pos = Transform.Position + Vector3.Transform(offset, rot);
            dir = Vector3.Transform(localDir, rot);
        }
        else
        {
            pos = offset;
            dir = localDir;
        }
        float lifetime = StartLifetime.Pick(rng);
        if (lifetime <= 0f || age >= lifetime) return;
        var v = dir * StartSpeed.Pick(rng);
        particles![count++] = new Particle
        {
            Position = pos + v * age,
            Velocity = v,
            Age = age,
            Lifetime = lifetime,
            StartSize = MathF.Max(0f, StartSize.Pick(rng)),
            StartColor = StartColor,
            Seed = rng.Value,
        };
    }

    private void Resize(int max)
    {
        var fresh = new Particle[max];
        if (particles != null)
        {
            count = Math.Min(count, max);
            Array.Copy(particles, fresh, count);
        }
        particles = fresh;
    }

    /// <summary>A direction inside a cone of <paramref name="halfAngle"/> degrees around +z, uniform over the cone's solid angle.</summary>
    internal static Vector3 ConeDirection(RandomGenerator rng, float halfAngle)
    {
        float a = Math.Clamp(halfAngle, 0f, 180f) * MathEx.Deg2Rad;
        float cosMax = MathF.Cos(a);
        float cos = 1f - rng.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = rng.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }

    private static readonly RandomGenerator detachedRandom = new(12345);

    private RandomGenerator Random() => Scene?.GetSystem<ParticleWorld>().Random ?? detachedRandom;

    // ---- life in the scene ----

    protected internal override void OnAttach()
    {
        Scene?.GetSystem<ParticleWorld>().Register(this);
        if (PlayOnCreate && IsActiveAndEnabled) PlayOne();
    }

    protected internal override void OnActivityChanged(bool activeAndEnabled)
    {
        if (!activeAndEnabled) StopOne(ParticleStopBehavior.StopEmittingAndClear);
        else if (PlayOnCreate) PlayOne();
    }

    protected internal override void OnDetach() => Scene?.FindSystem<ParticleWorld>()?.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        particles = null;
        count = 0;
        time = delayLeft = emitAccumulator = 0f;
        playing = emitting = false;
    }
}
