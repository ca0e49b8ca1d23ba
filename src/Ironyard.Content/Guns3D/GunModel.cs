using System.Numerics;
using Ironyard.Content.Guns;

namespace Ironyard.Content.Guns3D;

/// <summary>
/// One separately moving piece of a gun model: flat-shaded triangles (three vertices each, one face
/// normal) in model space, metres, the engine's axes: +x the gun's right side, +y up, +z towards the
/// muzzle, the firing hand's grip at the origin.
/// </summary>
public sealed class GunModelPiece(string name, bool unlit)
{
    public string Name { get; } = name;

    /// <summary>Drawn without light: the glowing strips of the top tier.</summary>
    public bool Unlit { get; } = unlit;

    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<GunColour> Colours { get; } = [];

    public int TriangleCount => Positions.Count / 3;

    /// <summary>Adds a triangle turned so that its clockwise front faces <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, GunColour colour)
    {
        // In the engine's left-handed space Cross(b - a, c - a) of a front face points at the viewer.
        var n = Vector3.Cross(b - a, c - a);
        float area = n.Length();
        if (area < 1e-10f)
            return;
        if (Vector3.Dot(n, outward) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n /= area;
        Positions.AddRange([a, b, c]);
        Normals.AddRange([n, n, n]);
        Colours.AddRange([colour, colour, colour]);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, GunColour colour)
    {
        Triangle(a, b, c, outward, colour);
        Triangle(a, c, d, outward, colour);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
            return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}

/// <summary>A gun's model: its pieces ("Body", "Magazine", "Slide" and their glowing companions) and the muzzle.</summary>
public sealed record GunModel(string GunName, GunFamily Family, IReadOnlyList<GunModelPiece> Pieces, Vector3 Muzzle)
{
    public GunModelPiece? Piece(string name) => Pieces.FirstOrDefault(p => p.Name == name);

    public int TriangleCount => Pieces.Sum(p => p.TriangleCount);
}
