using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;
using Scene = Slashline.Engine.Core.Scene;

namespace Slashline.Desktop.Window;

/// <summary>
/// A band of host news across the screen: a settings reload's outcome. An error stays until the next
/// good reload (the game runs on meanwhile); other news fades after a few seconds. Over the game the
/// band lies where it covers none of the game's text or buttons (<see cref="Place"/>: the top if that
/// is free, else the bottom, else a gap between the HUD's rows; where no gap holds it, without its
/// "settings not reloaded: " and, if need be, in pages that take turns); under the pause menu in the
/// same place, with the menu laid out below it, or at the top where the menu would not fit below. Long lines wrap to the screen's
/// width, at spaces and, inside a word longer than a line (a path, a field's name), after a dot,
/// slash or underscore or between camel-cased words. The band takes at most a third of the screen;
/// the frame-time overlay keeps clear of it.
/// </summary>
internal sealed class StatusLineOverlay : IScreenOverlay
{
    private const double NewsSeconds = 3;

    private readonly HostFont? font;
    private readonly List<string> lines = new();
    private string text = "";
    private bool error;
    private double shownAt;
    private int wrappedWidth = -1, wrappedHeight = -1;

    public StatusLineOverlay(HostFont? font = null) => this.font = font;

    public void Show(string line, bool isError)
    {
        text = line;
        error = isError;
        shownAt = Raylib.GetTime();
        wrappedWidth = -1;
        placedAt = double.NegativeInfinity;
    }

    /// <summary>The text shown now, or empty.</summary>
    public string Text => text;

    /// <summary>The lines as drawn on the last screen laid out for.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Where the band's top edge is, in pixels from the top of the screen (set by <see cref="Place"/>).</summary>
    public float Top { get; private set; }

    private double placedAt = double.NegativeInfinity;
    private int placedWidth = -1, placedHeight = -1;

    /// <summary>
    /// Lays the band over the game where it covers no text of the game's, and returns its height (0
    /// when nothing is shown). Under the pause menu (<paramref name="underMenu"/>) the band keeps clear
    /// of the HUD too, high enough that the menu fits readably below it (in pages that take turns on
    /// the smallest screens); only where no such place exists does it go to the top, over the dimmed
    /// HUD. The HUD is read again four times a second while the band shows, and at once when the
    /// screen changes size or the menu opens or closes.
    /// </summary>
    public float Place(Scene scene, int width, int height, bool underMenu)
    {
        float band = Band(width, height);
        if (band > 0f)
        {
            double now = Raylib.GetTime();
            if (now - placedAt >= 0.25 || width != placedWidth || height != placedHeight || underMenu != placedUnderMenu)
            {
                placedAt = now;
                (placedWidth, placedHeight, placedUnderMenu) = (width, height, underMenu);
                var boxes = HudClearance.Boxes(scene, width, height);
                chosen = underMenu ? ChooseUnderMenu(boxes, text, width, height, measure ??= Measure, lines) ?? default
                    : Choose(boxes, text, width, height, measure ??= Measure, lines);
                (wrappedWidth, wrappedHeight) = (width, height);
                Top = chosen.Top;
            }
            if (chosen.Height > 0f) return chosen.Height;
        }
        // Under the pause menu, with no room for it below a band that keeps off the HUD: the whole
        // line at the top, as laid out for the screen.
        wrappedWidth = -1;
        band = Band(width, height);
        Top = 0f;
        return band;
    }

    private bool placedUnderMenu;

    /// <summary>
    /// As <see cref="Choose"/>, under the pause menu: the band also ends high enough for the menu to
    /// fit readably below it. Null where no place holds it.
    /// </summary>
    internal static Placement? ChooseUnderMenu(List<HudClearance.Box> boxes, string text, int width, int height, Func<string, float, float> measure, List<string> into)
    {
        float menuTop = MathF.Floor(height * 0.5f);
        while (menuTop > 0f && !PauseMenu.Readable(width, height, menuTop)) menuTop--;
        if (!PauseMenu.Readable(width, height, menuTop)) return null;
        // The menu's part of the screen counts as taken.
        var withMenu = new List<HudClearance.Box>(boxes) { new(0f, menuTop, width, height) };
        var p = Choose(withMenu, text, width, height, measure, into);
        bool clear = p.Top + p.Height <= menuTop + 0.5f && !boxes.Any(b => b.Top < p.Top + p.Height && b.Bottom > p.Top);
        return clear ? p : null;
    }

    /// <summary>How the band is laid out over the game: its top, height, lines a page (0: all at once) and text size.</summary>
    internal readonly record struct Placement(float Top, float Height, int PerPage, float Size, bool Shortened);

    /// <summary>
    /// Lays <paramref name="text"/> out into <paramref name="into"/> and places it clear of the game's
    /// <paramref name="boxes"/>: the whole line where it fits uncut in a free gap, else its short form
    /// (a small window's game over leaves little room), else the short form in pages that take turns
    /// in the largest free gap; over the game, where it covers least, only when no gap holds a line.
    /// </summary>
    internal static Placement Choose(List<HudClearance.Box> boxes, string text, int width, int height, Func<string, float, float> measure, List<string> into)
    {
        foreach (bool shorter in Shorter(text) != text ? [false, true] : new[] { false })
        {
            float band = LayOut(shorter ? Shorter(text) : text, width, height, measure, into, out float size, out bool cut);
            if (!cut && HudClearance.FreeBandTop(boxes, width, height, band) is { } top) return new Placement(top, band, 0, size, shorter);
        }
        var s = Shorter(text);
        float whole = LayOut(s, width, height, measure, into, out float at, out _);
        float gap = HudClearance.LargestGap(boxes, height);
        int perPage = Math.Min(into.Count, (int)((gap - 2 * Padding(at)) / LineHeight(at)));
        if (perPage >= 1)
        {
            float band = perPage * LineHeight(at) + 2 * Padding(at);
            if (HudClearance.FreeBandTop(boxes, width, height, band) is { } top)
                return new Placement(top, band, perPage < into.Count ? perPage : 0, at, s != text);
        }
        return new Placement(HudClearance.LeastCovered(boxes, 0f, width, height, whole), whole, 0, at, s != text);
    }

    private Placement chosen;

    /// <summary>Height in pixels of the band on a screen of this size (0 when nothing is shown).</summary>
    public float Band(int width, int height)
    {
        if (text.Length > 0 && !error && Raylib.GetTime() - shownAt > NewsSeconds) text = "";
        if (text.Length == 0) return 0f;
        if (wrappedWidth != width || wrappedHeight != height)
        {
            (wrappedWidth, wrappedHeight) = (width, height);
            float band = LayOut(text, width, height, measure ??= Measure, lines, out float size, out _);
            chosen = new Placement(0f, band, 0, size, false);
        }
        return chosen.Height;
    }

    private const double PageSeconds = 2.5;

    public void DrawScreen(in ScreenFrame frame)
    {
        float band = Band(frame.Width, frame.Height);
        if (band <= 0f) return;
        float top = MathF.Min(Top, frame.Height - band);
        Raylib.DrawRectangle(0, (int)top, frame.Width, (int)MathF.Ceiling(band), new Color(0, 0, 0, 210));
        var color = error ? new Color(255, 120, 110, 255) : Color.RayWhite;
        float size = chosen.Size, lineHeight = LineHeight(size);
        int first = 0, count = lines.Count;
        if (chosen.PerPage > 0)
        {
            int pages = (lines.Count + chosen.PerPage - 1) / chosen.PerPage;
            first = (int)((Raylib.GetTime() - shownAt) / PageSeconds) % pages * chosen.PerPage;
            count = Math.Min(chosen.PerPage, lines.Count - first);
        }
        for (int i = 0; i < count; i++) Draw(lines[first + i], size, Margin(size), top + Padding(size) + i * lineHeight, color);
    }


    /// <summary>
    /// The text's size in pixels: 12 on a screen whose short side is under 320 (so that a line still
    /// holds most of a field's name), else growing with the screen from 16.
    /// </summary>
    internal static float TextSize(int width, int height)
    {
        int shortSide = Math.Min(width, height);
        return shortSide < 320 ? 12f : MathF.Max(16f, MathF.Round(shortSide / 30f));
    }

    private static float LineHeight(float size) => MathF.Round(size * 1.2f);
    private static float Padding(float size) => MathF.Round(size * 0.3f);
    private static float Margin(float size) => MathF.Max(6f, MathF.Round(size * 0.5f));

    /// <summary>The line without what the band's colour says already ("settings not reloaded: "; the log keeps it whole).</summary>
    internal static string Shorter(string line)
    {
        const string Lead = "settings not reloaded: ";
        return line.StartsWith(Lead, StringComparison.Ordinal) ? line[Lead.Length..] : line;
    }

    /// <summary>
    /// Lays <paramref name="text"/> out for a screen of this size into <paramref name="into"/>, wrapped
    /// to the width and cut (with "...", <paramref name="cut"/>) at a third of the screen's height, and
    /// returns the band's height; <paramref name="measure"/> gives a string's width at a size.
    /// </summary>
    internal static float LayOut(string text, int width, int height, Func<string, float, float> measure, List<string> into, out float size, out bool cut)
    {
        float s = size = TextSize(width, height);
        float lineHeight = LineHeight(s), room = width - 2 * Margin(s);
        int maxLines = Math.Max(1, (int)((height / 3f - 2 * Padding(s)) / lineHeight));
        Wrap(text, room, t => measure(t, s), into);
        cut = into.Count > maxLines;
        if (cut)
        {
            into.RemoveRange(maxLines, into.Count - maxLines);
            var last = into[^1];
            while (last.Length > 0 && measure(last + "...", s) > room) last = last[..^1];
            into[^1] = last + "...";
        }
        return into.Count * lineHeight + 2 * Padding(s);
    }

    private Func<string, float, float>? measure;

    /// <summary>
    /// <paramref name="line"/> with the settings file named by its name alone: the folders say nothing
    /// the designer does not know and took most of the band (the log keeps the whole path).
    /// </summary>
    internal static string WithFileName(string line, string? path)
    {
        if (string.IsNullOrEmpty(path)) return line;
        string name = Path.GetFileName(path);
        if (name.Length == 0) return line;
        string full = Path.GetFullPath(path);
        // The longer first, so a relative path inside the full one does not leave its folders behind.
        foreach (var form in full.Length >= path.Length ? new[] { full, path } : [path, full])
            line = line.Replace(form, name, StringComparison.Ordinal);
        return line;
    }

    /// <summary>Breaks <paramref name="s"/> into lines at most <paramref name="width"/> wide by <paramref name="measure"/>: at spaces, else inside the word where it reads best.</summary>
    internal static void Wrap(string s, float width, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        var current = "";
        foreach (var w in s.Split(' '))
        {
            var word = w;
            var tried = current.Length == 0 ? word : current + " " + word;
            if (measure(tried) <= width)
            {
                current = tried;
                continue;
            }
            // A word wider than the line (a path, a field's name) starts on the line's rest and breaks
            // where the line is full, at the last place there that reads: after a dot, slash or
            // underscore, else between the words of a camel-cased name, else (on a line of its own) anywhere.
            if (measure(word) > width)
            {
                var head = current.Length == 0 ? "" : current + " ";
                while (word.Length > 1 && measure(head + word) > width)
                {
                    int n = word.Length - 1;
                    while (n > 0 && measure(head + word[..n]) > width) n--;
                    int at = LastBreak(word, n, punctuation: true);
                    // Between a camel-cased name's words only on a line of its own: "Level / Manager" misleads.
                    if (at < n / 3 && head.Length == 0) at = LastBreak(word, n, punctuation: false);
                    if (at < n / 3 || at == 0)
                    {
                        if (head.Length > 0)
                        {
                            into.Add(current);
                            head = "";
                            continue;
                        }
                        at = Math.Max(1, n);
                    }
                    into.Add(head + word[..at]);
                    head = "";
                    word = word[at..];
                }
                current = head + word;
                continue;
            }
            if (current.Length > 0) into.Add(current);
            current = word;
        }
        if (current.Length > 0) into.Add(current);
    }

    // The last place at or before n where a long word may break (0: none).
    private static int LastBreak(string word, int n, bool punctuation)
    {
        for (int i = n; i > 0; i--)
        {
            char before = word[i - 1];
            if (punctuation ? before is '.' or '/' or '\\' or '_' or ':' or ']' or '-' : char.IsLower(before) && char.IsUpper(word[i])) return i;
        }
        return 0;
    }

    private float Measure(string s, float at) => font?.Measure(s, at) ?? Raylib.MeasureText(s, (int)at);

    private void Draw(string s, float size, float x, float y, Color color)
    {
        if (font != null) font.Draw(s, x, y, size, color);
        else Raylib.DrawText(s, (int)x, (int)y, (int)size, color);
    }
}
