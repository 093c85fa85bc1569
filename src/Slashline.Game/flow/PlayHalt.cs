using Slashline.Game.Combat;

namespace Slashline.Game.Flow;

/// <summary>
/// Ends play for good once the ad has ended. Bound by the scene to the end card's opened event, as
/// the card's openers are bound, so the game flow itself stays as it is: the game leaves play
/// (<see cref="GameManager.PrepareGame"/>, so no level can end and no progression event follows the
/// host's "game ended"), the spawn routines and a pending clear wait stop, and the enemies, the sword
/// and both lines stop reacting, so nothing under the card misses, scores or shakes. Physics, sound
/// and the card's own animations run on.
/// </summary>
public sealed class PlayHalt : Behaviour
{
    [RuntimeState] private bool halted;

    public bool Halted => halted;

    /// <summary>The ad has ended: play stops where it is.</summary>
    public void Halt()
    {
        if (halted) return;
        halted = true;
        GameManager.instance?.PrepareGame();
        if (LevelManager.instance is { } levels)
        {
            levels.StopAllRoutines();
            foreach (var enemy in levels.spawnedEnemies)
                if (enemy != null && enemy.Exists && enemy.GetComponent<EnemyController>() is { } controller)
                    controller.Enabled = false;
        }
        if (GameClearLineController.instance is { } clearLine)
        {
            clearLine.StopAllRoutines();
            clearLine.Enabled = false;
        }
        if (DamageLineController.instance is { } damageLine) damageLine.Enabled = false;
        if (SwordController.instance is { } sword) sword.Enabled = false;
    }
}
