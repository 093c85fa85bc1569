namespace Slashline.Engine.Animation;

/// <summary>A designer callback at a time of a clip; it runs when playback passes that time.</summary>
public sealed record AnimationEvent(float Time, Action Callback);
