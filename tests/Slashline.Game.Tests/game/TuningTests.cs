using Slashline.Game.Services;
using Slashline.Game.Settings;
using Slashline.Game.Flow;
using Slashline.Game.Host;

namespace Slashline.Game.Tests.Game;

/// <summary>The shipped level table needs a player: nobody at the pointer does badly, the bot playing well does well.</summary>
public class TuningTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_idle_player_misses_most_of_level_one_and_ranks_C_while_the_bot_ranks_A_or_better(int seed)
    {
        var settings = SettingsLoader.LoadDefault();
        var idle = PlayThrough.Run(settings, seed, 1, null)[0];
        Assert.True(idle.Rank == "C" && idle.Struck * 2 < idle.Enemies, $"idle: {idle}");

        var bot = PlayThrough.Run(settings, seed, 1, new AutoplayBot())[0];
        Assert.True(bot.Rank is "A" or "S", $"autoplay: {bot}");
    }

    [Fact]
    public void The_levels_ramp_up_bring_bombs_and_beams_early_and_good_play_reaches_S_after_the_first()
    {
        var table = SettingsLoader.LoadDefault();
        var rows = PlayThrough.Run(table, 1, 3, new AutoplayBot());
        Assert.Contains(rows.Skip(1), r => r.Rank == "S");

        using var h = new Harness.GameHarness();
        var levels = h.Levels.levels;
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].enemyMoveSpeedMultiplier > levels[i - 1].enemyMoveSpeedMultiplier, $"level {i + 1} is no faster");
            Assert.True(Count(levels[i]) > Count(levels[i - 1]), $"level {i + 1} has no more enemies");
        }
        Assert.True(levels[1].enemyBombSpawnNum > 0 && levels[1].enemyLaserSpawnNum > 0, "level 2 has no bombs or beams");
    }

    private static int Count(LevelData l) =>
        l.enemyCubeSpawnNum + l.enemySphereSpawnNum + l.enemyDiceSpawnNum + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum;
}
