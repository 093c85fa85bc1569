/*
 * Plays complete levels frame by frame and checks that the clear line's count ends equal to the
 * number of enemies in the row. Level builds the row, Follow steers the sword by moving the
 * player, and RunUntil stops at the Completed state or after 40 s. Misses are not kept as a number
 * in the game, so they are recovered from the log. An enemy that vanished uncounted would leave
 * the level unfinished, and the failure message then gives the count reached.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

// Whole levels played through the real physics: every spawned enemy counts exactly once, so every
// level completes, whether the enemies are hit, missed, bombed or broken by a deflected beam.
public class WholeLevelTests
{
    private static LevelData Level(Action<LevelData> set)
    {
        var l = GameHarness.EmptyLevel(moveSpeed: 2f, rotationSpeed: 1f);
        // The spawn depth is set before the caller's changes run, so a test can still override it.
        l.enemySpawnPointZ = 20f;
        set(l);
        return l;
    }

    /// <summary>
    /// Has to add up every kind a row can spawn; a kind left out here would make the expected
    /// totals too small.
    /// </summary>
    private static int Total(LevelData l) =>
        l.enemyCubeSpawnNum + l.enemySphereSpawnNum + l.enemyDiceSpawnNum + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum;

    private static int Misses(GameHarness h)
    {
        int n = 0;
        var lines = h.Log.Lines;
        // The damage line logs its message and then the tag on the next line, so lines are read in
        // pairs and the loop stops one short of the end. The or joins the three tags into one
        // pattern, so the first condition applies to all of them. A bomb's tag is not among them
        // and gives no miss.
        for (int i = 0; i + 1 < lines.Count; i++)
            if (lines[i] == "DamageLine OnTriggerEnter" && lines[i + 1] is "Enemy" or "EnemySliced" or "LaserBeam") n++;
        return n;
    }

    /// <summary>A perfect player: keeps the sword on the next enemy (never on a bomb) as it arrives.</summary>
    private static void Follow(GameHarness h, Func<EnemyController, bool> wanted)
    {
        var sword = h.Sword.Transform;
        EnemyController? next = null;
        foreach (var e in h.LiveEnemies)
        {
            // Drops enemies already dealt with and those more than 0.3 behind the sword; without
            // this the sword would stay on a passed enemy and miss the next. Bombs are kept out
            // only through wanted, so a caller with bombs in its row must exclude them.
            if (!wanted(e) || e.IsHit || e.IsBounced || e.Transform.Position.Z < sword.Position.Z - 0.3f) continue;
            if (next == null || e.Transform.Position.Z < next.Transform.Position.Z) next = e;
        }
        if (next == null) return;
        // The sword moves with the player, so its offset is taken off the target. With an offset
        // of (0.3, 1.0) and an enemy at (0.5, 1.5), the player goes to (0.2, 0.5); depth stays as
        // it is.
        var offset = sword.Position - h.Player.Transform.Position;
        var p = next.Transform.Position;
        h.Player.Transform.Position = new Vector3(p.X - offset.X, p.Y - offset.Y, h.Player.Transform.Position.Z);
    }

    [Fact]
    public void Every_enemy_hit_counts_once_with_no_miss_and_the_level_completes()
    {
        var level = Level(l =>
        {
            l.enemyCubeSpawnNum = 4; l.enemyCubeSpawnInterval = 1f;
            l.enemySphereSpawnNum = 3; l.enemySphereSpawnInterval = 1.4f;
            l.enemyDiceSpawnNum = 2; l.enemyDiceSpawnInterval = 1.7f;
            l.enemyDroneSpawnNum = 2; l.enemyDroneSpawnInterval = 2.3f;
            l.enemyLaserSpawnNum = 2; l.enemyLaserSpawnInterval = 2.55f;
        });
        using var h = new GameHarness([level]);
        // A set, because a hit enemy can stay alive for several frames and must count once. It is
        // filled during play, since hit enemies may be gone by the end.
        var hit = new HashSet<EnemyController>();
        bool done = h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 40f, () =>
        {
            Follow(h, _ => true);
            foreach (var e in h.LiveEnemies) if (e.IsHit || e.IsBounced) hit.Add(e);
        });
        Assert.True(done, $"not completed: {h.ClearLine.enemyCount} of {h.ClearLine.maxEnemyCount} counted");
        // 4 + 3 + 2 + 2 + 2 = 13 enemies, the last due at 5.1 s, which leaves ample time within 40
        // s for the flight and the clear wait.
        Assert.Equal(Total(level), h.Levels.spawnedEnemies.Count);
        Assert.Equal(Total(level), hit.Count);
        Assert.Equal(Total(level), h.ClearLine.enemyCount);
        Assert.Equal(0, Misses(h));
        Assert.True(h.Levels.score > 0);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void With_nothing_hit_every_enemy_is_a_miss_except_bombs_and_the_level_completes_with_rank_C()
    {
        var level = Level(l =>
        {
            l.enemyCubeSpawnNum = 3; l.enemyCubeSpawnInterval = 0.9f;
            l.enemyLaserSpawnNum = 2; l.enemyLaserSpawnInterval = 1.3f;
            l.enemyBombSpawnNum = 2; l.enemyBombSpawnInterval = 1.1f;
            l.enemyDroneSpawnNum = 1; l.enemyDroneSpawnInterval = 2f;
        });
        using var h = new GameHarness([level]);
        // With its collider off the sword touches nothing, so the enemies fly through to both
        // lines.
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        bool done = h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 40f);
        Assert.True(done, $"not completed: {h.ClearLine.enemyCount} of {h.ClearLine.maxEnemyCount} counted");
        Assert.Equal(Total(level), h.ClearLine.enemyCount);
        // Of the 8 enemies the 2 bombs pass without punishment, which leaves 6 misses, though all
        // 8 count towards the clear.
        Assert.Equal(Total(level) - level.enemyBombSpawnNum, Misses(h));
        h.Step();
        Assert.Equal("Rank C", h.Game.gameRankText.Text);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_deflected_beam_breaking_enemies_and_bombs_far_ahead_still_lets_the_level_complete()
    {
        // Everything comes down one line: the beam first, then cubes and bombs behind it.
        var level = Level(l =>
        {
            // The beam is due at 0.5 s, ahead of the first cube at 1.2 s and the first bomb at 1.5
            // s, so once deflected it flies back into them.
            l.enemyLaserSpawnNum = 1; l.enemyLaserSpawnInterval = 0.5f;
            l.enemyCubeSpawnNum = 4; l.enemyCubeSpawnInterval = 1.2f;
            l.enemyBombSpawnNum = 2; l.enemyBombSpawnInterval = 1.5f;
        });
        using var h = new GameHarness([level], configure: l =>
        {
            // Equal bounds put all seven enemies on one line, so the returning beam cannot pass
            // beside them.
            l.minEnemySpawnPositionX = l.maxEnemySpawnPositionX = 0.4f;
            l.minEnemySpawnPositionY = l.maxEnemySpawnPositionY = 1.2f;
        });
        // The sword follows the beam alone. After the hit there is no target left and the player
        // stays put.
        bool done = h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 40f,
            () => Follow(h, e => e.CompareTag("LaserBeam")));
        Assert.True(done, $"not completed: {h.ClearLine.enemyCount} of {h.ClearLine.maxEnemyCount} counted");
        var beam = h.Levels.spawnedEnemies.First(o => o.Tag == "LaserBeam");
        Assert.True(beam.GetComponent<LaserController>()!.isActive);
        // Shows that the beam really broke something; the total alone would also be reached if the
        // cubes had simply flown past.
        Assert.True(h.CountLines("Laser Hit Enemy") >= 1);
        // The enemies the beam broke never came near the player: none reached the damage line.
        Assert.Equal(0, Misses(h));
        Assert.Equal(Total(level), h.ClearLine.enemyCount);
        Assert.Empty(h.Errors);
    }
}
