namespace Ironyard.Content.Modeling;

/// <summary>Smooth value noise in the plane, the same for every run with the same seed.</summary>
public sealed class Noise(int seed)
{
    /// <summary>Noise in [0, 1] at a point, with features about <paramref name="scale"/> units apart.</summary>
    public float At(float x, float z, float scale)
    {
        x /= scale;
        z /= scale;
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    /// <summary>Two octaves: broad shapes with finer wrinkles.</summary>
    public float Layered(float x, float z, float scale) => 0.7f * At(x, z, scale) + 0.3f * At(x + 71.3f, z - 19.7f, scale / 3f);

    private float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
