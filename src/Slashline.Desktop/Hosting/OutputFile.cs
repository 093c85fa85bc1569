namespace Slashline.Desktop.Hosting;

/// <summary>
/// One file the run writes as it goes (--log, --events, --record, --audio-out, --screenshot). It is
/// opened before the run (a path that cannot be written stops the program with exit code 1) and
/// written without a buffer of its own, so a full disk shows at the write that hits it, not at a
/// close nobody checks. The first failure cuts the file back to its last whole piece (a line, a
/// step, a block of sound), reports once through <see cref="OutputFailures"/> and drops the file;
/// the run goes on.
/// </summary>
public sealed class OutputFile : IDisposable
{
    private readonly OutputFailures failures;
    private Stream? stream;
    private long whole;

    /// <summary>Opens <paramref name="path"/> for <paramref name="option"/>, its folder made if needed; a <see cref="HostExit"/> when it cannot be.</summary>
    public OutputFile(string option, string path, OutputFailures failures)
    {
        Option = option;
        Path = path;
        this.failures = failures;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostExit(HostExit.BadArgument, $"{option}: cannot write '{path}': {Reason(e, path)}");
        }
    }

    /// <summary>Over a stream of the caller's, such as a test's disk that fills up.</summary>
    internal OutputFile(string option, string path, Stream stream, OutputFailures failures)
    {
        Option = option;
        Path = path;
        this.stream = stream;
        this.failures = failures;
    }

    public string Option { get; }
    public string Path { get; }

    /// <summary>The open file, or null once it failed or was closed. Write through it, then <see cref="Commit"/>.</summary>
    public Stream? Stream => stream;

    /// <summary>Bytes of the file that are whole: what a failure cuts it back to.</summary>
    public long WholeLength => whole;

    /// <summary>Writes <paramref name="bytes"/> as one whole piece; false once the file has failed (reported).</summary>
    public bool Write(ReadOnlySpan<byte> bytes, string lost)
    {
        if (stream == null) return false;
        try
        {
            stream.Write(bytes);
            Commit();
            return true;
        }
        catch (IOException e)
        {
            Fail(e, lost);
            return false;
        }
    }

    /// <summary>Everything written so far is whole: a later failure keeps it.</summary>
    public void Commit()
    {
        // A pipe has no length to cut back to.
        if (stream is { CanSeek: true }) whole = stream.Position;
    }

    /// <summary>
    /// The file failed with <paramref name="e"/>: cut back to its whole part, let <paramref name="mend"/>
    /// bring its own header up to date with that, close it, and say once on standard error what is
    /// lost. Returns the line reported.
    /// </summary>
    public string Fail(Exception e, string lost, Func<Stream, long, string?>? mend = null)
    {
        var s = stream;
        stream = null;
        string? note = null;
        if (s != null)
        {
            try
            {
                // A device (/dev/full) has no length to cut back or header to mend.
                if (s.CanSeek)
                {
                    if (s.Length > whole) s.SetLength(whole);
                    note = mend?.Invoke(s, whole);
                }
                s.Dispose();
            }
            catch (IOException)
            {
                note = "it may end in a piece cut short";
                Close(s);
            }
        }
        return failures.Report(Option, $"{Option}: writing '{Path}' failed: {Reason(e)}; {lost}{(note != null ? "; " + note : "")}");
    }

    private string Reason(Exception e) => Reason(e, Path);

    /// <summary>The system's words for <paramref name="e"/> without the " : 'path'" that .NET ends them with, for a line that names the path already.</summary>
    internal static string Reason(Exception e, string path)
    {
        var tail = $" : '{path}'";
        return e.Message.EndsWith(tail, StringComparison.Ordinal) ? e.Message[..^tail.Length] : e.Message;
    }

    // Closing a stream that failed can fail the same way; what it lost is reported already.
    private static void Close(Stream s)
    {
        try { s.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>Closes the file; a failure here (the last piece did not reach the disk) is reported like one mid-run.</summary>
    public void Dispose()
    {
        var s = stream;
        if (s == null) return;
        try
        {
            s.Flush();
            stream = null;
            s.Dispose();
        }
        catch (IOException e)
        {
            stream = s;
            Fail(e, "its end may be missing");
        }
    }
}
