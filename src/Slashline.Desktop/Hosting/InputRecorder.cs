using System.Globalization;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>Writes an <see cref="InputRecording"/> as the run goes, one step at a time.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly OutputFile file;
    private StreamWriter? writer;
    private float lastDt = float.NaN;
    private int lastWidth, lastHeight, steps;

    public InputRecorder(string path, string scene, int seed, string settingsHash, OutputFailures failures, int? level = null)
    {
        file = new OutputFile("--record", path, failures);
        writer = new StreamWriter(file.Stream!, new System.Text.UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
        Guard(w =>
        {
            w.WriteLine($"{InputRecording.Magic} {InputRecording.Version}");
            w.WriteLine($"scene {scene}");
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
            w.WriteLine($"settings {settingsHash}");
            if (level is { } l) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {l}"));
        });
    }

    // A file that fails mid-run (a full disk) is cut back to its last whole step and given up after
    // one warning; the run goes on, and --replay plays the cut recording to there, with a warning.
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
        // The writer's buffer goes with it: flushing it again would only fail again.
        writer = null;
        file.Fail(e, "the recording stops here");
    }

    // What the writer holds reaches the file: a whole step, kept by a later failure.
    private void Flush(StreamWriter w)
    {
        w.Flush();
        file.Commit();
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
            Flush(writer);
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
            Flush(w);
        });
        writer = null;
        file.Dispose();
    }
}
