using System.Diagnostics;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class QuickClickWindowTests
{
    private const int Clicks = 5;

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public sealed class XdotoolFactAttribute : FactAttribute
    {
        public XdotoolFactAttribute()
        {
            if (FindOnPath("xvfb-run") == null || FindOnPath("xdotool") == null) Skip = "needs xvfb-run and xdotool";
        }
    }

    [XdotoolFact]
    public void Every_quick_click_on_the_end_cards_button_reaches_the_game()
    {
        // xdotool's click goes down and up at once, well inside one frame: the window must still pass both on.
        var log = Path.Combine(Path.GetTempPath(), $"slashline-clicks-{Guid.NewGuid():N}.log");
        string dll = Path.Combine(AppContext.BaseDirectory, "Slashline.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";
        string script = $"""
            "$0" "$1" --scene end-card --seconds 10 --log "$2" >/dev/null 2>&1 &
            app=$!
            for i in $(seq 1 80); do w=$(xdotool search --name '^Slashline$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
            sleep 3
            for i in $(seq 1 {Clicks}); do xdotool mousemove --window "$w" 270 700 click 1; sleep 0.2; done
            wait $app
            """;
        var psi = new ProcessStartInfo(FindOnPath("xvfb-run")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, dotnet, dll, log }) psi.ArgumentList.Add(a);
        try
        {
            using var proc = Process.Start(psi)!;
            var err = proc.StandardError.ReadToEndAsync();
            _ = proc.StandardOutput.ReadToEndAsync();
            Assert.True(proc.WaitForExit(TimeSpan.FromMinutes(2)), "the windowed run did not finish");
            var lines = File.ReadAllLines(log);
            // The card opens two seconds in (at the button's place, 270 x 700 from the top of a 540 x 960 window).
            Assert.Contains("adhost: log event Triggered open endcard 1", lines);
            Assert.True(Clicks == lines.Count(l => l == "adhost: install full game"),
                $"{lines.Count(l => l == "adhost: install full game")} of {Clicks} clicks counted; stderr: {err.Result}");
        }
        finally
        {
            File.Delete(log);
        }
    }
}
