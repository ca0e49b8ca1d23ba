using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Level;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Scenes;

/// <summary>The merge screen's way into the levels: the big play button near the bottom and, when unlocked, the level list button beside it.</summary>
public static class PlayButtonBuilder
{
    public static void Build(Transform canvas)
    {
        // The bottom row lines up with the recycle and selected slots above it: SHOP, PLAY, and the
        // level list when there is one; without it PLAY takes its place too.
        var play = Ui.TextButton("PlayButton", canvas, new(0.5f, 0f), new(0, 150), new(500, 170), "", Palette.Green, 84);
        var label = play.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        label.Value = "PLAY";
        label.GameObject.Rect().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 16), new(460, 100));
        var caption = Ui.Element("PlayLevel", play.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -48), new(460, 56))
            .Label("", 40, Color.white, outline: 3f);
        var select = play.GameObject.AddComponent(new SelectLevel { lvl = caption });
        play.AddListener(() => AudioManager.me?.Tap());
        play.AddListener(select.Select);

        var list = Ui.Element("LevelListButton", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(395, 150), new(210, 130));
        var face = list.Panel(Palette.SteelLight, 40);
        Ui.Stretched("Label", list.Transform).Label("LEVELS", 34, Color.white, outline: 3f);
        list.AddComponent(new Button { TargetGraphic = face });
        list.AddComponent<LoadLevelSelection>();

        var shop = canvas.Find("ShopButton");
        var row = Ui.Element("BottomRow", canvas, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 150), new(BoardWidth, 170));
        row.AddComponent(new RowLayout
        {
            Items = new[] { shop, play.Transform, list.Transform }.OfType<RectTransform>().ToArray(),
            Width = BoardWidth,
            Stretch = play.GameObject.Rect(),
        });
    }

    /// <summary>From the recycle slot's left edge to the selected slot's right edge.</summary>
    private const float BoardWidth = 1000f;
}
