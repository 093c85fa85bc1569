using Kestrivane;
using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// Keeps the sword out of play until the player first touches the screen: its solid collider is off
/// and the laser blade unlit, so that enemies pass a resting sword and nobody scores without
/// playing. The first press during play lights the blade (its show sound and hum start with it) and
/// arms the collider, for the rest of the run. A lost level takes the sword out of play again until
/// the next level starts (<see cref="OutOfPlay"/>): a drag still held past the loss strikes and cuts
/// nothing behind the game-over screen, while the blade stays lit and follows the pointer.
/// </summary>
public sealed class SwordSheath : Behaviour
{
    public Collider? swordCollider;
    public LaserSword? blade;
    [Tooltip("Keeps the sword out of play until the first touch; off, it is drawn from the start.")]
    public bool untilFirstTouch = true;

    [RuntimeState] private bool drawn;
    [RuntimeState] private bool outOfPlay;
    [RuntimeState] private bool bladeSliced;
    [RuntimeState] private bool colliderArmed;

    public bool Drawn => drawn;

    /// <summary>After the blade's own first-frame step, which drawing it needs.</summary>
    public override int FirstFrameOrder => 100;

    protected override void OnFirstFrame()
    {
        if (!untilFirstTouch)
        {
            drawn = true;
            blade?.Enable();
        }
        else if (swordCollider != null) swordCollider.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (drawn || !Input.GetPointerDown(0)) return;
        var game = GameManager.instance;
        if (game == null || game.gameState != GameManager.GameState.Playing) return;
        Draw();
    }

    /// <summary>Lights the blade and arms the sword.</summary>
    public void Draw()
    {
        if (drawn) return;
        drawn = true;
        if (outOfPlay) colliderArmed = true;
        else if (swordCollider != null) swordCollider.Enabled = true;
        blade?.Enable();
    }

    /// <summary>The level is lost: the sword strikes and the blade cuts nothing until <see cref="InPlay"/>.</summary>
    public void OutOfPlay()
    {
        if (outOfPlay) return;
        outOfPlay = true;
        if (swordCollider != null)
        {
            colliderArmed = swordCollider.Enabled;
            swordCollider.Enabled = false;
        }
        if (blade != null)
        {
            bladeSliced = blade.slicing;
            blade.slicing = false;
        }
    }

    /// <summary>A level has started: the sword is back in play, armed as it was before the loss.</summary>
    public void InPlay()
    {
        if (!outOfPlay) return;
        outOfPlay = false;
        if (swordCollider != null) swordCollider.Enabled = colliderArmed;
        if (blade != null) blade.slicing = bladeSliced;
    }
}
