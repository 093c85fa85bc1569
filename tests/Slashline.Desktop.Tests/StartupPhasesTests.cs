/*
 * Runs the real executable for three frames twice, once with SLASHLINE_STARTUP=1 and once without
 * adding it, and looks at what each run wrote to standard error. The one timing line is parsed
 * into name and number pairs, which are then checked for presence, order and times that do not
 * fall.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

public class StartupPhasesTests
{
    // SLASHLINE_STARTUP=1: one line after the first frame, the steps in the order they ended, on one
    // clock; without it nothing, since standard error is the user's.
    [WindowFact]
    public void The_start_up_steps_are_written_once_in_time_order_only_when_asked()
    {
        var on = Executable.RunWindowedWith(new Dictionary<string, string> { ["SLASHLINE_STARTUP"] = "1" }, "--frames", "3");
        var off = Executable.RunWindowed("--frames", "3");

        Assert.True(on.ExitCode == 0, $"exit code {on.ExitCode}; stderr: {on.Stderr}");
        Assert.Equal(0, off.ExitCode);
        Assert.DoesNotContain(off.StderrLines, l => l.StartsWith("startup", StringComparison.Ordinal));
        var line = Assert.Single(on.StderrLines, l => l.StartsWith("startup phases", StringComparison.Ordinal));
        // The name is matched lazily up to the first number, so it may hold spaces: " window open
        // 212" gives "window open" and 212.
        var marks = Regex.Matches(line[(line.IndexOf(':') + 1)..], @" ([A-Za-z][A-Za-z ]*?) (\d+)")
            .Select(m => (Name: m.Groups[1].Value, Ms: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
            .ToList();
        var names = marks.Select(m => m.Name).ToList();
        foreach (var step in new[] { "command line", "scene built", "window open", "frame pipeline", "first step", "Meshes", "ScreenOverlays", "presented" })
            Assert.Contains(step, names);
        // IndexOf gives -1 for a missing name, which would count as earliest; the loop above has
        // ruled that out.
        Assert.True(names.IndexOf("window open") < names.IndexOf("first step") && names.IndexOf("first step") < names.IndexOf("Meshes"), line);
        Assert.Equal("presented", names[^1]);
        // Equal neighbouring times pass, since sorting leaves them as they are.
        Assert.Equal(marks.Select(m => m.Ms).Order(), marks.Select(m => m.Ms));
    }
}
