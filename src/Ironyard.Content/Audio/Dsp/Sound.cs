namespace Ironyard.Content.Audio.Dsp;

/// <summary>A mono signal: samples in [-1, 1] at a sample rate.</summary>
public sealed record Sound(float[] Samples, int SampleRate)
{
    public double Seconds => (double)Samples.Length / SampleRate;
}
