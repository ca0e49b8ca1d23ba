using System.Numerics;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// Triangle mesh in the engine's left-handed space: positions, normals and vertex colours, with
/// clockwise front faces seen from outside (+z forward). The backend converts handedness when it
/// uploads, once, and keeps the upload for the run.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba32[] colors, ushort[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("positions, normals and colours must have one entry per vertex");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices must come in threes");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba32[] Colors { get; }
    public ushort[] Indices { get; }

    /// <summary>Optional texture coordinates, one per vertex.</summary>
    public Vector2[]? UVs { get; init; }

    public BoundingBox Bounds { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Set by the backend; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
}

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
