using System.Collections;

namespace Slashline.Engine.Core;

/// <summary>
/// A timed routine: a C# iterator that the engine resumes between frames, after frame updates.
/// It may yield null (one frame), <see cref="WaitSeconds"/>, <see cref="WaitFrames"/>, or another
/// <see cref="Routine"/> (until it ends). It ends with its body, when stopped, or when its object is
/// deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Body;
    internal int ResumeFrame;
    internal double ResumeTime;
    internal Routine? WaitingFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    public bool Finished { get; private set; }

    public void Stop() => Finished = true;

    internal void Finish() => Finished = true;
}
