/*
 * Builds a hidden panel with an empty scroll list, then fills that list with one card per gun
 * level when the panel is first opened. Build creates the frame and attaches a ShowcasePanel
 * holding the list, its content and the asset store. The board opens and closes the returned root
 * through HomeSceneManager, and ShowcasePanel passes both requests to its motion, or toggles the
 * object when it has none. On the first Open it calls Card for each level in ascending order, and
 * that order matters because a card's level is its place among its siblings.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The showcase: every gun level as a card in a scrolling list, locked above the best level reached,
/// with a button to take an unlocked gun into the levels. Opened by a tap on the selection slot.
/// </summary>
public static class ShowcasePanelBuilder
{
    /// <summary>
    /// Distance from one card's top to the next, gap included: the card itself is 20 shorter, so
    /// 216 tall.
    /// </summary>
    public const float CardHeight = 236f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color CardColour = Color.Hex("#252d3f");
    private static readonly Color ItemColour = Color.Hex("#313b52");
    private static readonly Color Locked = Color.Hex("#0b0e15");

    /// <summary>
    /// Returns the root inactive; RewardPanels keeps it as home.showcase, the object later given to
    /// HomeSceneManager.Open.
    /// </summary>
    public static GameObject Build(Transform parent, ResourceStore assets)
    {
        var root = Ui.Stretched("ShowcasePanel", parent);
        var dim = Ui.Stretched("ShowcaseDim", root.Transform);
        dim.Panel(Color.Hex("#05080dc0"));

        var card = Ui.Element("ShowcaseCard", root.Transform, Centre, Centre, new(0, -40), new(1010, 1560));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        var banner = Ui.Element("Banner", card.Transform, new(0.5f, 1f), Centre, Vector2.Zero, new(560, 130));
        Ui.Stretched("Shadow", banner.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        banner.Panel(Palette.GemDark, 40, takesPointer: false);
        Ui.Stretched("ShowcaseTitle", banner.Transform).Label("ALL GUNS", 76, Color.white, outline: 6f);
        var close = ProgressPanelsBuilder.CloseButton(card.Transform, assets, "ShowcaseClose");

        var view = Ui.Stretched("ShowcaseView", card.Transform, 24, 24, 24, 100);
        view.Panel(Color.Hex("#00000030"), 32, takesPointer: true);
        view.AddComponent<RectMask>();
        var content = GameObject.CreateUi("ShowcaseCards", view.Transform);
        // The height is fixed before any card exists. With n levels the last card ends at n * 236
        // - 4, so the extra 16 leaves 20 below it.
        content.Rect().Place(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0, GunDiscription.TopLevel * CardHeight + 16));
        var list = view.AddComponent(new ScrollList { Content = content.Rect() });

        // The panel stack asks the showcase (added first) to open, and the showcase hands it to its motion.
        var panel = root.AddComponent(new ShowcasePanel { cards = content.Transform, list = list, assets = assets });
        panel.motion = PanelEntrance.Slide<FromBottom>(root, dim.Transform, card.Transform);
        // PressedScale 1 keeps the full-screen dim from shrinking under a press. It closes through
        // HomeSceneManager, like the close button, so both take the same path.
        dim.AddComponent(new Button { PressedScale = 1f }).AddListener(() => HomeSceneManager.me?.Close(root));
        close.AddListener(() => AudioManager.me?.Tap());
        close.AddListener(() => HomeSceneManager.me?.Close(root));
        root.SetActive(false);
        return root;
    }

    /// <summary>One card; its position among its siblings is its level.</summary>
    internal static void Card(Transform parent, int index, ScrollList list, ResourceStore assets)
    {
        // Offsets run down from the content's top: card 0 starts at -16 and ends at -232, card 1
        // starts at -252.
        var go = Ui.Element("ShowcaseItem", parent, new(0.5f, 1f), new(0.5f, 1f), new(0, -index * CardHeight - 16), new(930, CardHeight - 20));
        // The background ignores the pointer, leaving it to the view behind, which does take it.
        go.Panel(ItemColour, 30, takesPointer: false);
        var picture = Ui.Element("Picture", go.Transform, new(0f, 0.5f), Centre, new(150, 0), new(250, 170)).Picture(null);
        var level = Ui.Element("GunLevel", go.Transform, new(0f, 1f), new(0f, 0.5f), new(296, -40), new(200, 50)).Label("LV. 1", 40, Palette.Gold, TextAlign.MiddleLeft, outline: 3f);
        var name = Ui.Element("GunName", go.Transform, new(0f, 1f), new(0f, 0.5f), new(296, -88), new(380, 50)).Label("", 36, Color.white, TextAlign.MiddleLeft, outline: 3f);
        var damage = SmallBar(go.Transform, "Damage", "DMG", -136, Palette.Red);
        var rate = SmallBar(go.Transform, "Rate", "RATE", -170, Palette.Gold);
        var capacity = SmallBar(go.Transform, "Capacity", "CAP", -204, Palette.Gem);

        // Centred 120 in from the right edge of a 930 wide card, this spans 700 to 920, just clear
        // of the stat rows, which end at 696.
        var unlocked = Ui.Element("Unlocked", go.Transform, new(1f, 0.5f), Centre, new(-120, 0), new(220, 200));
        var select = Ui.TextButton("SelectGun", unlocked.Transform, Centre, Vector2.Zero, new(200, 100), "SELECT", Palette.Green, 40);
        select.GameObject.AddComponent<TapOnClick>();
        // Shares the button's centre and is 10 wider, so it covers SELECT when shown. It starts
        // hidden.
        var mark = Ui.Element("SelectedMark", unlocked.Transform, Centre, Centre, Vector2.Zero, new(210, 100));
        mark.Panel(Palette.Gold, 30, takesPointer: false);
        Ui.Stretched("Label", mark.Transform).Label("IN USE", 40, Palette.Night);
        mark.SetActive(false);

        // Same place and size as the unlocked group; ShowcaseItem receives both, as lockGroup and
        // unlockGroup.
        var locked = Ui.Element("Locked", go.Transform, new(1f, 0.5f), Centre, new(-120, 0), new(220, 200));
        Ui.Element("Padlock", locked.Transform, Centre, Centre, new(0, 26), new(96, 96)).Picture(RewardPictures.Padlock(assets), Palette.Muted);
        Ui.Element("LockText", locked.Transform, Centre, Centre, new(0, -54), new(220, 44)).Label("LOCKED", 36, Palette.Muted, outline: 2f);

        // No level is passed in. Note the naming: uiSelect is the IN USE mark, while uiChange is
        // the SELECT button.
        var item = go.AddComponent(new ShowcaseItem
        {
            lvl = level, myName = name, myImage = picture,
            damageFill = damage, rateFill = rate, capacityFill = capacity,
            lockGroup = locked, unlockGroup = unlocked, onColor = Color.white, offColor = Locked,
            uiSelect = mark, uiChange = select.GameObject, list = list,
        });
        select.AddListener(item.Select);
    }

    private static Image SmallBar(Transform card, string name, string caption, float y, Color colour)
    {
        // The caption takes the first 90 of the row's 400, and the bar starts at 92.
        var row = Ui.Element(name + "Row", card, new(0f, 1f), new(0f, 0.5f), new(296, y), new(400, 30));
        Ui.Element("Caption", row.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(90, 30)).Label(caption, 26, Palette.Cream, TextAlign.MiddleLeft);
        return StatBarBuilder.Bar(row.Transform, name, new(92, 0), 300, 22, colour);
    }
}

/// <summary>The showcase panel: its cards are made the first time it opens.</summary>
public sealed class ShowcasePanel : Component, IHomePanel
{
    public Transform? cards;
    public ScrollList? list;
    public ResourceStore? assets;
    /// <summary>The panel's way in and out (it slides up from below).</summary>
    public PanelMotion? motion;

    /// <summary>
    /// Stays false while a needed reference is missing, so a later Open tries again; once true,
    /// cards are never added twice.
    /// </summary>
    private bool built;

    public bool IsOpen => motion?.IsOpen ?? GameObject.ActiveSelf;

    public void Open()
    {
        if (!built && cards != null && list != null && assets != null)
        {
            // Stops at the lower of the two limits.
            for (int i = 0; i < GunDiscription.TopLevel && i < GunDiscription.Count; i++) ShowcasePanelBuilder.Card(cards, i, list, assets);
            built = true;
        }
        if (motion != null) motion.Open();
        else GameObject.SetActive(true);
        // Sounds here because the selection slot's button only asks for the panel to open.
        AudioManager.me?.Tap();
    }

    public void Close()
    {
        if (motion != null) motion.Close();
        else GameObject.SetActive(false);
    }
}
