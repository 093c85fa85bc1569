/*
 * Forwards to Scene.Current, which throws when no scene is current; only FixedDeltaTime can be
 * read without one.
 */
namespace Slashline.Engine.Core;

/// <summary>The current scene's clock, for game code.</summary>
public static class Time
{
    public static float DeltaTime => Scene.Current.Clock.DeltaTime;
    public static float FixedDeltaTime => Clock.PhysicsStep;
    public static float GameTime => Scene.Current.Clock.GameTime;
    public static int FrameCount => Scene.Current.Clock.FrameCount;
}
