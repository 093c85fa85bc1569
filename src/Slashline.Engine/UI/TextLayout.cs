using Slashline.Engine.Core;
namespace Slashline.Engine.UI;

/// <summary>
/// Text laid out in a rectangle: lines broken at '\n' and, with wrapping, before words (or inside a
/// word that alone is wider than the line) that would pass the right edge; each line aligned
/// horizontally, the block of lines aligned vertically. The block is ascender to descender high for
/// one line, plus one line height per further line. Text may overflow at the bottom (and, without
/// wrapping, at the sides): <see cref="Fits"/> tells.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> glyphs = new();
    private readonly List<(int start, int end, float width)> lines = new();
    private readonly List<(int cp, bool bold, Color? color)> chars = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public Font? Font { get; private set; }
    public float FontSize { get; private set; }
    public int LineCount => lines.Count;
    /// <summary>The widest line's width and the block's height, in layout units.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    public bool Fits { get; private set; }

    /// <summary>Width of line <paramref name="i"/>, trailing spaces left out.</summary>
    public float LineWidth(int i) => lines[i].width;

    // Metrics of text without any font (no font shipped beside a test run): a plain monospace guess.
    private const float FallbackAdvance = 0.55f, FallbackAscender = 0.8f, FallbackDescender = -0.2f;

    private static float Advance(Font? f, int cp, bool bold)
    {
        if (f == null) return FallbackAdvance;
        return (bold && f.Bold != null ? f.Bold : f).Advance(cp);
    }

    /// <summary>Lays out the runs at a fixed size.</summary>
    public void Build(IReadOnlyList<TextRun> runs, Font? font, float size, Rect rect, TextAnchor anchor, bool wrap, float lineSpacing = 1f)
    {
        chars.Clear();
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var r = runs[ri];
            for (int i = r.Start; i < r.Start + r.Length; i++)
            {
                int cp = r.Source[i];
                if (char.IsHighSurrogate(r.Source[i]) && i + 1 < r.Start + r.Length && char.IsLowSurrogate(r.Source[i + 1]))
                    cp = char.ConvertToUtf32(r.Source[i], r.Source[++i]);
                if (cp == '\r') continue;
                chars.Add((cp, r.Bold, r.Color));
            }
        }
        Layout(font, size, rect, anchor, wrap, lineSpacing);
    }

    /// <summary>Lays out the runs at the largest whole size in [min, max] that fits the rectangle (min when none does).</summary>
    public void BuildBestFit(IReadOnlyList<TextRun> runs, Font? font, int minSize, int maxSize, Rect rect, TextAnchor anchor, bool wrap, float lineSpacing = 1f)
    {
        if (maxSize < minSize) maxSize = minSize;
        int lo = minSize, hi = maxSize, best = minSize;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            Build(runs, font, mid, rect, anchor, wrap, lineSpacing);
            if (Fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Build(runs, font, best, rect, anchor, wrap, lineSpacing);
    }

    private void Layout(Font? font, float size, Rect rect, TextAnchor anchor, bool wrap, float lineSpacing)
    {
        Font = font;
        FontSize = size;
        glyphs.Clear();
        lines.Clear();
        float maxW = rect.Width;
        int lineStart = 0;
        float w = 0f;
        int lastSpace = -1;
        for (int i = 0; i < chars.Count; i++)
        {
            var (cp, bold, _) = chars[i];
            if (cp == '\n')
            {
                EndLine(lineStart, i, font, size);
                lineStart = i + 1;
                w = 0f;
                lastSpace = -1;
                continue;
            }
            float a = Advance(font, cp, bold) * size;
            if (wrap && cp != ' ' && i > lineStart && w + a > maxW + 1e-3f)
            {
                if (lastSpace > lineStart)
                {
                    EndLine(lineStart, lastSpace, font, size);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    EndLine(lineStart, i, font, size);
                    lineStart = i;
                }
                lastSpace = -1;
                w = 0f;
                for (int j = lineStart; j < i; j++) w += Advance(font, chars[j].cp, chars[j].bold) * size;
            }
            if (cp == ' ') lastSpace = i;
            w += a;
        }
        EndLine(lineStart, chars.Count, font, size);

        float asc = (font?.Ascender ?? FallbackAscender) * size;
        float desc = (font?.Descender ?? FallbackDescender) * size;
        float lineH = (font?.LineHeight ?? FallbackAscender - FallbackDescender) * size * lineSpacing;
        Height = asc - desc + (lines.Count - 1) * lineH;
        float top = ((int)anchor / 3) switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + rect.Height * 0.5f + Height * 0.5f,
            _ => rect.Y + Height,
        };
        int h = (int)anchor % 3;
        Width = 0f;
        bool widthFits = true;
        for (int l = 0; l < lines.Count; l++)
        {
            var (s, e, lw) = lines[l];
            Width = MathF.Max(Width, lw);
            if (lw > maxW + 1e-3f) widthFits = false;
            float x = h == 0 ? rect.X : h == 1 ? rect.X + (rect.Width - lw) * 0.5f : rect.X + rect.Width - lw;
            float baseline = top - asc - l * lineH;
            for (int i = s; i < e; i++)
            {
                var (cp, bold, color) = chars[i];
                if (cp != ' ') glyphs.Add(new PlacedGlyph(cp, x, baseline, bold, color));
                x += Advance(font, cp, bold) * size;
            }
        }
        Fits = widthFits && Height <= rect.Height + 1e-3f;
    }

    private void EndLine(int start, int end, Font? font, float size)
    {
        int e = end;
        while (e > start && chars[e - 1].cp == ' ') e--;
        float w = 0f;
        for (int i = start; i < e; i++) w += Advance(font, chars[i].cp, chars[i].bold) * size;
        lines.Add((start, end, w));
    }
}
