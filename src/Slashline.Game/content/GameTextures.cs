using System.Numerics;

namespace Slashline.Game.Content;

/// <summary>Textures of the game scene, painted in code.</summary>
public static class GameTextures
{
    /// <summary>The dice atlas: 3 columns by 2 rows of faces with 1 to 6 pips (row 0 at the bottom holds 1 to 3).</summary>
    public static Texture DiceAtlas(int cell = 96)
    {
        var t = new Texture(cell * 3, cell * 2, "DiceAtlas");
        var face = new Color(0.95f, 0.94f, 0.9f);
        var edge = new Color(0.7f, 0.7f, 0.72f);
        var pip = new Color(0.08f, 0.08f, 0.12f);
        var red = new Color(0.85f, 0.1f, 0.15f);
        // Pip positions on a 3 x 3 grid (-1, 0, 1) per face value.
        Vector2[][] layout =
        [
            [new(0, 0)],
            [new(-1, -1), new(1, 1)],
            [new(-1, -1), new(0, 0), new(1, 1)],
            [new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)],
            [new(-1, -1), new(-1, 1), new(0, 0), new(1, -1), new(1, 1)],
            [new(-1, -1), new(-1, 0), new(-1, 1), new(1, -1), new(1, 0), new(1, 1)],
        ];
        for (int v = 0; v < 6; v++)
        {
            int ox = v % 3 * cell, oy = v / 3 * cell;
            float r = v == 0 ? cell * 0.13f : cell * 0.085f;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    float u = (x + 0.5f) / cell * 2f - 1f, w = (y + 0.5f) / cell * 2f - 1f;
                    float border = MathF.Max(MathF.Abs(u), MathF.Abs(w));
                    var c = border > 0.9f ? Color.Lerp(face, edge, (border - 0.9f) / 0.1f) : face;
                    foreach (var pp in layout[v])
                    {
                        var centre = new Vector2(cell * 0.5f + pp.X * cell * 0.27f, cell * 0.5f + pp.Y * cell * 0.27f);
                        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                        if (d < r + 1f)
                        {
                            float k = Math.Clamp(r + 1f - d, 0f, 1f);
                            c = Color.Lerp(c, v == 0 ? red : pip, k);
                        }
                    }
                    t.SetPixel(ox + x, oy + y, c);
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>A soft round spot: white in the middle fading to transparent at the rim.</summary>
    public static Texture GlowDisc(int size = 64)
    {
        var t = new Texture(size, size, "GlowDisc");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(u * u + v * v);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a *= a;
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The track: a faint grid of cells on a dark lane that is lit softly down its middle, where
    /// enemies fly and pieces land, so their shadows have something to darken. The texture spans the
    /// floor's width once (u across the track), so the glow runs the whole length.
    /// </summary>
    public static Texture TrackGrid(int size = 128)
    {
        var t = new Texture(size, size, "TrackGrid");
        var edge = new Color(0.035f, 0.04f, 0.07f);
        var lane = new Color(0.2f, 0.22f, 0.4f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A cosine bump: brightest at the middle, back to the old near-black at the rails.
                float u = (x + 0.5f) / size * 2f - 1f;
                float glow = 0.5f + 0.5f * MathF.Cos(MathF.PI * Math.Clamp(u * 1.1f, -1f, 1f));
                var baseColor = Color.Lerp(edge, lane, glow);
                int gx = x % 32, gy = y % 32;
                bool onLine = gx == 0 || gx == 31 || gy == 0 || gy == 31;
                t.SetPixel(x, y, onLine ? new Color(baseColor.R * 1.35f + 0.02f, baseColor.G * 1.35f + 0.03f, baseColor.B * 1.35f + 0.06f) : baseColor);
            }
        t.Apply();
        return t;
    }

    /// <summary>A badge: a filled disc with a bright rim and a five-pointed star.</summary>
    public static Texture Badge(Color fill, Color rim, Color star, int size = 160)
    {
        var t = new Texture(size, size, "Badge");
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - half, py = y + 0.5f - half;
                float d = MathF.Sqrt(px * px + py * py) / half;
                Color c = Color.Clear;
                if (d < 1f)
                {
                    c = d > 0.86f ? rim : Color.Lerp(fill, fill * 0.7f, d);
                    c.A = Math.Clamp((1f - d) * half, 0f, 1f);
                    if (InStar(px / half, py / half, 0.6f, 0.25f)) c = new Color(star.R, star.G, star.B, 1f);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    // A point-in-polygon test against the ten corners of a five-pointed star, one tip straight up.
    private static bool InStar(float x, float y, float outer, float inner)
    {
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = Corner(i, outer, inner);
            var (xj, yj) = Corner(j, outer, inner);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static (float x, float y) Corner(int i, float outer, float inner)
    {
        float r = i % 2 == 0 ? outer : inner;
        float a = MathF.PI / 2f + i * MathF.PI / 5f;
        return (MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>Sun rays behind the clear screen's badge.</summary>
    public static Texture Rays(int size = 256)
    {
        var t = new Texture(size, size, "Rays");
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - half, py = y + 0.5f - half;
                float d = MathF.Sqrt(px * px + py * py) / half;
                float a = MathF.Atan2(py, px);
                float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(a * 8f)), 6f);
                float alpha = ray * Math.Clamp(1f - d, 0f, 1f) * 0.8f + Math.Clamp(0.5f - d, 0f, 1f) * 0.6f;
                t.SetPixel(x, y, new Color(1f, 0.9f, 0.55f, alpha));
            }
        t.Apply();
        return t;
    }

    /// <summary>A pointing hand for the drag hint: a round fingertip over a palm, white with a soft outline.</summary>
    public static Texture Hand(int size = 96)
    {
        var t = new Texture(size, size, "Hand");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float finger = Capsule(u, v, 0.5f, 0.45f, 0.5f, 0.92f, 0.085f);
                float palm = RoundedBox(u, v, 0.5f, 0.28f, 0.22f, 0.2f, 0.08f);
                float thumb = Capsule(u, v, 0.3f, 0.3f, 0.2f, 0.5f, 0.06f);
                float d = MathF.Min(finger, MathF.Min(palm, thumb));
                float body = Math.Clamp(-d * size, 0f, 1f);
                float outline = Math.Clamp((0.03f - MathF.Abs(d + 0.015f)) * size, 0f, 1f);
                var c = new Color(1f, 1f, 1f, body);
                if (outline > 0f) c = Color.Lerp(c, new Color(0.2f, 0.5f, 1f, 1f), outline);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var ab = b - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * h) - r;
    }

    private static float RoundedBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float dx = MathF.Abs(x - cx) - hx + r, dy = MathF.Abs(y - cy) - hy + r;
        float outside = new Vector2(MathF.Max(dx, 0f), MathF.Max(dy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(dx, dy), 0f) - r;
    }

    /// <summary>
    /// The sky behind the track's far end: a violet glow on the horizon fading up into the night, with a
    /// few stars. <paramref name="span"/> widens the sky that many times to either side of the glow (the
    /// glow keeps its size), so a wide screen sees stars to its edges.
    /// </summary>
    public static Texture Horizon(int width = 256, int height = 128, float span = 1f)
    {
        var t = new Texture(width, height, "Horizon");
        uint s = 0x9E3779B9u;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = ((x + 0.5f) / width - 0.5f) * span, v = (y + 0.5f) / height;
                // The glow sits low (v about 0.35) and is widest in the middle.
                float glow = MathF.Exp(-MathF.Pow((v - 0.35f) / 0.12f, 2f)) * MathF.Exp(-u * u / 0.08f);
                var c = new Color(0.35f, 0.12f, 0.6f) * glow + new Color(0.05f, 0.25f, 0.55f) * (glow * glow);
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                if (v > 0.45f && s % 97 == 0) c = c + new Color(0.7f, 0.75f, 0.9f) * (0.4f + (s >> 24) / 512f);
                c.A = Math.Clamp(MathF.Max(glow, c.R + c.G + c.B), 0f, 1f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A white rounded panel texture for screens and buttons.</summary>
    public static Texture White() => Texture.Solid(Color.White, 4, "White");
}
