using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class QuickClickWindowTests
{
    private const int Clicks = 5;

    [XdotoolFact]
    public void Every_quick_click_on_the_end_cards_button_reaches_the_game()
    {
        // xdotool's click goes down and up at once, well inside one frame: the window must still pass both on.
        var log = Path.Combine(Path.GetTempPath(), $"slashline-clicks-{Guid.NewGuid():N}.log");
        try
        {
            // The card opens two seconds in and takes presses once its opening has settled, its button
            // 270 x 700 from the top of the 540 x 960 window.
            var r = Xdotool.Run($"""
                sleep 2.5
                for i in $(seq 1 {Clicks}); do xdotool mousemove --window "$w" 270 700 click 1; sleep 0.2; done
                """, "--scene", "end-card", "--seconds", "10", "--log", log);
            var lines = File.ReadAllLines(log);
            Assert.Contains("adhost: log event Triggered open endcard 1", lines);
            int counted = lines.Count(l => l == "adhost: install full game");
            Assert.True(counted == Clicks, $"{counted} of {Clicks} clicks counted; stderr: {r.Stderr}");
        }
        finally
        {
            File.Delete(log);
        }
    }

    [XdotoolFact]
    public void Escape_pauses_the_game_and_a_second_escape_quits()
    {
        var log = Path.Combine(Path.GetTempPath(), $"slashline-keys-{Guid.NewGuid():N}.log");
        try
        {
            // Paused, game time stops: the level never gets far enough to end, and the run would last its 60 s.
            var r = Xdotool.Run("""
                xdotool key --window "$w" Escape
                sleep 1
                cp "$LOG" "$LOG.paused"
                sleep 1
                xdotool key --window "$w" Escape
                """.Replace("$LOG", log), "--seconds", "60", "--log", log);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
            Assert.True(r.Took < TimeSpan.FromSeconds(40), $"the second Escape did not quit (the run took {r.Took})");
            Assert.Equal(File.ReadAllLines(log + ".paused"), File.ReadAllLines(log));
        }
        finally
        {
            File.Delete(log);
            File.Delete(log + ".paused");
        }
    }

    [XdotoolFact]
    public void A_quick_tap_of_F5_reloads_the_settings()
    {
        // Like F3, F5 must be read from the window's key events: its down and up land inside one frame.
        var log = Path.Combine(Path.GetTempPath(), $"slashline-f5-{Guid.NewGuid():N}.log");
        try
        {
            var r = Xdotool.Run("""xdotool key --window "$w" F5""", "--seconds", "4", "--log", log);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
            Assert.Contains(File.ReadAllLines(log), l => l.StartsWith("settings reloaded: "));
        }
        finally
        {
            File.Delete(log);
        }
    }
}
