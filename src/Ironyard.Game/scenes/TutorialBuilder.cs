using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The board's hints: the guiding finger of a first-time player and the recycle hint on their own
/// layer (above the guns and the drag image, below the panels, never taking the pointer), and the
/// hand that points at PLAY once the first merge is made.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Above the board's overlay (5), below the panels (10).</summary>
    public const int SortOrder = 6;

    /// <summary>The finger's size on the canvas; its tip is the point it shows.</summary>
    public static readonly Vector2 FingerSize = new(230, 230);

    private static readonly Color Outline = Color.Hex("#161b27");
    private static readonly Color Skin = Color.Hex("#fbfcff");
    private static readonly Color Shade = Color.Hex("#c6cfe0");
    private static readonly Color Cuff = Color.Hex("#2f86c9");
    private static readonly Color ShadowTint = Color.Hex("#00000059");

    /// <summary>Builds the hints over the screen's canvas; the caller adds the returned layer to the
    /// runtime after the canvas, so the board's pieces stand before the guide first looks for them.</summary>
    public static GameObject Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        var layer = Canvas.Create("Hints", SortOrder);
        var group = layer.AddComponent(new CanvasGroup { BlocksPointer = false });
        layer.AddComponent(new HintFade { group = group });

        var play = canvas.FindDeep("PlayButton");
        var marks = new[] { Ring("PairMark", layer.Transform, assets), Ring("PairMark", layer.Transform, assets) };
        var finger = Hand("TutorialHint", layer.Transform, assets);
        finger.Root.AddComponent(new Tutorial
        {
            myImage = finger.Picture,
            ghost = Ghost(finger.Root),
            marks = marks,
            home = canvas.FindDeep("BuyHome"),
            hand = play != null ? PlayHand(play, assets) : null,
        });

        var recycleSlot = canvas.FindDeep("RecycleSlot");
        var recycle = Hand("RecycleHint", layer.Transform, assets);
        var hint = recycle.Root.AddComponent(new ShowDeleteTutorial { btn = recycleSlot, myImage = recycle.Picture, ghost = Ghost(recycle.Root) });
        // A tap on the recycle slot shows how a gun is taken there.
        recycleSlot?.GameObject.AddComponent(new Button { PressedScale = 1f }).AddListener(hint.Play);
        return layer;
    }

    /// <summary>The hand towards the levels: reaching up from below the screen's edge, its finger on
    /// PLAY right of the caption, pulsing; shown by the guide two seconds after the first merge and,
    /// like the other hints, out of sight while a panel is over the board.</summary>
    private static GameObject PlayHand(Transform play, ResourceStore assets)
    {
        var hand = Hand("PlayHand", play, assets);
        hand.Root.Rect().Place(new(0.72f, 0.5f), new(0.72f, 0.5f), Vector2.Zero, new(0, 24), Vector2.Zero);
        var group = hand.Root.AddComponent(new CanvasGroup { BlocksPointer = false });
        hand.Root.AddComponent(new HintFade { group = group });
        hand.Picture.GameObject.SetActive(true);
        hand.Picture.GameObject.AddComponent(new HighLight { minSize = 1f, maxSize = 1.15f, speed = 0.45f });
        hand.Root.SetActive(false);
        return hand.Root;
    }

    /// <summary>The see-through gun a hint's finger carries, under the finger.</summary>
    private static Image Ghost(GameObject finger)
    {
        var ghost = Ui.Element("Ghost", finger.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, MergeTemplates.PieceSize)
            .Picture(null, Color.white.WithAlpha(0.6f));
        ghost.GameObject.AddComponent(new CanvasGroup { Alpha = 0f, BlocksPointer = false });
        ghost.Transform.SetAsFirstSibling();
        return ghost;
    }

    /// <summary>A soft gold ring that breathes, under one of the two guns to merge.</summary>
    private static GameObject Ring(string name, Transform parent, ResourceStore assets)
    {
        var ring = Ui.Element(name, parent, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        ring.Picture(ShapeTextures.Ring(assets, 256, 0.05f), Palette.Gold.WithAlpha(0.75f));
        ring.AddComponent(new HighLight { minSize = 0.94f, maxSize = 1.04f, speed = 0.25f });
        ring.AddComponent(new CanvasGroup { Alpha = 0f, BlocksPointer = false });
        return ring;
    }

    /// <summary>A pointing hand: a root at the fingertip, and under it the picture (hidden) in stacked
    /// tinted layers, pivoted on the tip so it scales and stands about the point it shows.</summary>
    private static (GameObject Root, Image Picture) Hand(string name, Transform parent, ResourceStore assets)
    {
        var root = Ui.Element(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var pictureGo = GameObject.CreateUi("Picture", root.Transform);
        pictureGo.Rect().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), HintPictures.Tip, Vector2.Zero, FingerSize);
        var picture = pictureGo.Picture(HintPictures.Shadow(assets), ShadowTint);
        pictureGo.AddComponent<PointingHand>();
        Layer(pictureGo.Transform, HintPictures.Outline(assets), Outline);
        Layer(pictureGo.Transform, HintPictures.Skin(assets), Skin);
        Layer(pictureGo.Transform, HintPictures.Shade(assets), Shade);
        Layer(pictureGo.Transform, HintPictures.Cuff(assets), Cuff);
        pictureGo.SetActive(false);
        return (root, picture);
    }

    private static void Layer(Transform picture, Engine.Rendering.Texture texture, Color tint) =>
        Ui.Stretched(texture.Path[(texture.Path.LastIndexOf('/') + 1)..], picture).Picture(texture, tint);
}
