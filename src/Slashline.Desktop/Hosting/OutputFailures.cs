namespace Slashline.Desktop.Hosting;

/// <summary>
/// The output files that failed in a run: each says so once, on standard error, when it fails, and
/// the run, which goes on to its end, then exits with code 1 rather than 0 (a file that was asked
/// for is incomplete, as when it cannot be opened at all).
/// </summary>
public sealed class OutputFailures(TextWriter? stderr)
{
    private readonly List<string> options = new();
    private readonly List<string> lines = new();

    /// <summary>The options (such as "--log") whose files failed, in the order they did.</summary>
    public IReadOnlyList<string> Failed => options;

    /// <summary>The warnings written, in order.</summary>
    public IReadOnlyList<string> Lines => lines;

    public bool Any => options.Count > 0;

    /// <summary>Writes the warning <paramref name="line"/> on standard error; returns it as written.</summary>
    public string Report(string option, string line)
    {
        options.Add(option);
        line = "warning: " + line;
        lines.Add(line);
        (stderr ?? Console.Error).WriteLine(line);
        return line;
    }
}
