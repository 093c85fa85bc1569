/*
 * Follows the clear line's enemyCount through the ways an enemy can leave play. The tests place
 * enemies by hand, then strike, deflect, reset or strand them, and run the scene long enough for
 * the removal to happen. Where the order of arrival and removal matters, Hooks raises the contact
 * directly, so it does not depend on the enemy's flight.
 */
using System.Numerics;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

// Every spawned enemy counts exactly once toward the clear line's total: on arrival, or when it
// leaves play before it could arrive (removed by its own reaction, or a beam sent back).
public class DepartureTests
{
    private static GameHarness Start()
    {
        var l = GameHarness.EmptyLevel();
        // Five expected cubes keep the total above the one or two enemies a test places, and the
        // thousand-second interval spaces the level's own cubes far beyond a test's run.
        l.enemyCubeSpawnNum = 5;
        l.enemyCubeSpawnInterval = 1000f;
        var h = new GameHarness([l]);
        h.Step();
        return h;
    }

    [Fact]
    public void An_enemy_removed_by_its_own_hit_far_ahead_counts_once_at_its_removal()
    {
        using var h = Start();
        var e = h.SpawnEnemy(h.Levels.enemySpherePrefab, new Vector3(0, 1, 25));
        var bomb = h.SpawnEnemy(h.Levels.enemyBombPrefab, new Vector3(0, 1, 27));
        h.Step();
        e.Hit(true, e.Transform.Position);
        bomb.Bomb(false);
        // The strike itself adds nothing; the count waits until the enemy is gone.
        Assert.Equal(0, h.ClearLine.enemyCount);
        // The two reactions differ in length: one enemy is gone by 0.52 s and the other by 1.02 s,
        // so each removal is seen to add one.
        h.Run(0.52f);
        Assert.Equal(1, h.ClearLine.enemyCount);
        h.Run(0.5f);
        Assert.Equal(2, h.ClearLine.enemyCount);
    }

    [Fact]
    public void An_enemy_that_reached_the_line_before_its_removal_is_not_counted_again()
    {
        using var h = Start();
        // Far from the real line, so that only the entry below reaches it.
        var e = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0, 1, 20));
        h.Step();
        e.Hit(true, e.Transform.Position);
        Hooks.TriggerEnter(h.ClearLine, e.GetComponent<Slashline.Engine.Physics.Collider>()!);
        Assert.Equal(1, h.ClearLine.enemyCount);
        // Long enough for the hit cube to remove itself, which is the moment a second count could
        // come.
        h.Run(1.1f);
        Assert.False(e.Exists);
        Assert.Equal(1, h.ClearLine.enemyCount);
    }

    [Fact]
    public void A_deflected_beam_counts_once_when_deflected_and_not_again_at_the_line()
    {
        using var h = Start();
        var beam = h.SpawnEnemy(h.Levels.enemyLaserPrefab, new Vector3(0, 1, 3));
        h.Step();
        var collider = beam.GetComponent<Slashline.Engine.Physics.Collider>()!;
        Hooks.CollisionBegin(h.Sword, collider, beam.Transform.Position);
        // The same contact is raised twice on purpose: a beam already sent back must not add to
        // the count again.
        Hooks.CollisionBegin(h.Sword, collider, beam.Transform.Position);
        Assert.Equal(1, h.ClearLine.enemyCount);
        Hooks.TriggerEnter(h.ClearLine, collider);
        Assert.Equal(1, h.ClearLine.enemyCount);
    }

    [Fact]
    public void A_level_reset_removes_enemies_without_counting_them()
    {
        using var h = Start();
        var e = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0, 1, 20));
        h.Step();
        e.Hit(true, e.Transform.Position);
        // The cube has been hit but not yet removed, so the run that follows would show a count
        // from the reset and also a late one from the hit's own reaction.
        h.Levels.ResetLevel();
        h.Run(1.2f);
        Assert.False(e.Exists);
        Assert.Equal(0, h.ClearLine.enemyCount);
    }
    [Theory]
    [InlineData("no collider left")]
    [InlineData("fell out of reach")]
    public void A_knocked_down_enemy_that_cannot_touch_the_line_still_counts_once_and_the_level_ends(string fate)
    {
        var l = GameHarness.EmptyLevel();
        // One die is the level's whole total, so the level can end only if the stranded die is
        // counted.
        l.enemyDiceSpawnNum = 1;
        l.enemyDiceSpawnInterval = 1000f;
        using var h = new GameHarness([l]);
        h.Step();
        var e = h.SpawnEnemy(h.Levels.enemyDicePrefab, new Vector3(0, 1, 6));
        h.Step();
        e.Hit(false, Vector3.Zero);
        if (fate == "no collider left")
            foreach (var c in e.SceneObject.GetComponentsInChildren<Slashline.Engine.Physics.Collider>()) SceneObject.Destroy(c);
        else
            e.Transform.Position = new Vector3(0, -500, 6);

        bool done = h.RunUntil(() => h.CountLines("HandleGameCompleted") > 0, 30f);

        Assert.True(done, $"the level did not end: {h.ClearLine.enemyCount} of {h.ClearLine.maxEnemyCount} counted");
        Assert.Equal(1, h.ClearLine.enemyCount);
        Assert.False(e.Exists);
        Assert.Empty(h.Errors);
    }
}
