/*
 * Turns PNG bytes back into RGBA pixels without using the encoder's own decoding, so that a
 * mistake in writing can't be hidden by the same mistake in reading. Read checks the signature,
 * walks the chunks up to IEND and gathers the IDAT data into one stream. It then inflates that
 * stream and hands the result to Unfilter, which rebuilds the rows from the top down with Paeth as
 * one of its predictors. Input that breaks a checked rule ends in an InvalidDataException. The CRC
 * check shares Crc32 with the imaging code.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Tests.Guns;

/// <summary>
/// Decodes the PNGs our encoder writes (8-bit RGBA, not interlaced) independently of it: chunk CRCs,
/// zlib through System.IO.Compression, and all five row filters.
/// </summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
    }

    public static Picture Read(byte[] png)
    {
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!png.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException("not a PNG signature");

        int width = 0, height = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        for (int at = 8; at < png.Length && !ended;)
        {
            // The length counts the data alone. The chunk also has four bytes each of length, type
            // and CRC, hence the 12 added when stepping on. The CRC covers type and data but not
            // the length.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            if (Crc32.Compute(png.AsSpan(at + 4, 4 + length)) != stored)
                throw new InvalidDataException($"bad CRC on chunk {type}");
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // These five bytes are bit depth, colour type, compression, filter method and
                    // interlace. Unfilter relies on them: it assumes four bytes a pixel and rows
                    // in plain order.
                    if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                        throw new InvalidDataException("expected 8-bit RGBA, deflate, no interlace");
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        if (!ended || width == 0)
            throw new InvalidDataException("missing IHDR or IEND");

        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        return new Picture(width, height, Unfilter(inflated.ToArray(), width, height));
    }

    private static byte[] Unfilter(byte[] filtered, int width, int height)
    {
        int stride = width * 4;
        // A row is one filter byte followed by its pixels, so a 3 by 2 picture must inflate to (12
        // + 1) * 2 = 26 bytes.
        if (filtered.Length != (stride + 1) * height)
            throw new InvalidDataException("image data has the wrong length");
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = filtered[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int raw = filtered[y * (stride + 1) + 1 + i];
                // Neighbours come from the rows already rebuilt, not from the filtered bytes, so
                // the order of both loops matters. Left means the same channel one pixel back,
                // four bytes; beyond the left or top edge a neighbour counts as 0.
                int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int upLeft = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                };
                // The sum wraps at 256, as the filters require: raw 250 with a prediction of 10
                // gives 4.
                rgba[y * stride + i] = (byte)(raw + predicted);
            }
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
