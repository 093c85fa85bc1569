/*
 * Checks when the end card opens in the running game: after a set number of cleared levels, after
 * a set play time, or on a lost level, and that it opens once. Each test builds a headless game
 * from small cube levels, steps frames and counts the ad host's log line for an opening. The
 * harness switches off the time limit and losing by misses, so tests that need them set them again
 * after construction.
 */
using Slashline.Game.AdShell;
using Slashline.Game.Flow;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.AdShell;

public class EndCardAfterLevelsTests
{
    private static int Opened(GameHarness h) => h.CountLines("adhost: log event Triggered open endcard 1");

    private static void ClearLevel(GameHarness h)
    {
        // RunUntil tests the state before it steps a frame, so a level still marked completed
        // would count as cleared at once; the loops therefore click on to the next level before
        // calling this again.
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 30f), "the level did not clear");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void The_end_card_opens_once_a_moment_after_the_designers_number_of_cleared_levels(int after)
    {
        // Replace returns the text unchanged when it finds no match, so the case of 1 depends on
        // the shipped file spelling this entry exactly so.
        string settings = GameHarness.ShippedSettingsText().Replace("\"levelsBeforeEndCard\": 2", $"\"levelsBeforeEndCard\": {after}");
        using var h = new GameHarness([GameHarness.OneCubeLevel(1), GameHarness.OneCubeLevel(2), GameHarness.OneCubeLevel(3)], settingsJson: settings);
        for (int level = 1; level <= 3; level++)
        {
            ClearLevel(h);
            h.Run(1f);
            // Brackets the delay between 1 s and 2 s after a clear. With after = 2, level 2
            // expects 0 here (1 >= 2 is false) and 1 a second later; level 3 already expects 1
            // here and must stay there.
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
        using var h = new GameHarness([GameHarness.OneCubeLevel(1), GameHarness.OneCubeLevel(2)]);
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
        // Three clears go past the two rows of the table, and 3 s exceed the delay of less than 2
        // s measured above, so a card still bound would have had time to open.
        for (int i = 0; i < 3; i++)
        {
            ClearLevel(h);
            h.Run(3f);
            h.Game.nextLevelButton.Click();
        }
        Assert.Equal(0, Opened(h));
    }
}

// The end card by time and on a lost level, whichever comes first; and only once.
public class EndCardByTimeTests
{
    private static int Opened(GameHarness h) => h.CountLines("adhost: log event Triggered open endcard 1");

    private static LevelData Cubes(int count, float interval)
    {
        var l = GameHarness.EmptyLevel();
        l.enemyCubeSpawnNum = count;
        l.enemyCubeSpawnInterval = interval;
        l.enemySpawnPointZ = 8f;
        return l;
    }

    [Theory]
    [InlineData(3f, 1, 3f)]     // the time comes while the wave is still coming
    [InlineData(8f, 1, 11f)]    // the time comes in the wave's tally: its level clears soon, the card a moment after
    [InlineData(60f, 1, 12.7f)] // the first clear comes first: opened a moment after its clear screen
    public void The_card_opens_by_time_or_by_cleared_levels_whichever_comes_first_and_once(float seconds, int levels, float expected)
    {
        using var h = new GameHarness([Cubes(1, 2f)]);
        h.EndCardOpener.secondsBeforeEndCard = seconds;
        h.EndCardOpener.levelsBeforeEndCard = levels;
        float openedAt = -1f;
        h.Scene.Find("EndCardCanvas")!.GetComponentInChildren<EndCardController>()!.EndCardOpenedEvent.AddListener(() => openedAt = h.Time);
        // 70 s outlast even the 60 s limit, so in the last case the time runs out after a clear
        // has opened the card, and must not open it again.
        h.Run(70f);
        Assert.Equal(1, Opened(h));
        Assert.InRange(openedAt, expected - 0.6f, expected + 0.6f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(3f)]
    [InlineData(6.9f)]
    public void Time_up_in_a_finished_waves_tally_shows_its_clear_screen_and_reports_it_before_the_card(float intoTally)
    {
        using var h = new GameHarness([Cubes(1, 2f), Cubes(1, 2f)]);
        h.EndCardOpener.levelsBeforeEndCard = 5;
        int completed = 0;
        h.Scene.GetSystem<LevelEvents>().LevelCompleted += () => completed++;
        var card = h.Scene.Find("EndCardCanvas")!.GetComponentInChildren<EndCardController>()!;
        bool clearShownAtOpening = false;
        card.EndCardOpenedEvent.AddListener(() => clearShownAtOpening = h.Game.gameClearUI.ActiveSelf && completed == 1);
        Assert.True(h.RunUntil(() => h.ClearLine.InTally, 20f));
        // Played is the time already counted, so the limit falls intoTally seconds from now; five
        // cleared levels are out of reach, which leaves time as the cause.
        h.EndCardOpener.secondsBeforeEndCard = h.EndCardOpener.Played + intoTally;
        float timeUp = h.Time + intoTally;
        Assert.True(h.RunUntil(() => card.IsOpen, 20f), "the card did not open");
        Assert.True(clearShownAtOpening, "the card opened before the level's clear screen and its completion");
        // Zero as the lower bound rejects a card that opens before its time; the extra 0.05 s
        // allows for frames of 0.02 s.
        Assert.InRange(h.Time - timeUp, 0f, EndCardAfterLevels.MostClearWaitSeconds + 0.05f);
        h.Run(10f);
        Assert.Equal(1, Opened(h));
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_lost_level_opens_the_card_only_when_the_designer_asks(bool onLoss, int opened)
    {
        using var h = new GameHarness([Cubes(4, 0.4f)]);
        h.MissLimit.allowedMisses = 1;
        h.EndCardOpener.openOnLevelLost = onLoss;
        // With its collider off the sword cannot touch a cube, so the four cubes use up the
        // allowed misses; 0, the harness's value, would rule out a loss.
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.GameOver, 20f));
        h.Run(h.EndCardOpener.openDelay + 0.5f);
        Assert.Equal(opened, Opened(h));
        // Opened by the loss, the card says so ("so close").
        var description = EndCardController.Instance!._EndCardDescriptionTextText!.Text;
        Assert.Equal(onLoss, description.StartsWith("So close!", StringComparison.Ordinal));
    }
}
