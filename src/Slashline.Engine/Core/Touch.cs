using System.Numerics;

namespace Slashline.Engine.Core;

/// <summary>One finger on a touch screen, as sampled at the start of a frame. Positions in pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
