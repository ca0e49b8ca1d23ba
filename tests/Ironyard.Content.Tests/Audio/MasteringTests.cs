/*
 * Feeds synthetic signals to the mastering and to the track's loop folding, and measures what
 * comes out. The one-shot test takes its tone from Burst, while the loop test fills its samples
 * directly so that a whole number of cycles meets at the seam. The folding test uses a constant
 * note, so single samples show where the note landed.
 */
using Ironyard.Content.Audio.Dsp;

namespace Ironyard.Content.Tests.Audio;

public class MasteringTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(0.01, -18)] // too quiet: raised to the target
    [InlineData(3.0, -10)]  // far over full scale: limited under the ceiling
    public void One_shot_reaches_its_loudness_under_the_ceiling_and_starts_and_ends_at_rest(double amplitude, double target)
    {
        var tone = Burst(amplitude, 0.5, offset: 0);

        var finished = Mastering.Finish(tone, new MasteringTarget(target, Loops: false));

        Assert.True(Level.PeakDb(finished.Samples) <= -1, $"peak {Level.PeakDb(finished.Samples):F2} dBFS");
        // The range is lopsided: a target of -18 accepts -20.5 to -17.5, so limiting may cost some
        // loudness but overshoot is held to half a decibel.
        Assert.InRange(Level.MomentaryMaxDb(finished), target - 2.5, target + 0.5);
        Assert.Equal(0, finished.Samples[0], 3);
        Assert.Equal(0, finished.Samples[^1], 3);
        Assert.InRange(Level.Mean(finished.Samples), -0.001, 0.001);
    }

    [Fact]
    public void Loop_keeps_its_length_and_its_seam()
    {
        // 220 whole cycles in 1 s, riding on a DC offset the mastering must remove.
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)(0.9 * Math.Sin(2 * Math.PI * 220.0 * i / Rate) + 0.2);

        var finished = Mastering.Finish(new Sound(samples, Rate), new MasteringTarget(-16, Loops: true));

        Assert.Equal(samples.Length, finished.Samples.Length);
        Assert.InRange(Level.Mean(finished.Samples), -0.001, 0.001);
        // A sine moves at most 2π·f/rate times its peak per sample, here about 0.031 of the peak;
        // the seam may take half as much again.
        double step = 2 * Math.PI * 220 / Rate * Level.Peak(finished.Samples);
        Assert.True(Math.Abs(finished.Samples[^1] - finished.Samples[0]) <= step * 1.5, "the seam jumps");
    }

    [Fact]
    public void Folding_a_loop_carries_a_ringing_note_over_the_seam()
    {
        var track = new Track(Rate, 1.5);
        track.Render(0.9, 0.3, _ => 1); // starts 0.1 s before the loop point, rings 0.2 s past it

        var loop = track.FoldToLoop(1.0);

        Assert.Equal(Rate, loop.Length);
        // 0.1 s lies inside the 0.2 s tail folded onto the start, 0.5 s lies in neither the note
        // nor its tail, and the last sample belongs to the note before the seam.
        Assert.Equal(1, loop[(int)(0.1 * Rate)]);
        Assert.Equal(0, loop[(int)(0.5 * Rate)]);
        Assert.Equal(1, loop[^1]);
    }

    private static Sound Burst(double amplitude, double seconds, double offset)
    {
        var track = new Track(Rate, seconds + offset);
        // The added tenth of the amplitude is a DC offset, which the mean check would catch if
        // mastering left it in.
        track.Render(offset, seconds, t => amplitude * Math.Sin(2 * Math.PI * 440 * t) + 0.1 * amplitude);
        return track.ToSound();
    }
}
