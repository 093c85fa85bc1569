using System.Globalization;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>Writes an <see cref="InputRecording"/> as the run goes, one step at a time.</summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter writer;
    private float lastDt = float.NaN;
    private int lastWidth, lastHeight, steps;

    public InputRecorder(string path, string scene, int seed, string settingsHash)
    {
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
        writer.WriteLine($"{InputRecording.Magic} {InputRecording.Version}");
        writer.WriteLine($"scene {scene}");
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}"));
        writer.WriteLine($"settings {settingsHash}");
    }

    /// <summary>Notes step <paramref name="step"/>: its frame time, the screen, and the events its input sample took.</summary>
    public void Record(int step, float dt, int width, int height, IReadOnlyList<InputEvent> taken)
    {
        var inv = CultureInfo.InvariantCulture;
        if (dt != lastDt) writer.WriteLine(string.Create(inv, $"{step} dt {dt}"));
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
    }

    private static string Word(InputEventKind k) => k switch
    {
        InputEventKind.PointerDown => "down",
        InputEventKind.PointerMove => "move",
        _ => "up",
    };

    public void Dispose()
    {
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {steps}"));
        writer.Dispose();
    }
}
