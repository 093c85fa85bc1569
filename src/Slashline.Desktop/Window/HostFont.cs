using System.Numerics;
using Raylib_cs;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Window;

/// <summary>
/// The game's bold face for the host's own overlays (pause menu, status line, frame-time overlay),
/// so they read as part of the game rather than in raylib's pixel font. Rasterised with its mipmaps
/// (so that small sizes stay smooth) while the window opens, uploaded at its first text or once the
/// first frame is shown, whichever comes first; without the game's font file, raylib's own.
/// </summary>
internal sealed class HostFont : IDisposable
{
    // Latin-1: paths and messages in most European languages.
    private const int FirstCodepoint = 32, LastCodepoint = 255;
    private const int AtlasSize = 64;

    private GlyphRaster? raster;
    private Font font;
    private bool owned, uploaded;

    /// <summary>The font for the window, from its atlas rasterised ahead (<see cref="Rasterise"/>) or now; uploaded on first use.</summary>
    public HostFont(GlyphRaster? prepared = null) => raster = prepared ?? Rasterise();

    // The first frame seldom shows a host overlay: the upload waits for the first text, or Upload.
    private Font Face
    {
        get
        {
            if (!uploaded) Upload();
            return font;
        }
    }

    /// <summary>Puts the atlas on the GPU now, unless it is there (the host calls it once the first frame is shown).</summary>
    public void Upload()
    {
        if (uploaded) return;
        uploaded = true;
        if (raster != null)
        {
            font = raster.Upload();
            raster = null;
            owned = font.Texture.Id != 0;
            if (!owned) Raylib.UnloadFont(font);
        }
        if (!owned) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>The game's bold face rasterised with its mipmaps (no GL: any thread), or null without the font file.</summary>
    public static GlyphRaster? Rasterise()
    {
        var face = Engine.UI.Font.Default?.Bold ?? Engine.UI.Font.Default;
        if (face == null) return null;
        var codepoints = Enumerable.Range(FirstCodepoint, LastCodepoint - FirstCodepoint + 1).ToArray();
        return GlyphRaster.Make(face.FileData, AtlasSize, codepoints, mipmaps: true);
    }

    private static float Spacing(float size) => size / 24f;

    public float Measure(string text, float size) => Raylib.MeasureTextEx(Face, text, size, Spacing(size)).X;

    /// <summary>Draws <paramref name="text"/> with its top-left corner at (x, y), framebuffer pixels.</summary>
    public void Draw(string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(Face, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), color);

    /// <summary>The largest size up to <paramref name="size"/> at which <paramref name="text"/> is at most <paramref name="width"/> wide.</summary>
    public float Fit(string text, float size, float width)
    {
        float w = Measure(text, size);
        return w <= width || w <= 0f ? size : MathF.Max(1f, MathF.Floor(size * width / w));
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
        owned = false;
        raster?.Dispose();
        raster = null;
    }
}
