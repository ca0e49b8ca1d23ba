/*
 * Assembles the merge board's screen and prepares its pictures ahead of time. Prepare draws the
 * coded pictures, Stage uploads them and the saved guns' pictures step by step, and Build then
 * creates the interface. Build works in phases: the board's parts and panels on the main canvas,
 * the links between them, a HomeSceneManager holding the panels, and last the handover of the
 * finished roots to the runtime. HeaderBuilder makes the two balance pills, which Build later
 * finds again by name as the targets of the experience strip.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Merge;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Rewards.Wheel;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Scenes;

/// <summary>The merge board's screen. The header with the two balances sits in its final place.</summary>
public sealed class MergeScene : SceneDefinition
{
    /// <summary>The board's pictures drawn in code (once per run): most of the board's first build.</summary>
    private static readonly Func<Engine.Resources.ResourceStore, Engine.Rendering.Texture>[] DrawnPictures =
    [
        WheelPictures.Face, WheelPictures.Rim, WheelPictures.Light, WheelPictures.Pointer,
        RewardPictures.Burst, RewardPictures.Glow, RewardPictures.Star, RewardPictures.Padlock, RewardPictures.Gem,
        Rewards.AirDrop.AirDropIcons.Canopy, Rewards.AirDrop.AirDropIcons.CanopyStripes, Rewards.AirDrop.AirDropIcons.Lines,
        Rewards.AirDrop.AirDropIcons.Crate, Rewards.AirDrop.AirDropIcons.CrateFrame, Rewards.AirDrop.AirDropIcons.Hand, Rewards.AirDrop.AirDropIcons.Rays,
        Rewards.Boxes.BoxIcons.Body, Rewards.Boxes.BoxIcons.Ribbon, Rewards.Boxes.BoxIcons.Wheel,
        Rewards.Quests.QuestIcons.Clipboard, Rewards.Quests.QuestIcons.Tick, Rewards.Quests.QuestIcons.Flag, Rewards.Quests.QuestIcons.Crosshair,
        Rewards.Quests.QuestIcons.Pistol, Rewards.Quests.QuestIcons.Head, Rewards.Quests.QuestIcons.Merge,
        Core.Progress.ProgressIcons.Star, Core.Progress.ProgressIcons.Spark, Core.Progress.ProgressIcons.Bolt, Core.Progress.ProgressIcons.Dial,
        Core.Progress.ProgressIcons.Needle, Core.Progress.ProgressIcons.Boost, Core.Progress.ProgressIcons.Video,
        Core.Progress.ProgressIcons.CrateBody, Core.Progress.ProgressIcons.CrateTrim,
        Services.Settings.SettingsIcons.Gear, Services.Settings.SettingsIcons.Speaker, Services.Settings.SettingsIcons.Note,
        Services.Settings.SettingsIcons.Buzz, Services.Settings.SettingsIcons.Crosshair,
        HintPictures.Shadow, HintPictures.Outline, HintPictures.Skin, HintPictures.Shade, HintPictures.Cuff,
        UpgradePanelBuilder.ArrowPicture,
    ];

    /// <summary>
    /// During the loading wait, on a worker: the board's pictures drawn in code (pixels only, kept in the
    /// resource store for the run), so its first build finds them made.
    /// </summary>
    public override IReadOnlyList<Engine.Rendering.Mesh> Prepare(Engine.Resources.ResourceStore assets)
    {
        // The returned textures can be dropped because the store keeps them; Stage calls the same
        // functions again to get them.
        foreach (var draw in DrawnPictures) draw(assets);
        // Only textures are prepared here, so there are no meshes to report.
        return [];
    }

    /// <summary>
    /// Then, a few each frame of the wait, those pictures and the saved board's gun pictures go to the
    /// backend, so the board's first frame need not upload them.
    /// </summary>
    public override IEnumerable<IReadOnlyList<Engine.Rendering.Mesh>> Stage(Runtime runtime)
    {
        // One picture per step: the yield after each upload lets the caller spread the work over
        // frames, and its list is empty because no meshes come with it.
        foreach (var draw in DrawnPictures)
        {
            runtime.Backend.Renderer.Upload(draw(runtime.Assets));
            yield return [];
        }
        for (int slot = 0; slot < BoardBuilder.Columns * BoardBuilder.Rows; slot++)
        {
            // A slot whose saved state has no picture is skipped before the yield, so it does not
            // use up a step.
            if (GunDiscription.MyImage(SavedKeys.SlotState.ReadInt(slot)) is not { } gun) continue;
            runtime.Backend.Renderer.Upload(gun);
            yield return [];
        }
    }

    public override void Build(Runtime runtime)
    {
        // The managers are added before any builder runs, as in the other scenes, so that those
        // builders may rely on them.
        Managers.AddTo(runtime);
        var assets = runtime.Assets;
        var canvas = Canvas.Create("Canvas");
        var ct = canvas.Transform;
        Ui.Stretched("Background", ct).Picture(ShapeTextures.VerticalGradient(assets, "Merge", Color.Hex("#34425c"), Color.Hex("#161c29")), preserveAspect: false, takesPointer: true);

        HeaderBuilder.Build(ct, assets);
        // The strip is kept because the level-up panel takes it as an argument and its targets and
        // merge handler are set further down.
        var xp = ProgressStripBuilder.Build(ct, runtime);
        BoardBuilder.Build(ct, runtime);
        FreeGunPackBuilder.Build(ct, runtime);
        PlayButtonBuilder.Build(ct);
        var hints = TutorialBuilder.Build(ct, runtime);
        var settings = SettingsPanelBuilder.Build(ct, runtime);
        // The earning component is kept beside its panel because its Claim is handed to the home
        // manager; where only the panel is needed, the second value is discarded.
        var (offline, offlineEarning) = ProgressPanelsBuilder.Offline(ct, runtime);
        var (x2speed, _) = ProgressPanelsBuilder.DoubleSpeedPanel(ct, runtime);
        var xpReward = ProgressPanelsBuilder.LevelUp(ct, runtime, xp);
        var boxes = RewardBoxesBuilder.Build(ct, runtime);
        var (spin, _) = WheelPanelBuilder.Build(ct, runtime);
        var (quest, _) = QuestPanelBuilder.Build(ct, runtime);
        var (airDrop, airDropGift) = AirDropBuilder.Build(ct, runtime);
        // These lookups need the header to be built already, and the names must match the ones
        // HeaderBuilder gives its pills.
        xp.destination = ct.FindDeep("GemPill");
        xp.destination2 = ct.FindDeep("CoinPill");
        // Assigned, not added: the member is reached through the type and outlives the scene, so
        // each build replaces the handler left by the one before and merges do not play on an old
        // strip.
        BoardLinks.Merged = xp.Play;

        // Every panel on one canvas above the board's floating amounts and drag image; the toasts above
        // the panels, so a refusal from inside a panel is seen.
        var panels = Canvas.Create("Panels", PanelsSortOrder);
        // The manager gets the panels and their claim, back and stop actions by reference, so
        // every builder above must have run. The shop panel is the one looked up by name, and its
        // field stays null if none is found.
        var home = panels.AddComponent(new HomeSceneManager
        {
            shop = ct.FindDeep("ShopPanel")?.GameObject, settings = settings.GameObject,
            offline = offline, x2speed = x2speed, xpReward = xpReward, spin = spin, quest = quest,
            claimXp = xp.Claim, claimOffline = offlineEarning.Claim,
            gift = boxes.Gift, reward = boxes.Mega, miniReward = boxes.Mini, classicReward = boxes.Classic,
            rewardBack = boxes.MegaBack, miniBack = boxes.MiniBack, classicBack = boxes.ClassicBack,
            airDrop = airDrop, stopAirDrop = airDropGift.StopGift,
        });
        // The quit panel and the reward panels take the manager itself, so they can only be made
        // once it exists, outside the initializer.
        home.exit_ = QuitPanelBuilder.Build(panels.Transform, home);
        RewardPanels.AddTo(home, ct, panels.Transform, runtime);
        var upgrade = UpgradePanelBuilder.Build(panels.Transform, assets);
        home.upgrade = upgrade.GameObject;
        home.cancelUpgrade = upgrade.Cancel;
        // Comes after the exit and upgrade fields are set and the reward panels are added; a new
        // panel should be assigned above this call.
        home.TakePanels();
        var toasts = Canvas.Create("ToastLayer", ToastsSortOrder);
        ToastBuilder.Build(toasts.Transform, runtime);

        // The roots are handed over last, when the references between them are in place.
        runtime.Add(canvas);
        runtime.Add(hints);
        runtime.Add(panels);
        runtime.Add(toasts);
        BackGroundMusic.AddTo(runtime, BackGroundMusic.MergeMusic, 0.55f);
    }

    /// <summary>Above the board's overlay (5), below the currency flights (100) and the advertisements (1000).</summary>
    public const int PanelsSortOrder = 10, ToastsSortOrder = 20;
}

/// <summary>The top bar of the board: coins on the left, gems on the right.</summary>
public static class HeaderBuilder
{
    public static void Build(Transform canvas, Engine.Resources.ResourceStore assets)
    {
        var bar = Ui.Element("Header", canvas, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(1080, 190));
        bar.Panel(Color.Hex("#0d1119aa"), 0, takesPointer: true);

        // Pills 400 wide centred at -300 and 300 cover -500 to -100 and 100 to 500, inside the
        // bar's 1080. Each balance component goes on the object that carries the text, which is
        // why Pill returns the label as well.
        var coins = Pill("CoinPill", bar.Transform, new(-300, -20), Palette.Gold, Palette.GoldDark, assets);
        coins.Label.AddComponent(new CurrencyManager { Animate = true });
        var gems = Pill("GemPill", bar.Transform, new(300, -20), Palette.Gem, Palette.GemDark, assets, diamond: true);
        gems.Label.AddComponent(new GemsManager { Animate = true });
    }

    /// <summary>
    /// Builds a rounded pill with an icon at its left end, either a gem or a coin, and a number
    /// starting at 0. The name matters beyond this method, since the scene looks the pills up by
    /// it.
    /// </summary>
    private static (GameObject Pill, GameObject Label) Pill(string name, Transform parent, Vector2 pos, Color icon, Color iconDark, Engine.Resources.ResourceStore assets, bool diamond = false)
    {
        var pill = Ui.Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), pos, new(400, 104));
        pill.Panel(Color.Hex("#00000066"), 52, takesPointer: false);
        // Centred 52 from the left end and 112 across, the icon overhangs the 104 high pill by 4
        // at the left, top and bottom.
        var iconGo = Ui.Element("Icon", pill.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(52, 0), new(112, 112));
        if (diamond)
        {
            // A square of 74 turned by 45 degrees is about 105 across its corners, so it still
            // fits the 112 icon box.
            var d = Ui.Element("Diamond", iconGo.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(74, 74));
            d.Panel(iconDark, 12, takesPointer: false);
            d.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
            // As a child of the turned square it turns too, so its offset of (-6, 6) shows on
            // screen as a shift of about 8.5 along a single axis.
            var shine = Ui.Element("Shine", d.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-6, 6), new(50, 50));
            shine.Panel(icon, 8, takesPointer: false);
        }
        else
        {
            // The darker disc shows as a rim around the 92 wide face; raising the face by 4 leaves
            // 6 at the top and 14 at the bottom, which gives the coin its thickness.
            iconGo.Picture(ShapeTextures.Disc(assets), iconDark);
            Ui.Element("Face", iconGo.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 4), new(92, 92)).Picture(ShapeTextures.Disc(assets), icon);
            Ui.Element("Mark", iconGo.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 4), new(92, 92)).Label("$", 60, Palette.Ink);
        }
        // Any name other than CoinPill yields GemText, so a third kind of pill would need its own
        // case here.
        var label = Ui.Element(name == "CoinPill" ? "CoinText" : "GemText", pill.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(270, 90));
        label.Label("0", 64, Color.white, outline: 4f);
        return (pill, label);
    }
}
