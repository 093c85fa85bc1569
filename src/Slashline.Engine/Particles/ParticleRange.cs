using Slashline.Engine.Core;
namespace Slashline.Engine.Particles;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> for each particle; a float converts to a fixed value.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float value) : this(value, value)
    {
    }

    public static implicit operator ParticleRange(float value) => new(value, value);

    public float Pick(RandomGenerator random) => Min == Max ? Min : random.Range(Min, Max);

    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
