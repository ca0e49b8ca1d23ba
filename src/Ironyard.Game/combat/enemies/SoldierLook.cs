using Ironyard.Engine;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// The colours of one soldier. Each kind has its own outfit and each rifleman grade its own uniform,
/// picked to stay apart at a distance under the warm sun: recruits in olive, veterans in sand,
/// elites in charcoal with red, the fourth grade in blue-grey.
/// </summary>
public sealed record SoldierLook(
    Color Skin, Color Shirt, Color Pants, Color Vest, Color Helmet, Color Boots, Color Gloves, Color Accent, Color Gun)
{
    private static readonly Color SkinLight = Color.Hex("#d9a57a");
    private static readonly Color SkinDark = Color.Hex("#8d5a3b");
    private static readonly Color Black = Color.Hex("#22242a");
    private static readonly Color GunMetal = Color.Hex("#34373d");

    public static SoldierLook For(SoldierKind kind, char grade) => kind switch
    {
        SoldierKind.Rifleman => grade switch
        {
            'E' => new(SkinLight, Color.Hex("#6b7a3c"), Color.Hex("#56632f"), Color.Hex("#4a5429"), Color.Hex("#5d6b33"), Color.Hex("#3b2f24"), Color.Hex("#3f3a2c"), Color.Hex("#c9b458"), GunMetal),
            'M' => new(SkinDark, Color.Hex("#c2a36b"), Color.Hex("#a58a57"), Color.Hex("#7a5f36"), Color.Hex("#b39560"), Color.Hex("#4a3826"), Color.Hex("#5a4630"), Color.Hex("#e0d6b8"), Color.Hex("#4a4036")),
            'H' => new(SkinLight, Color.Hex("#3a3c42"), Color.Hex("#2d2f34"), Color.Hex("#1f2024"), Color.Hex("#26282d"), Black, Black, Color.Hex("#d63a2f"), Black),
            _ => new(SkinDark, Color.Hex("#5f7386"), Color.Hex("#4d5e6e"), Color.Hex("#3b4856"), Color.Hex("#6c8092"), Black, Color.Hex("#2c3540"), Color.Hex("#d9e2ea"), GunMetal),
        },
        SoldierKind.Trooper => new(Color.Hex("#8f979f"), Color.Hex("#6d767f"), Color.Hex("#5a626b"), Color.Hex("#b8842e"), Color.Hex("#a97724"), Color.Hex("#3a3e44"), Color.Hex("#4a5058"), Color.Hex("#3ef2ff"), Color.Hex("#2e3238")),
        SoldierKind.ShieldBearer => new(SkinLight, Color.Hex("#23324f"), Color.Hex("#1d2940"), Color.Hex("#2e3f63"), Color.Hex("#e6e9ee"), Black, Black, Color.Hex("#ffd23f"), GunMetal),
        SoldierKind.Bomber => new(SkinDark, Color.Hex("#7b2f2f"), Color.Hex("#4f3a2a"), Color.Hex("#5a2424"), Color.Hex("#8c2f2f"), Color.Hex("#33261c"), Color.Hex("#33261c"), Color.Hex("#f2c14e"), GunMetal),
        _ => new(SkinLight, Color.Hex("#1c1c22"), Color.Hex("#25252d"), Color.Hex("#111116"), Color.Hex("#1c1c22"), Color.Hex("#111116"), Color.Hex("#111116"), Color.Hex("#e23b3b"), Color.Hex("#c9ced6")),
    };
}
