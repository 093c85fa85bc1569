using System.Buffers.Binary;
using Slashline.Engine.Core;

namespace Slashline.Engine.UI;

/// <summary>
/// A TrueType font: the file's bytes (the renderer rasterises them) and the metrics the engine lays
/// text out with, read from the file's head, hhea, hmtx and cmap tables. All metrics are fractions
/// of the em; a font size is the em in layout units. No kerning is applied (the renderer applies none either).
/// </summary>
public sealed class Font
{
    private readonly Dictionary<int, ushort> glyphOf;
    private readonly ushort[] advances;
    private readonly float[] asciiAdvance = new float[128];
    private static Font? defaultFont;
    private static bool searched;

    private Font(string name, byte[] data, string? path)
    {
        Name = name;
        FileData = data;
        Path = path;
        var tables = ReadTables(data);
        var head = Table(tables, "head", data);
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (UnitsPerEm == 0) throw new InvalidDataException("its em is 0 units");
        var hhea = Table(tables, "hhea", data);
        float em = UnitsPerEm;
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]) / em;
        Descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]) / em;
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]) / em;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metrics == 0) throw new InvalidDataException("no glyph advances");
        var hmtx = Table(tables, "hmtx", data);
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
        glyphOf = ReadCmap(Table(tables, "cmap", data));
        for (int c = 0; c < 128; c++) asciiAdvance[c] = GlyphAdvance(c);
    }

    public string Name { get; }

    /// <summary>The font file's bytes, for the renderer; do not change them.</summary>
    public byte[] FileData { get; }

    /// <summary>Where the font was loaded from, when it came from a file.</summary>
    public string? Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance of single-spaced lines, in ems.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    /// <summary>The bold face of this family, used for bold rich text (without one, the renderer thickens the strokes).</summary>
    public Font? Bold { get; set; }

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>How far the pen moves after the character, in ems (the missing-glyph box's advance for unknown ones).</summary>
    public float Advance(int codepoint) => (uint)codepoint < 128 ? asciiAdvance[codepoint] : GlyphAdvance(codepoint);

    /// <summary>The width of a single line of text at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c);
        return w * size;
    }

    private float GlyphAdvance(int codepoint)
    {
        int g = glyphOf.TryGetValue(codepoint, out var id) ? id : 0;
        int i = Math.Min(g, advances.Length - 1);
        return advances[i] / (float)UnitsPerEm;
    }

    /// <summary>
    /// Reads a TrueType file. A file that cannot be read or is not a usable font (empty, truncated,
    /// corrupt) throws an <see cref="InvalidDataException"/> whose one-line message names the file.
    /// </summary>
    public static Font Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(data, System.IO.Path.GetFileNameWithoutExtension(path), path, path);
    }

    public static Font FromBytes(byte[] data, string name) => Parse(data, name, null, name);

    private static Font Parse(byte[] data, string name, string? path, string source)
    {
        try
        {
            return new Font(name, data, path);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException or OverflowException)
        {
            // Offsets read from a damaged file point outside it: the reader's own exception says only that.
            var why = e is InvalidDataException ? e.Message : "the file ends too soon or its tables point outside it";
            throw new InvalidDataException($"{source}: not a usable TrueType font: {why}", e);
        }
    }

    /// <summary>
    /// The font of texts that name none. Unless set, it is the regular face found in content/fonts
    /// of the host's <see cref="AssetRoot"/> (a file whose name does not say Bold), with its "-Bold" face as
    /// <see cref="Bold"/>; null when there is none. A damaged file there throws an
    /// <see cref="InvalidDataException"/> on the first read (hosts read it once at start).
    /// </summary>
    public static Font? Default
    {
        get
        {
            if (defaultFont != null || searched) return defaultFont;
            // Asked before the host named its root: searched at the first question after.
            if (AssetRoot.Folder is not { } root) return null;
            searched = true;
            defaultFont = FindIn(System.IO.Path.Combine(root, "content", "fonts"));
            return defaultFont;
        }
        set
        {
            defaultFont = value;
            searched = true;
        }
    }

    /// <summary>The regular face in a folder of .ttf files, with its bold face attached; null when the folder has none.</summary>
    public static Font? FindIn(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        var files = Directory.GetFiles(folder, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var regular = files.FirstOrDefault(f => !System.IO.Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase));
        if (regular == null) return null;
        var font = Load(regular);
        var boldPath = System.IO.Path.Combine(folder, System.IO.Path.GetFileNameWithoutExtension(regular) + "-Bold.ttf");
        if (File.Exists(boldPath)) font.Bold = Load(boldPath);
        return font;
    }

    // ---- the TrueType tables ----

    private static Dictionary<string, (int offset, int length)> ReadTables(byte[] data)
    {
        var d = data.AsSpan();
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("no TrueType outline table directory");
        int n = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        var t = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            var rec = d.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            t[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
        }
        return t;
    }

    private static ReadOnlySpan<byte> Table(Dictionary<string, (int offset, int length)> tables, string tag, byte[] data)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new InvalidDataException($"no '{tag}' table");
        return data.AsSpan(t.offset, t.length);
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Prefer the full Unicode map (format 12), then the Basic Multilingual Plane one (format 4).
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : 0;
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var map = new Dictionary<int, ushort>();
        var sub = cmap[best..];
        if (bestRank == 2)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                var rec = sub.Slice(16 + g * 12, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) map[(int)c] = (ushort)(glyph + c - start);
            }
            return map;
        }
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        int ends = 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, rangeOffsets = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOffsets + s * 2)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    public override string ToString() => $"Font({Name})";
}
