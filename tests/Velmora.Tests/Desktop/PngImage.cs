/*
 * Decodes a PNG screenshot into a flat byte array so that tests can look at its pixels. Read walks
 * the chunks, joins and inflates the image data, then has Unfilter undo each row's prediction,
 * with Paeth as one of the predictors. At and DistinctColours work on the resulting Pixels and
 * ignore alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Tests.Desktop;

/// <summary>Just enough of PNG to read back a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int Width, Height, Channels;
    /// <summary>
    /// Rows run from the top down without padding or filter bytes, Channels bytes to a pixel.
    /// </summary>
    public byte[] Pixels;

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var idat = new MemoryStream();
        var png = new PngImage();
        int bitDepth = 0, colorType = 0;
        // Starts after the 8-byte signature. Each chunk is a 4-byte length, a 4-byte type, the
        // body and a 4-byte CRC, hence the step of 12 + length.
        for (int at = 8; at < data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                png.Width = BinaryPrimitives.ReadInt32BigEndian(body);
                png.Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            at += 12 + length;
        }
        if (bitDepth != 8 || colorType is not (2 or 6)) throw new InvalidDataException($"PNG colour type {colorType}/{bitDepth} bits is not read here.");
        png.Channels = colorType == 6 ? 4 : 3;
        // The IDAT bodies are pieces of one zlib stream, so they are inflated only once joined,
        // from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        png.Pixels = Unfilter(raw.ToArray(), png.Width, png.Height, png.Channels);
        return png;
    }

    /// <summary>
    /// Each raw row is a filter byte followed by stride bytes. At 2 pixels of RGB, stride is 6, so
    /// row 1 has its filter at 7 and its data from 8, and goes to 6 in the output.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int w, int h, int bpp)
    {
        int stride = w * bpp;
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1, dst = y * stride;
            for (int x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left come from restored output, not
                // raw data, so rows and bytes must be done in order. Outside the picture they
                // count as 0.
                int a = x >= bpp ? outp[dst + x - bpp] : 0;
                int b = y > 0 ? outp[dst - stride + x] : 0;
                int c = x >= bpp && y > 0 ? outp[dst - stride + x - bpp] : 0;
                int v = raw[src + x];
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 is stored as 44.
                outp[dst + x] = (byte)v;
            }
        }
        return outp;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the picture holds (stops counting at <paramref name="cap"/>).</summary>
    public int DistinctColours(int cap = 1000)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < Pixels.Length && seen.Count < cap; i += Channels)
            seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return seen.Count;
    }

    /// <summary>The red, green and blue of the pixel at (<paramref name="x"/>, <paramref name="y"/>), y down from the top.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // The caller must keep x below Width, since a larger x lands in a later row.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }
}
