using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.Scenes.Maps;
using Ironyard.Game.UI;

namespace Ironyard.Game.Scenes;

/// <summary>
/// A map scene: the 3D map with its sky, sun and fog, the player with the view at the first point of the
/// level's path, the level's layout (through <see cref="LevelLoader"/>), its debugging view, and a banner
/// naming the level with the way home. Leaving the training level sends the player on to level 1.
/// </summary>
public sealed class MapScene(int mapId) : SceneDefinition
{
    /// <summary>Height of the eye above the player object, which itself stands 0.8 above the floor.</summary>
    public const float EyeHeight = 0.8f;

    // Nothing is read ahead on a worker: the description and meshes take a few milliseconds to read when
    // the scene is built and are kept for the run, and a worker would make the take-over wait on the
    // machine's speed rather than on the loading scene's fixed wait.

    public override void Build(Runtime runtime)
    {
        Managers.AddTo(runtime);
        var data = MapWorld.Read(runtime, mapId) ?? new MapData { Name = SceneNames.Map(mapId) };
        runtime.Add(MapWorld.Build(runtime, data));

        var player = new GameObject("Player") { Tag = "Player" };
        var view = new GameObject("View") { Tag = "MainCamera" };
        view.Transform.SetParent(player.Transform, false);
        view.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        view.AddComponent(new Camera { FieldOfView = 62f, Near = 0.1f, Far = 420f, Background = Color.Hex(data.Sky) });
        runtime.Add(player);

        var loaderObject = new GameObject("LevelLoader");
        var loader = loaderObject.AddComponent<LevelLoader>();
        runtime.Add(loaderObject);
        if (loader.layout != null)
        {
            PlaceAtStart(player.Transform, loader.layout.Transform);
            var debug = new GameObject("LevelPathView");
            debug.AddComponent(new LevelPathView { layout = loader.layout, player = player });
            runtime.Add(debug);
        }

        BuildBanner(runtime, data);
    }

    /// <summary>Stands the player on the first point of the first stage, facing the way it faces.</summary>
    public static void PlaceAtStart(Transform player, Transform layout)
    {
        var stages = layout.Find(LayoutNode.PlayerPoints);
        if (stages == null || stages.ChildCount == 0 || stages.GetChild(0).ChildCount == 0) return;
        var first = stages.GetChild(0).GetChild(0);
        player.SetPositionAndRotation(first.Position + new Vector3(0, 0.8f, 0), first.Rotation);
    }

    private static void BuildBanner(Runtime runtime, MapData data)
    {
        var canvas = Canvas.Create("Canvas");
        var ct = canvas.Transform;
        int level = LevelLoader.CurrentLevel;
        int count = LevelDescription.me?.allLevels.Length ?? 0;
        string name = count > 0 && level == count ? "TRAINING" : $"LEVEL {level}";
        var band = Ui.Element("Banner", ct, new(0.5f, 1f), new(0.5f, 1f), new(0, -40), new(1000, 170));
        band.Panel(Color.Hex("#0c111acc"), 30, takesPointer: false);
        Ui.Element("LevelTitle", band.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(60, 20), new(700, 100)).Label(name, 84, Palette.Cream, outline: 6f);
        string mapTitle = data.Title.Length > 0 ? data.Title : data.Name.ToUpperInvariant();
        Ui.Element("MapName", band.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(60, -48), new(700, 50)).Label(mapTitle, 40, Palette.Muted);

        var home = Ui.TextButton("HomeButton", band.Transform, new(0f, 0.5f), new(150, 0), new(230, 120), "HOME", Palette.Orange, 48);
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
