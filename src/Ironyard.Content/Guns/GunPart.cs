using System.Numerics;

namespace Ironyard.Content.Guns;

public enum GunPartKind
{
    Receiver,
    Slide,
    Frame,
    Barrel,
    Muzzle,
    Handguard,
    Stock,
    Grip,
    Magazine,
    TriggerGuard,
    Trigger,
    Sight,
    Scope,
    Lens,
    Rail,
    Bolt,
    Bipod,
    Drum,
    Tube,
    Warhead,
    Cylinder,
    Trim,
    Vent,
    Light,
}

/// <summary>
/// What a part is made of. It fixes the part's colour within the tier's palette and tells a renderer how
/// to shade it: painted body, furniture (stock, grips), bare metal, bright trim, glass, glowing strips,
/// and recesses (slots, ports, grooves cut into the part beneath).
/// </summary>
public enum PartMaterial
{
    Body,
    Furniture,
    Metal,
    Accent,
    Glass,
    Glow,
    Recess,
}

/// <summary>
/// One piece of a gun in its side view: an outline in gun units (centimetres, x towards the muzzle,
/// y up) around <see cref="Position"/>, and how thick the piece is across the gun. Pieces are listed back
/// to front: later pieces cover earlier ones.
/// </summary>
public sealed record GunPart(
    GunPartKind Kind,
    PartMaterial Material,
    GunColour Colour,
    Vector2 Position,
    IReadOnlyList<Vector2> Profile,
    float Depth,
    bool RoundSection)
{
    /// <summary>The outline in gun coordinates.</summary>
    public IEnumerable<Vector2> Outline => Profile.Select(p => p + Position);
}
