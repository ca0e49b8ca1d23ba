using System.Text.Json.Serialization;

namespace Ironyard.Game.Level;

/// <summary>
/// One object of a level layout as stored in "Levels/" + number: a name, a world position, a world
/// rotation (Euler degrees, applied Z, X, Y) and its children in order. The content tools write it and the
/// game reads it, so this file is compiled into both and uses nothing but the base library.
/// </summary>
public sealed class LayoutNode
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("position")] public float[] Position { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("rotation")] public float[] Rotation { get; set; } = [0f, 0f, 0f];
    [JsonPropertyName("children")] public List<LayoutNode> Children { get; set; } = new();

    public LayoutNode() { }

    public LayoutNode(string name, float x = 0f, float y = 0f, float z = 0f, float yaw = 0f)
    {
        Name = name;
        Position = [x, y, z];
        Rotation = [0f, yaw, 0f];
    }

    public LayoutNode Add(LayoutNode child)
    {
        Children.Add(child);
        return child;
    }

    public LayoutNode? Child(string name) => Children.Find(c => c.Name == name);

    /// <summary>Names of the layout's fixed parts.</summary>
    public const string PlayerPoints = "AllPlayerPoints";
    public const string Waves = "AllWaves";
    /// <summary>Where each hostage escort stands, in escort order (one child per escort).</summary>
    public const string HostageSpots = "HostageSpots";
}
