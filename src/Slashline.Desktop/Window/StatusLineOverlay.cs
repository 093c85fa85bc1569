using Raylib_cs;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.Modules;

namespace Slashline.Desktop.Window;

/// <summary>
/// A line of host news across the bottom of the screen: a settings reload's outcome. An error stays
/// until the next good reload (the game runs on meanwhile); other news fades after a few seconds.
/// Long lines wrap at word boundaries to the screen's width.
/// </summary>
internal sealed class StatusLineOverlay : IScreenOverlay
{
    private const double NewsSeconds = 3;

    private readonly List<string> lines = new();
    private string text = "";
    private bool error;
    private double shownAt;
    private int wrappedFor = -1, wrappedSize;

    public void Show(string line, bool isError)
    {
        text = line;
        error = isError;
        shownAt = Raylib.GetTime();
        wrappedFor = -1;
    }

    public void DrawScreen(in ScreenFrame frame)
    {
        if (text.Length == 0) return;
        if (!error && Raylib.GetTime() - shownAt > NewsSeconds)
        {
            text = "";
            return;
        }
        int size = Math.Max(12, frame.Height / 48);
        if (wrappedFor != frame.Width || wrappedSize != size) Wrap(frame.Width - 2 * size, size);
        int lineHeight = size + size / 3;
        int top = frame.Height - lines.Count * lineHeight - size;
        Raylib.DrawRectangle(0, top - size / 2, frame.Width, frame.Height - top + size / 2, new Color(0, 0, 0, 200));
        var color = error ? new Color(255, 120, 110, 255) : Color.RayWhite;
        for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], size, top + i * lineHeight, size, color);
    }

    private void Wrap(int width, int size)
    {
        lines.Clear();
        var current = "";
        foreach (var word in text.Split(' '))
        {
            var tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && Raylib.MeasureText(tried, size) > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = tried;
        }
        if (current.Length > 0) lines.Add(current);
        wrappedFor = (int)MathF.Max(0, width + 2 * size);
        wrappedSize = size;
    }
}
