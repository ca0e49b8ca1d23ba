/*
 * Assembles the merge screen in code, once per call to Build, and keeps no state of its own beyond
 * constants and colours. Build works from the top down: the info pills, the board panel with its
 * slots, then the recycle and selection slots near the bottom edge. The grid slots, the recycle
 * slot's pulse and the bin's lid are collected on the way and handed to one Places component on
 * the board, so that component is made after them. ShopBuilder then adds to the same canvas, and
 * the overlay goes to the runtime as a second canvas. The header's gem pill is looked up by name,
 * so the header has to be on the canvas first.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The merge board under the header: the income and level pills, a 4 x 4 grid of gun slots, the
/// recycle and selection slots either side of the buy button, and the layer above for the drag
/// image and the floating amounts.
/// </summary>
public static class BoardBuilder
{
    /// <summary>
    /// The grid's side is worked out from Columns alone and used for both width and height, so Rows
    /// has to stay equal to Columns for the tiles to fill the square exactly.
    /// </summary>
    public const int Columns = 4, Rows = 4;
    public const float Tile = 228f, Gap = 16f;

    private static readonly Color TileColour = Color.Hex("#3a4760");
    private static readonly Color TileInset = Color.Hex("#273246");
    private static readonly Color Glow = Color.Hex("#ffc93c");

    public static void Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        InfoRow(canvas, assets);

        // Four tiles and the three gaps between them: 4 x 228 + 3 x 16 = 960. The panel is 50
        // larger, which leaves a margin of 25 on each side.
        float grid = Columns * Tile + (Columns - 1) * Gap;
        var board = Ui.Element("Board", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -310 - ProgressStripBuilder.Height), new(grid + 50, grid + 50));
        board.Panel(Color.Hex("#0d111980"), 44, takesPointer: false);
        var slotsGo = Ui.Element("Slots", board.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(grid, grid));

        // Filled row by row from the top left, so an index here is row x Columns + column. Places
        // receives the array in this order.
        var slots = new Slot[Columns * Rows];
        for (int i = 0; i < slots.Length; i++)
        {
            int row = i / Columns, col = i % Columns;
            // The tile's centre, measured from the grid's top left corner with y going down as
            // negative. Index 6 is row 1, column 2: x = 114 + 2 x 244 = 602 and y = -(114 + 244) =
            // -358.
            var pos = new Vector2(Tile / 2 + col * (Tile + Gap), -(Tile / 2 + row * (Tile + Gap)));
            var tile = Ui.Element("Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), slotsGo.Transform, new(0f, 1f), new(0.5f, 0.5f), pos, new(Tile, Tile));
            Decorate(tile);
            slots[i] = tile.AddComponent(new Slot());
        }

        // The recycle slot and the selection slot carry a Slot component like the tiles but stay
        // out of the allSlots array. Only the recycle slot's parts are returned, because they are
        // wired up below.
        var (trash, lid) = RecycleSlot(canvas, assets);
        SelectSlot(canvas, assets);
        trash.gemsSlot = canvas.FindDeep("GemPill");

        // The pulse is added switched off and passed to Places as delete, so the recycle slot
        // rests at its normal size until something enables it.
        var pulse = trash.GameObject.AddComponent(new HighLight { minSize = 1f, maxSize = 1.12f, speed = 0.6f });
        pulse.Enabled = false;
        board.AddComponent(new Places { allSlots = slots, delete = pulse, lid = lid });
        ShopBuilder.Build(canvas, assets);

        Overlays(runtime);
    }

    /// <summary>Income per second on the left, the best level on the right. The income pill leaves room
    /// at its right for the gift button, which the reward boxes put there.</summary>
    private static void InfoRow(Transform canvas, Engine.Resources.ResourceStore assets)
    {
        // The pill's lower edge is at -250 - 46 = -296 and the board's top at -310, both lowered
        // by the progress strip's height, so 14 units stay free between them whatever that height
        // is.
        var income = Ui.Element("IncomePill", canvas, new(0.5f, 1f), new(0.5f, 0.5f), new(-335, -250 - ProgressStripBuilder.Height), new(330, 92));
        income.Panel(Color.Hex("#00000066"), 46, takesPointer: false);
        var coin = Ui.Element("CoinIcon", income.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(48, 0), new(64, 64));
        coin.Picture(ShapeTextures.Disc(assets), Palette.GoldDark);
        Ui.Element("Face", coin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 3), new(52, 52)).Picture(ShapeTextures.Disc(assets), Palette.Gold);
        var incomeText = Ui.Element("IncomeText", income.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(40, 0), new(240, 80));
        incomeText.Label("1/S", 54, Palette.Gold, outline: 4f);
        incomeText.AddComponent<IncomePS>();

        // Narrow enough to leave the wheel's button room beside "2X".
        var level = Ui.Element("LevelPill", canvas, new(0.5f, 1f), new(0.5f, 0.5f), new(272, -250 - ProgressStripBuilder.Height), new(216, 92));
        level.Panel(Color.Hex("#00000066"), 46, takesPointer: false);
        var levelText = Ui.Element("UserLevel", level.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 80));
        levelText.Label("LV. 1", 54, Palette.Cream, outline: 4f);
        levelText.AddComponent<UserLevel>();
    }

    /// <summary>A tile: a lighter rim and a dark inset. Its first child is the gold glow of the drag highlight.</summary>
    private static void Decorate(GameObject tile)
    {
        tile.Panel(TileColour, 30, takesPointer: true);
        // Negative insets push the glow 10 units past the tile on each side, which still fits in
        // the gap of 16. It has to be added before the inset to remain the first child.
        var glow = Ui.Stretched("Glow", tile.Transform, -10, -10, -10, -10);
        glow.Panel(Glow, 38, takesPointer: false);
        glow.SetActive(false);
        Ui.Stretched("Inset", tile.Transform, 7, 7, 7, 7).Panel(TileInset, 24, takesPointer: false);
    }

    private static (Slot Trash, TrashLid Lid) RecycleSlot(Transform canvas, Engine.Resources.ResourceStore assets)
    {
        var go = Ui.Element("RecycleSlot", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(-395, 420), new(210, 210));
        go.Panel(Color.Hex("#4a3140"), 34, takesPointer: true);
        Ui.Stretched("Inset", go.Transform, 7, 7, 7, 7).Panel(Color.Hex("#2c2030"), 28, takesPointer: false);
        var bin = Ui.Element("Bin", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -18), new(96, 104));
        var body = bin.Panel(Color.Hex("#5b6680"), 14, takesPointer: false);
        // Three ribs at -26, 0 and 26. Each is 10 wide, so together they span 62 of the bin's 96.
        for (int i = -1; i <= 1; i++)
            Ui.Element("Rib", bin.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(i * 26, -4), new(10, 70)).Panel(Color.Hex("#00000040"), 5, takesPointer: false);
        // The lid is a child of the slot, not of the bin, so it can move without the bin. The
        // bin's top is at -18 + 52 = 34 and the lid's lower edge at 46 - 11 = 35, so it rests just
        // above.
        var lidGo = Ui.Element("Lid", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 46), new(124, 22));
        lidGo.Panel(Color.Hex("#7c88a3"), 10, takesPointer: false);
        Ui.Element("Handle", lidGo.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 16), new(42, 14)).Panel(Color.Hex("#7c88a3"), 6, takesPointer: false);
        var lid = lidGo.AddComponent(new TrashLid { body = body });
        Ui.Element("RecycleCaption", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(-395, 285), new(260, 50)).Label("RECYCLE", 38, Palette.Muted, outline: 3f);
        return (go.AddComponent(new Slot { isTrash = true }), lid);
    }

    private static void SelectSlot(Transform canvas, Engine.Resources.ResourceStore assets)
    {
        var go = Ui.Element("SelectSlot", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(395, 420), new(210, 210));
        go.Panel(Color.Hex("#2f5a3f"), 34, takesPointer: true);
        Ui.Stretched("Inset", go.Transform, 7, 7, 7, 7).Panel(Color.Hex("#1d3627"), 28, takesPointer: false);
        var sight = Ui.Element("Sight", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 10), new(170, 170));
        sight.Picture(ShapeTextures.Ring(assets, 256, 0.04f), Color.Hex("#43c46355"));
        // The picture starts without an image and the level with a sample text. SelectNewGun below
        // holds references to both.
        var picture = Ui.Element("SelectedPicture", go.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 12), new(176, 120)).Picture(null);
        var level = Ui.Element("SelectedLevel", go.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 14), new(180, 44)).Label("LV. 1", 34, Palette.Cream, outline: 3f);
        go.AddComponent(new SelectNewGun { img = picture, level = level });
        Ui.Element("SelectCaption", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(395, 285), new(260, 50)).Label("SELECTED", 38, Palette.Muted, outline: 3f);
        go.AddComponent(new Slot { isShow = true });
    }

    /// <summary>A canvas above the screen's own: the floating amounts and the drag image.</summary>
    private static void Overlays(Runtime runtime)
    {
        var layer = Canvas.Create("BoardOverlay", sortOrder: 5);
        var lt = layer.Transform;
        // The float layer comes before the drag image among the canvas's children, so a dragged
        // gun is drawn over the floating amounts.
        Ui.Stretched("FloatLayer", lt).AddComponent<FloatLayer>();

        // The picked-up gun: a little larger than on the board, with a soft shadow under it so it reads as lifted.
        var drag = Ui.Element("DragImage", lt, new(0f, 0f), new(0.5f, 0.5f), Vector2.Zero, MergeTemplates.PieceSize * 1.2f);
        // The opposite insets cancel out, so the shadow keeps the picture's size and is only
        // shifted, by 14 one way and 18 the other.
        Ui.Stretched("Shadow", drag.Transform, 14, -18, -14, 18).Picture(null, Color.Hex("#00000070"));
        Ui.Stretched("Picture", drag.Transform).Picture(null);
        drag.SetActive(false);
        // Overlay sits on the canvas root, which stays active, and holds the drag image, which
        // starts hidden.
        layer.AddComponent(new Overlay { imageToDrag = drag });

        runtime.Add(layer);
    }
}
