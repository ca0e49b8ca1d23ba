using System.Text.Json.Serialization;

namespace Ironyard.Game.Scenes.Maps;

/// <summary>
/// A map as stored in data/maps/MapN.json: its look (sky, sun, fog), the meshes that draw it, the boxes a
/// collider can be made from (ground and cover), and the route the level layouts are built on: fighting
/// positions in walking order, each with the ground in front of it where enemies stand, the air lanes of
/// helicopters, launcher spots and a hostage spot. Positions are world units (+y up, +z forward); angles
/// are degrees about +y (0 faces +z, 90 faces +x). The content tools write it and the game reads it, so
/// this file is compiled into both and uses only the base library.
/// </summary>
public sealed class MapData
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("title")] public string Title { get; set; } = "";
    [JsonPropertyName("sky")] public string Sky { get; set; } = "#8fb4d8";
    [JsonPropertyName("sunDirection")] public float[] SunDirection { get; set; } = [-0.4f, -1f, 0.6f];
    [JsonPropertyName("sunColor")] public string SunColor { get; set; } = "#fff4e1";
    [JsonPropertyName("ambient")] public string Ambient { get; set; } = "#5a606e";
    [JsonPropertyName("fogColor")] public string FogColor { get; set; } = "#b4bec8";
    [JsonPropertyName("fogStart")] public float FogStart { get; set; } = 40f;
    [JsonPropertyName("fogEnd")] public float FogEnd { get; set; } = 140f;
    /// <summary>Mesh resource paths ("Meshes/Map1/Part0"), all drawn at the origin.</summary>
    [JsonPropertyName("meshes")] public List<string> Meshes { get; set; } = new();
    [JsonPropertyName("colliders")] public List<MapBox> Colliders { get; set; } = new();
    /// <summary>The route: fighting positions in walking order; the last leads back to the first.</summary>
    [JsonPropertyName("stations")] public List<MapStation> Stations { get; set; } = new();
}

/// <summary>An upright box: centre, full size, turn about +y. Kind "ground" is floor to stand on, "cover" blocks.</summary>
public sealed class MapBox
{
    public const string Ground = "ground";
    public const string Cover = "cover";

    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("kind")] public string Kind { get; set; } = Cover;
    [JsonPropertyName("center")] public float[] Center { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("size")] public float[] Size { get; set; } = [1f, 1f, 1f];
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
}

/// <summary>A point with a facing.</summary>
public sealed class MapSpot
{
    [JsonPropertyName("position")] public float[] Position { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("yaw")] public float Yaw { get; set; }
}

/// <summary>Where one ground enemy comes from, where it fights and where it ducks.</summary>
public sealed class MapEnemySpot
{
    [JsonPropertyName("spawn")] public float[] Spawn { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("start")] public float[] Start { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("hide")] public float[] Hide { get; set; } = [0f, 0f, 0f];
}

/// <summary>A helicopter's lane: it lifts off at the pad and flies the way points to its firing hover.</summary>
public sealed class MapAirLane
{
    [JsonPropertyName("pad")] public float[] Pad { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("way")] public List<float[]> Way { get; set; } = new();
}

public sealed class MapStation
{
    /// <summary>Where the player stands and which way the player faces to fight.</summary>
    [JsonPropertyName("stand")] public MapSpot Stand { get; set; } = new();
    /// <summary>Points walked after leaving this station, before the next station's stand.</summary>
    [JsonPropertyName("walk")] public List<float[]> Walk { get; set; } = new();
    [JsonPropertyName("enemies")] public List<MapEnemySpot> Enemies { get; set; } = new();
    [JsonPropertyName("air")] public List<MapAirLane> Air { get; set; } = new();
    [JsonPropertyName("launchers")] public List<MapSpot> Launchers { get; set; } = new();
    [JsonPropertyName("hostage")] public MapSpot Hostage { get; set; } = new();
}
