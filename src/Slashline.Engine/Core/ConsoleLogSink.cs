/*
 * Passes each log line, whatever its level, to the given writer or standard output.
 */
namespace Slashline.Engine.Core;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;

    public ConsoleLogSink(TextWriter? writer = null) => this.writer = writer ?? Console.Out;

    public void Write(LogLevel level, string line) => writer.WriteLine(line);
}
