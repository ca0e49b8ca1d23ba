namespace Ironyard.Content.Audio.Dsp;

/// <summary>A look-ahead peak limiter: turns the gain down just before a peak and lets it recover slowly after.</summary>
public static class Limiter
{
    public static float[] Apply(float[] x, int sampleRate, double ceiling, double lookaheadSeconds = 0.0015, double releaseSeconds = 0.08)
    {
        int n = x.Length;
        int lookahead = Math.Max(1, (int)(lookaheadSeconds * sampleRate));
        var required = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            required[i] = a > ceiling ? ceiling / a : 1;
        }
        // Forward-looking minimum, then a moving average of the same length: the gain reaches each
        // peak's requirement exactly when the peak arrives, without a step.
        var minimum = new double[n];
        var window = new LinkedList<int>();
        for (int i = n - 1; i >= 0; i--)
        {
            while (window.Count > 0 && required[window.Last!.Value] >= required[i])
                window.RemoveLast();
            window.AddLast(i);
            while (window.First!.Value > i + lookahead - 1)
                window.RemoveFirst();
            minimum[i] = required[window.First.Value];
        }
        double release = Math.Exp(-1.0 / (releaseSeconds * sampleRate));
        double running = 0, gain = 1;
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            running += minimum[i] - (i >= lookahead ? minimum[i - lookahead] : 1);
            double smoothed = Math.Min(1, (running + lookahead) / lookahead);
            gain = Math.Min(smoothed, 1 - (1 - gain) * release);
            output[i] = (float)(x[i] * gain);
        }
        return output;
    }
}
