/*
 * Stores lines in the order written and drops their level, so Errors has to find errors by the
 * "error: " prefix in the text itself.
 */
namespace Slashline.Engine.Core;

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
