/*
 * Builds the panels a level can show and connects them to one GamePlayManager, in both directions.
 * The manager's fields receive the panels, texts and buttons it has to switch or fill, and the
 * buttons call the manager's methods. The small helpers Card, Title, Action, Banner, Row and
 * VideoOnly give the panels a common look and behaviour, while the Build methods supply positions
 * and wiring. The panels are left hidden, so nothing here decides when one appears. The two end
 * panels share a single result block, a sibling laid over them, so its figures and buttons exist
 * once.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.UI;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Effects;

using Ironyard.Game.Level;
using Ironyard.Game.Level.Hud;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The panels of a level's flow, each a dimmed screen with a card: loadout, pause, settings, the
/// continue offer, the two end panels with their shared reward block and buttons, and the panel
/// shown once all levels are done. Every button is bound to the gameplay manager.
/// </summary>
public static class LevelPanels
{
    private static readonly Color Dim = Color.Hex("#05070bcc");
    private static readonly Color CardColor = Color.Hex("#1d2434f2");
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Needs a display that is already built, because its health slider, pause image and pause
    /// button are bound first. The panels are then added to the canvas in the order of the calls,
    /// so a later one lies over an earlier one.
    /// </summary>
    public static void Build(Transform canvas, ResourceStore assets, GamePlayManager gm, HudParts hud)
    {
        gm.slider = hud.HealthSlider;
        gm.pauseImg = hud.PauseImage;
        hud.PauseButton.AddListener(gm.Pause);

        BuildLoadout(canvas, assets, gm);
        BuildPause(canvas, gm);
        BuildSettings(canvas, assets, gm);
        BuildSaveMe(canvas, assets, gm);
        BuildResults(canvas, assets, gm);
        BuildAllMissions(canvas, gm);
    }

    /// <summary>A hidden full-screen panel with a dimmer that takes the pointer, and a card in the middle.</summary>
    private static (GameObject Panel, Transform Card) Card(Transform canvas, string name, Vector2 size, float y = 0f)
    {
        // The panel's own root is the dimmer, so switching the panel off removes the dimmer and
        // the card together. It is switched off before the caller fills it: callers add their
        // content to the returned card and give the returned panel to the manager.
        var panel = Ui.Stretched(name, canvas);
        panel.Panel(Dim);
        var card = Ui.Element("Card", panel.Transform, Centre, Centre, new(0, y), size);
        Ui.Stretched("Shadow", card.Transform, 0, -14, 0, 14).Panel(Palette.Shadow, 44, takesPointer: false);
        card.Panel(CardColor, 44);
        panel.SetActive(false);
        return (panel, card.Transform);
    }

    /// <summary>
    /// The height y counts from the card's top edge, so titles use negative values, unlike the
    /// buttons, which are placed from the card's centre.
    /// </summary>
    private static Text Title(Transform card, string text, Color color, float y, float size = 92f) =>
        Ui.Element("Title", card, new(0.5f, 1f), Centre, new(0, y), new(880, 130)).Label(text, size, color, outline: 7f);

    /// <summary>
    /// Creates a button placed from its parent's centre. The manager's call is registered first and
    /// the tap sound second, and the sound is skipped when there is no audio manager.
    /// </summary>
    private static Button Action(Transform parent, string name, string label, Color color, Vector2 pos, Vector2 size, Action call, float font = 58f)
    {
        var b = Ui.TextButton(name, parent, Centre, pos, size, label, color, font);
        b.AddListener(call);
        b.AddListener(() => AudioManager.me?.Tap());
        return b;
    }

    private static void BuildLoadout(Transform canvas, ResourceStore assets, GamePlayManager gm)
    {
        var (panel, card) = Card(canvas, "Loadout", new(940, 1060));
        gm.loadOut = panel;
        // The title and the advice start empty, because LoadoutView writes them when it has a
        // level to describe.
        var title = Title(card, "", Palette.Cream, -90, 104);
        Ui.Element("Subtitle", card, new(0.5f, 1f), Centre, new(0, -175), new(860, 60)).Label("GET READY", 38, Palette.Muted);

        var yours = LoadoutCards.Build(card, "YourGun", "YOUR GUN", new(-215, 70));
        var recommended = LoadoutCards.Build(card, "RecommendedGun", "RECOMMENDED", new(215, 70));
        var advice = Ui.Element("Advice", card, Centre, Centre, new(0, -170), new(860, 110)).Label("", 36, Palette.Cream);
        advice.Wrap = true;

        var start = Action(card, "StartButton", "START", Palette.Green, new(0, -300), new(560, 150), gm.Continue, 72);
        var back = Action(card, "BackButton", "BACK", Palette.SteelLight, new(0, -445), new(320, 96), gm.Home, 44);
        // The manager gets the back button's image as well as being its target. The refusal text
        // below is passed as a function, so it is asked for when needed and not fixed here.
        gm.backImg = back.GetComponent<Image>();
        Refusal.On(back, () => "TAP START TO BEGIN");

        // The hint stands at the right end of the start button, whose edge is at x = 280. It spans
        // 270 to 390 and so overlaps the button only slightly.
        var hand = Ui.Element("TapHint", card, Centre, Centre, new(330, -300), new(120, 120));
        Ui.Element("Arrow", hand.Transform, Centre, Centre, Vector2.Zero, new(64, 26)).Panel(Palette.Gold, 13, takesPointer: false);
        var head = Ui.Element("Head", hand.Transform, Centre, Centre, new(-28, 0), new(44, 44));
        head.Panel(Palette.Gold, 8, takesPointer: false);
        // A square turned by 45 degrees forms the arrow's head. With a side of 44 its corner
        // reaches about 31 units from its centre at -28, so the tip lies near -59, left of the
        // bar's end at -32, and points at the button.
        head.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
        hand.AddComponent(new Wave { speed = 60f, limit = 12f });

        // A spark that runs round the start button, on the unscaled clock like every panel.
        var spark = Ui.Element("StartSpark", card, Centre, Centre, new(-280, -225), new(26, 26));
        spark.Picture(ShapeTextures.Disc(assets), Palette.Gold);
        // The four points are the corners of the start button, which is 560 x 150 around (0,
        // -300): x is -280 or 280, y is -225 or -375. If the button is moved or resized, these
        // points and the spark's first position have to follow.
        spark.AddComponent(new WayPoints
        {
            allPoints = new[] { new Vector2(-280, -225), new Vector2(280, -225), new Vector2(280, -375), new Vector2(-280, -375) },
            speed = 520f,
            stopDistance = 30f,
        });
        hand.SetActive(false);
        gm.goHand = hand;
        _ = start;

        // The view writes the title, the advice and the card's warning tint; the comparison fills the cards.
        panel.AddComponent(new LoadoutView { title = title, yours = new LoadoutView.GunCard { face = yours.Face }, recommended = new LoadoutView.GunCard { face = recommended.Face }, advice = advice });
        // Uses the same two cards whose faces LoadoutView holds, so a change to a card's structure
        // affects both components.
        LoadoutCards.Attach(panel, yours, recommended);
    }

    private static void BuildPause(Transform canvas, GamePlayManager gm)
    {
        var (panel, card) = Card(canvas, "PausePanel", new(760, 760));
        gm.pause = panel;
        Title(card, "PAUSED", Palette.Cream, -100, 110);
        // Heights of 140, 120 and 120 at 60, -105 and -255 leave 35 and 30 units between the
        // buttons, and the last one ends at -315, inside the card's lower edge at -380.
        Action(card, "ResumeButton", "RESUME", Palette.Green, new(0, 60), new(520, 140), gm.Resume, 64);
        Action(card, "SettingsButton", "SETTINGS", Palette.SteelLight, new(0, -105), new(520, 120), gm.OpenSettings, 52);
        Action(card, "HomeButton", "HOME", Palette.Orange, new(0, -255), new(520, 120), gm.Home, 52);
    }

    /// <summary>The same settings sheet as the board's, opened from the pause panel.</summary>
    private static void BuildSettings(Transform canvas, ResourceStore assets, GamePlayManager gm)
    {
        var sheet = SettingsPanelBuilder.Sheet(canvas, assets);
        // The sheet comes from the board's builder and not from Card, so its listeners, its tap
        // sounds and its hiding are all set up in this method. The dimmer and the close button do
        // the same thing.
        gm.settings = sheet.Root;
        sheet.Dim.AddListener(gm.HideSettings);
        sheet.Close.AddListener(gm.HideSettings);
        sheet.Dim.AddListener(() => AudioManager.me?.Tap());
        sheet.Close.AddListener(() => AudioManager.me?.Tap());
        sheet.Root.SetActive(false);
    }

    private static void BuildSaveMe(Transform canvas, ResourceStore assets, GamePlayManager gm)
    {
        var (panel, card) = Card(canvas, "SaveMePanel", new(860, 980));
        gm.saveMe = panel;
        Title(card, "OUT OF HEALTH!", Palette.Red, -100, 90);
        Ui.Element("Question", card, new(0.5f, 1f), Centre, new(0, -190), new(800, 60)).Label("KEEP FIGHTING?", 48, Palette.Cream);
        var ring = Ui.Element("Ring", card, Centre, Centre, new(0, 90), new(300, 300));
        ring.Picture(ShapeTextures.Ring(assets, 256, 0.06f), Palette.Gold);
        var count = Ui.Element("Countdown", ring.Transform, Centre, Centre, Vector2.Zero, new(280, 120)).Label("00:10", 84, Color.white, outline: 6f);
        // The timer sits on the ring and writes to the label inside it. The ring is part of the
        // card, so hiding the panel takes the timer with it.
        ring.AddComponent(new SaveMeTimer { txt = count });
        var video = Action(card, "ContinueButton", "CONTINUE • VIDEO", Palette.Green, new(0, -180), new(660, 150), gm.PassSave, 52);
        // The note is centred at -180 - 92 = -272, below the middle of the video button and above
        // the NO THANKS button, whose top edge is at -310.
        VideoOnly(video, new(0, -92));
        Action(card, "NoThanksButton", "NO THANKS", Palette.SteelLight, new(0, -360), new(420, 100), gm.CancelSave, 44);
    }

    /// <summary>
    /// The result block has the same size and centre as the two end cards, so its positions fit
    /// either of them. It is a child of the canvas and is created after both panels, which keeps it
    /// above whichever one is open. Change the three sizes together.
    /// </summary>
    private static void BuildResults(Transform canvas, ResourceStore assets, GamePlayManager gm)
    {
        var (won, wonCard) = Card(canvas, "CompletedPanel", new(940, 1240));
        gm.completed = won;
        Banner(wonCard, "LEVEL COMPLETE", Palette.Green);
        var training = Ui.Element("TrainingDone", wonCard, new(0.5f, 1f), Centre, new(0, -215), new(860, 60));
        training.Label("TRAINING DONE - NOW MERGE BETTER GUNS!", 36, Palette.Gold);
        // This line starts hidden and is reached through the manager's toShow field, so the
        // completed panel normally opens without it.
        training.SetActive(false);
        gm.toShow = training;

        var (lost, lostCard) = Card(canvas, "FailedPanel", new(940, 1240));
        gm.failed = lost;
        Banner(lostCard, "LEVEL FAILED", Palette.Red);

        // The reward, the figures and the buttons, shown over whichever end panel is open.
        var body = Ui.Element("ResultBody", canvas, Centre, Centre, Vector2.Zero, new(940, 1240));
        // The block is not made by Card, so it has to be hidden here. Opening an end panel does
        // not show it: the manager switches it through resultBody.
        body.SetActive(false);
        gm.resultBody = body;

        // Between the level's name at the top of the screen and the card, touching neither.
        var coinPill = Ui.Element("CoinPill", body.Transform, new(0.5f, 1f), Centre, new(0, 75), new(420, 96));
        // The pill is centred 75 above the card's top edge and is 96 high, so its lower edge
        // clears the card by 27.
        coinPill.Panel(Color.Hex("#000000aa"), 48, takesPointer: false);
        var coinIcon = Ui.Element("CoinIcon", coinPill.Transform, new(0f, 0.5f), Centre, new(50, 0), new(76, 76));
        coinIcon.Picture(ShapeTextures.Disc(assets), Palette.Gold);
        Ui.Element("Balance", coinPill.Transform, Centre, Centre, new(36, 0), new(300, 80)).Label("0", 52, Color.white, outline: 4f)
            .GameObject.AddComponent(new CurrencyManager { Animate = true });
        gm.coinSlot = coinIcon.Transform;

        Ui.Element("RewardCaption", body.Transform, Centre, Centre, new(0, 350), new(600, 50)).Label("REWARD", 40, Palette.Muted);
        var rewardRow = Ui.Element("Reward", body.Transform, Centre, Centre, new(0, 265), new(640, 120));
        Ui.Element("Coin", rewardRow.Transform, new(0f, 0.5f), Centre, new(90, 0), new(96, 96)).Picture(ShapeTextures.Disc(assets), Palette.Gold);
        var rewardText = Ui.Element("RewardText", rewardRow.Transform, Centre, Centre, new(50, 0), new(460, 110)).Label("0", 100, Palette.Gold, outline: 7f);
        gm.reward = rewardText.GameObject.AddComponent(new AnimateCurrency { txt = rewardText });

        var details = Ui.Element("Details", body.Transform, Centre, Centre, new(0, 40), new(760, 300));
        details.Panel(Color.Hex("#00000055"), 30, takesPointer: false);
        gm.detailes = details.Transform;
        // The four rows are 70 apart and placed evenly about the centre, from 105 to -105. Each is
        // 64 high, so they take up 274 of the box's 300. A fifth row would need new positions and
        // a taller box.
        gm.timerTxt = Row(details.Transform, "TIME", 105);
        gm.kill = Row(details.Transform, "KILLS", 35);
        gm.headShot = Row(details.Transform, "HEADSHOTS", -35);
        gm.totleHealth = Row(details.Transform, "HEALTH LEFT", -105);

        var buttons = Ui.Element("EndButtons", body.Transform, Centre, Centre, new(0, -370), new(900, 360));
        // The buttons have their own switch, separate from the result block around them, so the
        // figures can be on screen before any button is.
        gm.gameOverUI = buttons;
        var video = Action(buttons.Transform, "DoubleButton", "×2 • VIDEO", Palette.Gold, new(-225, 90), new(410, 140), gm.WatchVideo, 52);
        // Gold is too light for white letters: this one is written in dark ink.
        var videoLabel = video.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        videoLabel.Color = Palette.Ink;
        videoLabel.OutlineWidth = 0f;
        var next = Action(buttons.Transform, "NextButton", "NEXT", Palette.Green, new(225, 90), new(410, 140), gm.Next, 64);
        // RETRY spans -280 to 280 in the same row as the other two, which span -430 to -20 and 20
        // to 430, so it would cover both. The successOnly and failureOnly lists below keep the two
        // sets apart.
        var retry = Action(buttons.Transform, "RetryButton", "RETRY", Palette.Green, new(0, 90), new(560, 140), gm.Retry, 64);
        // The top edge is at -80 + 60 = -20, which is 40 below the first row's lower edge at 20.
        // That agrees with the row spacing given to RowLayout, just as its top of 160 agrees with
        // the first row's upper edge.
        var home = Action(buttons.Transform, "HomeButton", "HOME", Palette.Orange, new(0, -80), new(420, 120), gm.Home, 54);
        // Called after the button has its position, since the note's place is computed from it:
        // (-225, 90) + (0, -90) gives (-225, 0).
        VideoOnly(video, new(0, -90));
        // The rows close up when a button goes: NEXT moves to the centre once the video is used, and
        // HOME moves up when the training's panel shows neither.
        buttons.AddComponent(new RowLayout
        {
            Rows = new[] { new[] { video.Transform, next.Transform, retry.Transform }, new[] { home.Transform } }
                .Select(r => r.Cast<RectTransform>().ToArray()).ToArray(),
            Top = 160f,
            RowSpacing = 40f,
        });
        gm.videoButton = video.GameObject;
        // The video and next buttons stand in both toHide and successOnly, and retry only in
        // failureOnly. HOME is in none of these three, so it remains as the way out in every
        // outcome. A new end button has to be entered in the lists that apply to it.
        gm.toHide = new[] { video.GameObject, next.GameObject };
        gm.toCenter = new[] { home.Transform, next.Transform };
        gm.successOnly = new[] { video.GameObject, next.GameObject };
        gm.failureOnly = new[] { retry.GameObject };
        // Hidden on its own as well, so showing the result block alone does not bring up the
        // buttons.
        buttons.SetActive(false);
    }

    /// <summary>
    /// A watch-video button is usable only while a video is ready; a line under it says why when it is not.
    /// The line is the button's sibling, kept at <paramref name="belowButton"/> from it, so it stays
    /// readable while the unusable button fades.
    /// </summary>
    private static void VideoOnly(Button button, Vector2 belowButton)
    {
        button.GameObject.AddComponent<ButtonManager>();
        Refusal.On(button, VideoRefusal.Reason);
        var parent = button.Transform.Parent!;
        // Adding the offset to the button's anchored position works because the note gets the same
        // parent and is also anchored at the centre. A button anchored elsewhere would put the
        // note in the wrong place.
        var at = ((RectTransform)button.Transform).AnchoredPosition + belowButton;
        var note = Ui.Element("NoVideoNote", parent, Centre, Centre, at, new(800, 50)).Label(VideoRefusal.NotReady, 38, Palette.Cream, outline: 3f);
        // The note keeps the button and the offset, so it can go on following a button that the
        // row layout moves after this first placement.
        note.GameObject.AddComponent(new VideoNote { button = button.GameObject, offset = belowButton });
    }

    private static void Banner(Transform card, string text, Color color)
    {
        // The banner lies wholly inside the card, from 25 to 165 units below its top edge. The
        // training line of the completed panel starts at 185, which leaves 20 between them.
        var banner = Ui.Element("Banner", card, new(0.5f, 1f), Centre, new(0, -95), new(800, 140));
        banner.Panel(Palette.UnderWhite(color), 40, takesPointer: false);
        Ui.Stretched("Label", banner.Transform).Label(text, 84, Color.white, outline: 6f);
    }

    /// <summary>A figure of the result: the value on the row itself, so hiding the value hides its caption too.</summary>
    private static Text Row(Transform details, string caption, float y)
    {
        var row = Ui.Element(caption, details, Centre, Centre, new(0, y), new(680, 64));
        var value = row.Label("", 46, Color.white, TextAlign.MiddleRight, 3f);
        // The caption is fixed to the row's left end and takes 400 of its 680 units. The value is
        // aligned to the right over the full width, so a long value would run into the caption's
        // area.
        Ui.Element("Caption", row.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(400, 60)).Label(caption, 40, Palette.Muted, TextAlign.MiddleLeft);
        return value;
    }

    private static void BuildAllMissions(Transform canvas, GamePlayManager gm)
    {
        var (panel, card) = Card(canvas, "AllLevelsPanel", new(900, 760));
        gm.allMissionsCompleted = panel;
        Title(card, "ALL LEVELS CLEARED!", Palette.Gold, -110, 84);
        var note = Ui.Element("Note", card, Centre, Centre, new(0, 40), new(800, 180)).Label("EVERY LEVEL IS DONE. KEEP MERGING AND REPLAY ANY LEVEL FOR COINS.", 40, Palette.Cream);
        // At this font size the sentence is wider than the 800 units of its box, so without
        // wrapping it would not fit on the card.
        note.Wrap = true;
        Action(card, "OkButton", "HOME", Palette.Green, new(0, -230), new(460, 140), gm.Home, 64);
    }
}
