/*
 * Guards the balance of the shipped level table, so a change to the settings file can fail these
 * tests with no change in code. Some tests play whole levels through PlayThrough, with AutoplayBot
 * or with nobody at the pointer, and judge rank, score and pacing. The others open a GameHarness
 * and work on the level rows and the ranking directly, without playing.
 */
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Services;
using Slashline.Game.Settings;

namespace Slashline.Game.Tests.Game;

/// <summary>The shipped level table needs a player: nobody at the pointer loses, the bot playing well does well.</summary>
public class TuningTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_idle_player_loses_level_one_with_no_points_while_the_bot_ranks_A_or_better(int seed)
    {
        var settings = SettingsLoader.LoadDefault();
        // Passing null instead of a bot leaves the pointer untouched. The same seed is used for
        // both runs, so the player is the only difference between them.
        var idle = PlayThrough.Run(settings, seed, 1, null)[0];
        Assert.True(idle.Lost && idle.Score == 0 && idle.Struck == 0, $"idle: {idle}");

        var bot = PlayThrough.Run(settings, seed, 1, new AutoplayBot())[0];
        Assert.True(bot.Rank is "A" or "S", $"autoplay: {bot}");
    }

    [Fact]
    public void A_perfect_level_one_ranks_S_and_one_miss_halfway_still_ranks_A()
    {
        using var h = new Harness.GameHarness();
        var l = h.Levels.levels[0];
        int cube = h.Levels.enemyCubePrefab.Root.GetComponent<EnemyController>()!.score;
        int sphere = h.Levels.enemySpherePrefab.Root.GetComponent<EnemyController>()!.score;
        // The sums below count cubes and spheres at a single points value, so they hold only while
        // level one spawns no other kind and both kinds score the same.
        Assert.Equal(0, l.enemyDiceSpawnNum + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum);
        Assert.Equal(cube, sphere);
        int n = l.enemyCubeSpawnNum + l.enemySphereSpawnNum;

        // The score of a run of hits, each with the factor of the combo before it.
        static int Run(int hits, int points) => Enumerable.Range(0, hits).Sum(c => points * LevelManager.ComboFactor(c));
        // All n hits in one unbroken combo give the highest score the level allows.
        h.Levels.score = Run(n, cube);
        Assert.Equal("S", h.Levels.GetRank());
        // A miss costs twice: that enemy's points are lost and the combo starts again from zero.
        // With n = 10 this is a run of 5 hits and then one of 10 - 5 - 1 = 4.
        h.Levels.score = Run(n / 2, cube) + Run(n - n / 2 - 1, cube);
        Assert.Equal("A", h.Levels.GetRank());
    }

    [Fact]
    public void The_first_enemy_comes_within_reach_within_three_seconds_and_level_one_has_no_dead_stretch()
    {
        var settings = SettingsLoader.LoadDefault();
        // The limit of 40 lies beyond the latest end card time accepted below, 31, so a late end
        // card is still measured and shown in the message.
        var p = PlayThrough.MeasurePacing(settings, 1, new AutoplayBot(), 40f);
        Assert.True(p.FirstInReach is > 0f and <= 3f, $"{p}");
        Assert.True(p.LongestGap <= 1.5f, $"{p}");
        // The ad ends by itself at about half a minute, with level 1 seen to its end.
        Assert.True(p.EndCardAt is >= 29f and <= 31f && p.LevelsCleared >= 1, $"{p}");
    }

    [Fact]
    public void The_levels_ramp_up_bring_bombs_and_beams_early_and_good_play_reaches_S_after_the_first()
    {
        var table = SettingsLoader.LoadDefault();
        var rows = PlayThrough.Run(table, 1, 3, new AutoplayBot());
        // Level one is skipped, so the S has to come from the second or third level.
        Assert.Contains(rows.Skip(1), r => r.Rank == "S");

        using var h = new Harness.GameHarness();
        var levels = h.Levels.levels;
        for (int i = 1; i < levels.Count; i++)
        {
            // Both comparisons are strict, so two equal neighbours fail. The messages print i + 1
            // because the list counts from zero and players count from one.
            Assert.True(levels[i].enemyMoveSpeedMultiplier > levels[i - 1].enemyMoveSpeedMultiplier, $"level {i + 1} is no faster");
            Assert.True(Count(levels[i]) > Count(levels[i - 1]), $"level {i + 1} has no more enemies");
        }
        Assert.True(levels[1].enemyBombSpawnNum > 0 && levels[1].enemyLaserSpawnNum > 0, "level 2 has no bombs or beams");
    }

    /// <summary>
    /// Adds up all six enemy kinds. A kind added to LevelData has to be added here too, or the ramp
    /// test won't see it.
    /// </summary>
    private static int Count(LevelData l) =>
        l.enemyCubeSpawnNum + l.enemySphereSpawnNum + l.enemyDiceSpawnNum + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum;
}
