using System.Numerics;
using Ironyard.Content.Imaging;
using Ironyard.Content.Modeling;
using Ironyard.Game.Scenes.Maps;

namespace Ironyard.Content.Maps;

/// <summary>
/// The ground of a map: a flat play square at height 0 (one ground box under it for floor casts), finely
/// faceted, inside a coarser ring of land that rises into hills at the horizon and fades into the fog.
/// </summary>
public sealed class Landscape
{
    public float FlatHalf { get; init; } = 72f;
    public float Extent { get; init; } = 252f;
    public float HillHeight { get; init; } = 30f;
    public float HillStart { get; init; } = 30f;
    public float HillScale { get; init; } = 45f;
    public required Func<Vector3, float, Rgba> Color { get; init; }

    /// <summary>Beyond this z the land gives way to the sea (a harbour); null for land all round.</summary>
    public float? WaterLine { get; init; }
    public const float SeaLevel = -1.6f;

    private Noise noise = new(1);

    /// <summary>Height of the land: 0 on the play square, rising with distance beyond it.</summary>
    public float Height(float x, float z)
    {
        if (WaterLine is { } line && z > line)
            return SeaLevel + 0.25f * (noise.At(x, z, 7f) - 0.5f);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - FlatHalf;
        if (edge <= 0f) return 0f;
        float rise = Noise.SmoothStep(0f, HillStart + 60f, edge);
        float hills = noise.Layered(x, z, HillScale);
        return rise * HillHeight * (0.25f + hills) + Noise.SmoothStep(0f, HillStart, edge) * 1.5f;
    }

    public void Build(MapBuilder map, int seed)
    {
        noise = new Noise(seed);
        map.GroundHeight = Height;
        var detail = new Noise(seed + 7);
        Rgba Shade(Vector3 c) => Color(c, detail.At(c.X, c.Z, 9f));
        // The fine square and the coarse ring meet on a line where the land is still flat, so no cracks open.
        map.Mesh.Terrain(-FlatHalf, -FlatHalf, FlatHalf * 2f, (int)(FlatHalf / 2f), Height, Shade);
        const float coarse = 12f;
        float extent = FlatHalf + MathF.Ceiling((Extent - FlatHalf) / coarse) * coarse;
        map.Mesh.Terrain(-extent, -extent, extent * 2f, (int)(extent * 2f / coarse), Height, Shade,
            (x, z) => MathF.Abs(x) < FlatHalf && MathF.Abs(z) < FlatHalf);
        float far = WaterLine ?? FlatHalf;
        map.AddBox("Ground", MapBox.Ground, new Vector3(0, -1f, (far - FlatHalf) / 2f), new Vector3(FlatHalf * 2f, 1f, far + FlatHalf), 0f);
    }
}
