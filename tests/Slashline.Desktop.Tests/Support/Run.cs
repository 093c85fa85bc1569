/*
 * Holds the exit code and captured text of one run, whether Executable started it as a separate
 * process or App called the host inside the test process. App registers the test scenes before
 * running, so its arguments can name them.
 */
namespace Slashline.Desktop.Tests.Support;

/// <summary>The executable run in-process, with its standard output and error captured.</summary>
internal sealed record Run(int ExitCode, string Stdout, string Stderr)
{
    public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    public static Run App(params string[] args)
    {
        TestScenes.Register();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Desktop.App.Run(args, stdout, stderr);
        return new Run(code, stdout.ToString(), stderr.ToString());
    }
}
