/*
 * Builds the lucky-spin panel and the board button that opens it. Build lays out the wheel, its
 * fixed rim and the three spin buttons, then gives them all to one WheelManager on the panel's
 * root, whose methods answer the buttons. WheelButton then puts the opener on the canvas itself,
 * so it stays in view while the panel is hidden. The canvas should already hold the coin and gem
 * pills, because they are looked up by name during the build.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;
using Ironyard.Game.Rewards.Wheel;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The spin wheel's panel (the wheel with its rim lights and pointer, the free, gem and video buttons)
/// and the board's wheel button with its free-spin badge, in the info row beside "2X".
/// </summary>
public static class WheelPanelBuilder
{
    /// <summary>
    /// Diameter of the mount and rim. The wheel is 40 smaller, 700, which leaves a margin of 20 all
    /// round under the rim.
    /// </summary>
    private const float WheelSize = 740f;

    /// <summary>
    /// Returns the panel inactive, along with the manager that opens it.
    /// </summary>
    public static (GameObject Panel, WheelManager Owner) Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var (root, card) = ProgressPanelsBuilder.Card(canvas, "SpinPanel", "LUCKY SPIN", Palette.Orange, new(920, 1360), assets);

        // The wheel turns under a fixed rim of lights and a fixed pointer at the top.
        var mount = Ui.Element("WheelMount", card, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -560), new(WheelSize, WheelSize));
        Ui.Element("WheelShadow", mount.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -14), new(WheelSize, WheelSize))
            .Picture(ShapeTextures.Disc(assets), Palette.Shadow, preserveAspect: false);
        var wheel = Ui.Element("Wheel", mount.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(WheelSize - 40, WheelSize - 40));
        wheel.Picture(WheelPictures.Face(assets), Color.white, preserveAspect: false);
        var labels = new Text?[WheelManager.Segments];
        // 700 × 0.5 × 0.64 = 224 from the hub, which is where the label centres sit.
        float radius = (WheelSize - 40) * 0.5f * 0.64f;
        // Angles start at 90 degrees, straight up, and grow counter-clockwise. Segment 0 lands at
        // (0, 224); segment 1, at 130 degrees, lands near (-144, 172), left of the top. The labels
        // are children of the wheel, so they turn with it.
        for (int k = 0; k < WheelManager.Segments; k++)
        {
            // Segment k sits k × 40 degrees counter-clockwise from the top, its label upright toward the rim.
            float a = (90f + k * WheelManager.SegmentDegrees) * MathF.PI / 180f;
            var label = Ui.Element("SegmentLabel" + k, wheel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f),
                new(radius * MathF.Cos(a), radius * MathF.Sin(a)), new(190, 70));
            // Turning the label by the same angle as its segment keeps its top pointing away from
            // the hub.
            label.Transform.LocalRotation = VectorMath.Euler(0, 0, k * WheelManager.SegmentDegrees);
            // The text stays empty here; the manager gets the array as allAmount, where the index
            // is the segment number.
            labels[k] = label.Label("", 46, Color.white, outline: 5f);
        }
        Ui.Element("Hub", wheel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(96, 96))
            .Picture(WheelPictures.Light(assets), Color.Hex("#fff3c4"), preserveAspect: false);

        Ui.Stretched("Rim", mount.Transform).Picture(WheelPictures.Rim(assets), Color.white, preserveAspect: false);
        var bulbs = new List<Image>();
        const int bulbCount = 18;
        float bulbRadius = WheelSize * 0.5f * 0.93f;
        for (int i = 0; i < bulbCount; i++)
        {
            // Bulbs stand 20 degrees apart, shifted by 10: the first is at 100 degrees and the
            // last at 440, which is 80. The top at 90 therefore falls between two bulbs, where the
            // pointer sits. Their parent is the mount, so they stay still while the wheel turns.
            float a = (90f + 10f + i * 360f / bulbCount) * MathF.PI / 180f;
            bulbs.Add(Ui.Element("RimLight" + i, mount.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f),
                new(bulbRadius * MathF.Cos(a), bulbRadius * MathF.Sin(a)), new(34, 34)).Picture(WheelPictures.Light(assets), Color.white, preserveAspect: false));
        }
        // The list runs counter-clockwise round the rim, in the order the bulbs were made.
        mount.AddComponent(new RimLights { bulbs = bulbs, on = Color.Hex("#fff7c8"), off = Color.Hex("#a86d1c") });
        var pointer = Ui.Element("WheelPointer", mount.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -10), new(110, 130));
        Ui.Element("Shadow", pointer.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -6), new(110, 130)).Picture(WheelPictures.Pointer(assets), Palette.Shadow, preserveAspect: false);
        pointer.Picture(WheelPictures.Pointer(assets), Palette.Red, preserveAspect: false);

        // The buttons: FREE SPIN while spins are waiting, otherwise gems or a video.
        var free = Ui.TextButton("SpinFree", card, new(0.5f, 0f), new(0, 140), new(520, 150), "FREE SPIN", Palette.Green, 64);
        free.GameObject.AddComponent(new TapOnClick());
        var video = ProgressPanelsBuilder.VideoButton(card, "SpinVideo", new(-200, 140), "SPIN", assets);
        Refusal.On(video, VideoRefusal.Reason);
        var (gemButton, gemImage, gemPrice) = ProgressPanelsBuilder.GemButton(card, "SpinGems", new(200, 140), assets);
        var gemTap = gemButton.GameObject.AddComponent(new TapOnClick());
        Refusal.On(gemButton, () => "NOT ENOUGH GEMS!");
        var close = ProgressPanelsBuilder.CloseButton(card, assets);

        // One looping source is shared: SetSoundOnOff and the manager both hold it. Because it
        // loops, it has to be stopped explicitly.
        var sound = root.AddComponent(new AudioSource { Loop = true, Volume = 1f, Clip = runtime.Assets.Clip("Effects/WheelSpin") });
        root.AddComponent(new SetSoundOnOff { asc = sound });
        var owner = root.AddComponent(new WheelManager
        {
            panel = root, allAmount = labels, txt = gemPrice, wheel = wheel.Transform, ori = mount.Transform,
            coin = canvas.FindDeep("CoinPill"), gems = canvas.FindDeep("GemPill"), asc = sound,
            img = gemImage, btn = gemButton, toc = gemTap, colorOn = Palette.Gem, colorOff = Palette.SteelLight,
            ButtonFree = free.GameObject, ButtonVideo = video.GameObject, ButtonGems = gemButton.GameObject,
        });
        // Listeners are attached only now because they need the manager, which itself needed the
        // finished buttons.
        free.AddListener(owner.Spin);
        video.AddListener(owner.SpinVideo);
        gemButton.AddListener(owner.SpinGems);
        close.AddListener(owner.Close);
        // A tap on the dim closes the panel just as the close button does. If the card has no
        // "Dim" or it carries no Button, this quietly wires nothing.
        root.Transform.Find("Dim")?.GameObject.GetComponent<Button>()?.AddListener(owner.Close);

        // Halt is hung on the slide's closing callback, apart from Close, which the buttons call.
        PanelEntrance.Slide<FromBottom>(root, root.Transform.Find("Dim"), card).closing = owner.Halt;

        WheelButton(canvas, runtime, owner);
        root.SetActive(false);
        return (root, owner);
    }

    /// <summary>The round button right of "2X" in the info row; a red badge counts the free spins.</summary>
    private static void WheelButton(Transform canvas, Runtime runtime, WheelManager owner)
    {
        var assets = runtime.Assets;
        // The strip's height is part of the offset, so the button moves down if the strip grows.
        // At 96 wide and centred on 106, it spans 58 to 154 right of the centre line.
        var go = Ui.Element("WheelButton", canvas, new(0.5f, 1f), new(0.5f, 0.5f), new(ButtonX, -(250 + ProgressStripBuilder.Height)), new(96, 96));
        var disc = ShapeTextures.Disc(assets);
        Ui.Stretched("Shadow", go.Transform, 0, -6, 0, 6).Picture(disc, Palette.Shadow, preserveAspect: false);
        // The disc is the button's touch surface and its target graphic, so it has to take the
        // pointer.
        var face = go.Picture(disc, Color.Hex("#7a3d12"), preserveAspect: false, takesPointer: true);
        Ui.Element("Icon", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80)).Picture(WheelPictures.Face(assets), Color.white, preserveAspect: false);
        Ui.Element("IconRim", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(86, 86)).Picture(WheelPictures.Rim(assets), Color.white, preserveAspect: false);
        Ui.Element("IconPointer", go.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -8), new(30, 36)).Picture(WheelPictures.Pointer(assets), Palette.Red, preserveAspect: false);
        var badge = Ui.Element("SpinBadge", go.Transform, new(1f, 1f), new(0.5f, 0.5f), new(-8, -8), new(44, 44));
        badge.Picture(disc, Color.Hex("#c62828"), preserveAspect: false);
        var count = Ui.Stretched("SpinCount", badge.Transform).Label("1", 28, Color.white, outline: 3f);
        // The badge starts hidden, so the "1" is only a starting text; SpinCounter holds both the
        // badge and its label.
        badge.SetActive(false);
        var button = go.AddComponent(new Button { TargetGraphic = face });
        go.AddComponent(new TapOnClick());
        go.AddComponent(new SpinCounter { free = badge, count = count });
        button.AddListener(owner.Open);
    }

    /// <summary>Across the canvas's centre line: just right of the "2X" button.</summary>
    public const float ButtonX = 106f;
}
