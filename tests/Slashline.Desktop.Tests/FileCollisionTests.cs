/*
 * Points two file options of the program at one file and checks that it refuses with a single line
 * and leaves the folder unchanged. The main test lays out real files and links, takes a Snapshot,
 * runs the program and compares a second Snapshot with the first. The remaining tests mark the
 * limits of the rule: the shipped settings file counts as an input, a character device may be
 * shared, and distinct outputs are written even into folders that do not exist yet. The set-up
 * relies on libc and /dev/null, so it needs a Unix-like system.
 */
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

/// <summary>File options that meet on one file: refused before the run, the files left as they were.</summary>
public class FileCollisionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every row starts with an
    /// empty folder and Dispose removes only its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-collide-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Combine does not tidy the path: "sub/../s.json" reaches the program in just that spelling,
    /// which is the point of that row.
    /// </summary>
    private string P(string name) => Path.Combine(dir, name);

    // Every output option against the settings file and the recording, and outputs against each
    // other, through the same name, another spelling of it, a symbolic link and a hard link.
    [Theory]
    [InlineData("--log", "s.json", "--settings", "s.json", "is the --settings file")]
    [InlineData("--audio-out", "s.json", "--settings", "s.json", "is the --settings file")]
    [InlineData("--record", "sub/../s.json", "--settings", "s.json", "is the --settings file")]
    [InlineData("--export-panel", "link.json", "--settings", "s.json", "is the --settings file")]
    [InlineData("--export-settings-schema", "hard.json", "--settings", "s.json", "is the --settings file")]
    [InlineData("--screenshot", "s.json", "--settings", "link.json", "is the --settings file")]
    [InlineData("--events", "hard.json", "--settings", "s.json", "is the --settings file")]
    [InlineData("--log", "rec.txt", "--replay", "rec.txt", "is the --replay file")]
    [InlineData("--events", "out.txt", "--record", "out.txt", "is also the --events file")]
    [InlineData("--audio-out", "rec-link.txt", "--replay", "rec.txt", "is the --replay file")]
    [InlineData("--log", "out.txt", "--audio-out", "out.txt", "is also the --audio-out file")]
    [InlineData("--record", "out.txt", "--log", "./out.txt", "is also the --record file")]
    [InlineData("--audio-out", "dangling", "--record", "new.txt", "is also the --record file")]
    public void An_output_over_an_input_or_another_output_is_refused_with_one_line(string first, string firstFile, string second, string secondFile, string words)
    {
        // The folder has to exist, or the system could not resolve "sub/../s.json" to the settings
        // file.
        Directory.CreateDirectory(P("sub"));
        File.WriteAllText(P("s.json"), "{}");
        File.CreateSymbolicLink(P("link.json"), P("s.json"));
        // A hard link has no target to follow: both names are equal entries for the same file, so
        // comparing resolved paths cannot reveal the match. Link returns 0 on success.
        Assert.Equal(0, Link(P("s.json"), P("hard.json")));
        File.WriteAllText(P("rec.txt"), "slashline-input 1\nscene game\nend 1\n");
        File.CreateSymbolicLink(P("rec-link.txt"), P("rec.txt"));
        // The target does not exist yet, so the collision must be found from where the link points
        // and not from an existing file.
        File.CreateSymbolicLink(P("dangling"), P("new.txt"));
        var before = Snapshot();

        // A screenshot needs the window; the check comes before one is opened.
        string[] run = first == "--screenshot" ? ["--frames", "2"] : ["--headless", "--frames", "2"];
        var r = Run.App([.. run, first, P(firstFile), second, P(secondFile)]);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("error: ", line);
        // Which option the message names does not follow typing order: --events before --record
        // names --events, but --log before --audio-out names --audio-out.
        Assert.Contains(words, line);
        Assert.Empty(r.Stdout);
        // This catches a file that was added, such as new.txt, as well as one that was
        // overwritten.
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void An_output_over_the_shipped_settings_file_is_refused()
    {
        // No --settings is typed here, yet the default file is still an input of the run and must
        // be protected.
        var shipped = GameSession.DefaultSettingsPath;
        var before = File.ReadAllBytes(shipped);

        var r = Run.App("--headless", "--frames", "2", "--log", shipped);

        Assert.Equal(HostExit.BadArgument, r.ExitCode);
        Assert.Contains("is the shipped settings file", Assert.Single(r.StderrLines));
        Assert.Equal(before, File.ReadAllBytes(shipped));
    }

    [Fact]
    public void Outputs_may_share_a_character_device_and_distinct_files_run()
    {
        // Two outputs name /dev/null and the run still succeeds, so the same path twice is not
        // enough for a refusal; the recording goes to a file of its own.
        var r = Run.App("--headless", "--frames", "2", "--log", "/dev/null", "--audio-out", "/dev/null", "--record", P("a.txt"));

        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(P("a.txt")));
    }

    // Output folders are treated alike: each option makes the folder it names.
    [Theory]
    [InlineData("--log")]
    [InlineData("--audio-out")]
    [InlineData("--record")]
    [InlineData("--events")]
    [InlineData("--export-panel")]
    [InlineData("--export-settings-schema")]
    public void Every_output_makes_its_missing_folder(string option)
    {
        // Two folder levels are missing, so making only the last one would fail.
        var file = P(Path.Combine("new", "deeper", "out.txt"));

        var r = Run.App("--headless", "--frames", "2", option, file);

        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(file), r.Stderr);
    }

    [WindowFact]
    public void A_screenshot_makes_its_missing_folder_too()
    {
        // This cannot be a row above, because those runs are headless and a screenshot needs the
        // window.
        var file = P(Path.Combine("shots", "last.png"));

        var r = Executable.RunWindowed("--frames", "3", "--screenshot", file);

        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(file), r.Stderr);
    }

    /// <summary>
    /// One line per file, sorted because the listing order is not guaranteed. A symbolic link is
    /// recorded by its target, since reading the dangling one would throw; other files give their
    /// bytes in hex, so the "{}" of s.json becomes 7B7D.
    /// </summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order()
        .Select(f => f + "=" + (new FileInfo(f).LinkTarget ?? Convert.ToHexString(File.ReadAllBytes(f)))));

    /// <summary>
    /// Calls the C library to give the existing file "from" a second name "to"; the result is 0 on
    /// success and -1 on failure, such as when "to" already exists. Both paths are passed as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string from,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string to);
}
