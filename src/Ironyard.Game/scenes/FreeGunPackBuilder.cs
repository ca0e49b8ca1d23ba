using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;
using Ironyard.Game.Rewards.AirDrop;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The free gun button in the buy button's place (shown instead of it while free guns are queued),
/// the pointing hand over it for a beginner, and the "FREE" marker on the shop button.
/// </summary>
public static class FreeGunPackBuilder
{
    public static void Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var buyDefault = canvas.FindDeep("BuyHome")!.GameObject;
        var area = Ui.Element("FreeGunPack", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 420), new(470, 210));
        Ui.Stretched("Glow", area.Transform, -12, -12, -12, -12).Panel(Color.Hex("#7dff9a44"), 70, takesPointer: false);
        Ui.Stretched("Shadow", area.Transform, 0, -12, 0, 12).Panel(Palette.Shadow, 60, takesPointer: false);
        var face = Ui.Stretched("FreeButton", area.Transform);
        var faceImage = face.Panel(Palette.UnderWhite(Palette.Green), 60);
        var button = face.AddComponent(new Button { TargetGraphic = faceImage });
        face.AddComponent<TapOnClick>();
        area.AddComponent(new HighLight { minSize = 1f, maxSize = 1.04f, speed = 0.7f });

        var gun = Ui.Element("FreeGun", face.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(120, 10), new(190, 130)).Picture(null);
        var badge = Ui.Element("FreeBadge", face.Transform, new(0f, 1f), new(0.5f, 0.5f), new(52, -44), new(72, 56));
        badge.Panel(Palette.Night, 18, takesPointer: false);
        var level = Ui.Stretched("FreeLevel", badge.Transform).Label("1", 40, Color.white, outline: 3f);
        var count = Ui.Element("FreeCount", face.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-120, 30), new(230, 80)).Label("1 FREE", 52, Color.white, outline: 5f);
        Ui.Element("FreeCaption", face.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-120, -42), new(230, 56)).Label("TAP TO PLACE", 30, Palette.Cream, outline: 3f);

        // The hand points at the button from above, bobbing, for the player's very first free guns.
        var hand = Ui.Element("ClaimHand", area.Transform, new(0.5f, 1f), new(0.5f, 0f), new(60, -30), new(120, 120));
        hand.Picture(AirDropIcons.Hand(assets), Palette.Cream);
        hand.AddComponent(new DirectionAttansion { displacement = 26, speed = 70, Angle = -Vector3.UnitY });
        area.AddComponent(new ShowClaimHand { g = hand });

        // The owner stays shown while it swaps the two buttons.
        var owner = Ui.Element("ShowFreeGunPack", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var pack = owner.AddComponent(new ShowFreeGunPack { buyDefault = buyDefault, buyFree = area, img = gun, lvl = level, available = count });
        button.AddListener(pack.Buy);
        // The free button rises into the buy button's place whenever the queue brings it back.
        area.AddComponent(new FromBottom { speed = PanelEntrance.SlideSpeed });
        area.SetActive(false);

        ShopMarker(canvas);
    }

    /// <summary>A small "FREE" tag on the shop button's corner while its video row is open.</summary>
    private static void ShopMarker(Transform canvas)
    {
        var shop = canvas.FindDeep("ShopButton")!;
        var tag = Ui.Element("ShopFree", shop, new(1f, 1f), new(0.5f, 0.5f), new(-20, -6), new(118, 50));
        tag.Panel(Palette.UnderWhite(Palette.Red), 25, takesPointer: false);
        Ui.Stretched("Text", tag.Transform).Label("FREE", 30, Color.white, outline: 2f);
        tag.AddComponent(new HighLight { minSize = 1f, maxSize = 1.1f, speed = 1f });
        tag.AddComponent(new Attansion { displacement = 10, speed = 120, direction = Vector3.UnitY, PlayOnEnable = true });
        var host = Ui.Element("ShowFree", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        host.AddComponent(new ShowFree { free = tag });
    }
}
