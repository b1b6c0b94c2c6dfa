/*
 * Decodes a whole PNG in the constructor into one array of four bytes per pixel, which At then
 * indexes. The constructor walks the chunks, gathers the compressed data, inflates it, undoes the
 * row filters and widens RGB to RGBA. Other colour types and unknown filters throw.
 */
using System.IO.Compression;

namespace Farshot.Desktop.Tests;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA PNG (what raylib writes), for sampling colours.</summary>
public sealed class PngPixels
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] _rgba;

    public PngPixels(string path)
    {
        var data = File.ReadAllBytes(path);
        // The first chunk follows the 8-byte signature.
        int pos = 8, bpp = 0;
        var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                Width = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                Height = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                int colorType = data[pos + 17];
                bpp = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new NotSupportedException($"PNG colour type {colorType}");
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            // Besides its data a chunk has 12 bytes: length, type and a checksum, which is not
            // verified.
            pos += 12 + len;
        }
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream(); z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = Width * bpp;
        var img = new byte[Height * stride];
        for (int y = 0; y < Height; y++)
        {
            // Each row starts with its filter byte, so rows lie stride + 1 apart: for 2 RGB
            // pixels, row 1 starts at byte 7.
            int f = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int rawv = bytes[y * (stride + 1) + 1 + x];
                // The left, upper and upper-left neighbours come from the decoded image, not the
                // raw bytes, and count as 0 outside it.
                int a = x >= bpp ? img[y * stride + x - bpp] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? img[(y - 1) * stride + x - bpp] : 0;
                int v = f switch
                {
                    0 => rawv, 1 => rawv + a, 2 => rawv + b, 3 => rawv + (a + b) / 2,
                    4 => rawv + Paeth(a, b, c), _ => throw new NotSupportedException("PNG filter"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                img[y * stride + x] = (byte)v;
            }
        }
        _rgba = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            _rgba[i * 4] = img[i * bpp]; _rgba[i * 4 + 1] = img[i * bpp + 1]; _rgba[i * 4 + 2] = img[i * bpp + 2];
            _rgba[i * 4 + 3] = bpp == 4 ? img[i * bpp + 3] : (byte)255;
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then above. With a = 10, b = 20, c = 15 the estimate is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }
}
