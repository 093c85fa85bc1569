namespace Slashline.Engine.Animation;

/// <summary>One keyed property of a clip: the object at <see cref="Path"/> below the animator's object ("" for that object itself).</summary>
public sealed record AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
