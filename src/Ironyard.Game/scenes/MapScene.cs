using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;
using Ironyard.Game.Scenes.Maps;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Services;
using Ironyard.Game.Core;

namespace Ironyard.Game.Scenes;

/// <summary>
/// A map scene: the 3D map with its sky, sun and fog, the player with the view, then the level itself
/// (its display and panels, the layout of the current level through <see cref="LevelLoader"/> and its
/// driver, which stands the player at the first point of the path), and the path's debugging view.
/// </summary>
public sealed class MapScene(int mapId) : SceneDefinition
{
    /// <summary>Height of the eye above the player object, which itself stands 0.8 above the floor.</summary>
    public const float EyeHeight = 0.8f;

    /// <summary>
    /// During the loading wait: the description read, the scenery's meshes read and cut into tiles, the
    /// hostages' meshes made (all kept for the run), so the build finds them ready and they can be
    /// uploaded over the wait's frames.
    /// </summary>
    public override IReadOnlyList<Mesh> Prepare(Engine.Resources.ResourceStore assets)
    {
        var meshes = new List<Mesh>();
        // Every level has its hostage pair; their meshes are made once per run and shared.
        foreach (var look in new[] { CivilianLook.Office, CivilianLook.Jumper })
            meshes.AddRange(CivilianBody.MeshesOf(look).Values);
        var data = MapWorld.Parse(assets.Text(MapWorld.DataPath(mapId)));
        if (data == null) return meshes;
        foreach (var path in data.Meshes) meshes.AddRange(assets.Meshes.Tiles(path, MapWorld.TileSize));
        return meshes;
    }

    // Made ahead during the loading wait (see Stage); null for what was not, which Build then makes.
    private MapData? data;
    private GameObject? world;
    private GameObject? hostage;
    private LevelFrame.LevelCanvas? levelCanvas;
    private GameObject? playerCanvas;

    /// <summary>
    /// During the loading wait, after the preparation: the level's layout with every wave's enemies and
    /// their death bodies (most of the build), the gun in hand, the hostage, the level's and the player's canvases (their
    /// pictures uploaded) and the map's world, each made detached for <see cref="Build"/> to add in its usual order.
    /// </summary>
    public override IEnumerable<IReadOnlyList<Mesh>> Stage(Runtime runtime)
    {
        foreach (var meshes in LevelTask.MakeAhead(runtime, LevelLoader.CurrentLevel)) yield return meshes;
        if (WeaponManager.SelectedGunTemplate() is { } gunPath && runtime.Templates.TryMakeAhead(gunPath, runtime) is { } gun)
            yield return MeshRenderer.MeshesIn(gun);
        hostage = HostageModel.Build();
        yield return MeshRenderer.MeshesIn(hostage);
        levelCanvas = LevelFrame.BuildCanvas(runtime);
        yield return [];
        playerCanvas = PlayerRig.BuildCanvas(runtime);
        yield return [];
        foreach (var picture in Engine.UI.Image.PicturesIn(levelCanvas.Root).Concat(Engine.UI.Image.PicturesIn(playerCanvas)))
        {
            runtime.Backend.Renderer.Upload(picture);
            yield return [];
        }
        data = ReadData(runtime);
        world = MapWorld.Build(runtime, data);
        yield return [];
    }

    private MapData ReadData(Runtime runtime) => MapWorld.Read(runtime, mapId) ?? new MapData { Name = SceneNames.Map(mapId) };

    public override void Build(Runtime runtime)
    {
        Managers.AddTo(runtime);
        var data = this.data ?? ReadData(runtime);
        runtime.Add(world ?? MapWorld.Build(runtime, data));

        var player = new GameObject("Player") { Tag = LevelTask.PlayerTag };
        var view = new GameObject("View") { Tag = "MainCamera" };
        view.Transform.SetParent(player.Transform, false);
        view.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        view.AddComponent(new Camera { FieldOfView = 62f, Near = 0.1f, Far = 420f, Background = Color.Hex(data.Sky) });
        runtime.Add(player);

        var layout = LevelFrame.Build(runtime, levelCanvas, hostage);
        PlayerRig.Equip(runtime, player, playerCanvas);
        PlaceAtStart(player.Transform, layout.Transform);
        if (DeveloperAids.Enabled)
        {
            var debug = new GameObject("LevelPathView");
            debug.AddComponent(new LevelPathView { layout = layout, player = player });
            runtime.Add(debug);
        }
    }

    /// <summary>Stands the player on the first point of the first stage, facing the way it faces.</summary>
    public static void PlaceAtStart(Transform player, Transform layout)
    {
        var stages = layout.Find(LayoutNode.PlayerPoints);
        if (stages == null || stages.ChildCount == 0 || stages.GetChild(0).ChildCount == 0) return;
        var first = stages.GetChild(0).GetChild(0);
        player.SetPositionAndRotation(first.Position + new Vector3(0, 0.8f, 0), first.Rotation);
    }
}
