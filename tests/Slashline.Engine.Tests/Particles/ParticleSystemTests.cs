/*
 * Checks the emission, life, motion and look of particles in a ParticleSystem. Make places a
 * system that stays idle until a test calls Play or Emit, and Run advances the shared scene in
 * frames of Dt, so a count of frames stands for an exact game time. Emit, Stop and deactivation
 * act at once, while ageing, movement and timed emission need frames.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// 50 frames make one second; the frame counts in the tests rest on this value.
    /// </summary>
    private const float Dt = 0.02f;
    private readonly Scene scene = new("particles");
    public void Dispose() => scene.Dispose();

    private ParticleSystem Make(Action<ParticleSystem> setup, Vector3? at = null)
    {
        var o = new SceneObject("fx");
        if (at is { } p) o.Transform.Position = p;
        var ps = o.AddComponent<ParticleSystem>();
        // Set before the object is placed, because creation would otherwise start the system.
        // Setup runs after these two lines so that a test can override them.
        ps.PlayOnCreate = false;
        ps.EmissionRate = 0f;
        setup(ps);
        scene.Place(o);
        return ps;
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }

    [Fact]
    public void A_burst_shows_in_the_frame_of_play_and_a_one_off_system_ends_when_its_particles_die()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.1f, 3)];
        });
        // A frame without Play, to show that placing alone starts nothing. It is frame 1, so the
        // first burst comes in frame 2.
        Run(1);
        Assert.False(ps.IsPlaying);
        ps.Play();
        Assert.True(ps.IsPlaying);
        Run(1);
        Assert.Equal(12, ps.ParticleCount);
        // Frame 7 is past the second burst at 0.1 s, and 12 + 3 = 15 particles are alive.
        Run(5);
        Assert.Equal(15, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        // Frame 11 completes the 0.2 s of emission (10 frames). The system still counts as playing
        // while its particles live.
        Run(4);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        // The first burst dies 0.5 s after it came (frame 26), the second 0.1 s later (frame 31).
        Run(17);
        Assert.Equal(3, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Frame 33 is past the last death, and only then does IsPlaying turn false without a Stop.
        Run(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle_and_emits_at_its_rate()
    {
        var bursts = Make(p => { p.Duration = 0.2f; p.StartLifetime = 10f; p.Bursts = [new ParticleBurst(0f, 5)]; });
        var stream = Make(p => { p.Duration = 0.3f; p.StartLifetime = 10f; p.EmissionRate = 50f; });
        bursts.Play();
        stream.Play();
        // One second holds cycles starting at 0, 0.2, 0.4, 0.6 and 0.8 s, so 5 bursts of 5. The
        // stream gives 50 per second although its 0.3 s cycle wraps in between. A lifetime of 10 s
        // keeps deaths out of both counts.
        Run(50);
        Assert.Equal(25, bursts.ParticleCount);
        Assert.Equal(50, stream.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_either_lets_particles_live_or_clears_them()
    {
        var ps = Make(p => { p.StartLifetime = 1f; p.EmissionRate = 100f; });
        ps.Play();
        Run(10);
        int alive = ps.ParticleCount;
        Assert.True(alive > 0);
        ps.Stop();
        // After Stop this is false at once even though particles remain; IsAlive is the one that
        // tells about them.
        Assert.False(ps.IsPlaying);
        // The oldest particle is about 0.2 s into a life of 1 s, so an unchanged count means
        // nothing new was emitted.
        Run(1);
        Assert.Equal(alive, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Play_reaches_child_systems_and_deactivating_clears_them()
    {
        var parent = Make(p => { p.StartLifetime = 1f; p.Bursts = [new ParticleBurst(0f, 2)]; });
        // Attached under an object already in the scene. Play is called on the parent alone and
        // has to reach this system.
        var childObject = new SceneObject("child", parent.SceneObject);
        var child = childObject.AddComponent<ParticleSystem>();
        child.PlayOnCreate = false;
        child.EmissionRate = 0f;
        child.Bursts = [new ParticleBurst(0f, 4)];
        parent.Play();
        Run(1);
        Assert.Equal((2, 4), (parent.ParticleCount, child.ParticleCount));
        parent.SceneObject.SetActive(false);
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.False(child.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Directions_stay_inside_the_spread_cone_around_the_object_forward(float spread)
    {
        // Points the object's forward up, so a system that ignored its rotation and emitted along
        // +z would fail.
        var turn = MathEx.FromToRotation(Vector3.UnitZ, Vector3.UnitY);
        var ps = Make(p => { p.SpreadAngle = spread; p.StartSpeed = 2f; p.MaxParticles = 400; });
        ps.Transform.Rotation = turn;
        ps.Emit(400);
        // SpreadAngle is measured from the axis to the edge. An angle within the spread means a
        // cosine of at least cos(spread): 0.866 for 30 degrees. The small slack allows for
        // rounding.
        float minCos = MathF.Cos(spread * MathEx.Deg2Rad) - 1e-4f;
        float widest = 1f;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 4);
            float c = Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY);
            Assert.True(c >= minCos, $"cos {c} below {minCos}");
            // The smallest cosine belongs to the direction furthest from the axis. For 30 degrees
            // it must fall below cos 15, about 0.966. At 180 degrees the check above admits any
            // direction, so this one carries the case.
            widest = MathF.Min(widest, c);
        }
        // The cone is filled, not only its axis.
        if (spread > 0f) Assert.True(widest < MathF.Cos(spread * 0.5f * MathEx.Deg2Rad));
    }

    [Fact]
    public void Particles_fall_with_the_scene_gravity_times_the_multiplier()
    {
        var ps = Make(p => { p.StartSpeed = 0f; p.StartLifetime = 5f; p.Gravity = 2f; }, at: new Vector3(0, 10, 0));
        ps.Emit(1);
        // One second of doubled gravity gives a speed of 19.62 downwards. The exact fall is 9.81,
        // but the check asks only for more than 9, since stepping makes the distance slightly
        // different.
        Run(50);
        var v = ps.Particles[0].Velocity;
        Assert.Equal(-9.81f * 2f * 1f, v.Y, 3);
        Assert.True(ps.Particles[0].Position.Y < 10f - 9f);
    }

    [Fact]
    public void Local_particles_follow_the_object_and_world_particles_stay()
    {
        var local = Make(p => { p.WorldSpace = false; p.StartSpeed = 0f; p.StartLifetime = 5f; });
        var world = Make(p => { p.StartSpeed = 0f; p.StartLifetime = 5f; });
        local.Emit(1);
        world.Emit(1);
        // Moved after emission and without a frame. Both stored positions stay zero, but the local
        // one is relative to the object and so appears at x = 3.
        world.Transform.Position = local.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        Assert.Equal(new Vector3(3, 0, 0), Vector3.Transform(local.Particles[0].Position, local.Transform.LocalToWorld));
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_life()
    {
        var ps = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 0.4f;
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.SizeOverLife = AnimationCurve.Linear(0, 1, 1, 0);
            p.ColorOverLife = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        });
        ps.Emit(1);
        // 25 frames are 0.5 s, half the life. The size is 0.4 times the curve's 0.5, and the start
        // colour is multiplied by the gradient, which halves only the alpha.
        Run(25);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(0.2f, ps.SizeOf(in p), 3);
        var c = ps.ColorOf(in p);
        Assert.Equal((1f, 0.5f, 0f, 0.5f), (c.R, c.G, c.B, MathF.Round(c.A, 3)));
    }

    [Fact]
    public void The_particle_cap_holds_and_a_steady_stream_allocates_nothing()
    {
        var capped = Make(p => { p.MaxParticles = 10; p.StartLifetime = 10f; });
        capped.Emit(50);
        Assert.Equal(10, capped.ParticleCount);

        var ps = Make(p =>
        {
            p.StartLifetime = new ParticleRange(0.2f, 0.6f); p.EmissionRate = 200f; p.Gravity = 1f; p.Drag = 0.5f;
            p.SizeOverLife = AnimationCurve.Linear(0, 1, 1, 0); p.ColorOverLife = Gradient.Between(Color.White, Color.Clear); p.Bursts = [new ParticleBurst(0f, 20)];
        });
        ps.Play();
        // 1.2 s is twice the longest life, so the number of particles has settled and any
        // first-use allocation is done before measuring.
        Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 200 per second, lives of 0.2 to 0.6 s alone keep between 40 and 120 particles alive;
        // the bursts come on top. This guards against a stream that allocates nothing because it
        // has stopped.
        Assert.InRange(ps.ParticleCount, 40, 200);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void A_gradient_blends_between_keys_and_holds_past_its_ends(float t, float red)
    {
        // The keys are given out of order on purpose. At 0.25 the value is halfway from black at 0
        // to red at 0.5; at -1 and 2 the nearest end key holds.
        var g = new Gradient(new GradientKey(1f, Color.Black), new GradientKey(0f, Color.Black), new GradientKey(0.5f, Color.Red));
        Assert.Equal(red, g.Evaluate(t).R, 5);
    }
}
