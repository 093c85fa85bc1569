using Slashline.Engine.Core;

namespace Slashline.Engine.Particles;

/// <summary>A key of a <see cref="Gradient"/>: a colour at a time 0..1.</summary>
public readonly record struct GradientKey(float Time, Color Color);
