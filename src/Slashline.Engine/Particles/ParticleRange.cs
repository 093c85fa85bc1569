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

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle of the system, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>How <see cref="ParticleSystem.Stop"/> treats particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; living particles finish their lives.</summary>
    StopEmitting,
    /// <summary>Stop emitting and remove every particle.</summary>
    StopEmittingAndClear,
}
