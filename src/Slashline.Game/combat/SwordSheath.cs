using Kestrivane;
using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// Keeps the sword out of play until the player first touches the screen: its solid collider is off
/// and the laser blade unlit, so that enemies pass a resting sword and nobody scores without
/// playing. The first press during play lights the blade (its show sound and hum start with it) and
/// arms the collider, for the rest of the run.
/// </summary>
public sealed class SwordSheath : Behaviour
{
    public Collider? swordCollider;
    public LaserSword? blade;
    [Tooltip("Keeps the sword out of play until the first touch; off, it is drawn from the start.")]
    public bool untilFirstTouch = true;

    [RuntimeState] private bool drawn;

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
        if (swordCollider != null) swordCollider.Enabled = true;
        blade?.Enable();
    }
}
