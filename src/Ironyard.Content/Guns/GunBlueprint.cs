using System.Numerics;

namespace Ironyard.Content.Guns;

/// <summary>How a tier's main colour is finished: plain paint, polished gold or mirror chrome.</summary>
public enum GunFinish
{
    Painted,
    Gold,
    Chrome,
}

/// <summary>
/// A gun described as parts, with nothing tied to a particular renderer: the picture generator draws it
/// flat, and the same parts extruded by their depth give the gun's model.
/// </summary>
/// <param name="MuzzlePoint">Where shots leave the barrel, in gun units.</param>
/// <param name="GripPoint">Where the firing hand holds the gun, in gun units.</param>
public sealed record GunBlueprint(
    string GunName,
    int Level,
    GunFamily Family,
    int Tier,
    GunFinish Finish,
    IReadOnlyList<GunPart> Parts,
    Vector2 MuzzlePoint,
    Vector2 GripPoint)
{
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in Parts.SelectMany(p => p.Outline))
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return (min, max);
    }
}
