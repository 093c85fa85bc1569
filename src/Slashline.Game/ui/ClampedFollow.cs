using System.Numerics;

namespace Slashline.Game.UI;

/// <summary>
/// Keeps its object at an offset from a target, but never higher than <see cref="maxY"/>: the popup
/// point rides with the sword, and a sword held high does not send the popups (which stack upward)
/// into the play screen's top bar.
/// </summary>
public sealed class ClampedFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    [Limits(-10f, 20f), Tooltip("Highest world y the object goes to.")] public float maxY = 2f;

    protected override void OnFirstFrame() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        if (target == null) return;
        var p = target.Position + offset;
        Transform.Position = p with { Y = MathF.Min(p.Y, maxY) };
    }
}
