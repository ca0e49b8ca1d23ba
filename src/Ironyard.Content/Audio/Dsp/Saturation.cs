namespace Ironyard.Content.Audio.Dsp;

/// <summary>Waveshapers that add harmonics and round off peaks.</summary>
public static class Saturation
{
    /// <summary>tanh drive, normalised so small signals keep roughly unit gain.</summary>
    public static double Tanh(double x, double drive) => drive <= 0 ? x : Math.Tanh(x * drive) / Math.Tanh(Math.Max(drive, 1));

    /// <summary>Asymmetric soft clip: positive and negative halves bend differently, as a pushed valve would (adds even harmonics).</summary>
    public static double Warm(double x, double drive) => x >= 0 ? Math.Tanh(x * drive) / drive : Math.Tanh(x * drive * 0.8) / (drive * 0.8);

    public static float[] ApplyTanh(float[] buffer, double drive)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (float)Tanh(buffer[i], drive);
        return buffer;
    }
}
