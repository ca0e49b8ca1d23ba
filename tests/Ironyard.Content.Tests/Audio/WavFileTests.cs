/*
 * Tests the WAV encoder and decoder together and apart. Noise goes through both and must come back
 * nearly unchanged, and the encoder's header is read at its fixed offsets. A stereo file assembled
 * by hand with Int and Short tries the decoder on bytes the encoder did not write, and damaged
 * input must be refused.
 */
using System.Buffers.Binary;
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(44100, 1000)]
    [InlineData(32000, 1)]
    [InlineData(22050, 0)]
    public void Round_trip_keeps_rate_length_and_samples_to_one_step(int rate, int length)
    {
        var noise = new NoiseSource(3);
        var samples = new float[length];
        for (int i = 0; i < length; i++)
            samples[i] = (float)noise.White();
        // The empty case has no sample to set; it shows that a sound without samples still keeps
        // its rate.
        if (length > 0)
            samples[0] = 1; // full scale must survive too

        var decoded = WavFile.Decode(WavFile.Encode(new Sound(samples, rate)));

        Assert.Equal(rate, decoded.SampleRate);
        Assert.Equal(length, decoded.Samples.Length);
        // Samples are stored as 16-bit integers, so each may come back up to one step away.
        for (int i = 0; i < length; i++)
            Assert.InRange(decoded.Samples[i] - samples[i], -1.0f / 32767, 1.0f / 32767);
    }

    [Fact]
    public void Writes_a_standard_16_bit_mono_header()
    {
        var bytes = WavFile.Encode(new Sound([0.5f, -0.5f], 44100));

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22))); // mono
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // 0.5 × 32767 is 16383.5, so an encoder that cut off the fraction would store 16383 and
        // fail.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Fact]
    public void Reader_skips_unknown_chunks_and_mixes_stereo_down()
    {
        // What other tools write: a LIST chunk of odd length (padded) before the data, two channels.
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        // The RIFF size is left at zero, and Decode must read the file all the same.
        file.AddRange(new byte[4]);
        file.AddRange("WAVE"u8.ToArray());
        file.AddRange("fmt "u8.ToArray());
        file.AddRange(Int(16));
        // Two channels of 2 bytes make a 4-byte frame, and 8000 frames a second give the byte rate
        // of 32000.
        file.AddRange(Short(1)); file.AddRange(Short(2)); file.AddRange(Int(8000)); file.AddRange(Int(32000));
        file.AddRange(Short(4)); file.AddRange(Short(16));
        file.AddRange("LIST"u8.ToArray());
        file.AddRange(Int(3));
        // The fourth byte is padding that the chunk's size of 3 does not count; a reader that
        // skipped only 3 bytes would miss the data tag.
        file.AddRange(new byte[] { 1, 2, 3, 0 });
        file.AddRange("data"u8.ToArray());
        file.AddRange(Int(8));
        // The first frame averages to (32767 + 0) / 2, about 0.5 of full scale, and the second to
        // -0.5.
        file.AddRange(Short(32767)); file.AddRange(Short(0));
        file.AddRange(Short(-16384)); file.AddRange(Short(-16384));

        var sound = WavFile.Decode(file.ToArray());

        Assert.Equal(8000, sound.SampleRate);
        Assert.Equal(2, sound.Samples.Length);
        Assert.Equal(0.5f, sound.Samples[0], 3);
        Assert.Equal(-0.5f, sound.Samples[1], 3);
    }

    [Fact]
    public void Reader_rejects_what_it_cannot_play()
    {
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("not a wave file at all"u8.ToArray()));
        var eightBit = WavFile.Encode(new Sound([0f], 8000));
        // Offset 34 holds the bits per sample; the rest of the file stays valid, so this value
        // alone must cause the refusal.
        BinaryPrimitives.WriteInt16LittleEndian(eightBit.AsSpan(34), 8);
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(eightBit));
    }

    private static byte[] Int(int v) => BitConverter.GetBytes(v);
    private static byte[] Short(short v) => BitConverter.GetBytes(v);
}
