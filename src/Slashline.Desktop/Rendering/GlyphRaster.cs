using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// A TrueType face rasterised into a glyph atlas on the CPU, as raylib's own font loader does it
/// (its glyphs, a 4-pixel padding, the default packing), with the atlas's mipmaps made here too when
/// asked. No GL: it can be made on any thread, while the window opens; <see cref="Upload"/>, on the
/// window's thread, turns it into a raylib font.
/// </summary>
internal sealed unsafe class GlyphRaster : IDisposable
{
    private const int Padding = 4;

    private readonly int size, count;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private GlyphRaster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    /// <summary>The face of <paramref name="fileData"/> at <paramref name="size"/> pixels; null when raylib cannot read it.</summary>
    public static GlyphRaster? Make(byte[] fileData, int size, int[] codepoints, bool mipmaps)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (mipmaps) Raylib.ImageMipmaps(ref atlas);
        return new GlyphRaster(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The font, its atlas on the GPU (it owns the glyphs from here on: free it with UnloadFont).</summary>
    public Font Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("glyph raster already uploaded");
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs == null) return;
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
    }
}
