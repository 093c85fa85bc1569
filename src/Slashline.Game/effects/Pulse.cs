using System.Numerics;

namespace Slashline.Game.Effects;

/// <summary>Breathes its object's scale in and out about the scale it was made with: a warning that draws the eye.</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>How far the scale swings either way, as a share of the made scale.</summary>
    public float amount = 0.2f;
    /// <summary>Swings per second.</summary>
    public float perSecond = 2f;
    [RuntimeState] private Vector3 scale;

    protected override void OnFirstFrame() => scale = Transform.LocalScale;

    protected override void OnUpdate() =>
        Transform.LocalScale = scale * (1f + amount * MathF.Sin(Time.GameTime * perSecond * MathF.Tau));
}
