/*
 * Runs the game in a test harness, triggers hits, misses and screen changes directly, and reads
 * the feedback components after a chosen number of frames. Each test owns a fresh harness, and its
 * steps build on each other: combo, enemy position and hum level carry over from one step to the
 * next. Time moves only through the harness's step and run calls, so what is read straight after a
 * hit is its immediate effect, and what is read after a run is the settled state.
 */
using System.Numerics;
using Slashline.Game.AdShell;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;
using Slashline.Game.UI;

namespace Slashline.Game.Tests.UI;

// Feedback that grows with the combo: the counter's steps, praise, chime and flash; the hit-stop;
// the hum's fades.
public class ComboFeedbackTests
{
    [Fact]
    public void The_counter_shows_the_next_hits_multiplier_and_steps_up_at_x2_x4_and_x8_with_praise_and_a_rising_chime()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var counter = h.Game.gamePlayUI.GetComponentInChildren<ComboCounter>()!;
        Assert.Equal("x1", counter.multiplierText!.Text);
        Assert.Equal("", counter.comboText!.Text);
        var seen = new List<string>();
        var pitches = new List<float>();
        for (int c = 1; c <= 15; c++)
        {
            // The praise and pitch are read before any time passes, so they belong to this hit.
            // The second run at the end of the round lets the word go before the next hit could
            // record it again.
            h.Sword.Combo();
            if (counter.praiseGroup!.SceneObject.ActiveSelf && counter.praiseText!.Text is { } word && (seen.Count == 0 || seen[^1] != word))
            {
                seen.Add($"{c}:{counter.multiplierText.Text}:{word}");
                pitches.Add(counter.stepSound!.Pitch);
            }
            // The flash grows with the multiplier.
            Assert.True(counter.flash!.Color.A > 0f);
            h.Run(1f);
        }
        // The factor of the hit after combo 2 is x2, after 5 x4, after 13 x8.
        Assert.Equal(["3:x2:NICE!", "6:x4:GREAT!", "14:x8:AMAZING!"], seen);
        // The list check above has proved three entries, and a pitch is added with each, so these
        // indexes exist.
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2]);
        Assert.Equal("COMBO 15", counter.comboText.Text);
        Assert.False(counter.praiseGroup!.SceneObject.ActiveSelf);

        h.Sword.Miss();
        Assert.Equal("x1", counter.multiplierText.Text);
        Assert.Equal("", counter.comboText.Text);
    }

    [Fact]
    public void A_hit_freezes_the_enemies_for_a_moment_longer_at_higher_multipliers()
    {
        using var h = new GameHarness([GameHarness.EmptyLevel()]);
        h.Step();
        var stop = HitStop.instance!;
        // Fixed here so that the expected holds below follow from known numbers.
        stop.seconds = 0.04f;
        stop.perStep = 0.02f;
        var e = h.SpawnEnemy(h.Levels.enemyCubePrefab, new Vector3(0f, 5f, 20f));
        h.Step();
        float Held(int combo)
        {
            // Combo() adds one, so the hit lands as number `combo`: Held(14) sets 13 first.
            h.Sword.combo = combo - 1;
            h.Sword.Combo();
            float held = 0f;
            for (int i = 0; i < 20; i++)
            {
                float z = e.Transform.Position.Z;
                h.Step();
                // Exact equality is meant: a frame counts as held only if the enemy did not move
                // at all.
                if (e.Transform.Position.Z == z) held += GameHarness.FrameTime;
            }
            return held;
        }
        float low = Held(1), high = Held(14);
        // The low hold is the bare 0.04 s. The high one is 0.04 + 3 * 0.02 = 0.10 s, one step each
        // for x2, x4 and x8. The ranges leave room above for whole frames.
        Assert.InRange(low, 0.039f, 0.061f);
        Assert.InRange(high, 0.099f, 0.121f);
    }

    [Fact]
    public void The_hum_fades_under_the_end_screens_comes_back_for_play_and_stays_out_once_the_card_is_open()
    {
        // The level is given twice so that the next-level button has another one to start.
        var l = GameHarness.OneCubeLevel(spawnZ: 6f);
        using var h = new GameHarness([l, l]);
        h.Step();
        var hum = h.Scene.Find("LaserSword")!.GetComponent<HumFade>()!;
        h.Run(1f);
        Assert.Equal(1f, hum.Level, 3);
        Assert.True(h.RunUntil(() => h.Game.gameState == GameManager.GameState.Completed, 20f));
        h.Run(1f);
        Assert.Equal(0f, hum.Level, 3);
        h.Game.nextLevelButton.OnClick.Raise();
        h.Run(1f);
        Assert.Equal(1f, hum.Level, 3);
        EndCardController.Instance!.OpenEndCard();
        h.Run(1f);
        Assert.Equal(0f, hum.Level, 3);
        // A level start must not bring the hum back while the card is open; the run gives a wrong
        // fade-in time to show.
        h.Levels.levelStarted.Raise();
        h.Run(1f);
        Assert.Equal(0f, hum.Level, 3);
    }
}
