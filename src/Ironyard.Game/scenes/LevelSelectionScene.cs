/*
 * Fills one canvas with a title, a grid holding a button per level and a back button, and gives it
 * to the runtime once it is complete. The level count, the completed count and the offered level
 * are read once in a single pass, so colours and ticks are a snapshot of that moment. No listener
 * is added to the cells here: each gets a blank caption and a SelectLevelOnTap component, and is
 * told apart by the level number in its name.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The level list: one button per level record in number order (the last reads "TRAINING"),
/// completed levels ticked and the level the play button offers marked, and the way back to the board.
/// </summary>
public sealed class LevelSelectionScene : SceneDefinition
{
    public const int Columns = 3;

    public override void Build(Runtime runtime)
    {
        // The managers go in before the count is read, because AddTo creates the LevelDescription
        // object; with no instance the count is 0 and the grid stays empty.
        Managers.AddTo(runtime);
        var assets = runtime.Assets;
        var canvas = Canvas.Create("Canvas");
        var ct = canvas.Transform;
        Ui.Stretched("Background", ct).Picture(ShapeTextures.VerticalGradient(assets, "Levels", Color.Hex("#2e3b55"), Color.Hex("#121722")), preserveAspect: false, takesPointer: true);
        Ui.Element("Title", ct, new(0.5f, 1f), new(0.5f, 0.5f), new(0, -120), new(1000, 140)).Label("CHOOSE A LEVEL", 96, Palette.Cream, outline: 8f);

        int count = LevelDescription.me?.allLevels.Length ?? 0;
        int completed = SavedKeys.CompletedLevels.ReadInt();
        int offered = SelectLevel.OfferedLevel();
        // Division rounded up: 7 levels give (7 + 2) / 3 = 3 rows, 6 give 2 and none give 0.
        int rows = (count + Columns - 1) / Columns;
        const float cellW = 320f, cellH = 190f;
        // At least one row high, so that an empty list does not give the grid a height of zero.
        var grid = Ui.Element("LevelGrid", ct, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(Columns * cellW, Math.Max(1, rows) * cellH));
        for (int level = 1; level <= count; level++)
        {
            int col = (level - 1) % Columns, row = (level - 1) / Columns;
            // Offsets from the grid's middle: the columns fall at -320, 0 and 320, and three rows
            // at 190, 0 and -190, which puts level 1 at the top left.
            var pos = new Vector2((col - (Columns - 1) / 2f) * cellW, ((rows - 1) / 2f - row) * cellH);
            bool training = level == count;
            // The first match wins: the last level is gold even when completed or offered, and a
            // completed level stays green even when it is the offered one.
            var color = training ? Palette.Gold : level <= completed ? Palette.Green : level == offered ? Palette.Orange : Palette.SteelLight;
            var cell = Ui.Element("Level" + level, grid.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), pos, new(cellW - 30, cellH - 30));
            var face = cell.Panel(color, 36);
            Ui.Stretched("Caption", cell.Transform, 10, 10, 10, 10).Label("", training ? 44 : 52, Color.white, outline: 4f);
            if (!training && level <= completed)
                Ui.Element("Done", cell.Transform, new(1f, 1f), new(0.5f, 0.5f), new(-28, -26), new(44, 44)).Label("✓", 40, Color.white, outline: 3f);
            cell.AddComponent<SelectLevelOnTap>();
            cell.AddComponent(new Button { TargetGraphic = face });
        }

        var back = Ui.TextButton("BackButton", ct, new(0.5f, 0f), new(0, 150), new(420, 130), "BACK", Palette.Orange, 60);
        back.AddListener(() => AudioManager.me?.Tap());
        back.AddListener(() => SelectLevel.Load(SceneNames.Merge));
        runtime.Add(canvas);
    }
}
