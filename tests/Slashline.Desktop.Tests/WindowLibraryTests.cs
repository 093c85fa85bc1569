using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

/// <summary>raylib's library missing or damaged: one line and the no-window exit code, never a trace or a bus error.</summary>
public class WindowLibraryTests
{
    private static string Library(string folder) => Path.Combine(folder, "runtimes", "linux-x64", "native", "libraylib.so");

    public static TheoryData<string, string> Damages => new()
    {
        { "missing", "is missing beside the program" },
        { "empty", "is damaged (it is empty)" },
        { "cut", "is damaged (it is cut short)" },
        { "noise", "is damaged (it is not a library)" },
        { "holed", "cannot be loaded (it, or a library it needs, is missing or damaged)" },
    };

    [WindowTheory]
    [MemberData(nameof(Damages))]
    public void A_missing_or_damaged_window_library_gives_one_line_and_exit_2(string damage, string words)
    {
        var r = Executable.RunCopy(dir => Damage(Library(dir), damage), windowed: true, "--frames", "5");

        Assert.Equal(HostExit.NoWindow, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("error: the window library libraylib.so ", line);
        Assert.Contains(words, line);
        Assert.EndsWith("reinstall the program, or run with --headless", line);
        Assert.Empty(r.Stdout);
    }

    /// <summary>Damages a copy of the library as <paramref name="how"/> says (for the native release's folder too).</summary>
    internal static void Damage(string library, string how)
    {
        var bytes = File.Exists(library) ? File.ReadAllBytes(library) : [];
        switch (how)
        {
            case "missing": File.Delete(library); break;
            case "empty": File.WriteAllBytes(library, []); break;
            // Cut inside its first segment: the loader would map pages past the end and die of a bus error.
            case "cut": File.WriteAllBytes(library, bytes[..100_000]); break;
            case "noise": File.WriteAllBytes(library, [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 7919 % 251))]); break;
            // Whole in length, zeros inside: the headers read, the loader refuses it.
            case "holed":
                Array.Clear(bytes, 0x2000, 4096);
                File.WriteAllBytes(library, bytes);
                break;
        }
    }
}
