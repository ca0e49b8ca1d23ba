/*
 * Converts between a Sound and the bytes of a 16-bit PCM WAV file. Write passes the sound through
 * Encode, which lays out a fixed 44-byte header and then one sample after another through ToPcm16.
 * Read hands the whole file to Decode, which walks the chunks until it meets the sample data and
 * returns there. Both directions scale by 32767, so a sample in the range -1 to 1 comes back
 * within rounding error. The class keeps no state between calls.
 */
using System.Buffers.Binary;

namespace Ironyard.Content.Audio.Dsp;

/// <summary>
/// Reads and writes 16-bit PCM WAV files; the game's sounds are all mono. Kept our own rather than
/// NWaves's: its writer truncates and wraps a full-scale sample to the opposite sign, and its reader
/// returns no samples, without an error, from a file whose sizes a streaming writer left open.
/// </summary>
public static class WavFile
{
    public static void Write(string path, Sound sound)
    {
        // GetFullPath comes first because a bare file name has no directory part to create; a
        // directory that already exists is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(sound));
    }

    public static byte[] Encode(Sound sound)
    {
        int dataBytes = sound.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size field, hence 36 rather than 44: 100
        // samples give 200 data bytes and a stored size of 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sound.SampleRate);
        // Bytes per second: one channel at two bytes a sample, so 44100 Hz is stored as 88200.
        // This, the 2-byte frame size and the 16 bits below must change together.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sound.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < sound.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], ToPcm16(sound.Samples[i]));
        return bytes;
    }

    /// <summary>
    /// The clamp comes before the cast, so 1.5 becomes 49150 and then 32767 instead of wrapping
    /// negative. Full scale is symmetric: -1 gives -32767.
    /// </summary>
    public static short ToPcm16(float x) => (short)Math.Clamp(Math.Round(x * 32767.0), -32768, 32767);

    public static Sound Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes 16-bit PCM; several channels are averaged to mono. Unknown chunks are skipped.</summary>
    public static Sound Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            // A size of 0xFFFFFFFF reads as -1, and one too large runs past the end; either way
            // the chunk is taken to fill the rest of the file.
            if (size < 0 || body + size > bytes.Length)
                size = bytes.Length - body; // streaming writers leave a placeholder size
            if (id.SequenceEqual("fmt "u8))
            {
                // The format is read as a signed short, so the extensible tag 0xFFFE arrives as -2
                // and the check below needs the same cast.
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if ((format != 1 && format != unchecked((short)0xFFFE)) || bits != 16 || channels < 1)
                    throw new InvalidDataException($"only 16-bit PCM is supported (format {format}, {bits} bits)");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                    throw new InvalidDataException("data chunk before fmt chunk");
                // Integer division drops a trailing partial frame: 10 bytes of stereo hold two
                // frames of 4 bytes.
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2 * (f * channels + c))..]);
                    // Sums in int and divides once by full scale times channels: stereo 16384 and
                    // 0 give 16384 / 65534, about 0.25.
                    samples[f] = sum / (32767f * channels);
                }
                return new Sound(samples, rate);
            }
            // RIFF chunks start on even offsets, so an odd size is followed by a pad byte: a
            // 5-byte chunk advances by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
