/*
 * Turns PNG bytes into a Texture. Decode walks the chunks once, collecting the header, palette,
 * transparency and compressed data, and inflates only after the end chunk, since the pixel stream
 * may be split over several chunks. Unfilter then restores each row from the one above it, so rows
 * must be handled top to bottom, and Pixel turns the restored bytes into colours. No state is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Slashline.Engine.Core;

namespace Slashline.Engine.Rendering;

/// <summary>
/// Reads a PNG file into a <see cref="Texture"/>, for pictures a designer names in the settings file.
/// Covers what image editors write: 8-bit greyscale, grey with alpha, RGB, RGBA and palette images,
/// not interlaced. Anything else, a damaged file, or one larger than <see cref="MaxSide"/> pixels a
/// side throws an <see cref="InvalidDataException"/> whose message says what is wrong.
/// </summary>
public static class PngImage
{
    /// <summary>The largest width or height read: a picture on a phone screen needs no more.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture Load(string path)
    {
        // Exceptions from reading the file pass through unwrapped, so callers may see them besides
        // InvalidDataException.
        byte[] file = File.ReadAllBytes(path);
        return Decode(file, Path.GetFileNameWithoutExtension(path));
    }

    public static Texture Decode(ReadOnlySpan<byte> file, string name = "Image")
    {
        if (!file.StartsWith(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1, channels = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        bool ended = false;
        // Only an IEND chunk ends the loop; running out of bytes before it counts as a cut-off
        // file.
        while (!ended)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("the PNG file is cut short");
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            // A chunk is 4 length bytes, 4 type bytes, the data and a 4-byte checksum, hence 12 +
            // length. Adding as long keeps a huge length from overflowing and slipping past the
            // test.
            if (length < 0 || at + 12 + (long)length > file.Length) throw new InvalidDataException("the PNG file is cut short");
            var data = file.Slice(at + 8, length);
            at += 12 + length;
            // Chunk types not listed here are skipped, as the position has already moved on.
            switch (type)
            {
                case "IHDR":
                    if (length < 13) throw new InvalidDataException("the PNG header is damaged");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colourType = data[9];
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                        throw new InvalidDataException($"the picture is {width}x{height}: each side must be 1 to {MaxSide} pixels");
                    if (depth != 8) throw new InvalidDataException($"{depth}-bit PNG colours are not read: save it with 8 bits per channel");
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNG files are not read: save it without interlacing");
                    // Samples per pixel, which are also bytes per pixel at 8 bits; a palette image
                    // stores one index byte.
                    channels = colourType switch
                    {
                        0 => 1,
                        2 => 3,
                        3 => 1,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {colourType} is not read"),
                    };
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                case "IDAT": compressed.Write(data); break;
                case "IEND": ended = true; break;
            }
        }
        // The count stays 0 until a header has been accepted, so it doubles as the "header seen"
        // mark.
        if (channels == 0) throw new InvalidDataException("the PNG file has no header");
        if (colourType == 3 && palette == null) throw new InvalidDataException("the PNG palette is missing");

        int stride = width * channels;
        // Each row starts with a filter byte: 10 RGB pixels take 30 + 1 bytes. The largest
        // accepted picture needs 16385 * 4096 = 67,112,960 bytes, which fits an int.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind nothing would be read.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new InvalidDataException("the PNG pixel data is damaged or cut short");
        }

        var texture = new Texture(width, height, name);
        // The row above the first counts as zeros. The two buffers swap after each row, so the
        // restored row becomes the next one's reference.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, previous, channels);
            for (int x = 0; x < width; x++)
            {
                // Rows are stored top first; the texture's row 0 is the bottom one.
                texture.SetPixel(x, height - 1 - y, Pixel(line, x, colourType, palette, paletteAlpha));
            }
            (previous, line) = (line, previous);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Restores a row in place, left to right, so the left neighbour is already restored when read.
    /// Neighbours lie bpp bytes back, which compares like channels. Sums keep their low eight bits:
    /// 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] previous, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"the PNG pixel data is damaged (row filter {filter})"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color Pixel(byte[] line, int x, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        static float F(byte v) => v / 255f;
        switch (colourType)
        {
            case 0: return new Color(F(line[x]), F(line[x]), F(line[x]), 1f);
            case 4: return new Color(F(line[2 * x]), F(line[2 * x]), F(line[2 * x]), F(line[2 * x + 1]));
            case 2: return new Color(F(line[3 * x]), F(line[3 * x + 1]), F(line[3 * x + 2]), 1f);
            case 6: return new Color(F(line[4 * x]), F(line[4 * x + 1]), F(line[4 * x + 2]), F(line[4 * x + 3]));
            // Only palette images get here: Decode has rejected other types and a missing palette.
            default:
                int i = line[x];
                // Index 5 uses bytes 15 to 17, so it needs 18 palette bytes.
                if (3 * i + 2 >= palette!.Length) throw new InvalidDataException("the PNG palette is shorter than its pixels need");
                // The transparency table may be shorter than the palette; entries beyond it are
                // opaque.
                float alpha = paletteAlpha != null && i < paletteAlpha.Length ? F(paletteAlpha[i]) : 1f;
                return new Color(F(palette[3 * i]), F(palette[3 * i + 1]), F(palette[3 * i + 2]), alpha);
        }
    }
}
