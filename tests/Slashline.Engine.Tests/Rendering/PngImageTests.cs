/*
 * Builds small PNG files in memory and checks that PngImage.Decode returns their pixels or fails
 * with a message naming the problem. Png filters each row, compresses the result and wraps it in
 * chunks, while the tests choose colour type, filters and palette. Value supplies the channel
 * bytes both when writing and when checking, so the expected colours follow from the coordinates
 * alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Slashline.Engine.Rendering;

namespace Slashline.Engine.Tests.Rendering;

public class PngImageTests
{
    // A PNG written the way editors write them: the given colour type, each row with its own filter.
    private static byte[] Png(int width, int height, int colourType, Func<int, int, byte[]> pixel, int[] filters, byte[]? palette = null, byte[]? alpha = null)
    {
        // Bytes per pixel at 8 bits a channel: grey 1, RGB 3, palette index 1, grey with alpha 2,
        // RGBA 4.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new MemoryStream();
        // The first row has no row above it, and PNG filters then count that row as zeroes.
        var previous = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var line = new byte[stride];
            for (int x = 0; x < width; x++) pixel(x, y).CopyTo(line, x * channels);
            int f = filters[y % filters.Length];
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours left, above and above-left sit one whole pixel back, not one
                // byte, and count as 0 at the left edge. They are unfiltered values, because a
                // decoder has already restored them when it needs them.
                int a = i >= channels ? line[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour nearest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and
                // c is chosen.
                int predicted = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The difference wraps modulo 256: 3 predicted as 10 is stored as 249, and adding
                // 10 back gives 3 again.
                raw.WriteByte((byte)(line[i] - predicted));
            }
            previous = line;
        }
        var z = new MemoryStream();
        // Disposing the stream writes the last compressed block and the checksum, so it must
        // happen before z is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            Span<byte> n = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
            file.Write(n);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(data);
            file.Write(n); // the reader does not check the CRC
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)colourType;
        Chunk("IHDR", header);
        if (palette != null) Chunk("PLTE", palette);
        if (alpha != null) Chunk("tRNS", alpha);
        // Pixel data split over two chunks, as large files are.
        var data = z.ToArray();
        Chunk("IDAT", data[..(data.Length / 2)]);
        Chunk("IDAT", data[(data.Length / 2)..]);
        Chunk("IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Makes neighbouring pixels, rows and channels differ, so a mixed-up offset shows. The sum
    /// wraps: Value(6, 4, 3) is 745 % 256 = 233.
    /// </summary>
    private static byte Value(int x, int y, int k) => (byte)((x * 37 + y * 91 + k * 53) % 256);

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(0)]
    public void Every_colour_type_and_row_filter_reads_back_the_pixels_top_row_last(int colourType)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        // Five rows against five filters use each filter once, and unequal sides expose a swapped
        // width and height.
        var file = Png(7, 5, colourType, (x, y) => Enumerable.Range(0, channels).Select(k => Value(x, y, k)).ToArray(), [0, 1, 2, 3, 4]);

        var t = PngImage.Decode(file, "test");

        Assert.Equal((7, 5), (t.Width, t.Height));
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 7; x++)
            {
                var c = t.GetPixel(x, 4 - y);
                float F(int k) => Value(x, y, k) / 255f;
                var expected = colourType switch
                {
                    6 => new Color(F(0), F(1), F(2), F(3)),
                    2 => new Color(F(0), F(1), F(2), 1f),
                    4 => new Color(F(0), F(0), F(0), F(1)),
                    _ => new Color(F(0), F(0), F(0), 1f),
                };
                Assert.Equal(expected, c);
            }
    }

    [Fact]
    public void A_palette_picture_takes_its_colours_and_transparency_from_the_palette()
    {
        // The alpha table covers only entry 0, so entry 1 must come out fully opaque.
        var file = Png(2, 1, 3, (x, _) => [(byte)x], [0], palette: [255, 0, 0, 0, 0, 255], alpha: [128]);

        var t = PngImage.Decode(file);

        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), t.GetPixel(0, 0));
        Assert.Equal(new Color(0f, 0f, 1f, 1f), t.GetPixel(1, 0));
    }

    [Fact]
    public void A_damaged_or_unsupported_file_says_what_is_wrong()
    {
        var good = Png(3, 3, 6, (x, y) => [1, 2, 3, 4], [0]);
        var huge = (byte[])good.Clone();
        // The width follows the 8-byte signature and the chunk's 4-byte length and 4-byte type, at
        // 16. The bit depth comes after width and height, at 24.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        var sixteenBit = (byte[])good.Clone();
        sixteenBit[24] = 16;

        Assert.Equal("not a PNG file", Assert.Throws<InvalidDataException>(() => PngImage.Decode("GIF89a"u8)).Message);
        // Signature and header chunk take 33 bytes, so a cut at 40 falls inside the next chunk's
        // type.
        Assert.Equal("the PNG file is cut short", Assert.Throws<InvalidDataException>(() => PngImage.Decode(good.AsSpan(0, 40))).Message);
        Assert.StartsWith("the picture is 100000x3", Assert.Throws<InvalidDataException>(() => PngImage.Decode(huge)).Message);
        Assert.StartsWith("16-bit PNG colours are not read", Assert.Throws<InvalidDataException>(() => PngImage.Decode(sixteenBit)).Message);
    }
}
