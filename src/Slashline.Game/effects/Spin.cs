using System.Numerics;

namespace Slashline.Game.Effects;

/// <summary>Turns its object about its own axes at a constant rate (rotors, rings, ornaments).</summary>
public sealed class Spin : Behaviour
{
    public Vector3 degreesPerSecond;

    protected override void OnUpdate() => Transform.RotateLocal(degreesPerSecond * Time.DeltaTime);
}
