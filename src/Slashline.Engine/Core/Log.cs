namespace Slashline.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: standard output, a file, a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The engine log: one line per entry. Info lines stand as written ("LoadLevel: 0"), warnings are
/// prefixed "warning: " and errors "error: ".
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> sinks = new();

    /// <summary>Used when no scene is current: writes to standard output.</summary>
    public static EngineLog Fallback { get; } = new EngineLog().AddSink(new ConsoleLogSink());

    public EngineLog AddSink(ILogSink sink)
    {
        sinks.Add(sink);
        return this;
    }

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, "warning: " + message);
    public void Error(string message) => Write(LogLevel.Error, "error: " + message);

    private void Write(LogLevel level, string line)
    {
        // A message with line breaks still makes one entry per line, so readers can count lines.
        if (line.Contains('\n')) line = line.Replace("\r", "").Replace("\n", " | ");
        for (int i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(level, line);
            }
            catch (Exception e)
            {
                // The log never throws: a sink that fails (a full disk, a closed pipe) is dropped, and
                // the others are told so once. What the game was doing carries on.
                var failed = sinks[i];
                sinks.RemoveAt(i);
                Write(LogLevel.Warning, $"warning: {failed} failed and is no longer written ({e.GetType().Name}: {e.Message})");
                i--;
            }
        }
    }
}

/// <summary>The current scene's log, for game code.</summary>
public static class Log
{
    private static EngineLog Current => Scene.CurrentOrNull?.Log ?? EngineLog.Fallback;

    public static void Info(object? message) => Current.Info(message?.ToString() ?? "Null");
    public static void Warning(object? message) => Current.Warning(message?.ToString() ?? "Null");
    public static void Error(object? message) => Current.Error(message?.ToString() ?? "Null");
}

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;

    public ConsoleLogSink(TextWriter? writer = null) => this.writer = writer ?? Console.Out;

    public void Write(LogLevel level, string line) => writer.WriteLine(line);
}

/// <summary>Appends every line to a file, flushed per line so that a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly string path;

    public FileLogSink(string path)
    {
        this.path = path;
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line) => writer.WriteLine(line);

    public override string ToString() => $"the log file '{path}'";

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // Lines that could not be written when the sink failed are lost already; closing says nothing new.
        }
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<string> Lines { get; } = new();

    public void Write(LogLevel level, string line) => Lines.Add(line);

    public bool Contains(string line) => Lines.Contains(line);
    public int Count(string line) => Lines.Count(l => l == line);
    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));
    public void Clear() => Lines.Clear();
}
