using System.Collections;
using System.Numerics;
using Slashline.Game;
using Slashline.Game.Combat;

namespace Slashline.Game.Flow;

/// <summary>
/// The clear line: counts the enemies that reach it and, once the level's total is reached, completes
/// the level seven seconds later. Enemies that leave play before they can reach it (removed by their
/// own reaction far ahead, or a deflected beam flying away) are counted once when they leave, so that
/// every spawned enemy counts exactly once and every level can complete.
/// </summary>
public sealed class GameClearLineController : Behaviour, IContactHandler
{
    public static GameClearLineController? instance;

    public int maxEnemyCount;
    public int enemyCount;
    private bool isGameClear;
    [RuntimeState] private float waveDoneAt;
    [RuntimeState] private bool completed;

    /// <summary>Whether the level's last enemy has been counted and the level has not completed yet: its tally is showing.</summary>
    public bool InTally => isGameClear && !completed;

    /// <summary>Raised when the level's last enemy is counted, as the wait before the clear screen begins.</summary>
    [RuntimeState] public DesignerEvent waveDone = new();

    /// <summary>Seconds between reaching the total and completing the level.</summary>
    public const float ClearDelay = 7f;
    /// <summary>How far past the line's far side an uncounted enemy's origin may go before it counts anyway.</summary>
    public const float PassMargin = 3f;

    protected override void OnCreate() => ClaimInstance(ref instance);

    public void Init()
    {
        // A wait started in the load being left must not complete the level now loaded.
        StopAllRoutines();
        enemyCount = 0;
        maxEnemyCount = LevelManager.instance!.GetMaxEnemyCount();
        isGameClear = false;
        completed = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        bool counts;
        switch (other.Tag)
        {
            case GameTags.Enemy:
            case GameTags.EnemySliced:
            case GameTags.Bomb:
                counts = true;
                break;
            case GameTags.LaserBeam:
                counts = !other.GetComponent<LaserController>()!.isActive;
                break;
            default:
                counts = false;
                break;
        }
        if (counts)
        {
            // Remember the arrival so that the enemy's later removal is not counted again.
            var enemy = other.GetComponent<EnemyController>();
            if (enemy != null) enemy.hasReachedClearLine = true;
        }
        Count(counts);
    }

    /// <summary>
    /// Counts an enemy that leaves play without reaching this line: removed by its own reaction, or a
    /// beam sent back by the sword. Counts at most once per enemy, and not at all for one that has
    /// already been counted here on arrival.
    /// </summary>
    public void CountDeparture(EnemyController enemy)
    {
        if (enemy.hasReachedClearLine || enemy.hasDepartureCounted) return;
        enemy.hasDepartureCounted = true;
        Count(true);
    }

    /// <summary>
    /// Whether a point lies where no enemy can reach this line any more: beyond its far side, or below
    /// its lower edge. Enemies keep moving toward the player whatever happens to their colliders, so
    /// one that got there uncounted (its cut half lost its shape, it fell out of reach) counts then.
    /// </summary>
    public bool IsOutOfReach(Vector3 point)
    {
        var box = GetComponent<Collider>();
        if (box == null) return false;
        var b = box.Bounds;
        return point.Z < b.Min.Z - PassMargin || point.Y < b.Min.Y;
    }

    private void Count(bool counts)
    {
        if (counts) enemyCount++;
        if (enemyCount >= maxEnemyCount && !isGameClear)
        {
            isGameClear = true;
            waveDoneAt = Time.GameTime;
            StartRoutine(GameClear(ClearDelay));
            waveDone.Raise();
        }
    }

    /// <summary>
    /// Brings the level's completion forward to at most <paramref name="within"/> seconds from now, if
    /// its tally is showing: the ad's time is up, and its end waits for this level's clear screen.
    /// </summary>
    public void HurryClear(float within)
    {
        if (!InTally) return;
        float left = ClearDelay - (Time.GameTime - waveDoneAt);
        if (left <= within) return;
        StopAllRoutines();
        StartRoutine(GameClear(within));
    }

    private IEnumerator GameClear(float wait)
    {
        yield return new WaitSeconds(wait);
        completed = true;
        LevelManager.instance!.GameClear();
    }
}
