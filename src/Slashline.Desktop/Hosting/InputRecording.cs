using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// A run's input, frame by frame, as a small text file (one item per line, numbers in invariant
/// culture, floats round-trip exactly):
/// <code>
/// slashline-input 1            format and version
/// scene game                   the scene, seed and settings the run had
/// seed 3
/// level 4                      the --level the run started at (only when it was given)
/// settings 9f86d08...          SHA-256 of the settings file, or "none" for the built-in values
/// 0 dt 0.016666668             from step 0 on, each step lasts this long (written when it changes)
/// 0 size 540 960               from step 0 on, the screen size (written when it changes)
/// 0 down 270 336 0             an event taken by step 0: down/move/up X Y POINTER (0 the mouse, finger + 1)
/// 4 key-down m                 key-down/key-up NAME (the rest of the line)
/// end 1520                     the number of steps; a file without it was cut short
/// </code>
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "slashline-input";
    public const int Version = 1;

    private readonly List<(int step, float dt)> dts = new();
    private readonly List<(int step, int width, int height)> sizes = new();
    private readonly List<(int step, InputEvent e)> events = new();
    private int nextEvent, nextDt, nextSize;

    public string Scene { get; private set; } = "";
    public int Seed { get; private set; }
    public string SettingsHash { get; private set; } = "none";
    /// <summary>The level (from 1) the recorded run started at with --level, or null.</summary>
    public int? Level { get; private set; }

    /// <summary>Steps the recorded run took.</summary>
    public int Steps { get; private set; }

    public int EventCount => events.Count;

    /// <summary>The size of the first step's screen, for the window a replay opens.</summary>
    public (int width, int height)? FirstSize => sizes.Count > 0 ? (sizes[0].width, sizes[0].height) : null;

    /// <summary>The hash written for a settings file (or "none").</summary>
    public static string HashSettings(string? path) =>
        path != null && File.Exists(path) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))) : "none";

    /// <summary>Reads a recording. A damaged file or one of another version throws a <see cref="HostExit"/> with one line.</summary>
    public static InputRecording Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostExit(HostExit.BadArgument, $"--replay: cannot read '{path}': {e.Message}");
        }
        var r = new InputRecording();
        HostExit Bad(int line, string what) => new(HostExit.BadArgument, $"--replay: '{path}' line {line}: {what}");

        if (lines.Length == 0 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' is not an input recording (it does not start with '{Magic}')");
        if (!int.TryParse(lines[0].AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version != Version)
            throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' was written by another version (format '{lines[0][(Magic.Length + 1)..]}'; this build reads {Version})");

        bool ended = false;
        int lastStep = 0;
        for (int n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            if (ended) throw Bad(n + 1, "text after the end line");
            var f = line.Split(' ');
            switch (f[0])
            {
                case "scene" when f.Length == 2: r.Scene = f[1]; continue;
                case "seed" when f.Length == 2: r.Seed = Int(f[1]) ?? throw Bad(n + 1, $"seed '{f[1]}' is not a whole number"); continue;
                case "settings" when f.Length == 2: r.SettingsHash = f[1]; continue;
                case "level" when f.Length == 2: r.Level = Int(f[1]) is { } l && l >= 1 ? l : throw Bad(n + 1, $"level '{f[1]}' is not a level number"); continue;
                case "end" when f.Length == 2:
                    r.Steps = Int(f[1]) is { } s && s >= lastStep ? s : throw Bad(n + 1, $"end '{f[1]}' is not a step count after the last event");
                    ended = true;
                    continue;
            }
            if (f.Length < 2 || Int(f[0]) is not { } step || step < lastStep)
                throw Bad(n + 1, $"'{line}' is neither a header line nor an item of a step in order");
            lastStep = step;
            switch (f[1])
            {
                case "dt" when f.Length == 3 && Float(f[2]) is { } dt && dt >= 0:
                    r.dts.Add((step, dt));
                    break;
                case "size" when f.Length == 4 && Int(f[2]) is { } w && Int(f[3]) is { } h && w > 0 && h > 0:
                    r.sizes.Add((step, w, h));
                    break;
                case "down" or "move" or "up" when f.Length == 5 && Float(f[2]) is { } x && Float(f[3]) is { } y && Int(f[4]) is { } id:
                    var kind = f[1] == "down" ? InputEventKind.PointerDown : f[1] == "move" ? InputEventKind.PointerMove : InputEventKind.PointerUp;
                    r.events.Add((step, new InputEvent(kind, new Vector2(x, y), id, step)));
                    break;
                case "key-down" or "key-up" when f.Length >= 3:
                    var key = line[(line.IndexOf(' ', f[0].Length + 1) + 1)..];
                    r.events.Add((step, new InputEvent(f[1] == "key-down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, InputEvent.Mouse, step, key)));
                    break;
                default:
                    throw Bad(n + 1, $"cannot read '{line}'");
            }
        }
        if (!ended) throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' has no end line: it was cut short or damaged");
        if (r.Scene.Length == 0) throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' names no scene");
        return r;
    }

    /// <summary>The frame time of step <paramref name="step"/> (steps are replayed in order from 0).</summary>
    public float FrameTime(int step, float fallback)
    {
        while (nextDt + 1 < dts.Count && dts[nextDt + 1].step <= step) nextDt++;
        return nextDt < dts.Count && dts[nextDt].step <= step ? dts[nextDt].dt : fallback;
    }

    /// <summary>The screen size of step <paramref name="step"/>, or null when none was recorded yet.</summary>
    public (int width, int height)? Size(int step)
    {
        while (nextSize + 1 < sizes.Count && sizes[nextSize + 1].step <= step) nextSize++;
        return nextSize < sizes.Count && sizes[nextSize].step <= step ? (sizes[nextSize].width, sizes[nextSize].height) : null;
    }

    /// <summary>Queues the events step <paramref name="step"/> took, in their order.</summary>
    public void Feed(int step, InputState input)
    {
        while (nextEvent < events.Count && events[nextEvent].step <= step)
        {
            var e = events[nextEvent++].e;
            input.Enqueue(e.Kind, e.Position, e.PointerId, e.Key);
        }
    }

    private static int? Int(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;

    private static float? Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
}
