namespace Ironyard.Content.Audio.Dsp;

/// <summary>A small mono room: eight damped feedback combs in parallel into four all-passes.</summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];

    private readonly float[][] _combs;
    private readonly int[] _combIndex;
    private readonly float[] _combStore;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly double _feedback;
    private readonly double _damping;

    /// <param name="roomSize">0..1: how long the tail rings.</param>
    /// <param name="damping">0..1: how quickly the highs die in the tail.</param>
    /// <param name="scale">stretches the delay lines (bigger spaces above 1).</param>
    public Reverb(int sampleRate, double roomSize, double damping, double scale = 1)
    {
        double k = sampleRate / 44100.0 * scale;
        _combs = CombTunings.Select(n => new float[Math.Max(8, (int)(n * k))]).ToArray();
        _allPasses = AllPassTunings.Select(n => new float[Math.Max(8, (int)(n * k))]).ToArray();
        _combIndex = new int[_combs.Length];
        _combStore = new float[_combs.Length];
        _allPassIndex = new int[_allPasses.Length];
        _feedback = 0.7 + 0.28 * Math.Clamp(roomSize, 0, 1);
        _damping = Math.Clamp(damping, 0, 1) * 0.4;
    }

    public double Process(double x)
    {
        double input = x * 0.05;
        double sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int i = _combIndex[c];
            float output = line[i];
            _combStore[c] = (float)(output * (1 - _damping) + _combStore[c] * _damping);
            line[i] = (float)(input + _combStore[c] * _feedback);
            _combIndex[c] = (i + 1) % line.Length;
            sum += output;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int i = _allPassIndex[a];
            float delayed = line[i];
            line[i] = (float)(sum + delayed * 0.5);
            sum = delayed - sum;
            _allPassIndex[a] = (i + 1) % line.Length;
        }
        return sum;
    }

    /// <summary>The wet signal of a whole buffer (same length).</summary>
    public float[] Wet(float[] dry)
    {
        var wet = new float[dry.Length];
        for (int i = 0; i < dry.Length; i++)
            wet[i] = (float)Process(dry[i]);
        return wet;
    }
}
