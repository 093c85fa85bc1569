using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;
using Slashline.Game.UI;

namespace Slashline.Game.Tests.AdShell;

/// <summary>
/// Presses as a player makes them, through the UI's pointer routing in the running game: a double
/// click on the clear screen's way into the end card, a tap just before the card opens by itself,
/// and a double tap whose second tap lands where the card's call to action appears.
/// </summary>
public class EndCardPressTests
{
    private const string Opened = "adhost: log event Triggered open endcard 1";
    private const string Ended = "adhost: game ended";
    private const string Install = "adhost: install full game";

    // One cube from close by; the card opens by itself 1.5 s after the first clear screen shows.
    private static GameHarness ClearScreen()
    {
        var level = GameHarness.OneCubeLevel();
        string settings = GameHarness.ShippedSettingsText().Replace("\"levelsBeforeEndCard\": 2", "\"levelsBeforeEndCard\": 1");
        var h = new GameHarness([level], settingsJson: settings);
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 30f), "the level did not clear");
        // The clear screen's buttons take presses once it has opened.
        Assert.True(h.RunUntil(() => Opening(h).AcceptsPresses, 2f));
        return h;
    }

    private static ScreenOpening Opening(GameHarness h) => h.Game.gameClearUI.GetComponent<ScreenOpening>()!;

    private static Vector2 At(GameHarness h, string name) =>
        UiGeometry.Centre(name == "EndCardButton" ? h.Game.gameClearUI.Find(name)! : EndCardController.Instance!._CTAButton!.SceneObject, h.Scene);

    // A tap: down in one frame, up in the next (20 ms at the harness's frame).
    private static void Tap(GameHarness h, Vector2 at)
    {
        h.Scene.Input.PointerDown(at);
        h.Step();
        h.Scene.Input.PointerUp(at);
        h.Step();
    }

    [Fact]
    public void A_double_click_then_the_timed_opening_open_the_card_once_and_one_press_installs_once()
    {
        using var h = ClearScreen();
        var button = At(h, "EndCardButton");
        Tap(h, button);
        Tap(h, button);
        h.Run(2.5f); // past the timed opening
        Assert.Equal(1, h.CountLines(Opened));
        Assert.Equal(1, h.CountLines(Ended));
        Assert.Equal(0, h.CountLines(Install));

        Tap(h, At(h, "CTAButton"));
        h.Step(5);
        Assert.Equal(1, h.CountLines(Install));
    }

    [Fact]
    public void A_tap_just_before_the_timed_opening_opens_the_card_once()
    {
        using var h = ClearScreen();
        h.Run(1.4f - Opening(h).Age);
        Assert.Equal(0, h.CountLines(Opened));
        Tap(h, At(h, "EndCardButton"));
        Assert.Equal(1, h.CountLines(Opened));
        h.Run(2f);
        Assert.Equal(1, h.CountLines(Opened));
        Assert.Equal(1, h.CountLines(Ended));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void A_double_tap_installs_nothing_and_the_next_press_installs_once(float secondTapAfter)
    {
        using var h = ClearScreen();
        var button = At(h, "EndCardButton");
        Tap(h, button);
        Assert.Equal(1, h.CountLines(Opened));
        h.Run(secondTapAfter - 2 * GameHarness.FrameTime);
        // The second tap goes down while the card comes in and is held until it stands.
        h.Scene.Input.PointerDown(At(h, "CTAButton"));
        h.Run(1f);
        h.Scene.Input.PointerUp(At(h, "CTAButton"));
        h.Step(2);
        Assert.Equal(0, h.CountLines(Install));

        Tap(h, At(h, "CTAButton"));
        Assert.Equal(1, h.CountLines(Install));
    }
}
