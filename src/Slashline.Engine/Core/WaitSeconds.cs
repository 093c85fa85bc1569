namespace Slashline.Engine.Core;

/// <summary>What a timed routine yields: wait some seconds of game time. <c>yield return null</c> waits one frame.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
