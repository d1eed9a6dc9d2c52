/*
 * Decodes a PNG file into RGBA bytes so that single pixels can be read and colours counted.
 * Png.Read checks the signature, walks the chunks to take the format from IHDR and gather the IDAT
 * bytes, then inflates them. Unfilter turns the inflated rows back into plain samples, calling
 * Paeth for one of the filter types, and Read widens those samples to four bytes a pixel.
 * Unsupported formats end in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantage.EndToEnd.Harness;

/// <summary>A decoded PNG: 8-bit channels, rows from the top, always expanded to RGBA.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba)
{
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows lie end to end without padding: in an image 10 wide, pixel (3, 2) is number 23 and
        // starts at byte 92.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>How many different colours the image holds (opaque RGB), counted up to <paramref name="stopAt"/>.</summary>
    public int DistinctColours(int stopAt = int.MaxValue)
    {
        var seen = new HashSet<int>();
        // Alpha is left out of the key, so pixels differing only in transparency count once. The
        // scan ends as soon as the limit is reached.
        for (int i = 0; i < Rgba.Length && seen.Count < stopAt; i += 4)
            seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return seen.Count;
    }
}

/// <summary>Reads the PNGs the game writes (8-bit grey, RGB, grey+alpha or RGBA; not interlaced).</summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colourType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException($"Bit depth {data[8]} is not read here.");
                    colourType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("Interlaced PNGs are not read here.");
                    break;
                // One zlib stream may be split over several IDAT chunks, so their data is joined
                // in file order before inflating.
                case "IDAT": idat.Write(data); break;
                // The continue belongs to the while loop: it skips the advance below, and the
                // moved position ends the loop.
                case "IEND": pos = file.Length; continue;
            }
            // Twelve bytes surround the data: length, type and CRC, four each. A 13-byte IHDR at 8
            // puts the next chunk at 33.
            pos += 12 + length;
        }
        // Without an IHDR the type is still -1 and is rejected here.
        int channels = colourType switch
        {
            0 => 1, 2 => 3, 4 => 2, 6 => 4,
            _ => throw new InvalidDataException($"Colour type {colourType} is not read here."),
        };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte: 2×2 RGB has a stride of 6 and needs 14 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = Unfilter(raw, width, height, channels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, p = 0; i < width * height; i++, p += channels)
        {
            (byte r, byte g, byte b, byte a) = channels switch
            {
                1 => (pixels[p], pixels[p], pixels[p], (byte)255),
                2 => (pixels[p], pixels[p], pixels[p], pixels[p + 1]),
                3 => (pixels[p], pixels[p + 1], pixels[p + 2], (byte)255),
                _ => (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]),
            };
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = a;
        }
        return new PngImage(width, height, rgba);
    }

    static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride, prev = dst - stride;
            for (int x = 0; x < stride; x++)
            {
                // Neighbours come from the output, already restored, so rows must run downwards
                // and bytes left to right. Those outside the image count as 0.
                int a = x >= bpp ? output[dst + x - bpp] : 0;
                int b = y > 0 ? output[prev + x] : 0;
                int c = x >= bpp && y > 0 ? output[prev + x - bpp] : 0;
                int v = raw[src + x];
                // The cast keeps the low eight bits, as PNG filters work modulo 256: 200 + 100
                // gives 44.
                output[dst + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
        }
        return output;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties prefer a, then b. With a=10, b=20, c=12, p is 18 and the distances 8, 2 and 6
        // choose b.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
