using System.Numerics;

namespace Slashline.Game.AdShell;

/// <summary>
/// Starts a part of the end card at scale zero, so that the card's opening animation is what
/// brings it into view. Nothing restores the scale but that animation.
/// </summary>
public class EndCardSetScale : Behaviour
{
    protected override void OnCreate() => Transform.LocalScale = Vector3.Zero;
}
