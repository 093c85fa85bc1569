using Raylib_cs;
using Slashline.Game.AdShell;

namespace Slashline.Desktop.Window;

/// <summary>
/// The window's icon: the full game's icon from the end card, painted in code, with the corners
/// rounded as the card's mask rounds them. The Windows executable carries the same picture
/// (Slashline.ico, made from it at 256, 48, 32 and 16 pixels).
/// </summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Set()
    {
        var icon = EndCardArt.Icon(Size);
        var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        float r = Size * 0.22f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = MathF.Max(0f, MathF.Max(r - x - 0.5f, x + 0.5f - (Size - r)));
                float dy = MathF.Max(0f, MathF.Max(r - y - 0.5f, y + 0.5f - (Size - r)));
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                // The texture's row 0 is the bottom one; an image's is the top.
                var c = icon.GetPixel(x, Size - 1 - y);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(a)));
            }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
