using Raylib_cs;

namespace Slashline.Desktop.Effects;

/// <summary>
/// The sprite textures of particles and flares, painted in code once: a soft glow (white, alpha
/// falling off as a smooth square of the radius), a ring for flare ghosts, and a hexagon-ish disc.
/// </summary>
internal sealed class GlowSprites : IDisposable
{
    public const int Size = 64;

    public GlowSprites()
    {
        Glow = Paint(static r => { float k = MathF.Max(0f, 1f - r); return k * k * (3f - 2f * k) * k; });
        Ring = Paint(static r => { float d = MathF.Abs(r - 0.8f) / 0.12f; return MathF.Max(0f, 1f - d * d) * 0.8f + MathF.Max(0f, 0.7f - r) * 0.15f; });
        Disc = Paint(static r => r < 0.85f ? 0.55f + 0.45f * (1f - r / 0.85f) : MathF.Max(0f, 1f - (r - 0.85f) / 0.15f) * 0.55f);
    }

    public Texture2D Glow { get; }
    public Texture2D Ring { get; }
    public Texture2D Disc { get; }

    private static unsafe Texture2D Paint(Func<float, float> alphaOfRadius)
    {
        var img = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(alphaOfRadius(r), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Glow);
        Raylib.UnloadTexture(Ring);
        Raylib.UnloadTexture(Disc);
    }
}
