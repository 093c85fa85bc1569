using System.Text;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// --log FILE: every log line, written as it comes, so a crash keeps the log. A file that fails
/// (a full disk) keeps its whole lines, says so once on standard error and is written no more.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    private readonly OutputFile file;
    private byte[] buffer = new byte[512];

    public LogFile(string path, OutputFailures failures) : this(new OutputFile("--log", path, failures))
    {
    }

    internal LogFile(OutputFile file) => this.file = file;

    public void Write(LogLevel level, string line)
    {
        if (file.Stream == null) return;
        int n = Encoding.UTF8.GetMaxByteCount(line.Length + Environment.NewLine.Length);
        if (n > buffer.Length) buffer = new byte[Math.Max(n, buffer.Length * 2)];
        int length = Encoding.UTF8.GetBytes(line, buffer);
        length += Encoding.UTF8.GetBytes(Environment.NewLine, buffer.AsSpan(length));
        file.Write(buffer.AsSpan(0, length), "the rest of the log is not written");
    }

    public override string ToString() => $"the log file '{file.Path}'";

    public void Dispose() => file.Dispose();
}
