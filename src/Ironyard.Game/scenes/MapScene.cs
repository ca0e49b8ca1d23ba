using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.UI;

namespace Ironyard.Game.Scenes;

/// <summary>
/// A map scene. Until the shooting levels are in, it names the level it will play and offers the way
/// home; leaving the training level sends the player on to level 1.
/// </summary>
public sealed class MapScene(int mapId) : SceneDefinition
{
    public override void Build(Runtime runtime)
    {
        Managers.AddTo(runtime);
        var canvas = Canvas.Create("Canvas");
        var ct = canvas.Transform;
        Ui.Stretched("Background", ct).Picture(ShapeTextures.VerticalGradient(runtime.Assets, "Map", Color.Hex("#3b4a3a"), Color.Hex("#141a14")), preserveAspect: false, takesPointer: true);

        int level = LevelLoader.CurrentLevel;
        int count = LevelDescription.me?.allLevels.Length ?? 0;
        string name = count > 0 && level == count ? "TRAINING" : $"LEVEL {level}";
        Ui.Element("LevelTitle", ct, new(0.5f, 0.62f), new(0.5f, 0.5f), Vector2.Zero, new(1000, 180)).Label(name, 130, Palette.Cream, outline: 8f);
        Ui.Element("MapName", ct, new(0.5f, 0.62f), new(0.5f, 0.5f), new(0, -130), new(1000, 70)).Label($"MAP {mapId}", 52, Palette.Muted);

        var home = Ui.TextButton("HomeButton", ct, new(0.5f, 0.3f), Vector2.Zero, new(520, 150), "HOME", Palette.Orange, 64);
        home.GameObject.AddComponent<MapExit>();
        home.AddListener(home.GameObject.GetComponent<MapExit>()!.Home);
        runtime.Add(canvas);
    }
}

/// <summary>The way out of a map scene.</summary>
public sealed class MapExit : Component
{
    public void Home()
    {
        int count = LevelDescription.me?.allLevels.Length ?? 0;
        if (count > 0 && LevelLoader.CurrentLevel == count) LevelLoader.CurrentLevel = 1;
        SelectLevel.Load(SceneNames.Merge);
    }
}
