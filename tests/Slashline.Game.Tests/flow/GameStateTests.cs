/*
 * Takes GameManager through Playing, GameOver and Completed by calling its methods and raising its
 * button events, then reads the outcome from the screens' active flags, the recorded analytics
 * calls and the log lines. The first Step loads the level and starts play, so it has to come
 * before a level can be ended. Completion has two stages: state and analytics change within the
 * call, while the clear screen, its texts and its badge are checked after one more Step.
 */
using Slashline.Game.Flow;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

public class GameStateTests
{
    [Fact]
    public void The_first_frame_initialises_analytics_loads_the_level_and_starts_play()
    {
        // Number 4 stands at index 0, which tells the two apart: analytics reports Level_4 while
        // the load line says 0.
        using var h = new GameHarness([GameHarness.EmptyLevel(number: 4)]);
        Assert.False(h.Game.gamePlayUI.ActiveSelf);
        Assert.False(h.Game.gameClearUI.ActiveSelf);
        h.Step();
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        Assert.True(h.Game.gamePlayUI.ActiveSelf);
        Assert.True(h.Game.playableAdPointer!.ActiveSelf);
        Assert.Equal(new[] { "initialise", "start Level_4" }, Analytics.Service.Calls);
        int load = h.Log.Lines.IndexOf("LoadLevel: 0");
        // IndexOf gives -1 for a missing line, and -1 would pass the order check alone, so the
        // load line must first be shown to exist.
        Assert.True(load >= 0 && load < h.Log.Lines.IndexOf("analytics: start Level_4"));
        // A second listener would make one click retry or advance twice.
        Assert.Equal(1, h.Game.retryButton.OnClick.ListenerCount);
        Assert.Equal(1, h.Game.nextLevelButton.OnClick.ListenerCount);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void On_iOS_the_SDK_is_initialised_by_the_authorization_answer()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()], platform: RuntimePlatform.IOS);
        h.Step();
        // The level's start is sent without waiting for the player's answer, so here it comes
        // before initialise; in the default harness run initialise comes first.
        Assert.Equal(new[] { "request tracking authorization", "start Level_1", "tracking authorization Authorized", "initialise" }, Analytics.Service.Calls);
        Assert.True(Analytics.Service.IsInitialised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void End_game_while_playing_shows_game_over_and_sends_fail_whatever_the_flag(bool isWin)
    {
        using var h = new GameHarness([GameHarness.EmptyLevel(number: 9)]);
        int levelEnds = 0;
        h.Scene.GetSystem<LevelEvents>().LevelCompleted += () => levelEnds++;
        h.Step();
        h.Game.EndGame(isWin);
        Assert.Equal(GameManager.GameState.GameOver, h.Game.gameState);
        Assert.True(h.Game.gameOverUI.ActiveSelf);
        Assert.False(h.Game.gamePlayUI.ActiveSelf);
        // The title shows the level's position, index 0 plus 1, while the analytics call below
        // carries its own number, 9.
        Assert.Equal("Level 1", h.Game.gameOverUITitleText.Text);
        Assert.Equal("fail Level_9", Analytics.Service.Calls[^1]);

        // Outside Playing, neither outcome does anything.
        int calls = Analytics.Service.Calls.Count;
        // State, analytics calls, log lines and the LevelCompleted event are all compared
        // afterwards, so a partial reaction to either call would show too.
        h.Game.EndGame(false);
        h.Game.OnLevelCompleted();
        Assert.Equal(GameManager.GameState.GameOver, h.Game.gameState);
        Assert.Equal(calls, Analytics.Service.Calls.Count);
        Assert.Equal(1, h.CountLines("HandleGameOver"));
        Assert.Equal(0, h.CountLines("HandleGameCompleted"));
        Assert.Equal(0, levelEnds);
    }

    [Fact]
    public void The_clear_screen_takes_over_from_the_play_screen_one_frame_after_the_complete_event()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel(number: 3)]);
        int levelEnds = 0;
        h.Scene.GetSystem<LevelEvents>().LevelCompleted += () => levelEnds++;
        h.Step();
        h.Levels.score = 120;
        h.Game.OnLevelCompleted();
        Assert.Equal(GameManager.GameState.Completed, h.Game.gameState);
        // No frame with neither screen: the play screen (the tally) stays until the clear screen is up.
        Assert.True(h.Game.gamePlayUI.ActiveSelf);
        Assert.False(h.Game.gameClearUI.ActiveSelf);
        Assert.Equal("complete Level_3", Analytics.Service.Calls[^1]);
        h.Step();
        Assert.True(h.Game.gameClearUI.ActiveSelf);
        Assert.False(h.Game.gamePlayUI.ActiveSelf);
        // And the clear screen's panel is partly there in its first frame, not only its dim.
        Assert.InRange(UIGroup.EffectiveAlpha(h.Game.gameScoreText.SceneObject), Slashline.Game.UI.ScreenOpening.FirstAlpha, 0.99f);
        Assert.Equal("Level 1", h.Game.gameClearUITitleText.Text);
        Assert.Equal("120", h.Game.gameScoreText.Text);
        Assert.Equal("Rank C", h.Game.gameRankText.Text);
        // The state is already Completed, so this repeat must add neither a log line nor a
        // LevelCompleted event.
        h.Game.OnLevelCompleted();
        Assert.Equal(1, h.CountLines("HandleGameCompleted"));
        Assert.Equal(1, levelEnds);
    }

    // Where a player taps for Next Level as the clear screen opens: a tap at each of these seconds
    // from its opening, or a press held across the opening. Only a press that starts once the
    // screen has opened counts.
    [Theory]
    [InlineData(new[] { 0f, 0.15f, 0.3f, 0.45f, 0.6f, 0.75f }, -1f, false)]
    [InlineData(new float[0], 0.5f, false)]
    [InlineData(new[] { 0.85f }, -1f, true)]
    public void The_clear_screens_buttons_take_no_press_until_the_screen_has_opened(float[] tapsAt, float heldFrom, bool advances)
    {
        // Two levels are needed for a press that counts to show as a move from index 0 to 1.
        using var h = new GameHarness([GameHarness.EmptyLevel(10), GameHarness.EmptyLevel(20)]);
        h.Step();
        h.Game.OnLevelCompleted();
        h.Step();
        var opening = h.Game.gameClearUI.GetComponent<Slashline.Game.UI.ScreenOpening>()!;
        var at = UiGeometry.Centre(h.Game.nextLevelButton.SceneObject, h.Scene);
        // A negative heldFrom means the case has no held press and only the taps below are played.
        if (heldFrom >= 0f)
        {
            h.Scene.Input.PointerDown(at);
            h.Run(heldFrom);
            // The button stays down until the screen accepts presses, and one frame more, so the
            // release falls on an open screen while the press began on a closed one.
            Assert.True(h.RunUntil(() => opening.AcceptsPresses, 2f));
            h.Step();
            h.Scene.Input.PointerUp(at);
            h.Step(2);
        }
        foreach (float t in tapsAt)
        {
            // The times are ages of the opening, not gaps between taps, so only the remainder is
            // run: with Age at 0.05, a tap due at 0.15 waits 0.10 s.
            h.Run(t - opening.Age);
            h.Scene.Input.PointerDown(at);
            h.Step();
            h.Scene.Input.PointerUp(at);
            h.Step();
        }
        Assert.Equal(advances ? 1 : 0, h.Levels.currentLevelIndex);
        // An ignored press leaves the game in Completed; one that counts loads the next level and
        // puts it back in Playing.
        Assert.Equal(advances, h.Game.gameState == GameManager.GameState.Playing);
    }

    /// <summary>
    /// Scores 1000 and 999 lie on either side of the line between S and A. A null title marks the
    /// rank that writes no title.
    /// </summary>
    [Theory]
    [InlineData(1000, "S", true, null)]
    [InlineData(999, "A", false, "Pro")]
    [InlineData(699, "B", false, "Elite")]
    [InlineData(399, "C", false, "Rookie")]
    public void The_badge_title_and_clip_follow_the_rank(int score, string rank, bool master, string? title)
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        // A marker text: rank S shows the master badge and must leave this one as it is, so the
        // null title falls back to "unchanged" below.
        h.Game.gameBadgeNormalText.Text = "unchanged";
        h.Levels.score = score;
        h.Game.OnLevelCompleted();
        h.Step();
        Assert.Equal("Rank " + rank, h.Game.gameRankText.Text);
        Assert.Equal(master, h.Game.gameBadgeMaster.ActiveSelf);
        Assert.Equal(!master, h.Game.gameBadgeNormal.ActiveSelf);
        Assert.Equal(title ?? "unchanged", h.Game.gameBadgeNormalText.Text);
        var source = h.Game.GetComponent<AudioSource>()!;
        // Compares the clip object itself: rank S plays gameClearSound2, the other ranks
        // gameClearSound.
        Assert.Same(master ? h.Game.gameClearSound2 : h.Game.gameClearSound, LastOneShot(source));
    }

    [Fact]
    public void Next_level_and_retry_buttons_reset_and_reload_through_their_clicks()
    {
        // Numbers 10 and 20 differ from positions 1 and 2, so a title that used the wrong one
        // would be noticed.
        using var h = new GameHarness([GameHarness.EmptyLevel(10), GameHarness.EmptyLevel(20)]);
        h.Step();
        h.Levels.score = 500;
        h.Game.OnLevelCompleted();
        h.Step();

        // Retry while Completed: same level, score back to zero.
        h.Game.retryButton.OnClick.Raise();
        Assert.Contains("Retrying game...", h.Log.Lines);
        Assert.Equal(0, h.Levels.currentLevelIndex);
        Assert.Equal(0, h.Levels.score);
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        Assert.False(h.Game.gameClearUI.ActiveSelf);
        Assert.True(h.Game.gamePlayUI.ActiveSelf);

        h.Game.OnLevelCompleted();
        h.Step();
        h.Game.nextLevelButton.OnClick.Raise();
        Assert.Contains("Loading next level...", h.Log.Lines);
        Assert.Equal(1, h.Levels.currentLevelIndex);
        Assert.Equal("Level 20", h.Levels.titleText.Text);
        Assert.Equal("start Level_20", Analytics.Service.Calls[^1]);
        // Leaving the clear screen has to switch its effect off, otherwise the check after the
        // next completion would prove nothing.
        Assert.False(h.Game.gameClearEffect.ActiveSelf);

        h.Game.OnLevelCompleted();
        h.Step();
        Assert.True(h.Game.gameClearEffect.ActiveSelf, "the clear screen's rays come back with it");
        // The clear screen's title counts positions, the play screen's the designer's numbers.
        Assert.Equal("Level 2", h.Game.gameClearUITitleText.Text);
        // The second level is the last, so Next Level wraps round from index 1 to 0.
        h.Game.nextLevelButton.OnClick.Raise();
        Assert.Equal(0, h.Levels.currentLevelIndex);
        // The four loads in order are the first frame, the retry, the step to the second level and
        // the wrap to the first.
        Assert.Equal(new[] { "LoadLevel: 0", "LoadLevel: 0", "LoadLevel: 1", "LoadLevel: 0" }, h.Log.Lines.Where(l => l.StartsWith("LoadLevel")));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_level_without_a_pointer_hint_starts_without_error()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        // Cleared before the first Step, because that is the frame that switches the pointer on.
        h.Game.playableAdPointer = null;
        h.Step();
        Assert.Equal(GameManager.GameState.Playing, h.Game.gameState);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Picks the last one-shot voice in the audio system's list that belongs to this source,
    /// skipping other sources and voices that are not one-shots. It gives null when there is none,
    /// which then fails the caller's comparison with a real clip.
    /// </summary>
    private static AudioClip? LastOneShot(AudioSource s) =>
        s.Scene!.GetSystem<AudioSystem>().Voices.LastOrDefault(v => v.Source == s && v.IsOneShot)?.Clip;
}
