using Raylib_cs;
using Slashline.Desktop.Rendering;
using EngineFont = Slashline.Engine.UI.Font;

namespace Slashline.Desktop.UI;

/// <summary>
/// Glyph atlases rasterised from the engine's fonts by raylib, one per font and pixel size. Small
/// sizes get an atlas of their exact size, so screen text lands pixel for pixel; larger sizes share
/// buckets and are drawn a little smaller from a mipmapped atlas. Sizes are raylib's: the height
/// from the font's ascender to its descender in pixels.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    /// <summary>One rasterised face: raylib's font, its glyph index by character, and its ascent in atlas pixels.</summary>
    public sealed class Atlas
    {
        public Font Font;
        public readonly Dictionary<int, int> Index = new();
        public int Fallback;
        public int PixelSize;
        public float AscentPixels;
    }

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(EngineFont, int), Atlas> atlases = new();
    // Rasters started ahead on worker threads (see Prepare), taken by Get.
    private readonly Dictionary<(EngineFont, int), Task<GlyphRaster?>> pending = new();

    public int Count => atlases.Count;

    /// <summary>
    /// For this many UI passes, a size first asked for once the font has an atlas draws from the
    /// font's nearest one while its own is rasterised on a worker: made in line, a large atlas (a
    /// popup growing, a card's title) took 5-15 ms of the frame it first showed in. Two frames of a
    /// scene with one camera (a world pass and a screen pass each). Counted in passes, not timed, so
    /// that a run's pictures do not depend on the machine's speed.
    /// </summary>
    public const int StandInPasses = 4;

    private readonly Dictionary<(EngineFont, int), int> standInUntil = new();
    private int pass;

    /// <summary>A UI pass begins (the stand-ins' clock).</summary>
    public void BeginPass() => pass++;

    /// <summary>The atlas to draw <paramref name="font"/> at about <paramref name="pixelSize"/> pixels (never smaller than that, up to 160, but for a stand-in's few passes).</summary>
    public unsafe Atlas Get(EngineFont font, float pixelSize)
    {
        int size = Bucket(pixelSize);
        if (atlases.TryGetValue((font, size), out var a)) return a;
        if (!pending.ContainsKey((font, size)) && Nearest(font, size) is { } near)
        {
            StartRaster(font, size);
            standInUntil[(font, size)] = pass + StandInPasses;
            return near;
        }
        if (standInUntil.TryGetValue((font, size), out int until))
        {
            if (pass < until) return Nearest(font, size)!;
            standInUntil.Remove((font, size));
        }
        var raster = pending.Remove((font, size), out var started) ? started.GetAwaiter().GetResult() : Rasterise(font, size);
        var f = raster?.Upload() ?? Raylib.GetFontDefault();
        a = new Atlas { Font = f, PixelSize = size };
        for (int i = 0; i < f.GlyphCount; i++) a.Index[f.Glyphs[i].Value] = i;
        a.Fallback = a.Index.GetValueOrDefault('?');
        // raylib puts the top of the line at the ascender, truncated to whole atlas pixels.
        a.AscentPixels = (int)(font.Ascender / (font.Ascender - font.Descender) * size);
        Raylib.SetTextureFilter(f.Texture, raster != null && size > 40 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        atlases[(font, size)] = a;
        return a;
    }

    /// <summary>
    /// The face rasterised for the atlas of that size, on the CPU (any thread): large sizes come with
    /// their mipmaps, made here because software GL makes them with a render pass per level (about
    /// 90 ms for one large atlas against a few on the CPU).
    /// </summary>
    public static GlyphRaster? Rasterise(EngineFont font, int size) => GlyphRaster.Make(font.FileData, size, Codepoints, mipmaps: size > 40);

    /// <summary>Starts rasterising the atlas <see cref="Get"/> would make for these arguments on a worker thread, unless it is made or started.</summary>
    public void Prepare(EngineFont font, float pixelSize)
    {
        int size = Bucket(pixelSize);
        if (atlases.ContainsKey((font, size)) || pending.ContainsKey((font, size))) return;
        StartRaster(font, size);
    }

    // Its own method: a lambda in Get would make Get allocate its captures on every call.
    private void StartRaster(EngineFont font, int size) => pending[(font, size)] = Task.Run(() => Rasterise(font, size));

    private Atlas? Nearest(EngineFont font, int size)
    {
        Atlas? best = null;
        foreach (var ((f, _), a) in atlases)
            if (ReferenceEquals(f, font) && (best == null || Closer(a.PixelSize, best.PixelSize, size))) best = a;
        return best;
    }

    /// <summary>Whether an atlas of <paramref name="candidate"/> pixels stands in for <paramref name="wanted"/> better than one of <paramref name="current"/>: the smallest at least as large, else the largest.</summary>
    internal static bool Closer(int candidate, int current, int wanted)
    {
        bool up = candidate >= wanted, currentUp = current >= wanted;
        if (up != currentUp) return up;
        return up ? candidate < current : candidate > current;
    }

    internal static int Bucket(float pixelSize)
    {
        int s = (int)MathF.Ceiling(Math.Clamp(pixelSize, 6f, 160f) - 0.01f);
        if (s <= 40) return s;
        if (s <= 72) return (s + 3) / 4 * 4;
        return (s + 15) / 16 * 16;
    }

    private static int[] BuildCodepoints()
    {
        var l = new List<int>();
        for (int c = 32; c < 127; c++) l.Add(c);
        for (int c = 160; c < 256; c++) l.Add(c);
        l.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715 });
        return l.ToArray();
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) Raylib.UnloadFont(a.Font);
        atlases.Clear();
        foreach (var r in pending.Values) r.GetAwaiter().GetResult()?.Dispose();
        pending.Clear();
        standInUntil.Clear();
    }
}
