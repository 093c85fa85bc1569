/*
 * Decodes a PNG file into a flat RGBA array so that tests can check what was drawn. Read walks the
 * chunks, inflates the joined image data, undoes each row's filter and widens RGB to RGBA. Pixel
 * then looks up single pixels, and AssertShowsAScene uses it to judge a whole picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Slashline.Desktop.Tests.Support;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the host writes, enough to look at their pixels.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA, row 0 at the top.</summary>
    public byte[] Pixels { get; private init; } = [];

    /// <summary>
    /// The big-endian read puts red in the top byte and alpha in the lowest, 0xRRGGBBAA; callers
    /// that shift channels out rely on this order.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Pixels.AsSpan((y * Width + x) * 4, 4));

    /// <summary>Not blank: lit, coloured shapes over the background, not one flat colour.</summary>
    public void AssertShowsAScene()
    {
        // The top-left pixel stands for the background, so a scene that covers that corner is
        // measured against its own colour there.
        uint background = Pixel(0, 0);
        int differing = 0;
        var shades = new HashSet<uint>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                uint p = Pixel(x, y);
                if (p != background) differing++;
                // Keeps the upper four bits of red, green and blue and drops alpha, so slight
                // gradients do not count as new shades: 0x4FC3FFFF becomes 0x40C0F000.
                shades.Add(p & 0xF0F0F000);
            }
        Assert.True(differing > Width * Height / 10, $"only {differing} pixels differ from the background");
        Assert.True(shades.Count >= 16, $"only {shades.Count} distinct shades");
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (!data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                // The row loop below assumes whole bytes per channel, three or four channels and a
                // single pass, so other depths, palettes and interlacing are refused here.
                if (body[8] != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                    throw new InvalidDataException($"unsupported PNG: depth {body[8]}, colour type {colorType}, interlace {body[12]}");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Twelve bytes surround the body: length, type and a trailing checksum, which is
            // skipped unverified.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row starts with its filter byte, hence stride + 1: a 540-pixel RGB row
            // takes 1621 bytes in src and 1620 in rows.
            int filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var cur = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left bytes come from rows already decoded, so rows
                // must run top down and bytes left to right; neighbours outside the image count as
                // zero.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + p);
            }
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * bpp];
            rgba[i * 4 + 1] = rows[i * bpp + 1];
            rgba[i * 4 + 2] = rows[i * bpp + 2];
            rgba[i * 4 + 3] = bpp == 4 ? rows[i * bpp + 3] : (byte)255;
        }
        return new Png { Width = width, Height = height, Pixels = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
