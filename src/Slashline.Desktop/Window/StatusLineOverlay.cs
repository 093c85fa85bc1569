using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;
using Scene = Slashline.Engine.Core.Scene;

namespace Slashline.Desktop.Window;

/// <summary>
/// A band of host news across the screen: a settings reload's outcome. An error stays until the next
/// good reload (the game runs on meanwhile); other news fades after a few seconds. Over the game the
/// band lies where it covers none of the game's text (<see cref="Place"/>: the top if that is free,
/// else the bottom, else a gap between the HUD's rows); under the pause menu, which covers the HUD,
/// at the top, with the menu laid out below it. Long lines wrap to the screen's width, at spaces and,
/// inside a word longer than a line (a file path), anywhere. The band takes at most a third of the
/// screen; the frame-time overlay keeps clear of it.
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
    private float size, lineHeight;

    public StatusLineOverlay(HostFont? font = null) => this.font = font;

    public void Show(string line, bool isError)
    {
        text = line;
        error = isError;
        shownAt = Raylib.GetTime();
        wrappedWidth = -1;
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
    /// Lays the band over the game where it covers no text of the game's (at the top when
    /// <paramref name="atTop"/>), and returns its height (0 when nothing is shown). The HUD is read
    /// again four times a second while the band shows, and at once when the screen changes size.
    /// </summary>
    public float Place(Scene scene, int width, int height, bool atTop)
    {
        float band = Band(width, height);
        if (band <= 0f || atTop)
        {
            Top = 0f;
            placedAt = double.NegativeInfinity;
            return band;
        }
        double now = Raylib.GetTime();
        if (now - placedAt >= 0.25 || width != placedWidth || height != placedHeight)
        {
            placedAt = now;
            (placedWidth, placedHeight) = (width, height);
            Top = HudClearance.BandTop(scene, width, height, band);
        }
        return band;
    }

    /// <summary>Height in pixels of the band on a screen of this size (0 when nothing is shown).</summary>
    public float Band(int width, int height)
    {
        if (text.Length > 0 && !error && Raylib.GetTime() - shownAt > NewsSeconds) text = "";
        if (text.Length == 0) return 0f;
        Layout(width, height);
        return lines.Count * lineHeight + size;
    }

    public void DrawScreen(in ScreenFrame frame)
    {
        float band = Band(frame.Width, frame.Height);
        if (band <= 0f) return;
        float top = MathF.Min(Top, frame.Height - band);
        Raylib.DrawRectangle(0, (int)top, frame.Width, (int)MathF.Ceiling(band), new Color(0, 0, 0, 210));
        var color = error ? new Color(255, 120, 110, 255) : Color.RayWhite;
        for (int i = 0; i < lines.Count; i++) Draw(lines[i], size, top + size * 0.5f + i * lineHeight, color);
    }

    private void Layout(int width, int height)
    {
        if (wrappedWidth == width && wrappedHeight == height) return;
        wrappedWidth = width;
        wrappedHeight = height;
        size = Math.Max(12, height / 48);
        lineHeight = size * 1.25f;
        int maxLines = Math.Max(1, (int)((height / 3f - size) / lineHeight));
        Wrap(text, width - 2 * size, measure ??= Measure, lines);
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            var last = lines[^1];
            while (last.Length > 0 && Measure(last + "...") > width - 2 * size) last = last[..^1];
            lines[^1] = last + "...";
        }
    }

    private Func<string, float>? measure;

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

    /// <summary>Breaks <paramref name="s"/> into lines at most <paramref name="width"/> wide by <paramref name="measure"/>: at spaces, else inside the word.</summary>
    internal static void Wrap(string s, float width, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        var current = "";
        foreach (var word in s.Split(' '))
        {
            var tried = current.Length == 0 ? word : current + " " + word;
            if (measure(tried) <= width)
            {
                current = tried;
                continue;
            }
            if (current.Length > 0) into.Add(current);
            current = word;
            // A word wider than the line (a path) breaks where the line is full.
            while (current.Length > 1 && measure(current) > width)
            {
                int n = current.Length - 1;
                while (n > 1 && measure(current[..n]) > width) n--;
                into.Add(current[..n]);
                current = current[n..];
            }
        }
        if (current.Length > 0) into.Add(current);
    }

    private float Measure(string s) => font?.Measure(s, size) ?? Raylib.MeasureText(s, (int)size);

    private void Draw(string s, float x, float y, Color color)
    {
        if (font != null) font.Draw(s, x, y, size, color);
        else Raylib.DrawText(s, (int)x, (int)y, (int)size, color);
    }
}
