using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// The game log on standard output. Sent to a file on a full disk, a write fails: that is said once
/// on standard error, the log goes on to --log alone, and the run exits with code 1. A closed pipe
/// (<c>| head</c>) is no failure: .NET drops those writes without a word, as a pipeline expects.
/// </summary>
public sealed class StandardOutputLog(TextWriter stdout, OutputFailures failures) : ILogSink
{
    private bool failed;

    public void Write(LogLevel level, string line)
    {
        if (failed) return;
        try
        {
            stdout.WriteLine(line);
        }
        catch (IOException e)
        {
            failed = true;
            failures.Report("standard output", $"standard output: writing the log failed: {e.Message}; the rest of the log is not written there");
        }
    }
}
