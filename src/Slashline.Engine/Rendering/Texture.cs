using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// A texture made in code: its pixels (RGBA, row 0 at the bottom) live on the CPU and the renderer
/// uploads them, again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    /// <summary>Tells the renderer to upload the pixels again.</summary>
    public void Apply() => Version++;

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(Color c, int size = 4, string name = "Solid")
    {
        var t = new Texture(size, size, name);
        Array.Fill(t.Pixels, c);
        return t;
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
