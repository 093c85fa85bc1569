using System.Collections;

namespace Slashline.Game.AdShell;

/// <summary>
/// Opens the end card by itself once the player has cleared the designer's number of levels, a
/// moment after that level's clear screen appears, so that an ad that is played on reaches its end.
/// Bound by the scene to the level manager's <c>levelCleared</c> event; the game flow knows nothing of it.
/// </summary>
public sealed class EndCardAfterLevels : Behaviour
{
    [Limits(1, 10000), Tooltip("Cleared levels after which the end card opens.")]
    public int levelsBeforeEndCard = 2;

    [Limits(0, 10), Tooltip("Seconds the last clear screen shows before the end card opens.")]
    public float openDelay = 1.5f;

    [RuntimeState] private int cleared;

    public int Cleared => cleared;

    /// <summary>One more level cleared; the one that reaches the designer's number opens the card.</summary>
    public void LevelCleared()
    {
        if (++cleared == levelsBeforeEndCard) StartRoutine(OpenLater());
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitSeconds(openDelay);
        EndCardController.Instance!.OpenEndCard();
    }
}
