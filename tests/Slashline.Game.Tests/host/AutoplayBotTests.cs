/*
 * Lets AutoplayBot play a small made-up level through the harness, from the first enemy to the
 * start of the next level. The bot acts in the callback given to RunUntil, and the test then reads
 * the log, the game state and the bot's own count to see how it got there.
 */
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Services;

public class AutoplayBotTests
{
    [Fact]
    public void The_bot_hits_enemies_by_dragging_and_leaves_the_clear_screen_through_the_next_level_button()
    {
        var level = GameHarness.EmptyLevel(moveSpeed: 2.6f, rotationSpeed: 1.2f);
        // Four cubes and two spheres make the six enemies that the strike count at the end refers
        // to.
        level.enemyCubeSpawnNum = 4;
        level.enemyCubeSpawnInterval = 1.5f;
        level.enemySphereSpawnNum = 2;
        level.enemySphereSpawnInterval = 2.5f;
        level.enemySpawnPointZ = 20f;
        // This level only has to exist: without a second row there would be no next level for the
        // button to load.
        var second = GameHarness.EmptyLevel(number: 2);
        using var h = new GameHarness([level, second]);
        var bot = new AutoplayBot();
        bool advanced = h.RunUntil(() => h.Levels.currentLevelIndex == 1, 60f, () => bot.BeforeFrame(h.Scene));
        Assert.True(advanced, "the bot never reached the next level");
        Assert.Contains("HandleGameCompleted", h.Log.Lines);
        // The press went through the button's click: the game logged its handler.
        Assert.Contains("Loading next level...", h.Log.Lines);
        Assert.Equal(1, bot.LevelsAdvanced);
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        // It played: most of the enemies were struck, none by anything but the sword.
        Assert.True(h.CountLines("child.name: Burst") >= 4, "the bot struck fewer than four of six enemies");
        Assert.Empty(h.Errors);
    }
}
