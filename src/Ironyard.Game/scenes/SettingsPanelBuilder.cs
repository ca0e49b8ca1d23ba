using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The settings sheet (sound and music switches with OFF and ON buttons, the vibration switch and the
/// aiming sensitivity slider), the board's panel around it and the gear button under the header.
/// </summary>
public static class SettingsPanelBuilder
{
    private const float CardWidth = 880, CardHeight = 1040;
    private static readonly Color CardColour = Color.Hex("#252d3f");
    private static readonly Color RowColour = Color.Hex("#313b52");

    /// <summary>The board's panel: the settings sheet sliding in and out, opened by the gear button through the panel stack.</summary>
    public static SettingsPanel Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var sheet = Sheet(canvas, assets);
        // The panel stack asks the settings panel (added first) to open, and it hands that to its motion;
        // the card comes in from the right, the gear's side.
        var panel = sheet.Root.AddComponent(new SettingsPanel { panel = sheet.Root });
        panel.motion = PanelEntrance.Slide<FromRight>(sheet.Root, sheet.Dim.Transform, sheet.Card.Transform);
        sheet.Dim.AddListener(panel.Close);
        sheet.Close.AddListener(panel.Close);
        sheet.Root.SetActive(false);

        // The panel stack of the screen raises it over the board and answers the back key for it.
        GearButton(canvas, assets).AddListener(() => HomeSceneManager.me?.Open(sheet.Root));
        return panel;
    }

    /// <summary>The parts of a settings sheet its owner binds: the dimmed screen behind the card and the close button both close it.</summary>
    public readonly record struct SettingsSheet(GameObject Root, GameObject Card, Button Dim, Button Close);

    /// <summary>
    /// The settings sheet every screen shows (the board's and the level's alike): a dimmed screen and a
    /// card with sound, music, vibration and aim sensitivity. Its owner decides how it opens and closes.
    /// </summary>
    public static SettingsSheet Sheet(Transform canvas, ResourceStore assets)
    {
        var root = Ui.Stretched("SettingsPanel", canvas);
        var dim = Ui.Stretched("SettingsDim", root.Transform);
        dim.Panel(Color.Hex("#05080dc0"));

        var card = Ui.Element("SettingsCard", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), new(CardWidth, CardHeight));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        Ui.Stretched("Rim", card.Transform, 8, 8, 8, 8).Panel(Color.Hex("#ffffff08"), 48, takesPointer: false);

        var banner = Ui.Element("Banner", card.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, 0), new(560, 130));
        Ui.Stretched("Shadow", banner.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        banner.Panel(Palette.Orange, 40, takesPointer: false);
        Ui.Element("Gloss", banner.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(530, 48)).Panel(Color.Hex("#ffffff26"), 24, takesPointer: false);
        Ui.Stretched("SettingsTitle", banner.Transform).Label("SETTINGS", 76, Color.white, outline: 6f);

        var closeButton = ProgressPanelsBuilder.CloseButton(card.Transform, assets, "SettingsClose");

        var disc = ShapeTextures.Disc(assets);
        var s1 = SwitchRow(card.Transform, "Sound", "SOUND", -160, SettingsIcons.Speaker(assets), Palette.Gold, disc);
        s1.Switch.AddComponent(new SoundSettings { slider = s1.Slider });
        var s2 = SwitchRow(card.Transform, "Music", "MUSIC", -340, SettingsIcons.Note(assets), Palette.Gem, disc);
        s2.Switch.AddComponent(new MusicSettings { slider = s2.Slider });
        VibrationRow(card.Transform, -520, SettingsIcons.Buzz(assets), disc);
        SensitivityRow(card.Transform, -710, SettingsIcons.Crosshair(assets), disc);

        Ui.Element("SettingsHint", card.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 38), new(800, 50))
            .Label("Changes are saved at once", 34, Palette.Muted);

        var dimButton = dim.AddComponent(new Button { PressedScale = 1f });
        return new SettingsSheet(root, card, dimButton, closeButton);
    }

    /// <summary>The round gear button hanging under the right end of the header.</summary>
    private static Button GearButton(Transform canvas, ResourceStore assets)
    {
        var header = canvas.Find("Header") ?? canvas;
        var go = Ui.Element("SettingsButton", header, new(1f, 0f), new(1f, 1f), new(-26, -6 - ProgressStripBuilder.Height), new(108, 108));
        var disc = ShapeTextures.Disc(assets);
        Ui.Stretched("Shadow", go.Transform, 0, -7, 0, 7).Picture(disc, Palette.Shadow, preserveAspect: false);
        var face = go.Picture(disc, Palette.SteelLight, preserveAspect: false, takesPointer: true);
        Ui.Stretched("Ring", go.Transform, 4, 4, 4, 4).Picture(ShapeTextures.Ring(assets, 256, 0.05f), Color.Hex("#ffffff30"), preserveAspect: false);
        Ui.Element("Gear", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(76, 76)).Picture(SettingsIcons.Gear(assets), Palette.Cream);
        return go.AddComponent(new Button { TargetGraphic = face });
    }

    /// <summary>A row: rounded strip, icon in a tinted disc, and a caption.</summary>
    private static GameObject Row(Transform card, string name, string caption, float y, float height, Texture icon, Color tint, Texture disc)
    {
        var row = Ui.Element(name + "Row", card, new(0.5f, 1f), new(0.5f, 1f), new(0, y), new(CardWidth - 80, height));
        row.Panel(RowColour, 34, takesPointer: false);
        var badge = Ui.Element("Badge", row.Transform, new(0f, 1f), new(0.5f, 0.5f), new(70, -75), new(100, 100));
        badge.Picture(disc, tint * Color.Hex("#ffffff40"), preserveAspect: false);
        Ui.Element("Icon", badge.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(70, 70)).Picture(icon, tint);
        Ui.Element(name + "Caption", row.Transform, new(0f, 1f), new(0f, 0.5f), new(140, -75), new(280, 80))
            .Label(caption, 46, Palette.Cream, TextAlign.MiddleLeft, outline: 3f);
        return row;
    }

    /// <summary>An on/off row: OFF, a switch over a 0..1 slider, ON.</summary>
    private static (GameObject Switch, Slider Slider) SwitchRow(Transform card, string name, string caption, float y, Texture icon, Color tint, Texture disc)
    {
        var row = Row(card, name, caption, y, 150, icon, tint, disc);
        var off = SmallButton(row.Transform, name + "Off", "OFF", new(-330, 0));
        var sw = Ui.Element(name + "Switch", row.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-205, 0), new(150, 76));
        var (track, knob) = SwitchParts(sw, disc);
        var slider = sw.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f, WholeNumbers = true, Interactable = false });
        var look = sw.AddComponent(new SwitchLook { slider = slider, knob = knob, track = track });
        sw.AddComponent(new Button { PressedScale = 0.96f }).AddListener(look.Flip);
        var on = SmallButton(row.Transform, name + "On", "ON", new(-75, 0));
        off.GameObject.AddComponent(new SetSliderValue { slider = slider, ToValue = 0f });
        on.GameObject.AddComponent(new SetSliderValue { slider = slider, ToValue = 1f });
        return (sw, slider);
    }

    private static void VibrationRow(Transform card, float y, Texture icon, Texture disc)
    {
        var row = Row(card, "Vibration", "VIBRATION", y, 150, icon, Palette.Orange, disc);
        var sw = Ui.Element("VibrationSwitch", row.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-205, 0), new(150, 76));
        var (track, knob) = SwitchParts(sw, disc);
        var area = knob.Parent!;
        var left = Ui.Element("Left", area, new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.One).Rect();
        var right = Ui.Element("Right", area, new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.One).Rect();
        var vm = sw.AddComponent(new VibrationManager { left = left, right = right, box = knob, track = track });
        sw.AddComponent(new Button { PressedScale = 0.96f }).AddListener(vm.Switch);
    }

    private static void SensitivityRow(Transform card, float y, Texture icon, Texture disc)
    {
        var row = Row(card, "Sensitivity", "AIM SENSITIVITY", y, 230, icon, Palette.Green, disc);
        ((RectTransform)row.Transform.Find("SensitivityCaption")!).SizeDelta = new Vector2(460, 80);
        var value = Ui.Element("SensitivityValue", row.Transform, new(1f, 1f), new(1f, 0.5f), new(-40, -75), new(160, 80))
            .Label("", 46, Palette.Gold, TextAlign.MiddleRight, outline: 3f);

        // The knob's centre runs the slider's width; the track under it matches, the knob overhangs at the ends.
        var sliderGo = Ui.Element("SensitivitySlider", row.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 62), new(640, 70));
        var trackGo = Ui.Element("Track", sliderGo.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(640, 22));
        trackGo.Panel(Color.Hex("#1a2030"), 11, takesPointer: false);
        var fill = Ui.Stretched("Fill", trackGo.Transform).AddComponent(new Image { Color = Palette.Green, Type = ImageType.Filled, FillMethod = FillKind.Horizontal, IgnoresPointer = true });
        var area = Ui.Stretched("HandleArea", sliderGo.Transform);
        var handle = Ui.Element("Handle", area.Transform, new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        handle.Picture(disc, Color.white, preserveAspect: false);
        Ui.Element("Dot", handle.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(26, 26)).Picture(disc, Palette.Green, preserveAspect: false);
        // The whole strip takes the pointer, so the slider is easy to grab.
        sliderGo.Panel(Color.clear, 0f);
        var slider = sliderGo.AddComponent(new Slider { MinValue = SensitivitySlider.Min, MaxValue = SensitivitySlider.Max, Fill = fill, Handle = handle.Rect() });
        sliderGo.AddComponent(new SensitivitySlider { slider = slider });
        sliderGo.AddComponent(new SensitivityReadout { slider = slider, label = value });
    }

    /// <summary>A pill track with a round knob inside an inset area whose anchors run 0..1.</summary>
    private static (Image Track, RectTransform Knob) SwitchParts(GameObject sw, Texture disc)
    {
        var track = sw.Panel(Color.Hex("#566178"), 38);
        var area = Ui.Stretched("KnobArea", sw.Transform, 38, 0, 38, 0);
        var knob = Ui.Element("Knob", area.Transform, new(0f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(62, 62));
        knob.Picture(disc, Color.white, preserveAspect: false);
        return (track, knob.Rect());
    }

    private static Button SmallButton(Transform row, string name, string text, Vector2 position)
    {
        var go = Ui.Element(name, row, new(1f, 0.5f), new(0.5f, 0.5f), position, new(96, 72));
        var face = go.Panel(Color.Hex("#404b66"), 24);
        Ui.Stretched("Label", go.Transform).Label(text, 34, Palette.Cream, outline: 2f);
        return go.AddComponent(new Button { TargetGraphic = face });
    }
}

/// <summary>Shows the sensitivity slider's value as a factor ("1.00x").</summary>
public sealed class SensitivityReadout : Component
{
    public Slider? slider;
    public Text? label;

    protected override void Start()
    {
        if (slider == null) return;
        slider.ValueChanged += Show;
        Show(slider.Value);
    }

    protected override void OnDestroyed()
    {
        if (slider != null) slider.ValueChanged -= Show;
    }

    private void Show(float v)
    {
        if (label != null) label.Value = v.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    }
}
