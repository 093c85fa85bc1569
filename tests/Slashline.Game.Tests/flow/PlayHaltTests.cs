using Slashline.Game.AdShell;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

// Once the end card has opened, however it was opened, nothing plays on under it.
public class PlayHaltTests
{
    // Cubes down the middle for twenty seconds: a level still in full swing when the card opens.
    private static LevelData Cubes()
    {
        var l = GameHarness.EmptyLevel();
        l.enemyCubeSpawnNum = 40;
        l.enemyCubeSpawnInterval = 0.5f;
        l.enemySpawnPointZ = 8f;
        return l;
    }

    [Theory]
    [InlineData("time")]
    [InlineData("lost level")]
    [InlineData("designer event")]
    public void After_the_card_opens_no_spawn_miss_level_end_or_progression_event_follows_and_the_card_animates_on(string opener)
    {
        using var h = new GameHarness([Cubes()]);
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        var card = EndCardController.Instance!;
        switch (opener)
        {
            case "time":
                h.MissLimit.allowedMisses = 3;
                h.EndCardOpener.secondsBeforeEndCard = 4f;
                break;
            case "lost level":
                h.MissLimit.allowedMisses = 1;
                h.EndCardOpener.openOnLevelLost = true;
                break;
        }
        if (opener == "designer event")
        {
            h.Run(4f);
            card.OpenEndCard();
        }
        Assert.True(h.RunUntil(() => card.IsOpen, 20f), "the card did not open");
        h.Step();

        var calls = Analytics.Service.Calls.Count;
        int spawned = h.Levels.spawnedEnemies.Count;
        var enemies = h.LiveEnemies.ToList();
        var at = enemies.Select(e => e.Transform.Position).ToList();
        int lines = h.Log.Lines.Count;
        Assert.NotEmpty(enemies);

        // Long enough for the clear wait and every remaining cube.
        h.Run(25f);
        Assert.Equal(calls, Analytics.Service.Calls.Count);
        Assert.Equal(spawned, h.Levels.spawnedEnemies.Count);
        Assert.Equal(at, enemies.Select(e => e.Transform.Position));
        var after = h.Log.Lines.Skip(lines).ToList();
        Assert.DoesNotContain("DamageLine OnTriggerEnter", after);
        Assert.DoesNotContain("HandleGameOver", after);
        Assert.DoesNotContain("HandleGameCompleted", after);
        Assert.NotEqual(GameManager.GameState.Playing, h.Game.gameState);
        Assert.Equal(0f, h.Scene.FindAll<HumFade>().Single().Level);
        // The card itself played its opening to the end and takes presses.
        Assert.True(card._endCardAnimator!.NormalizedTime >= 1f);
        Assert.True(card._CTAButton!.Interactable);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_card_opened_during_the_clear_wait_leaves_the_level_uncompleted_and_the_flow_unreported()
    {
        // One cube that passes: the wait to the clear screen starts, and the card opens during it
        // (a designer's event; the timed opening waits for the clear screen instead).
        var l = GameHarness.OneCubeLevel();
        using var h = new GameHarness([l]);
        h.Sword.GetComponent<Collider>()!.Enabled = false;
        Assert.True(h.RunUntil(() => h.ClearLine.enemyCount == 1, 10f));
        h.Run(1f);
        EndCardController.Instance!.OpenEndCard();
        h.Run(GameClearLineController.ClearDelay + 2f);
        Assert.True(EndCardController.Instance!.IsOpen);
        Assert.Equal(0, h.CountLines("HandleGameCompleted"));
        Assert.False(h.Game.gameClearUI.ActiveSelf);
        Assert.Equal(["start Level_1"], Analytics.Service.Calls.Where(c => c.Contains("Level_", StringComparison.Ordinal)));
    }
}
