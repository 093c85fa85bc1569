/*
 * Drives one FocusPause through a timeline of window states and checks after each step both its
 * Paused state and what Update returned. The instance lives through the whole timeline, so a
 * result depends on the steps before it: unfocused and not minimised is running at the start, but
 * paused once focus has been held.
 */
using Slashline.Desktop.Window;

namespace Slashline.Desktop.Tests;

public class FocusPauseTests
{
    // Each step: (focused, minimised) → paused afterwards.
    public static TheoryData<string, (bool focused, bool minimised, bool paused)[]> Timelines => new()
    {
        { "never focused (virtual screen) never pauses", [(false, false, false), (false, false, false)] },
        { "focus lost after having it pauses, regained resumes", [(true, false, false), (false, false, true), (true, false, false)] },
        { "minimised pauses even without focus ever", [(false, true, true), (false, false, false)] },
        { "minimised while focused pauses until restored", [(true, false, false), (true, true, true), (true, false, false)] },
        { "restored but not refocused stays paused", [(true, false, false), (false, true, true), (false, false, true)] },
        { "scripted (--frames, --seconds, --replay): focus lost or minimised never pauses", [(true, false, false), (false, false, false), (false, true, false), (true, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Game_time_pauses_as_the_window_state_says(string because, (bool focused, bool minimised, bool paused)[] steps)
    {
        // The case's name is also its switch: rewording "scripted" at its start would test the
        // ordinary mode instead.
        var p = new FocusPause(scripted: because.StartsWith("scripted", StringComparison.Ordinal));
        for (int i = 0; i < steps.Length; i++)
        {
            // Read before Update, whose result must be true just where Paused flips: false, true,
            // true in the second timeline.
            bool was = p.Paused;
            bool changed = p.Update(steps[i].focused, steps[i].minimised);
            Assert.True(steps[i].paused == p.Paused, $"{because}: step {i}");
            Assert.Equal(was != p.Paused, changed);
        }
    }
}
