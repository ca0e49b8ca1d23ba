/*
 * Builds the board's pieces and effects in code and registers one builder for each resource path,
 * so that code such as MergeNow.Start can ask for an object by path. Register has to run before
 * the first such request. The builders make their root without a parent and leave gun pictures and
 * amounts blank for the user of the object to fill in. Child order is part of the contract,
 * because other code finds children by index.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.UI;

namespace Ironyard.Game.Merge;

/// <summary>The board's templates: the gun piece, the merge effect, the recycle burst and the floating amounts.</summary>
public static class MergeTemplates
{
    /// <summary>Size of a gun piece's picture; the board's tiles are a little larger.</summary>
    public static readonly Vector2 PieceSize = new(206, 150);

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        t.Register(Slot.PropPath, Piece);
        t.Register(MergeNow.EffectPath, MergeEffect);
        t.Register(Slot.ParticlePath, RecycleBurst);
        t.Register(Prop.TextUpPath, r => FloatingText("TextUp", Palette.Gold));
        t.Register(Slot.TextUp2Path, r => FloatingText("TextUp2", Palette.Gem));
    }

    private static GameObject Piece(Runtime runtime)
    {
        var go = Centred("Prop", null, PieceSize);
        var picture = go.Picture(null);
        // The first child is the level badge: the drop bounce hides it, the pulse keeps it in place.
        var badge = Ui.Element("Badge", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-80, 80), new(68, 54));
        badge.Panel(LevelColours.For(1), 18, takesPointer: false);
        var level = Ui.Stretched("Level", badge.Transform).Label("1", 40, Color.white, outline: 4f);
        // Prop is handed its picture and level label directly; the "1" and the level 1 badge
        // colour are only starting values.
        go.AddComponent(new Prop { myImage = picture, myLevel = level });
        return go;
    }

    /// <summary>
    /// MergeNow takes child 0 and child 1 as the sliding halves, giving both the old gun's picture,
    /// and child 2 as the burst, so these must be created in this order.
    /// </summary>
    private static GameObject MergeEffect(Runtime runtime)
    {
        var go = Centred("MergeEffect", null, PieceSize);
        Centred("Left", go.Transform, PieceSize).Picture(null, Color.white.WithAlpha(0.9f));
        Centred("Right", go.Transform, PieceSize).Picture(null, Color.white.WithAlpha(0.9f));
        var burst = Centred("Burst", go.Transform, new(280, 280));
        burst.Picture(ShapeTextures.Ring(runtime.Assets, 256, 0.09f), Palette.Gold);
        burst.AddComponent<MergeFlash>();
        // Kept hidden while the halves slide; MergeNow switches it on when the animation ends,
        // which starts the flash from zero.
        burst.SetActive(false);
        return go;
    }

    /// <summary>
    /// SparkBurst moves only children that carry an Image, so each spark needs its picture; the
    /// even and odd ones alternate between two colours.
    /// </summary>
    private static GameObject RecycleBurst(Runtime runtime)
    {
        var go = Centred("RecycleBurst", null, new(40, 40));
        var disc = ShapeTextures.Disc(runtime.Assets);
        for (int i = 0; i < 10; i++)
            Centred("Spark", go.Transform, new(30, 30)).Picture(disc, i % 2 == 0 ? Palette.Gem : Palette.Cream);
        go.AddComponent<SparkBurst>();
        return go;
    }

    private static GameObject FloatingText(string name, Color colour)
    {
        var go = Centred(name, null, new(360, 80));
        go.Label("", 58, colour, outline: 6f);
        go.AddComponent<RisingText>();
        return go;
    }

    /// <summary>
    /// Zero offset from the middle puts a child on its parent's centre, which is why SparkBurst can
    /// use an anchored position as the distance from the burst's centre.
    /// </summary>
    private static GameObject Centred(string name, Transform? parent, Vector2 size) =>
        Ui.Element(name, parent!, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
}
