namespace Slashline.Desktop.Hosting;

/// <summary>Ends the run with an exit code and one line for standard error.</summary>
public sealed class HostExit(int code, string message) : Exception(message)
{
    /// <summary>1: a bad argument or setting. 2: no window can be opened.</summary>
    public int Code { get; } = code;

    public const int BadArgument = 1;
    public const int NoWindow = 2;
}
