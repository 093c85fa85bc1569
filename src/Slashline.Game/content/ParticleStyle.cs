namespace Slashline.Game.Content;

/// <summary>
/// How a particle system of the game looks and moves, as the scene builders set one up: a value
/// left out keeps the engine's default. Build a new style for each system (its curves and gradients
/// are objects, one per system, as when set by hand).
/// </summary>
public sealed record ParticleStyle
{
    public float? Duration { get; init; }
    public bool? Looping { get; init; }
    public bool? PlayOnCreate { get; init; }
    public float? EmissionRate { get; init; }
    public ParticleBurst[]? Bursts { get; init; }
    public ParticleRange? Lifetime { get; init; }
    public ParticleRange? Speed { get; init; }
    public ParticleRange? Size { get; init; }
    public Color? Color { get; init; }
    public float? SpreadAngle { get; init; }
    public float? ShapeRadius { get; init; }
    public float? Gravity { get; init; }
    public float? Drag { get; init; }
    public AnimationCurve? SizeOverLife { get; init; }
    public Gradient? ColorOverLife { get; init; }
    public float? Intensity { get; init; }
    public float? VelocityStretch { get; init; }
    public int? MaxParticles { get; init; }
    public bool? WorldSpace { get; init; }

    /// <summary>A size that shrinks from full to nothing over a particle's life.</summary>
    public static AnimationCurve Shrink() => new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));

    /// <summary>A particle system in this style on <paramref name="o"/>.</summary>
    public ParticleSystem AddTo(SceneObject o)
    {
        var p = o.AddComponent<ParticleSystem>();
        if (Duration is { } duration) p.Duration = duration;
        if (Looping is { } looping) p.Looping = looping;
        if (PlayOnCreate is { } play) p.PlayOnCreate = play;
        if (EmissionRate is { } rate) p.EmissionRate = rate;
        if (Bursts != null) p.Bursts = [.. Bursts];
        if (Lifetime is { } lifetime) p.StartLifetime = lifetime;
        if (Speed is { } speed) p.StartSpeed = speed;
        if (Size is { } size) p.StartSize = size;
        if (Color is { } color) p.StartColor = color;
        if (SpreadAngle is { } spread) p.SpreadAngle = spread;
        if (ShapeRadius is { } radius) p.ShapeRadius = radius;
        if (Gravity is { } gravity) p.Gravity = gravity;
        if (Drag is { } drag) p.Drag = drag;
        if (SizeOverLife != null) p.SizeOverLife = SizeOverLife;
        if (ColorOverLife != null) p.ColorOverLife = ColorOverLife;
        if (Intensity is { } intensity) p.Intensity = intensity;
        if (VelocityStretch is { } stretch) p.VelocityStretch = stretch;
        if (MaxParticles is { } max) p.MaxParticles = max;
        if (WorldSpace is { } world) p.WorldSpace = world;
        return p;
    }
}
