namespace Slashline.Engine.Core;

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
