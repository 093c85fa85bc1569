using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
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
/// A file is read twice, as a stream: once to check all of it before the run (so a fault stops the
/// program before anything is played), then step by step while it plays; memory does not grow with
/// its length. A file without its end line (a killed run) plays up to its last whole line.
/// </summary>
public sealed class InputRecording : IDisposable
{
    public const string Magic = "slashline-input";
    public const int Version = 1;

    /// <summary>The largest recording read: a windowed hour takes a few megabytes.</summary>
    public const long MaxBytes = 64L << 20;
    /// <summary>The most steps a recording may hold (about four and a half hours at 60 frames a second).</summary>
    public const int MaxSteps = 1_000_000;
    /// <summary>No line of a recording is longer (a key's name is short).</summary>
    public const int MaxLineBytes = 256;

    private readonly string path;
    private int wholeLines;

    // Playback: the second reading, one step ahead.
    private LineReader? playback;
    private Item? ahead;
    private int advancedTo = -1;
    private float? dt;
    private (int width, int height)? size;
    private readonly List<InputEvent> pending = new();

    private InputRecording(string path) => this.path = path;

    public string Scene { get; private set; } = "";
    public int Seed { get; private set; }
    public string SettingsHash { get; private set; } = "none";
    /// <summary>The level (from 1) the recorded run started at with --level, or null.</summary>
    public int? Level { get; private set; }

    /// <summary>Steps the recorded run took.</summary>
    public int Steps { get; private set; }

    public int EventCount { get; private set; }

    /// <summary>The size of the first step's screen, for the window a replay opens.</summary>
    public (int width, int height)? FirstSize { get; private set; }

    /// <summary>Why the file plays only in part (it has no end line), or null for a whole recording.</summary>
    public string? Warning { get; private set; }

    /// <summary>The hash written for a settings file (or "none").</summary>
    public static string HashSettings(string? path)
    {
        if (path == null || !File.Exists(path) || UnixFile.Stat(path) is { Kind: not UnixFile.Kind.Regular }) return "none";
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "none";
        }
    }

    /// <summary>
    /// Reads a recording through once, checking every line. A damaged file, one of another version or
    /// one past the stated limits throws a <see cref="HostExit"/> with one line.
    /// </summary>
    public static InputRecording Load(string path)
    {
        var r = new InputRecording(path);
        using var reader = new LineReader(UnixFile.OpenInput("--replay", path, MaxBytes), path);
        HostExit Bad(int line, string what) => new(HostExit.BadArgument, $"--replay: '{path}' line {line}: {what}");

        var first = reader.Next();
        if (first == null || !first.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' is not an input recording (it does not start with '{Magic}')");
        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version != Version)
            throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' was written by another version (format '{Clip(first[(Magic.Length + 1)..])}'; this build reads {Version})");

        bool ended = false;
        int lastStep = 0;
        bool any = false;
        while (reader.Next() is { } line)
        {
            int n = reader.LineNumber;
            if (line.Length == 0) continue;
            if (ended) throw Bad(n, "text after the end line");
            var f = line.Split(' ');
            switch (f[0])
            {
                case "scene" when f.Length == 2: r.Scene = f[1]; continue;
                case "seed" when f.Length == 2: r.Seed = Int(f[1]) ?? throw Bad(n, $"seed '{Clip(f[1])}' is not a whole number"); continue;
                case "settings" when f.Length == 2: r.SettingsHash = f[1]; continue;
                case "level" when f.Length == 2: r.Level = Int(f[1]) is { } l && l >= 1 ? l : throw Bad(n + 1, $"level '{f[1]}' is not a level number"); continue;
                case "end" when f.Length == 2:
                    if (Int(f[1]) is not { } s || s < lastStep)
                        throw Bad(n, $"end '{Clip(f[1])}' is not a step count after the last event");
                    if (s > MaxSteps) throw Bad(n, $"end {s}: a recording holds at most {MaxSteps} steps");
                    r.Steps = s;
                    ended = true;
                    continue;
            }
            var item = Parse(line, f) ?? throw Bad(n, $"cannot read '{Clip(line)}'");
            if (item.Step < lastStep) throw Bad(n, $"'{Clip(line)}' is neither a header line nor an item of a step in order");
            if (item.Step >= MaxSteps) throw Bad(n, $"step {item.Step}: a recording holds at most {MaxSteps} steps");
            if (item.Kind == ItemKind.Size && (item.Width is < 1 or > RunOptions.MaxSide || item.Height is < 1 or > RunOptions.MaxSide))
                throw Bad(n, $"size {item.Width}x{item.Height}: each side must be 1 to {RunOptions.MaxSide} pixels, as for --size");
            if (item.Kind == ItemKind.Dt && item.Dt > RunOptions.MaxFrameTime)
                throw Bad(n, string.Create(CultureInfo.InvariantCulture, $"dt {item.Dt}: a step lasts at most {RunOptions.MaxFrameTime} s"));
            lastStep = item.Step;
            any = true;
            if (item.Kind == ItemKind.Size && r.FirstSize == null) r.FirstSize = (item.Width, item.Height);
            if (item.Kind == ItemKind.Event) r.EventCount++;
            r.wholeLines = n;
        }
        if (r.Scene.Length == 0) throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' names no scene");
        if (!ended)
        {
            // A killed run: every step with a line of its own was recorded whole, as far as the file goes.
            r.Steps = any ? lastStep + 1 : 0;
            r.Warning = $"warning: --replay: '{path}' has no end line (the recorded run was stopped or the file cut short): " +
                        $"it plays its first {r.Steps} steps{(reader.CutLine ? ", without its last, unfinished line" : "")}";
        }
        else r.wholeLines = int.MaxValue;
        return r;
    }

    /// <summary>The frame time of step <paramref name="step"/> (steps are replayed in order from 0).</summary>
    public float FrameTime(int step, float fallback)
    {
        Advance(step);
        return dt ?? fallback;
    }

    /// <summary>The screen size of step <paramref name="step"/>, or null when none was recorded yet.</summary>
    public (int width, int height)? Size(int step)
    {
        Advance(step);
        return size;
    }

    /// <summary>Queues the events step <paramref name="step"/> took, in their order.</summary>
    public void Feed(int step, InputState input)
    {
        Advance(step);
        foreach (var e in pending) input.Enqueue(e.Kind, e.Position, e.PointerId, e.Key);
        pending.Clear();
    }

    // Reads on to the last item of `step`, keeping the first of the next step for later.
    private void Advance(int step)
    {
        if (step <= advancedTo) return;
        advancedTo = step;
        playback ??= new LineReader(UnixFile.OpenInput("--replay", path, MaxBytes), path);
        while (true)
        {
            if (ahead == null)
            {
                if (playback.LineNumber >= wholeLines || playback.Next() is not { } line) return;
                if (line.Length == 0 || line[0] is < '0' or > '9') continue;
                // Checked once already: a line that no longer reads means the file changed under the replay.
                ahead = Parse(line, line.Split(' '))
                        ?? throw new HostExit(HostExit.BadArgument, $"--replay: '{path}' line {playback.LineNumber} changed while it was replayed");
            }
            var item = ahead.Value;
            if (item.Step > step) return;
            ahead = null;
            switch (item.Kind)
            {
                case ItemKind.Dt: dt = item.Dt; break;
                case ItemKind.Size: size = (item.Width, item.Height); break;
                default: pending.Add(item.Event); break;
            }
        }
    }

    private enum ItemKind { Dt, Size, Event }

    private readonly record struct Item(int Step, ItemKind Kind, float Dt = 0, int Width = 0, int Height = 0, InputEvent Event = default);

    private static Item? Parse(string line, string[] f)
    {
        if (f.Length < 2 || Int(f[0]) is not { } step || step < 0) return null;
        switch (f[1])
        {
            case "dt" when f.Length == 3 && Float(f[2]) is { } dt && dt >= 0:
                return new Item(step, ItemKind.Dt, Dt: dt);
            case "size" when f.Length == 4 && Int(f[2]) is { } w && Int(f[3]) is { } h:
                return new Item(step, ItemKind.Size, Width: w, Height: h);
            case "down" or "move" or "up" when f.Length == 5 && Float(f[2]) is { } x && Float(f[3]) is { } y && Int(f[4]) is { } id && id >= 0:
                var kind = f[1] == "down" ? InputEventKind.PointerDown : f[1] == "move" ? InputEventKind.PointerMove : InputEventKind.PointerUp;
                return new Item(step, ItemKind.Event, Event: new InputEvent(kind, new Vector2(x, y), id, step));
            case "key-down" or "key-up" when f.Length >= 3:
                var key = line[(line.IndexOf(' ', f[0].Length + 1) + 1)..];
                return new Item(step, ItemKind.Event, Event: new InputEvent(f[1] == "key-down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, InputEvent.Mouse, step, key));
            default:
                return null;
        }
    }

    public void Dispose() => playback?.Dispose();

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static int? Int(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;

    private static float? Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    /// <summary>
    /// Lines of a recording, '\n' at their end, at most <see cref="MaxLineBytes"/> each. The last
    /// piece of a file that has no '\n' after it is an unfinished line (the writer was killed) and is
    /// not returned.
    /// </summary>
    private sealed class LineReader(FileStream stream, string path) : IDisposable
    {
        private readonly byte[] buffer = new byte[1 << 16];
        private int start, end;
        private bool eof;

        public int LineNumber { get; private set; }

        /// <summary>Whether the file ended inside a line.</summary>
        public bool CutLine { get; private set; }

        public string? Next()
        {
            while (true)
            {
                int nl = Array.IndexOf(buffer, (byte)'\n', start, end - start);
                if (nl >= 0)
                {
                    if (nl - start > MaxLineBytes) throw TooLong();
                    var text = Encoding.UTF8.GetString(buffer, start, nl - start).TrimEnd('\r');
                    start = nl + 1;
                    LineNumber++;
                    return text;
                }
                if (end - start > MaxLineBytes) throw TooLong();
                if (eof)
                {
                    CutLine = end > start;
                    return null;
                }
                Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                end -= start;
                start = 0;
                int read = stream.Read(buffer, end, buffer.Length - end);
                if (read == 0) eof = true;
                end += read;
            }
        }

        private HostExit TooLong() =>
            new(HostExit.BadArgument, $"--replay: '{path}' line {LineNumber + 1}: longer than {MaxLineBytes} bytes: not an input recording, or damaged");

        public void Dispose() => stream.Dispose();
    }
}
