using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>Counts cleared levels by the game's own log line, for --levels.</summary>
public sealed class LevelCounter : ILogSink
{
    public const string CompletedLine = "HandleGameCompleted";

    public int Completed { get; private set; }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info && line.StartsWith(CompletedLine, StringComparison.Ordinal)
            && (line.Length == CompletedLine.Length || !char.IsLetterOrDigit(line[CompletedLine.Length])))
            Completed++;
    }
}
