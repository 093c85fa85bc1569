namespace Slashline.Game.Flow;

/// <summary>
/// What a level can be lost by: the misses it allows. Bound by the scene to the sword's
/// <c>missed</c> event and the level manager's <c>levelStarted</c>; the miss after the last allowed
/// one ends the level through <see cref="LevelManager.GameOver"/>, so the game flow itself stays as
/// it is. <see cref="changed"/> tells whoever shows the misses left.
/// </summary>
public sealed class MissLimit : Behaviour
{
    [Limits(0, 99), Tooltip("Misses a level allows; the next one loses it. 0: a level cannot be lost.")]
    public int allowedMisses = 3;

    /// <summary>Raised when the count of misses changes (a miss, a new level), with the misses left and the misses allowed.</summary>
    [RuntimeState] public DesignerEvent<int, int> changed = new();

    [RuntimeState] private int misses;

    public int Misses => misses;
    public int Left => Math.Max(0, allowedMisses - misses);

    /// <summary>A new level: every allowed miss is back.</summary>
    public void LevelStarted()
    {
        misses = 0;
        changed.Raise(Left, allowedMisses);
    }

    /// <summary>One more miss; past the allowed ones, the level is lost.</summary>
    public void Missed()
    {
        var game = GameManager.instance;
        if (allowedMisses <= 0 || game == null || game.gameState != GameManager.GameState.Playing) return;
        misses++;
        changed.Raise(Left, allowedMisses);
        if (misses > allowedMisses) LevelManager.instance!.GameOver();
    }
}
