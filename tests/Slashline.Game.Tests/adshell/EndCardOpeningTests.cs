/*
 * Drives an end card built by EndCardFixture and checks what reaches the ad host, the log and the
 * animators. Settings go in through the fixture's configure callback; a test then opens the card,
 * steps frames, clicks buttons and reads f.Host.Calls, f.Installs or the animator bools. Order
 * matters: an opened card ignores presses until it has been up for a while, so tests that expect
 * an install settle the card or step enough frames first. The host's calls are compared as ordered
 * lists in several tests, so reordering the controller's reports breaks them.
 */
using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Services;

namespace Slashline.Game.Tests.AdShell;

public class EndCardOpeningTests
{
    /// <summary>
    /// Leaves out "TEST", so the testing-flag test can expect an empty result from this list while
    /// that bool is on.
    /// </summary>
    private static readonly string[] CardBools = ["Scale", "LeftToRight", "RightToLeft", "BottomToTop", "TopToBottom"];

    /// <summary>
    /// The result follows the order of the given names and holds those that are on, so comparing it
    /// with a one-name array also proves that the other names are off.
    /// </summary>
    private static string[] BoolsOn(Animator a, IEnumerable<string> names) => names.Where(a.GetBool).ToArray();

    [Fact]
    public void Opening_reports_the_open_and_then_the_game_end_to_the_host()
    {
        using var f = new EndCardFixture();
        f.Card.OpenEndCard();

        // Comparing the whole list makes an extra, missing or swapped call fail; the event has to
        // be logged before the game end is reported.
        Assert.Equal(
            [new AdHostCall(AdHostCallKind.LogEvent, "Triggered open endcard", 1), new AdHostCall(AdHostCallKind.GameEnded)],
            f.Host.Calls);
        var hostLines = f.Log.Lines.Where(l => l.StartsWith("adhost: ", StringComparison.Ordinal));
        Assert.Equal(["adhost: log event Triggered open endcard 1", "adhost: game ended"], hostLines);
    }

    [Fact]
    public void Cta_button_only_asks_for_the_install_on_each_press_of_the_cta()
    {
        // No option is configured, so this test rests on the fixture's default leaving the screen
        // button inactive.
        using var f = new EndCardFixture();
        f.OpenAndSettle();
        Assert.False(f.Card._ScreenCTAButton!.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Installs);

        f.Card._CTAButton!.Click();
        Assert.Equal(1, f.Installs);
        f.Card._CTAButton.Click();
        Assert.Equal(2, f.Installs);
        Assert.Equal("adhost: install full game", f.Log.Lines[^1]);
    }

    [Fact]
    public void Fullscreen_shows_the_screen_button_and_both_buttons_ask_once_each()
    {
        using var f = new EndCardFixture(configure: c => c._endCardClickableOptions = EndCardClickableOptionsType.Fullscreen);
        f.OpenAndSettle();
        Assert.True(f.Card._ScreenCTAButton!.SceneObject.ActiveSelf);

        // Both buttons feed the same count: 1 after the screen button, 2 after the call to action.
        f.Card._ScreenCTAButton.Click();
        Assert.Equal(1, f.Installs);
        f.Card._CTAButton!.Click();
        Assert.Equal(2, f.Installs);
    }

    [Fact]
    public void Fire_on_show_asks_at_once_before_the_animations_and_again_on_every_cta_press()
    {
        // Stays null if no install is asked for, which would fail the comparison with 0 below; 1
        // would mean the button was already wobbling at the request.
        int? boolsOnAtInstall = null;
        using var f = new EndCardFixture(configure: c =>
        {
            c._endCardClickableOptions = EndCardClickableOptionsType.FireAppStoreClickOnShow;
            c._buttonAnimationType = ButtonAnimationType.Wobble;
        });
        // Subscribed before the opening because the request comes during it. The ??= keeps the
        // state at the first request, so a later one can't overwrite it.
        f.Host.InstallRequested += () => boolsOnAtInstall ??= f.Card._CTAButtonAnimator!.GetBool("Wobble") ? 1 : 0;

        f.OpenAndSettle();

        Assert.Equal(0, boolsOnAtInstall);
        // With this option the install comes ahead of the log event and the game end, unlike a
        // press, which follows both.
        Assert.Equal([AdHostCallKind.InstallFullGame, AdHostCallKind.LogEvent, AdHostCallKind.GameEnded], f.Host.Calls.Select(c => c.Kind));
        f.Card._CTAButton!.Click();
        Assert.Equal(2, f.Installs);
    }

    // An ad host counts game ends and installs: the card opens once per ad, whatever asks again.
    [Theory]
    [InlineData(EndCardClickableOptionsType.CTAButtonOnly, 0)]
    [InlineData(EndCardClickableOptionsType.Fullscreen, 0)]
    [InlineData(EndCardClickableOptionsType.FireAppStoreClickOnShow, 1)]
    public void A_second_opening_does_nothing_and_each_press_installs_once(EndCardClickableOptionsType option, int onShow)
    {
        using var f = new EndCardFixture(configure: c => c._endCardClickableOptions = option);
        int raised = 0;
        f.Card.EndCardOpenedEvent.AddListener(() => raised++);
        f.Card.OpenEndCard();
        // Taken after the first opening, so equal counts later show that the repeated calls logged
        // nothing, whether made at once or ten frames on.
        int lines = f.Log.Lines.Count;
        f.Card.OpenEndCard();
        f.Frames(10);
        f.Card.OpenEndCard();
        Assert.Equal(lines, f.Log.Lines.Count);
        Assert.Equal(1, raised);
        Assert.Equal(onShow, f.Installs);

        // Asks for yet another opening, but is needed here for the frames it runs: without them
        // the click below would come too early to count.
        f.OpenAndSettle();
        f.Card._CTAButton!.Click();
        // The request made on show and the press add up: 2 installs for FireAppStoreClickOnShow, 1
        // for the other two options.
        Assert.Equal(onShow + 1, f.Installs);
        Assert.Equal(1, f.Host.Calls.Count(c => c.Kind == AdHostCallKind.LogEvent));
        Assert.Equal(1, f.Host.Calls.Count(c => c.Kind == AdHostCallKind.GameEnded));
    }

    [Theory]
    [InlineData(EndCardPortraitAnimationType.None)]
    [InlineData(EndCardPortraitAnimationType.SlideBottomToTop)]
    public void The_buttons_take_no_press_until_the_card_has_opened_and_can_be_read(EndCardPortraitAnimationType animation)
    {
        using var f = new EndCardFixture(configure: c =>
        {
            c._endCardClickableOptions = EndCardClickableOptionsType.Fullscreen;
            c._endCardPortraitAnimationType = animation;
        });
        f.Card.OpenEndCard();
        int readFrames = (int)(EndCardController.ReadSeconds / EndCardFixture.Dt);
        // Presses before stepping, and stops one frame short of the read time. Were readFrames 30,
        // the presses would fall after 0 to 28 frames, and the one that counts below after 29 + 3
        // = 32.
        for (int i = 0; i < readFrames - 1; i++)
        {
            f.Card._CTAButton!.Click();
            f.Card._ScreenCTAButton!.Click();
            f.Frames(1);
        }
        Assert.Equal(0, f.Installs);
        // No grey flash while the card comes in.
        var tint = f.Card._CTAButton!.DisabledTint;
        Assert.Equal(Color.White, tint);
        // Three frames carry the card past the read time, with room for the fraction the int cast
        // dropped.
        f.Frames(3);
        f.Card._CTAButton.Click();
        Assert.Equal(1, f.Installs);
    }

    [Theory]
    [InlineData(1080, 1920, EndCardPortraitAnimationType.SlideBottomToTop)]
    [InlineData(1080, 1920, EndCardPortraitAnimationType.Scale)]
    [InlineData(1920, 1080, EndCardPortraitAnimationType.None)]
    public void A_tap_just_after_the_card_comes_to_rest_is_taken(int width, int height, EndCardPortraitAnimationType animation)
    {
        // Landscape takes the landscape opening (a scale).
        void Opening(EndCardController c)
        {
            c._endCardPortraitAnimationType = animation;
            c._endCardLandscapeAnimationType = EndCardLandscapeAnimationType.Scale;
        }
        using var f = new EndCardFixture(width, height, Opening);
        var content = f.Canvas.GetComponentsInChildren<LayoutRect>(true).First(r => r.SceneObject.Name == "Content");
        (Vector2, Vector2, Vector3) Pose() => (content.AnchorMin, content.AnchorMax, content.Transform.LocalScale);
        f.Card.OpenEndCard();
        // The frame from which the card stops moving, as a player sees it.
        var poses = new List<(Vector2, Vector2, Vector3)>();
        // Entry i holds the pose after i frames. Anchors and scale are recorded together, so a
        // change in either one counts as movement.
        for (int i = 0; i < 90; i++)
        {
            poses.Add(Pose());
            f.Frames(1);
        }
        // Takes the frame after the last one that differs from the final pose: if poses 0 to 23
        // differ, rest is 24, or 0.4 s at 60 frames a second. A card that never moved gives -1 + 1
        // = 0 and fails the range check, so the tap below can't pass on a missing animation.
        int rest = poses.FindLastIndex(p => p != poses[^1]) + 1;
        Assert.InRange(rest * EndCardFixture.Dt, 0.3f, 0.5f);

        // The first card has already run 90 frames, so the tap goes to a fresh one with the same
        // size and setup, for which the measured rest still holds.
        using var again = new EndCardFixture(width, height, Opening);
        again.Card.OpenEndCard();
        // A tenth of a second after it looks settled, a tap counts.
        again.Frames(rest + (int)(0.1f / EndCardFixture.Dt));
        again.Card._CTAButton!.Click();
        Assert.Equal(1, again.Installs);
    }

    [Theory]
    [InlineData(ButtonAnimationType.None, null)]
    [InlineData(ButtonAnimationType.Wobble, "Wobble")]
    [InlineData(ButtonAnimationType.Scale, "Scale")]
    [InlineData(ButtonAnimationType.Opacity, "Opacity")]
    public void The_button_animation_sets_its_one_bool(ButtonAnimationType type, string? expected)
    {
        using var f = new EndCardFixture(configure: c => c._buttonAnimationType = type);
        f.Card.OpenEndCard();
        // A null expectation means that none of the three bools may be on.
        Assert.Equal(expected is null ? [] : [expected], BoolsOn(f.Card._CTAButtonAnimator!, ["Scale", "Wobble", "Opacity"]));
    }

    [Theory]
    [InlineData(1080, 1920, EndCardPortraitAnimationType.SlideBottomToTop, EndCardLandscapeAnimationType.Scale, "BottomToTop")]
    [InlineData(1080, 1920, EndCardPortraitAnimationType.SlideTopToBottom, EndCardLandscapeAnimationType.SlideLeftToRight, "TopToBottom")]
    [InlineData(1080, 1920, EndCardPortraitAnimationType.Scale, EndCardLandscapeAnimationType.None, "Scale")]
    [InlineData(1080, 1920, EndCardPortraitAnimationType.None, EndCardLandscapeAnimationType.Scale, null)]
    [InlineData(1920, 1080, EndCardPortraitAnimationType.SlideBottomToTop, EndCardLandscapeAnimationType.SlideLeftToRight, "LeftToRight")]
    [InlineData(1920, 1080, EndCardPortraitAnimationType.Scale, EndCardLandscapeAnimationType.SlideRightToLeft, "RightToLeft")]
    [InlineData(1000, 1000, EndCardPortraitAnimationType.SlideBottomToTop, EndCardLandscapeAnimationType.Scale, "Scale")]
    public void The_orientation_at_opening_picks_the_one_card_animation(int w, int h,
        EndCardPortraitAnimationType portrait, EndCardLandscapeAnimationType landscape, string? expected)
    {
        // Every row gives the two orientations different types, so reading the wrong setting shows
        // up. The 1000 x 1000 row fixes the tie: a square screen takes the landscape animation.
        using var f = new EndCardFixture(w, h, c =>
        {
            c._endCardPortraitAnimationType = portrait;
            c._endCardLandscapeAnimationType = landscape;
        });
        f.Card.OpenEndCard();
        Assert.Equal(expected is null ? [] : [expected], BoolsOn(f.Card._endCardAnimator!, CardBools));
    }

    [Fact]
    public void The_testing_flag_sets_test_at_creation_and_opening_starts_no_card_animation()
    {
        // Both animations are set to Scale, so a missing Scale on the card below is the flag's
        // doing and not a lack of configuration.
        using var f = new EndCardFixture(configure: c =>
        {
            c.alwaysShowEndcardTESTING = true;
            c._endCardPortraitAnimationType = EndCardPortraitAnimationType.Scale;
            c._buttonAnimationType = ButtonAnimationType.Scale;
        }, place: false);
        f.Scene.Place(f.Canvas); // creation hook only, no frame yet
        Assert.True(f.Card._endCardAnimator!.GetBool("TEST"));

        f.Frames(1);
        f.OpenAndSettle();
        Assert.Empty(BoolsOn(f.Card._endCardAnimator, CardBools));
        // The flag holds back the card's animation alone: the button still animates, and the
        // opening still reports to the host.
        Assert.True(f.Card._CTAButtonAnimator!.GetBool("Scale"));
        f.Card._CTAButton!.Click();
        Assert.Equal([AdHostCallKind.LogEvent, AdHostCallKind.GameEnded, AdHostCallKind.InstallFullGame], f.Host.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void The_example_script_opens_the_card_two_seconds_after_the_start()
    {
        // Placing is put off so that the caller can be hung under the canvas first and enter the
        // scene together with it.
        using var f = new EndCardFixture(place: false);
        new SceneObject("Caller", f.Canvas).AddComponent<ExampleEndCardCallScript>();
        f.Place();
        f.Frames(119); // the routine started in the first frame: 1.983 s of waiting
        Assert.Empty(f.Host.Calls);
        // Frame 120 completes 120 / 60 = 2 s, so the card must open on exactly this frame.
        f.Frames(1);
        Assert.Equal([AdHostCallKind.LogEvent, AdHostCallKind.GameEnded], f.Host.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void An_opening_animation_brings_the_card_to_full_scale()
    {
        using var f = new EndCardFixture(configure: c => c._endCardPortraitAnimationType = EndCardPortraitAnimationType.Scale);
        var content = f.Card.SceneObject.Find("Content")!.Transform;
        // Half a second without an opening shows that the content waits at scale zero and doesn't
        // grow by itself.
        f.Frames(30);
        Assert.Equal(0f, content.LocalScale.X);
        f.Card.OpenEndCard();
        // One second is twice the 0.5 s within which the resting test above expects the card to
        // stop moving.
        f.Frames(60);
        Assert.Equal(1f, content.LocalScale.X, 3);
    }
}
