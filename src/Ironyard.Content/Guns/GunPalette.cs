/*
 * Gives every part material one colour within a tier; GunDraft looks it up while adding a part, so
 * the finished part carries its colour.
 */
namespace Ironyard.Content.Guns;

/// <summary>The colours of one tier, one per part material.</summary>
public sealed record GunPalette(
    string Name,
    GunFinish Finish,
    GunColour Body,
    GunColour Furniture,
    GunColour Metal,
    GunColour Accent,
    GunColour Glass,
    GunColour Glow,
    GunColour Recess)
{
    /// <summary>
    /// Recess takes the default arm, so a material without an arm here gets the recess colour.
    /// </summary>
    public GunColour ColourOf(PartMaterial material) => material switch
    {
        PartMaterial.Body => Body,
        PartMaterial.Furniture => Furniture,
        PartMaterial.Metal => Metal,
        PartMaterial.Accent => Accent,
        PartMaterial.Glass => Glass,
        PartMaterial.Glow => Glow,
        _ => Recess,
    };
}
