/*
 * Runs the desktop program headless on recordings and settings files it must turn down, and checks
 * that it stops with one error line instead of hanging or reading on. Each case makes its file in
 * a temporary folder, starts the program through Run.App and hands the result to AssertRefused.
 * The last test is the opposite case: a window that cannot watch its settings file warns and still
 * runs, in a user namespace where UnsharedWindowFact finds one can be made.
 */
using System.Diagnostics;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

/// <summary>Input past what the program reads: devices, pipes, huge files, numbers past the command line's limits.</summary>
public class InputBoundsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-bounds-").FullName;
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has its own folder and fixed names
    /// such as "bad.txt" or "fifo" cannot collide.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const string Head = "slashline-input 1\nscene game\nseed 3\n";

    [Theory]
    [InlineData(Head + "0 size 65535 65535\nend 5\n", "line 4: size 65535x65535: each side must be 1 to 16384 pixels")]
    [InlineData(Head + "0 size 0 960\nend 5\n", "line 4: size 0x960")]
    [InlineData(Head + "end 2147483647\n", "line 4: end 2147483647: a recording holds at most 1000000 steps")]
    [InlineData(Head + "1000000 down 1 2 0\nend 1000001\n", "line 4: step 1000000: a recording holds at most 1000000 steps")]
    [InlineData(Head + "0 dt 5\nend 5\n", "line 4: dt 5: a step lasts at most 0.1 s")]
    [InlineData(Head + "0 dt -0.5\nend 5\n", "line 4: cannot read '0 dt -0.5'")]
    [InlineData(Head + "0 down 1 2 -1\nend 5\n", "line 4: cannot read '0 down 1 2 -1'")]
    [InlineData(Head + "0 key-down LONG\nend 5\n", "line 4: longer than 256 bytes")]
    public void A_recording_past_the_limits_stops_with_one_line(string text, string message)
    {
        var path = Path.Combine(dir, "bad.txt");
        // An attribute takes only constants, so LONG stands in the case and becomes 300 letters
        // here, past the 256 bytes a line may have.
        File.WriteAllText(path, text.Replace("LONG", new string('a', 300)));

        AssertRefused(Run.App("--headless", "--replay", path), "--replay: '" + path + "' " + message);
    }

    // Devices, a pipe with nobody writing, files made huge and sparse: each refused at once, before a byte is read.
    [Theory]
    [InlineData("--replay", "/dev/zero", "is not a regular file")]
    [InlineData("--replay", "/dev/urandom", "is not a regular file")]
    [InlineData("--replay", "fifo", "is not a regular file")]
    [InlineData("--replay", "huge 3G", "is 3072 MiB, more than the 64 MiB this build reads")]
    [InlineData("--settings", "/dev/zero", "not a regular file")]
    [InlineData("--settings", "fifo", "not a regular file")]
    [InlineData("--settings", "huge 600M", "larger than the 1 MiB a settings file may have")]
    public void A_device_a_pipe_or_a_huge_file_is_refused_with_one_line(string option, string file, string message)
    {
        string path = file;
        if (file == "fifo")
        {
            path = Path.Combine(dir, "fifo");
            // Opening a pipe for reading normally blocks until a writer comes, so a program that
            // opened it before checking would hang here.
            using var mkfifo = Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else if (file.StartsWith("huge ", StringComparison.Ordinal))
        {
            path = Path.Combine(dir, "huge");
            using var f = File.Create(path);
            // The long literal matters: 3 << 30 does not fit an int. 3L << 30 is the 3072 MiB the
            // message names, 600L << 20 is 600 MiB.
            f.SetLength(file.EndsWith('G') ? 3L << 30 : 600L << 20);
        }
        string[] args = option == "--replay" ? ["--headless", "--replay", path] : ["--headless", "--frames", "2", "--settings", path];

        var r = Run.App(args);

        AssertRefused(r, option + ": ");
        Assert.Contains(message, r.Stderr);
    }

    // A user namespace of its own, with no inotify instances left: nothing else on the machine is touched.
    [UnsharedWindowFact]
    public void A_window_whose_user_cannot_watch_files_warns_once_and_runs()
    {
        var r = Executable.RunUnshared("echo 0 > /proc/sys/user/max_inotify_instances", "--frames", "20");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("the settings file is not watched for saves", Assert.Single(r.StderrLines, l => l.StartsWith("warning: ")));
        Assert.Contains("press F5 to reload it", r.Stderr);
        Assert.Contains("LoadLevel: 0", r.Stdout);
    }

    private static void AssertRefused(Run r, string start)
    {
        // An empty standard output shows that the refusal came before the game logged anything.
        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("error: " + start, line);
        Assert.Empty(r.Stdout);
    }
}

/// <summary>A window test run in a user namespace of its own (unshare -U -r); skipped where there is none.</summary>
public sealed class UnsharedWindowFactAttribute : FactAttribute
{
    public UnsharedWindowFactAttribute()
    {
        // A null Skip lets the test run; a missing window is reported ahead of a missing
        // namespace.
        if (Executable.WhyNoWindow is { } why) Skip = why;
        else if (Executable.WhyNoUserNamespace is { } no) Skip = no;
    }
}
