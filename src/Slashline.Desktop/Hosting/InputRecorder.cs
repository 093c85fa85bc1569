using System.Globalization;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>Writes an <see cref="InputRecording"/> as the run goes, one step at a time.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly EngineLog? log;
    private readonly string path;
    private StreamWriter? writer;
    private float lastDt = float.NaN;
    private int lastWidth, lastHeight, steps;

    public InputRecorder(string path, string scene, int seed, string settingsHash, EngineLog? log = null, int? level = null)
    {
        this.path = path;
        this.log = log;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostExit(HostExit.BadArgument, $"--record: cannot write '{path}': {e.Message}");
        }
        Guard(w =>
        {
            w.WriteLine($"{InputRecording.Magic} {InputRecording.Version}");
            w.WriteLine($"scene {scene}");
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
            w.WriteLine($"settings {settingsHash}");
            if (level is { } l) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {l}"));
        });
    }

    // A file that fails mid-run (a full disk) is given up after one warning; the run goes on, and
    // the cut-off recording is refused by --replay as unfinished.
    private void Guard(Action<StreamWriter> write)
    {
        if (writer == null) return;
        try
        {
            write(writer);
        }
        catch (IOException e)
        {
            Drop(e);
        }
    }

    private void Drop(IOException e)
    {
        var dropped = writer!;
        writer = null;
        (log ?? EngineLog.Fallback).Warning($"--record: writing '{path}' failed: {e.Message}; the recording stops here");
        try
        {
            dropped.Dispose();
        }
        catch (IOException)
        {
            // Already reported; closing the broken file can fail the same way.
        }
    }

    /// <summary>Notes step <paramref name="step"/>: its frame time, the screen, and the events its input sample took.</summary>
    public void Record(int step, float dt, int width, int height, IReadOnlyList<InputEvent> taken)
    {
        if (writer == null) return;
        try
        {
            Write(writer, step, dt, width, height, taken);
        }
        catch (IOException e)
        {
            Drop(e);
        }
    }

    // A run can be killed at any moment: what is written reaches the file at the end of its step, and
    // a stretch of steps without input is marked every QuietSteps steps by restating the frame time,
    // so a cut file still says how far the run went.
    private const int QuietSteps = 15;
    private int quiet;

    private void Write(StreamWriter writer, int step, float dt, int width, int height, IReadOnlyList<InputEvent> taken)
    {
        var inv = CultureInfo.InvariantCulture;
        bool wrote = dt != lastDt || width != lastWidth || height != lastHeight || taken.Count > 0;
        if (dt != lastDt || (!wrote && ++quiet >= QuietSteps)) writer.WriteLine(string.Create(inv, $"{step} dt {dt}"));
        if (width != lastWidth || height != lastHeight) writer.WriteLine(string.Create(inv, $"{step} size {width} {height}"));
        lastDt = dt;
        (lastWidth, lastHeight) = (width, height);
        foreach (var e in taken)
        {
            writer.WriteLine(e.Kind switch
            {
                InputEventKind.KeyDown => $"{step} key-down {e.Key}",
                InputEventKind.KeyUp => $"{step} key-up {e.Key}",
                _ => string.Create(inv, $"{step} {Word(e.Kind)} {e.Position.X} {e.Position.Y} {e.PointerId}"),
            });
        }
        steps = step + 1;
        if (wrote || quiet >= QuietSteps)
        {
            quiet = 0;
            writer.Flush();
        }
    }

    private static string Word(InputEventKind k) => k switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerMove => "move",
        _ => "up",
    };

    public void Dispose()
    {
        Guard(w =>
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {steps}"));
            w.Dispose();
        });
        writer = null;
    }
}
