/*
 * Builds the quest panel, its rows and the header button that opens it. Build creates the frame
 * and a Quest component on the panel's root, then calls Row once per quest; Row makes the visuals
 * and stores the parts that change in the Quest's collections under the row's index. That index
 * ties everything together: words, icon, position and claim call all use it. Opening and closing
 * go through HomeSceneManager, and OpenButton puts a QuestBadge on the button, outside the panel,
 * so it stays active while the panel is hidden.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Core.Progress;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The quests: the clipboard button in the middle of the header (with its badge, which also runs the
/// daily reset) and the panel of six rows it opens through the panel stack.
/// </summary>
public static class QuestPanelBuilder
{
    private static readonly Color CardColour = Color.Hex("#252d3f");
    private static readonly Color RowColour = Color.Hex("#1a2130");
    private static readonly Color Track = Color.Hex("#0d1119");

    /// <summary>
    /// Rows are placed from the card's top edge, which is why FirstRowTop is negative. Each row
    /// takes 188 + 14 = 202.
    /// </summary>
    private const float RowHeight = 188f, RowGap = 14f, RowWidth = 880f, FirstRowTop = -180f;

    // Words around each quest's target, in quest order.
    private static readonly (string Pre, string Post, string Tag)[] Texts =
    {
        ("Play", "levels", "DAILY"),
        ("Watch", "videos", "DAILY"),
        ("Kill", "enemies", "MISSION"),
        ("Get", "guns", "MISSION"),
        ("Make", "head shots", "MISSION"),
        ("Merge", "guns", "MISSION"),
    };

    public static (GameObject Panel, Quest Owner) Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var root = Ui.Stretched("QuestPanel", canvas);
        var dim = Ui.Stretched("Dim", root.Transform);
        dim.Panel(Color.Hex("#05080dc8"));
        // Keeps its full size when pressed; shrinking would uncover the edges of the screen.
        var dimButton = dim.AddComponent(new Button { PressedScale = 1f });

        // Room above the rows, the rows with their gaps, and a margin of 40. Six rows give 180 + 6
        // * 202 + 40 = 1432. The last gap is counted too, so 54 remain under the last row.
        float height = -FirstRowTop + Quest.Rows * (RowHeight + RowGap) + 40f;
        var card = Ui.Element("Card", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -10), new(960, height));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        var band = Ui.Element("Banner", card.Transform, new(0.5f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(600, 130));
        Ui.Stretched("Shadow", band.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        band.Panel(Palette.GemDark, 40, takesPointer: false);
        Ui.Element("Gloss", band.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(570, 48)).Panel(Color.Hex("#ffffff26"), 24, takesPointer: false);
        Ui.Stretched("QuestTitle", band.Transform).Label("QUESTS", 70, Color.white, outline: 6f);
        Ui.Element("QuestCaption", card.Transform, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -112), new(800, 50))
            .Label("Daily quests start again every day", 34, Palette.Muted);

        var owner = root.AddComponent(new Quest());
        // The places are stored before the rows are made, because Row reads its own entry to
        // position itself. Row 0 lies at -180, row 1 at -382 and row 5 at -1190.
        owner.rowPlaces = new Vector2[Quest.Rows];
        for (int i = 0; i < Quest.Rows; i++)
        {
            owner.rowPlaces[i] = new(0, FirstRowTop - i * (RowHeight + RowGap));
            Row(owner, card.Transform, i, assets);
        }

        var closeButton = ProgressPanelsBuilder.CloseButton(card.Transform, assets, "QuestClose");
        // The manager is looked up at the moment of the tap, so it may be created after this
        // panel; if there is none, the tap does nothing.
        closeButton.AddListener(() => HomeSceneManager.me?.Close(root));
        dimButton.AddListener(() => HomeSceneManager.me?.Close(root));
        // The quest button is in the header: the list comes down from there.
        PanelEntrance.Slide<FromTop>(root, dim.Transform, card.Transform);

        root.SetActive(false);
        // Comes after the panel is complete, since the button's listener holds on to root and
        // opens exactly this object.
        OpenButton(canvas, root, assets);
        return (root, owner);
    }

    /// <summary>The round clipboard button between the two balances, with the badge that lights when something can be claimed.</summary>
    private static void OpenButton(Transform canvas, GameObject panel, ResourceStore assets)
    {
        // The header must exist before this runs. Without one the button falls back to the canvas,
        // where its centred anchor puts it near the middle of the screen.
        var header = canvas.FindDeep("Header") ?? canvas;
        var go = Ui.Element("QuestButton", header, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -20), new(112, 112));
        var disc = ShapeTextures.Disc(assets);
        Ui.Stretched("Shadow", go.Transform, 0, -6, 0, 6).Picture(disc, Palette.Shadow, preserveAspect: false);
        var face = go.Picture(disc, Palette.Orange, preserveAspect: false, takesPointer: true);
        Ui.Element("Clipboard", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80)).Picture(QuestIcons.Clipboard(assets), Color.white);
        var badge = Ui.Element("QuestBadge", go.Transform, new(1f, 1f), new(0.5f, 0.5f), new(-14, -14), new(44, 44));
        badge.Picture(disc, Palette.UnderWhite(Palette.Red), preserveAspect: false);
        Ui.Stretched("QuestBadgeMark", badge.Transform).Label("!", 34, Color.white, outline: 3f);
        badge.SetActive(false);
        var button = go.AddComponent(new Button { TargetGraphic = face });
        go.AddComponent(new TapOnClick());
        // QuestBadge sits on the button and not on the badge, because the badge starts switched
        // off and could not turn itself on.
        go.AddComponent(new QuestBadge { hasClaim = badge });
        button.AddListener(() => HomeSceneManager.me?.Open(panel));
    }

    /// <summary>
    /// Builds row i and registers its parts with the owner. It expects owner.rowPlaces[i] to be set
    /// and needs an entry for i in Texts; adding a quest without its words would fail with an index
    /// out of range.
    /// </summary>
    private static void Row(Quest owner, Transform card, int i, ResourceStore assets)
    {
        var row = Ui.Element("QuestRow" + i, card, new(0.5f, 1f), new(0.5f, 1f), owner.rowPlaces[i], new(RowWidth, RowHeight));
        row.Panel(RowColour, 36, takesPointer: false);
        var rt = (RectTransform)row.Transform;

        var well = Ui.Element("Icon", row.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(86, 0), new(128, 128));
        well.Panel(Palette.Steel, 30, takesPointer: false);
        // The colour comes from Quest.IsDaily but the tag's word from Texts, so making a quest
        // daily or not means changing both.
        Ui.Element("Mark", well.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(96, 96)).Picture(Icon(i, assets), Quest.IsDaily(i) ? Palette.Gold : Palette.Gem);

        var (pre, post, tag) = Texts[i];
        Ui.Element("QuestTag" + i, row.Transform, new(0f, 1f), new(0f, 0.5f), new(172, -34), new(200, 36))
            .Label(tag, 26, Quest.IsDaily(i) ? Palette.Gold : Palette.Gem, TextAlign.MiddleLeft);
        // Shows the words without a number at first, such as "Play levels". The two halves also go
        // to the owner separately, so that a target can be put between them.
        var description = Ui.Element("QuestText" + i, row.Transform, new(0f, 1f), new(0f, 0.5f), new(172, -78), new(440, 56))
            .Label(pre + " " + post, 42, Color.white, TextAlign.MiddleLeft, outline: 3f);

        var track = Ui.Element("QuestBar" + i, row.Transform, new(0f, 0f), new(0f, 0.5f), new(172, 44), new(440, 46));
        track.Panel(Track, 23, takesPointer: false);
        // Grows from 0 to 1 by fill amount, not by width, so the inset of 4 stays the same at
        // every stage.
        var fillGo = Ui.Stretched("QuestFill" + i, track.Transform, 4, 4, 4, 4);
        var fill = fillGo.Picture(null, Palette.UnderWhite(Palette.Green), preserveAspect: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillKind.Horizontal;
        fill.FillAmount = 0f;
        var percent = Ui.Stretched("QuestPercent" + i, track.Transform).Label("0%", 32, Color.white, outline: 4f);

        // The reward on the right, the claim button or the claimed tick under it.
        var reward = Ui.Element("QuestReward" + i, row.Transform, new(1f, 1f), new(0.5f, 0.5f), new(-128, -46), new(210, 64));
        var gem = Ui.Element("Gem", reward.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(30, 0), new(40, 40));
        gem.Panel(Palette.GemDark, 8, takesPointer: false);
        gem.Transform.LocalRotation = VectorMath.Euler(0, 0, 45);
        Ui.Element("Shine", gem.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-4, 4), new(26, 26)).Panel(Palette.Gem, 5, takesPointer: false);
        var amount = Ui.Element("QuestRewardAmount" + i, reward.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(26, 0), new(150, 60))
            .Label("0", 44, Palette.Gem, outline: 4f);

        var claim = Ui.TextButton("QuestClaim" + i, row.Transform, new(1f, 0f), new(-128, 52), new(210, 78), "CLAIM", Palette.UnderWhite(Palette.Green), 40);
        claim.GameObject.AddComponent(new TapOnClick());
        // Here i is a parameter, so each row's listener keeps its own number. With the loop
        // variable of Build captured directly, every button would claim with the value left after
        // the loop.
        claim.AddListener(() => owner.Claim(i));
        claim.GameObject.SetActive(false);

        // Has the same place and size as the claim button, so the two must not be shown together.
        // Both start hidden, and the owner receives them as claimed and toClaim.
        var claimed = Ui.Element("QuestClaimed" + i, row.Transform, new(1f, 0f), new(0.5f, 0.5f), new(-128, 52), new(210, 78));
        claimed.Panel(Palette.Steel, 24, takesPointer: false);
        Ui.Element("Tick", claimed.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(50, 50)).Picture(QuestIcons.Tick(assets), Palette.Green);
        Ui.Element("QuestDone" + i, claimed.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(22, 0), new(150, 60)).Label("DONE", 34, Palette.Cream);
        claimed.SetActive(false);

        // The owner's collections are written by index and not created here, unlike rowPlaces, so
        // they must already have room for each row.
        owner.allItems[i] = rt;
        owner.allDescription[i] = description;
        owner.allPreFix[i] = pre;
        owner.allPostFix[i] = post;
        owner.allReward[i] = amount;
        owner.allPercent[i] = percent;
        owner.allFill[i] = fill;
        owner.toClaim[i] = claim.GameObject;
        owner.allClaimed[i] = claimed;
    }

    /// <summary>
    /// The merge quest has no case of its own and takes the default, as would a newly added row
    /// until it is given one.
    /// </summary>
    private static Engine.Rendering.Texture Icon(int i, ResourceStore assets) => i switch
    {
        Quest.PlayRow => QuestIcons.Flag(assets),
        Quest.VideoRow => ProgressIcons.Video(assets),
        Quest.KillRow => QuestIcons.Crosshair(assets),
        Quest.GunRow => QuestIcons.Pistol(assets),
        Quest.HeadShotRow => QuestIcons.Head(assets),
        _ => QuestIcons.Merge(assets),
    };
}
