/*
 * Moves an object on a sine of game time around its first-frame position.
 */
using System.Numerics;

namespace Slashline.Game.Examples;

/// <summary>Bobs its object up and down.</summary>
public sealed class Bobber : Behaviour
{
    public float Height = 0.4f;
    public float Speed = 2f;
    private Vector3 rest;

    protected override void OnFirstFrame() => rest = Transform.Position;

    /// <summary>
    /// Adds to the stored rest, not the current position, so offsets never pile up.
    /// </summary>
    protected override void OnUpdate() =>
        Transform.Position = rest + new Vector3(0, MathF.Sin(Time.GameTime * Speed) * Height, 0);
}
