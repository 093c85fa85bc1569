using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>
/// A text with simple markup: &lt;b&gt;...&lt;/b&gt; is bold and &lt;color=#RRGGBB&gt;...&lt;/color&gt;
/// (or #RRGGBBAA) has its own colour, multiplied by the text's opacity; tags nest. Text outside colour
/// tags takes <see cref="Graphic.Color"/>. A tag that is not one of these, or is malformed, is shown as written.
/// </summary>
public sealed class RichText : TextGraphic
{
    private string? parsedFor;
    private readonly List<TextRun> runs = new();

    protected override IReadOnlyList<TextRun> Runs()
    {
        if (!ReferenceEquals(parsedFor, Text))
        {
            Parse(Text, runs);
            parsedFor = Text;
        }
        return runs;
    }

    /// <summary>The text without its markup.</summary>
    public string PlainText
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            foreach (var r in Runs()) sb.Append(r.Source, r.Start, r.Length);
            return sb.ToString();
        }
    }

    /// <summary>Splits marked-up text into runs.</summary>
    public static void Parse(string text, List<TextRun> into)
    {
        into.Clear();
        int bold = 0;
        var colors = new Stack<Color>();
        int runStart = 0;
        int i = 0;
        void Flush(int end)
        {
            if (end > runStart) into.Add(new TextRun(text, runStart, end - runStart, bold > 0, colors.Count > 0 ? colors.Peek() : null));
        }
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool known = true;
            Flush(i);
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) bold++;
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0) bold--;
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0) colors.Pop();
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c)) colors.Push(c);
            else known = false;
            if (known)
            {
                i = close + 1;
                runStart = i;
            }
            else
            {
                // Not markup: it stays part of the text; the run restarts where it was.
                runStart = i;
                i++;
            }
        }
        Flush(text.Length);
    }

    private static bool TryColor(ReadOnlySpan<char> s, out Color c)
    {
        c = default;
        s = s.Trim().Trim('"');
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        foreach (var ch in s[1..]) if (!char.IsAsciiHexDigit(ch)) return false;
        c = Color.FromHex(s.ToString());
        return true;
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        parsedFor = null;
        // The run list is a List and was copied by the copier; it is rebuilt on first use.
    }
}
