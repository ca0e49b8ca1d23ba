namespace Ironyard.Content.Guns;

/// <summary>
/// Repeatable pseudo-random proportions (SplitMix64): the same seed always gives the same gun, on every
/// machine and runtime.
/// </summary>
public sealed class Variation(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1UL << 24);
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public bool Chance(float probability) => Next() < probability;
}
