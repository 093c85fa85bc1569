using Slashline.Engine.Core;

namespace Slashline.Engine.Particles;

/// <summary>A burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle of the system, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
