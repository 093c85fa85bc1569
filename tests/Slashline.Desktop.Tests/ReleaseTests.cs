/*
 * Publishes the native release and holds it to the behaviour of the JIT build. ReleaseBuild is a
 * class fixture: its constructor runs the publish once, before the tests, and they share the
 * resulting folder. A typical test passes the same arguments to Executable for the JIT build and
 * to the fixture for the native one, then compares stdout, stderr and exit code. Since the release
 * is shared, tests write to uniquely named files in Elsewhere, and the one that damages a library
 * works on a copy. The last test inspects the published folder and its archive without running the
 * game.
 */
using System.IO.Compression;
using System.Text.Json;
using Slashline.Desktop.Tests.Support;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests;

/// <summary>
/// The native release, published once for the release tests with the README's command, its build
/// outputs kept apart from the working tree's; removed afterwards.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>
    /// The GUID keeps simultaneous test runs out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), $"slashline-release-{Guid.NewGuid():N}");

    public string Folder => Path.Combine(root, "slashline");
    /// <summary>
    /// Lies beside the folder, not in it. Nothing here creates it, so the publish command itself
    /// has to.
    /// </summary>
    public string Archive => Folder + ".zip";
    public string Program => Path.Combine(Folder, "Slashline");

    /// <summary>The working directory of every release run, away from the release folder.</summary>
    public string Elsewhere => Path.Combine(root, "elsewhere");

    public ReleaseBuild()
    {
        // Creates root as well, being its parent, before root is passed to the publish run.
        Directory.CreateDirectory(Elsewhere);
        var project = Path.Combine(Repository.Root(), "src", "Slashline.Desktop");
        // A fresh machine fetches the native compiler first: allow for it.
        var r = Executable.RunDotNet(root, TimeSpan.FromMinutes(15),
            "publish", project, "-c", "Release", "-r", "linux-x64", "-o", Folder, "--artifacts-path", Path.Combine(root, "build"));
        // An exception here fails the tests that use the fixture, with the publish output in the
        // message, instead of leaving each to fail on a missing program.
        if (r.ExitCode != 0) throw new InvalidOperationException($"the release did not publish (exit {r.ExitCode}):\n{r.Stdout}\n{r.Stderr}");
    }

    internal Run Run(params string[] args) => Executable.RunProgram(Program, Elsewhere, windowed: false, args);
    /// <summary>
    /// Relative file arguments resolve against Elsewhere, so a screenshot named shot.png is read
    /// back from there.
    /// </summary>
    internal Run RunWindowed(params string[] args) => Executable.RunProgram(Program, Elsewhere, windowed: true, args);

    public void Dispose()
    {
        // An IOException leaves the folder behind rather than failing tests that have already
        // passed.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The native release behaves exactly like the JIT build the other tests run.</summary>
public class ReleaseTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void Seeded_autoplay_through_five_levels_logs_byte_for_byte_what_the_JIT_build_logs(int seed)
    {
        // The end card is held back, or it would end the ad after the second level.
        var settings = ShippedSettings.EndCardAfter(5);
        string[] args = ["--headless", "--autoplay", "--levels", "5", "--seed", seed.ToString(), "--settings", settings];
        // Declared outside the try so that the settings file, which both runs read, is gone before
        // any assertion can throw.
        Run jit, native;
        try
        {
            jit = Executable.RunProcess(args);
            native = release.Run(args);
        }
        finally
        {
            File.Delete(settings);
        }

        Assert.True(jit.ExitCode == 0, jit.Stderr);
        Assert.True(native.ExitCode == 0, native.Stderr);
        // Equal logs alone would also pass if both builds stopped early; this line proves that the
        // fifth level was completed.
        Assert.Contains("analytics: complete Level_5", jit.StdoutLines);
        Assert.Equal(jit.Stdout, native.Stdout);
        Assert.Equal(jit.Stderr, native.Stderr);
    }

    [Theory]
    [InlineData("blade-demo", null)]
    [InlineData("end-card", "adhost: game ended")]
    [InlineData("effects", "CameraShake.active: True")]
    public void Example_scenes_run_clean_and_log_the_same(string scene, string? expectedLine)
    {
        string[] args = ["--headless", "--autoplay", "--scene", scene, "--seconds", "6", "--seed", "4"];
        var jit = Executable.RunProcess(args);
        var native = release.Run(args);

        Assert.True(native.ExitCode == 0, native.Stderr);
        Assert.Empty(native.Stderr);
        Assert.DoesNotContain(native.StdoutLines, l => l.StartsWith("error: ") || l.StartsWith("warning: "));
        // A null means the scene has no line of its own to look for, and only the comparison with
        // the JIT log applies.
        if (expectedLine != null) Assert.Contains(expectedLine, native.StdoutLines);
        Assert.Equal(jit.Stdout, native.Stdout);
    }

    // Both list fields in declaration order, which a native build must keep.
    [Theory]
    [InlineData("--export-panel", "settings")]
    [InlineData("--export-settings-schema", "properties")]
    public void Exported_manifests_are_the_same_JSON(string option, string listedUnder)
    {
        var jitFile = Path.Combine(release.Elsewhere, $"jit-{Guid.NewGuid():N}.json");
        // A bare name, unlike the absolute jitFile: the release must resolve it against its
        // working directory, where it is read back below.
        var nativeName = $"native-{Guid.NewGuid():N}.json";
        Assert.Equal(0, Executable.RunProcess(option, jitFile).ExitCode);
        Assert.Equal(0, release.Run(option, nativeName).ExitCode);

        var native = File.ReadAllText(Path.Combine(release.Elsewhere, nativeName));
        // Compared as text, not as parsed JSON, so a change in field order fails too.
        Assert.Equal(File.ReadAllText(jitFile), native);
        using var doc = JsonDocument.Parse(native);
        var listed = doc.RootElement.GetProperty(listedUnder);
        // The listing may be an array or an object, so its entries are counted accordingly. More
        // than five are required because two nearly empty manifests would also be equal.
        Assert.True((listed.ValueKind == JsonValueKind.Array ? listed.GetArrayLength() : listed.EnumerateObject().Count()) > 5, native);
    }

    /// <summary>
    /// The rows are a fraction as the level number, a field that does not exist, and JSON that
    /// breaks off.
    /// </summary>
    [Theory]
    [InlineData("{ \"LevelManager\": { \"levels\": [ { \"levelNumber\": 1.5 } ] } }")]
    [InlineData("{ \"SwordController\": { \"noSuchField\": 1 } }")]
    [InlineData("{ \"PopupText\": ")]
    public void A_bad_settings_file_gives_the_same_one_line_error(string json)
    {
        var file = Path.Combine(release.Elsewhere, $"bad-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        var jit = Executable.RunProcess("--headless", "--frames", "5", "--settings", file);
        var native = release.Run("--headless", "--frames", "5", "--settings", file);

        Assert.Equal(1, jit.ExitCode);
        Assert.Equal(1, native.ExitCode);
        // Single requires exactly one line from each build and returns it. Both are given the same
        // absolute path, so a path in the message cannot make them differ.
        Assert.Equal(Assert.Single(jit.StderrLines), Assert.Single(native.StderrLines));
        Assert.Equal(jit.Stdout, native.Stdout);
    }

    // The faults a user can make with files, each with the JIT build's line and exit code.
    [Theory]
    [InlineData("--log", "same.json", "--settings", "same.json")]
    [InlineData("--settings", "/dev/zero")]
    [InlineData("--settings", "fifo")]
    [InlineData("--settings", "huge")]
    [InlineData("--replay", "/dev/urandom")]
    [InlineData("--replay", "huge")]
    [InlineData("--replay", "big-size.txt")]
    [InlineData("--replay", "cut.txt")]
    public void A_bad_file_gives_the_same_line_and_exit_code(params string[] args)
    {
        var dir = Path.Combine(release.Elsewhere, $"files-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "same.json"), "{}");
        // 3L << 30 is 3,221,225,472 bytes, above the int limit of 2,147,483,647; without the L the
        // shift would overflow to a negative length. SetLength gives the file its size without the
        // test writing any data.
        using (var huge = File.Create(Path.Combine(dir, "huge"))) huge.SetLength(3L << 30);
        File.WriteAllText(Path.Combine(dir, "big-size.txt"), "slashline-input 1\nscene game\n0 size 65535 65535\nend 5\n");
        // Ends inside a number, with no line break and no end line, like a recording whose writing
        // was interrupted.
        File.WriteAllText(Path.Combine(dir, "cut.txt"), "slashline-input 1\nscene game\n0 dt 0.016666668\n5 dt 0.0166");
        // Opening a fifo to read normally blocks until something opens it to write, and nothing
        // here does. The wait makes sure it exists before the first run.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "fifo"))) mkfifo.WaitForExit();
        // Options and absolute paths such as /dev/zero pass through as they are; other words
        // become files in dir, so "huge" turns into the full path of the file made above.
        string[] run = ["--headless", "--frames", "5", .. args.Select(a => a.StartsWith('/') || a.StartsWith('-') ? a : Path.Combine(dir, a))];

        var jit = Executable.RunProcess(run);
        var native = release.Run(run);

        // The code is compared and not fixed to a number; the check for a non-empty stderr below
        // keeps two silent runs from passing.
        Assert.Equal(jit.ExitCode, native.ExitCode);
        Assert.NotEmpty(jit.StderrLines);
        Assert.Equal(jit.StderrLines, native.StderrLines);
        Assert.Equal(jit.Stdout, native.Stdout);
    }

    [WindowTheory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("cut")]
    [InlineData("holed")]
    public void A_missing_or_damaged_window_library_gives_the_JIT_builds_line_and_exit_2(string damage)
    {
        // The damage is done to a copy because the other tests run from the same release folder.
        var copy = Path.Combine(release.Elsewhere, $"copy-{Guid.NewGuid():N}");
        foreach (var f in Directory.GetFiles(release.Folder, "*", SearchOption.AllDirectories))
        {
            // Keeps the subfolders, so content/settings.json ends up under content in the copy as
            // well.
            var to = Path.Combine(copy, Path.GetRelativePath(release.Folder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        WindowLibraryTests.Damage(Path.Combine(copy, "libraylib.so"), damage);
        // The JIT build keeps the library under runtimes/linux-x64/native, while the release has
        // it beside the executable, so the same damage goes to two different paths.
        var jit = Executable.RunCopy(dir => WindowLibraryTests.Damage(Path.Combine(dir, "runtimes", "linux-x64", "native", "libraylib.so"), damage),
            windowed: true, "--frames", "5");

        var native = Executable.RunProgram(Path.Combine(copy, "Slashline"), release.Elsewhere, windowed: true, "--frames", "5");

        Assert.Equal(2, native.ExitCode);
        Assert.Equal(2, jit.ExitCode);
        Assert.Equal(Assert.Single(jit.StderrLines), Assert.Single(native.StderrLines));
    }

    [WindowFact]
    public void Started_from_another_folder_the_release_plays_in_a_window_and_warns_of_nothing_the_JIT_build_does_not()
    {
        var r = release.RunWindowed("--autoplay", "--seconds", "3", "--screenshot", "shot.png");
        var jit = Executable.RunWindowed("--autoplay", "--seconds", "3");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}; stderr: {r.Stderr}");
        Assert.Contains("LoadLevel: 0", r.StdoutLines);
        Png.Read(Path.Combine(release.Elsewhere, "shot.png")).AssertShowsAScene();
        // The machine may have no sound device, say: the JIT build then warns of the same.
        Assert.Empty(r.StderrLines.Except(jit.StderrLines));
    }

    [Fact]
    public void The_folder_holds_what_the_game_runs_on_and_the_archive_holds_the_folder()
    {
        // Sorted ordinally, as the archive's entries are below, because that comparison goes item
        // by item.
        var files = Directory.GetFiles(release.Folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(release.Folder, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Contains("Slashline", files);
        Assert.Contains("libraylib.so", files);
        Assert.Contains(Path.Combine("content", "settings.json"), files);
        // The papers a producer hands on with it.
        string[] papers = ["LICENSE.txt", "THIRD-PARTY-NOTICES.txt", "CHANGELOG.txt", "README.txt", "HOST-CONTRACT.txt"];
        Assert.All(papers, p => Assert.Contains(p, files));
        Assert.Contains("Jitter2", File.ReadAllText(Path.Combine(release.Folder, "THIRD-PARTY-NOTICES.txt")));
        // The reverse of the checks above: a file outside this list fails the test, so a new kind
        // of shipped file has to be added here.
        Assert.All(files, f => Assert.True(
            f is "Slashline" or "libraylib.so" || papers.Contains(f) || f.StartsWith("Shaders" + Path.DirectorySeparatorChar) || f.StartsWith("content" + Path.DirectorySeparatorChar),
            $"{f} is not part of the game"));
        // Also covers the Shaders and content folders, where the check above accepts any file
        // name.
        Assert.DoesNotContain(files, f => Path.GetExtension(f) is ".pdb" or ".xml" or ".dbg" or ".dll" or ".md");

        using var zip = ZipFile.OpenRead(release.Archive);
        // Zip entries use forward slashes, so they are converted first. The names must match the
        // folder's relative paths exactly, without a leading folder name or separate directory
        // entries.
        Assert.Equal(files, zip.Entries.Select(e => e.FullName.Replace('/', Path.DirectorySeparatorChar)).Order(StringComparer.Ordinal));
        var exe = zip.GetEntry("Slashline")!;
        // The upper 16 bits hold the Unix mode, and the mask picks the execute bits of owner,
        // group and others; any one is enough. Mode 755, for example, is 0b111_101_101 and leaves
        // all three.
        Assert.True(((exe.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the executable loses its execute bit in the archive");
    }
}
