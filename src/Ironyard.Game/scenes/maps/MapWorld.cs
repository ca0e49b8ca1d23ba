using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Maps;

/// <summary>
/// What a map box is: ground or cover, and its full size (centre at the object's position, turn from its
/// rotation). The object also carries the matching static <see cref="BoxCollider"/>; ground boxes carry
/// <see cref="Floor"/> as well.
/// </summary>
public sealed class MapCollider : Component
{
    public Vector3 Size = Vector3.One;
    public string Kind = MapBox.Cover;

    /// <summary>The world point of the box's top face above its centre.</summary>
    public Vector3 Top => Transform.Position + new Vector3(0, Size.Y / 2f, 0);
}

/// <summary>Marks the ground: floor casts (placing people on the map) look for objects carrying it.</summary>
public sealed class Floor : Component;

/// <summary>Builds a map scene's world from data/maps/MapN.json and the committed meshes.</summary>
public static class MapWorld
{
    /// <summary>Side of the square ground tiles the scenery meshes are cut into, in metres.</summary>
    public const float TileSize = 16f;

    public static string DataPath(int mapId) => "maps/Map" + mapId.ToString(CultureInfo.InvariantCulture);

    public static MapData? Read(Runtime runtime, int mapId) => Parse(runtime.Assets.Text(DataPath(mapId)));

    public static MapData? Parse(string? json) => string.IsNullOrEmpty(json) ? null : JsonSerializer.Deserialize<MapData>(json);


    /// <summary>The map's look, meshes and boxes under one root "Map"; its sky and sun on the root.</summary>
    public static GameObject Build(Runtime runtime, MapData data)
    {
        var root = new GameObject("Map");
        root.AddComponent(new SceneLighting { Lighting = LightingOf(data) });

        var visuals = new GameObject("Scenery");
        visuals.Transform.SetParent(root.Transform, false);
        foreach (var path in data.Meshes)
        {
            var part = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
            part.Transform.SetParent(visuals.Transform, false);
            // In tiles, so the renderer can skip what is out of view: a map part spans the whole level.
            part.AddComponent(new TiledMeshRenderer { Tiles = runtime.Assets.Meshes.Tiles(path, TileSize) });
        }

        var solids = new GameObject("Colliders");
        solids.Transform.SetParent(root.Transform, false);
        foreach (var box in data.Colliders)
        {
            var go = new GameObject(box.Name) { Layer = Layers.Default };
            go.Transform.SetParent(solids.Transform, false);
            go.Transform.LocalPosition = new Vector3(box.Center[0], box.Center[1], box.Center[2]);
            go.Transform.LocalRotation = VectorMath.Euler(0f, box.Yaw, 0f);
            var size = new Vector3(box.Size[0], box.Size[1], box.Size[2]);
            go.AddComponent(new MapCollider { Size = size, Kind = box.Kind });
            // A static box: floor casts stand people on the ground, and cover stops bullets.
            go.AddComponent(new BoxCollider { Size = size });
            if (box.Kind == MapBox.Ground) go.AddComponent<Floor>();
        }
        return root;
    }

    public static Lighting LightingOf(MapData data) => new()
    {
        Direction = Vector3.Normalize(new Vector3(data.SunDirection[0], data.SunDirection[1], data.SunDirection[2])),
        Color = Color.Hex(data.SunColor).ToRgba32(),
        Ambient = Color.Hex(data.Ambient).ToRgba32(),
        FogEnabled = true,
        FogColor = Color.Hex(data.FogColor).ToRgba32(),
        FogStart = data.FogStart,
        FogEnd = data.FogEnd,
    };
}
