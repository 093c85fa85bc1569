namespace Slashline.Engine.Core;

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
