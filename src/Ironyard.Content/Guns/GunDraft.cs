using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns;

/// <summary>
/// The workbench a family design builds one gun on: it knows the record, the tier's palette and the
/// gun's own variation, collects the parts in drawing order and hands back the finished blueprint.
/// </summary>
public sealed class GunDraft(GunRecord record, int level, int tier, GunPalette palette, Variation variation)
{
    private readonly List<GunPart> _parts = [];

    public GunRecord Record { get; } = record;
    public int Level { get; } = level;
    public int Tier { get; } = tier;
    public GunPalette Palette { get; } = palette;
    public Variation Vary { get; } = variation;

    /// <summary>The magazine size as a share of a full capacity bar (0..1).</summary>
    public float CapacityShare => Math.Clamp(Record.Capacity / 80f, 0f, 1f);

    public Vector2 MuzzlePoint { get; set; }
    public Vector2 GripPoint { get; set; }

    /// <summary>Adds a part on top of those already added; its position is the centre of its outline.</summary>
    public void Add(GunPartKind kind, PartMaterial material, IReadOnlyList<Vector2> outline, float depth, bool roundSection = false)
    {
        if (outline.Count < 3)
            throw new ArgumentException("a part outline needs at least three points", nameof(outline));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var centre = (min + max) / 2;
        var profile = Shapes.CounterClockwise(outline.Select(p => p - centre).ToArray());
        _parts.Add(new GunPart(kind, material, Palette.ColourOf(material), centre, profile, depth, roundSection));
    }

    /// <summary>An axis-aligned box with optionally rounded corners.</summary>
    public void Box(GunPartKind kind, PartMaterial material, float left, float bottom, float right, float top,
        float depth, float radius = 0f, bool roundSection = false) =>
        Add(kind, material, radius > 0
            ? Shapes.RoundedRectangle(left, bottom, right, top, radius)
            : Shapes.Rectangle(left, bottom, right, top), depth, roundSection);

    /// <summary>A polygon given as x, y pairs with every corner rounded by <paramref name="radius"/>.</summary>
    public void Shape(GunPartKind kind, PartMaterial material, float radius, float depth, params float[] xy) =>
        Add(kind, material, Shapes.RoundedPolygon(Points(xy), radius), depth);

    public GunBlueprint Complete() =>
        new(Record.GunName, Level, Record.Family, Tier, Palette.Finish, _parts.ToArray(), MuzzlePoint, GripPoint);

    public static Vector2[] Points(params float[] xy)
    {
        if (xy.Length % 2 != 0)
            throw new ArgumentException("points come as x, y pairs", nameof(xy));
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }
}
