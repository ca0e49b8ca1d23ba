using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Merge;

namespace Ironyard.Game.Level.Hud;

/// <summary>
/// The loadout's comparison: the gun taken in beside the level's recommended gun, each with its
/// level, name, picture and damage and rate bars. A gun that meets the recommendation stands alone in
/// the middle; a recommended gun the board has not reached yet is shown dark.
/// </summary>
public sealed class Loadout : Component
{
    public Text? minLevel, minName, currLevel, currName;
    public Image? minImg, currImg;
    public Image? damageMin, rateMin, damageCurr, rateCurr;
    public Color onColor = Color.white, offColor = Color.black;
    public GameObject? recomanndedObject;
    public Transform? currentTransform;

    protected override void Start()
    {
        int recommended = LevelTask.GunId, selected = CombatLinks.selectedGun;
        if (selected < recommended)
        {
            if (minImg != null)
            {
                minImg.Color = Prop.MaxProp < recommended ? offColor : onColor;
                minImg.Picture = GunDiscription.MyImage(recommended);
            }
            Fill(minLevel, minName, damageMin, rateMin, recommended);
        }
        else
        {
            if (currentTransform != null) currentTransform.LocalPosition = currentTransform.LocalPosition with { X = 0f };
            recomanndedObject?.SetActive(false);
        }
        if (currImg != null) currImg.Picture = GunDiscription.MyImage(selected);
        Fill(currLevel, currName, damageCurr, rateCurr, selected);
    }

    private static void Fill(Text? level, Text? name, Image? damage, Image? rate, int gun)
    {
        if (level != null) level.Value = "LV. " + gun.ToString(CultureInfo.InvariantCulture);
        if (name != null) name.Value = GunStats.DisplayName(gun).ToUpperInvariant();
        GunStats.Show(gun, damage, rate, null);
    }
}
