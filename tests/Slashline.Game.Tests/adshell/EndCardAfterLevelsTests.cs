using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;
using Slashline.Game.Flow;
using Slashline.Game.AdShell;

namespace Slashline.Game.Tests.AdShell;

public class EndCardAfterLevelsTests
{
    private static int Opened(GameHarness h) => h.CountLines("adhost: log event Triggered open endcard 1");

    // One cube from close by: it passes the player and the level clears seven seconds later.
    private static LevelData OneCube(int number)
    {
        var l = GameHarness.EmptyLevel(number);
        l.enemyCubeSpawnNum = 1;
        l.enemyCubeSpawnInterval = 0.1f;
        l.enemySpawnPointZ = 5f;
        return l;
    }

    private static void ClearLevel(GameHarness h)
    {
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 30f), "the level did not clear");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void The_end_card_opens_once_a_moment_after_the_designers_number_of_cleared_levels(int after)
    {
        string settings = GameHarness.ShippedSettingsText().Replace("\"levelsBeforeEndCard\": 2", $"\"levelsBeforeEndCard\": {after}");
        using var h = new GameHarness([OneCube(1), OneCube(2), OneCube(3)], settingsJson: settings);
        for (int level = 1; level <= 3; level++)
        {
            ClearLevel(h);
            h.Run(1f);
            Assert.Equal(level - 1 >= after ? 1 : 0, Opened(h));
            h.Run(1f);
            Assert.Equal(level >= after ? 1 : 0, Opened(h));
            h.Game.nextLevelButton.Click();
        }
        Assert.Equal(1, h.CountLines("adhost: game ended"));
    }

    [Fact]
    public void A_retried_level_counts_only_when_cleared_and_the_flow_itself_never_opens_the_card()
    {
        using var h = new GameHarness([OneCube(1), OneCube(2)]);
        var after = h.Scene.Find("EndCardCanvas")!.GetComponent<EndCardAfterLevels>()!;
        // A level completed outside play (a second completion) raises nothing.
        ClearLevel(h);
        h.Levels.GameClear();
        Assert.Equal(1, after.Cleared);
        h.Game.retryButton.Click();
        h.Step();
        Assert.Equal(1, after.Cleared);

        // Unbound, the levels go on for ever without the card.
        h.Levels.levelCleared.RemoveAllListeners();
        for (int i = 0; i < 3; i++)
        {
            ClearLevel(h);
            h.Run(3f);
            h.Game.nextLevelButton.Click();
        }
        Assert.Equal(0, Opened(h));
    }
}
