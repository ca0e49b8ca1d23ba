/*
 * Lays out a gun card as a box of fixed captions and blank widgets, and wires a pair of such cards
 * to the panel that compares them. Build makes one card, with Bar adding its two statistic rows,
 * and returns references to the parts. Attach needs two finished cards, since it copies their
 * references into a new Loadout on the panel.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Level.Hud;
using Ironyard.Game.UI;


namespace Ironyard.Game.Scenes;

/// <summary>The two gun cards of the loadout panel: caption, picture, name, level and two statistic bars.</summary>
public static class LoadoutCards
{
    /// <summary>
    /// Used as both anchor and pivot, so a position given with it is an offset from the middle of
    /// the parent to the middle of the element.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    // Lighter than the muted grey: the card is lighter than the panel.
    private static readonly Color Caption = Color.Hex("#c3cbdb");
    private static readonly Color Unreached = Color.Hex("#0b0e15");

    /// <summary>
    /// References to the parts of one card; the caption is left out because its text is set for
    /// good in Build.
    /// </summary>
    public readonly record struct Card(GameObject Box, Image Face, Image Picture, Text Name, Text Level, Image Damage, Image Rate);

    public static Card Build(Transform card, string name, string caption, Vector2 pos)
    {
        var box = Ui.Element(name, card, Centre, Centre, pos, new(400, 420));
        var face = box.Panel(Palette.Steel, 32, takesPointer: false);
        Ui.Element("Caption", box.Transform, new(0.5f, 1f), Centre, new(0, -40), new(380, 50)).Label(caption, 34, Caption);
        // Picture, name and level start blank and reach Loadout only as references through Attach.
        var picture = Ui.Element("Picture", box.Transform, Centre, Centre, new(0, 62), new(330, 150)).Picture(null);
        var gunName = Ui.Element("Name", box.Transform, Centre, Centre, new(0, -38), new(380, 50)).Label("", 38, Color.white, outline: 3f);
        var level = Ui.Element("Level", box.Transform, Centre, Centre, new(0, -84), new(380, 40)).Label("", 32, Palette.Gold, outline: 2f);
        // The card reaches 210 below its middle; the lower row, 30 high at -168, ends at -183 and
        // so stays inside.
        var damage = Bar(box.Transform, "Damage", "DMG", -128, Palette.Red);
        var rate = Bar(box.Transform, "Rate", "RATE", -168, Palette.Gold);
        return new Card(box, face, picture, gunName, level, damage, rate);
    }

    /// <summary>Puts the comparison on the loadout panel, and gives the panel's view the cards' faces.</summary>
    public static Loadout Attach(GameObject panel, Card yours, Card recommended)
    {
        panel.AddComponent<PlayBagPack>();
        // The curr fields take the first card and the min fields the second. Both arguments have
        // the same type, so swapping them compiles and only shows on screen.
        return panel.AddComponent(new Loadout
        {
            currLevel = yours.Level, currName = yours.Name, currImg = yours.Picture, damageCurr = yours.Damage, rateCurr = yours.Rate,
            minLevel = recommended.Level, minName = recommended.Name, minImg = recommended.Picture, damageMin = recommended.Damage, rateMin = recommended.Rate,
            onColor = Color.white, offColor = Unreached,
            recomanndedObject = recommended.Box, currentTransform = yours.Box.Transform,
        });
    }

    private static Image Bar(Transform box, string name, string caption, float y, Color colour)
    {
        // The suffix keeps the row's name, such as DamageRow, distinct from the plain name passed
        // on to the bar.
        var row = Ui.Element(name + "Row", box, Centre, Centre, new(0, y), new(340, 30));
        Ui.Element("Caption", row.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(90, 30)).Label(caption, 26, Palette.Cream, TextAlign.MiddleLeft);
        // The offset of 92 clears the caption, which is 90 wide, and 92 + 248 = 340 is the full
        // width of the row.
        return StatBarBuilder.Bar(row.Transform, name, new(92, 0), 248, 22, colour);
    }
}
