using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Level;
using Ironyard.Game.UI;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Level.Hud;

namespace Ironyard.Game.Combat.Player;

/// <summary>
/// Makes the player of a map scene a first-person shooter: look and its touch panel, the automatic
/// trigger, the hit effects and numbers, the ammunition and gun name, the reload button and the
/// drag hint. The weapon holder (<see cref="WeaponManager"/>) puts the selected gun in the hands.
/// </summary>
public static class PlayerRig
{
    public const string CanvasName = "PlayerCanvas";

    /// <summary>Drawn under the level's own display (sort order 10), so its buttons and panels come first.</summary>
    public const int SortOrder = 9;

    /// <summary>Equips the player; a canvas made ahead by <see cref="BuildCanvas"/> is added in place of a new one.</summary>
    public static void Equip(Runtime runtime, GameObject player, GameObject? canvas = null)
    {
        if (player.GetComponent<InputManager>() == null) player.AddComponent<InputManager>();
        if (player.GetComponent<FPSController>() == null) player.AddComponent<FPSController>();
        if (player.GetComponent<MobileInputRig>() == null) player.AddComponent<MobileInputRig>();
        if (player.GetComponent<WeaponManager>() is { DefaultWeapon: { } gun } && player.GetComponent<FPSController>() is { } look)
            gun.isClimbing = () => look.isClimbing;

        var effects = new GameObject("HitEffects");
        effects.AddComponent<HitEffects>();
        runtime.Add(effects);

        runtime.Add(canvas ?? BuildCanvas(runtime));
    }

    /// <summary>The player's canvas (touch field, ammunition, reload button, drag hint), detached.</summary>
    public static GameObject BuildCanvas(Runtime runtime)
    {
        var assets = runtime.Assets;
        var canvas = Canvas.Create(CanvasName, SortOrder);
        var ct = canvas.Transform;

        // The whole screen turns the view; it takes the pointer but shows nothing.
        var field = Ui.Stretched("TouchField", ct);
        field.AddComponent(new Image { Color = Color.clear });
        field.AddComponent<TouchField>();

        // Bottom right: the magazine and the gun's name over the reload button.
        var ammo = Ui.Element("AmmoText", ct, new(1f, 0f), new(1f, 0f), new(-40, 250), new(320, 90));
        ammo.Label("", 72, Color.white, TextAlign.MiddleRight, outline: 5f);
        var name = Ui.Element("WeaponText", ct, new(1f, 0f), new(1f, 0f), new(-40, 200), new(520, 56));
        name.Label("", 38, Palette.Cream, TextAlign.MiddleRight, outline: 4f);
        var reload = Ui.Element("ReloadButton", ct, new(1f, 0f), new(1f, 0f), new(-40, 60), new(240, 110));
        var face = reload.Panel(LevelHud.Glass, 55);
        Ui.Stretched("Label", reload.Transform).Label("RELOAD", 44, Color.white, outline: 4f);
        var button = reload.AddComponent(new Button { TargetGraphic = face });
        // The level's guarded reload: a tap during a reload (or while one is already asked for) does
        // nothing, where starting one at once would restart a running reload on every tap.
        button.AddListener(() => GamePlayManager.me?.Reload());

        BuildHint(ct, assets);
        return canvas;
    }

    private static void BuildHint(Transform ct, Engine.Resources.ResourceStore assets)
    {
        var hint = Ui.Element("DragToAim", ct, new(0.5f, 0f), new(0.5f, 0f), new(0, 520), new(640, 220));
        hint.AddComponent<DragToAim>();
        Ui.Element("Label", hint.Transform, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(640, 80))
            .Label("DRAG TO AIM", 58, Color.white, outline: 5f);
        var track = Ui.Element("Track", hint.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 60), new(300, 14));
        track.Panel(Color.Hex("#ffffff66"), 7, takesPointer: false);
        foreach (float side in new[] { -1f, 1f })
            Ui.Element("Arrow", hint.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(side * 195, 60), new(60, 70))
                .Label(side < 0 ? "<" : ">", 64, Color.white, outline: 4f);
        var finger = Ui.Element("Finger", hint.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 60), new(70, 70));
        finger.Picture(ShapeTextures.Disc(assets), Palette.Gold);
        finger.AddComponent<HintSlide>();
    }
}
