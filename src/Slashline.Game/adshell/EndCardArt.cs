using System.Numerics;

namespace Slashline.Game.AdShell;

/// <summary>
/// The end card's pictures, painted in code: a dark backdrop with faint slash marks, the full
/// game's icon (a glowing blade cutting a cube in two) and a glossy pill for the call-to-action.
/// </summary>
public static class EndCardArt
{
    public static Texture Background(int width = 270, int height = 480)
    {
        var t = new Texture(width, height, "EndCardBackground");
        var top = new Color(0.16f, 0.09f, 0.32f);
        var bottom = new Color(0.02f, 0.03f, 0.08f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float v = y / (float)(height - 1);
                var c = Color.Lerp(bottom, top, v * v * (3 - 2 * v));
                // Faint diagonal slash marks across the card.
                float d = (x + y * 0.6f) / width;
                float streak = MathF.Pow(MathF.Max(0f, MathF.Sin(d * 9.5f)), 40f) * 0.18f;
                // A soft glow behind the icon's usual place.
                float gx = (x / (float)width - 0.5f) * 1.6f, gy = v - 0.66f;
                float glow = MathF.Exp(-(gx * gx + gy * gy) * 9f) * 0.35f;
                c += new Color(0.25f, 0.75f, 1f, 0f) * (streak + glow);
                t.SetPixel(x, y, Clamp(c with { A = 1f }));
            }
        t.Apply();
        return t;
    }

    /// <summary>The icon, square; the card's mask rounds its corners.</summary>
    public static Texture Icon(int size = 256)
    {
        var t = new Texture(size, size, "EndCardIcon");
        var blade0 = new Vector2(0.18f, 0.16f);
        var blade1 = new Vector2(0.84f, 0.86f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                // Warm radial backdrop.
                float r = Vector2.Distance(p, new Vector2(0.5f, 0.55f));
                var c = Color.Lerp(new Color(1f, 0.45f, 0.18f), new Color(0.55f, 0.05f, 0.22f), MathF.Min(1f, r * 1.5f));

                // A cube cut along the blade: two halves pushed apart across the cut.
                var n = Vector2.Normalize(new Vector2(-(blade1.Y - blade0.Y), blade1.X - blade0.X));
                float side = Vector2.Dot(p - new Vector2(0.5f, 0.5f), n);
                var shift = n * (side > 0 ? 0.045f : -0.045f);
                var q = p - shift - new Vector2(0.5f, 0.5f);
                if (MathF.Abs(q.X) < 0.24f && MathF.Abs(q.Y) < 0.24f)
                {
                    bool edge = MathF.Abs(q.X) > 0.215f || MathF.Abs(q.Y) > 0.215f;
                    var face = side > 0 ? new Color(0.95f, 0.95f, 1f) : new Color(0.78f, 0.82f, 0.95f);
                    c = edge ? new Color(0.2f, 0.2f, 0.35f) : face;
                }

                // The glowing blade with a white core.
                float d = DistanceToSegment(p, blade0, blade1);
                float glow = MathF.Exp(-d * d / 0.0012f);
                float core = d < 0.012f ? 1f : 0f;
                c = Color.Lerp(c, new Color(0.3f, 0.95f, 1f), glow * 0.9f);
                c = Color.Lerp(c, Color.White, core);

                // The hilt below the blade's start.
                var h = p - blade0;
                var axis = Vector2.Normalize(blade1 - blade0);
                float along = Vector2.Dot(h, axis), across = MathF.Abs(h.X * axis.Y - h.Y * axis.X);
                if (along < 0f && along > -0.13f && across < 0.03f) c = new Color(0.15f, 0.15f, 0.18f);
                if (MathF.Abs(along) < 0.012f && across < 0.07f) c = new Color(0.75f, 0.75f, 0.8f);

                t.SetPixel(x, y, Clamp(c with { A = 1f }));
            }
        t.Apply();
        return t;
    }

    /// <summary>A rounded pill with a glossy top half; transparent outside the pill. Green unless colours are given.</summary>
    public static Texture Button(int width = 384, int height = 128, Color? bottomColor = null, Color? topColor = null)
    {
        var bottom = bottomColor ?? new Color(0.05f, 0.55f, 0.2f);
        var top = topColor ?? new Color(0.3f, 0.95f, 0.4f);
        var t = new Texture(width, height, "EndCardButton");
        float radius = height * 0.5f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, width - radius);
                float d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, radius));
                float cover = Math.Clamp(radius - d, 0f, 1f);
                float v = py / height;
                var c = Color.Lerp(bottom, top, v);
                if (v > 0.55f) c += new Color(0.12f, 0.12f, 0.12f, 0f);
                // A darker rim.
                if (d > radius - 5f) c *= 0.75f;
                t.SetPixel(x, y, Clamp(c with { A = cover }));
            }
        t.Apply();
        return t;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }

    private static Color Clamp(Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
