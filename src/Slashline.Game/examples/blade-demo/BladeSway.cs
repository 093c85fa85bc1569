using System.Numerics;
using Kestrivane;

namespace Slashline.Game.Examples;

/// <summary>Sways its object gently about its z axis, so the second blade is not quite still.</summary>
public sealed class BladeSway : Behaviour
{
    public float degrees = 6f;
    public float speed = 0.9f;
    [RuntimeState] private Quaternion rest;

    protected override void OnFirstFrame() => rest = Transform.LocalRotation;

    protected override void OnUpdate() =>
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(Time.GameTime * speed) * degrees * MathEx.Deg2Rad);
}
