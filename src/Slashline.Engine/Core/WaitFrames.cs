namespace Slashline.Engine.Core;

/// <summary>What a timed routine yields to wait a number of frames.</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}
