/*
 * Builds a complete PNG in memory: the signature, then a header chunk, one data chunk and an end
 * chunk, in that order. Encode checks the buffer size, FilterRows turns each row into differences
 * from its neighbours, Compress deflates the result, and WriteChunk frames each part with its
 * length and checksum. Filtering has to come before compression, since its small residues are what
 * zlib packs well.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ironyard.Content.Imaging;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG: each row gets the filter that leaves the smallest residue, and
/// the filtered rows go through zlib at its strongest setting.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const int BytesPerPixel = 4;

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * BytesPerPixel)
            throw new ArgumentException($"expected {width * height * BytesPerPixel} bytes, got {rgba.Length}", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        // The last three bytes stay zero: deflate compression, the standard filter set, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: truecolour with alpha
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Compress(FilterRows(width, height, rgba)));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] FilterRows(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int rowLength = width * BytesPerPixel;
        // Each row is one byte longer than its pixels, to hold the number of its filter.
        var filtered = new byte[(rowLength + 1) * height];
        var candidate = new byte[rowLength];
        var best = new byte[rowLength];
        // The first row has no row above, and PNG has it predicted from zeros.
        var zeros = new byte[rowLength];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * rowLength, rowLength);
            var above = y > 0 ? rgba.Slice((y - 1) * rowLength, rowLength) : zeros;
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte filter = 0; filter <= 4; filter++)
            {
                ApplyFilter(filter, row, above, candidate);
                // Residues count by their distance from zero as signed bytes, so 3 and 253 (that
                // is, -3) both add 3.
                long score = 0;
                foreach (byte b in candidate)
                    score += b < 128 ? b : 256 - b;
                // On a tie the lower filter number stays.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    // The next filter overwrites candidate, so the winner must be copied out.
                    candidate.CopyTo(best, 0);
                }
            }
            int start = y * (rowLength + 1);
            filtered[start] = bestFilter;
            best.CopyTo(filtered, start + 1);
        }
        return filtered;
    }

    private static void ApplyFilter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, byte[] output)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // The left neighbour is the same channel one pixel back, hence four bytes; the first
            // pixel has none and uses 0. Predictions read the unfiltered bytes, which a decoder
            // has restored by then.
            int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
            int up = above[i];
            int upLeft = i >= BytesPerPixel ? above[i - BytesPerPixel] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                _ => Paeth(left, up, upLeft),
            };
            // The cast wraps modulo 256: 10 - 20 is stored as 246, and the decoder's wrapping
            // addition gives 10 again.
            output[i] = (byte)(row[i] - predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft. For 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and up wins. The tie order left, up, upLeft is part of the format;
    /// changing it would corrupt decoded pixels.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left), toUp = Math.Abs(estimate - up), toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
            return left;
        return toUp <= toUpLeft ? up : upLeft;
    }

    private static byte[] Compress(byte[] data)
    {
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final bytes, so this block must end before ToArray.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(data);
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum runs over type and data but not the length, and the length counts the data
        // alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Compute(typeBytes), data));
        png.Write(word);
    }
}
