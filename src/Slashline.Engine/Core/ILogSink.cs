namespace Slashline.Engine.Core;

/// <summary>Where log lines go: standard output, a file, a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
