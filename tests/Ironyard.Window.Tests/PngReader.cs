/*
 * Turns a PNG file into a flat array of four bytes per pixel, rows from the top. Read walks the
 * chunks for the size, the colour type and the compressed data, joins all IDAT parts, inflates
 * them, then undoes each row's filter with the help of Paeth and widens the row to RGBA. It
 * returns null for a missing PNG signature, a sample depth other than 8 bits or a colour type
 * outside its switch, so callers must handle null.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ironyard.Window.Tests;

/// <summary>Decodes the 8-bit RGB and RGBA PNGs the game writes (no palette, no interlace).</summary>
public static class PngReader
{
    public static (int Width, int Height, byte[] Rgba)? Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') return null;
        int pos = 8, width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) return null;
                colourType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is its data plus 12 bytes: four each for length, type and checksum.
            pos += 12 + len;
        }
        int channels = colourType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => 0 };
        if (channels == 0 || width <= 0) return null;

        // Writing left the position at the end, so without this the inflater would read nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A filter byte precedes each row: two RGB pixels make a stride of 6, so row 1 has its
            // filter at byte 7.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from already decoded bytes: left, above and upper left, with
                // zero beyond the edges.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(cur[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                rgba[o] = cur[s];
                rgba[o + 1] = channels >= 3 ? cur[s + 1] : cur[s];
                rgba[o + 2] = channels >= 3 ? cur[s + 2] : cur[s];
                rgba[o + 3] = channels == 4 ? cur[s + 3] : channels == 2 ? cur[s + 1] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b: for 10, 20 and 15 the distances are 5, 5 and 0, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
