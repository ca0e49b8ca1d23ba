using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ironyard.Engine;

namespace Ironyard.Game.Level;

/// <summary>
/// Level layouts as templates: "Levels/" + number builds the object tree stored in data/levels/number.json
/// (the player's stages, the waves' spawn points with their paths, and the hostage spots).
/// </summary>
public static class LevelLayout
{
    public const string TemplatePrefix = "Levels/";

    /// <summary>The data resource of a level's layout.</summary>
    public static string DataPath(int level) => "levels/" + level.ToString(CultureInfo.InvariantCulture);

    public static void RegisterTemplates(Runtime runtime) =>
        runtime.Templates.RegisterFamily(TemplatePrefix, (rt, name) =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && Read(rt, n) is { } node ? Build(node) : null);

    /// <summary>Creates level <paramref name="level"/>'s layout in the scene at its own pose.</summary>
    public static GameObject Instantiate(Runtime runtime, int level) =>
        runtime.Instantiate(TemplatePrefix + level.ToString(CultureInfo.InvariantCulture));

    public static LayoutNode? Read(Runtime runtime, int level) => Parse(runtime.Assets.Text(DataPath(level)));

    public static LayoutNode? Parse(string? json) => string.IsNullOrEmpty(json) ? null : JsonSerializer.Deserialize<LayoutNode>(json);

    /// <summary>A detached object tree for a stored layout.</summary>
    public static GameObject Build(LayoutNode node)
    {
        var go = new GameObject(node.Name);
        Place(go.Transform, node);
        AddChildren(go.Transform, node);
        return go;
    }

    private static void AddChildren(Transform parent, LayoutNode node)
    {
        foreach (var child in node.Children)
        {
            var go = new GameObject(child.Name);
            go.Transform.SetParent(parent, keepWorldPose: false);
            Place(go.Transform, child);
            AddChildren(go.Transform, child);
        }
    }

    private static void Place(Transform t, LayoutNode node)
    {
        t.Position = Vector(node.Position);
        t.Rotation = VectorMath.Euler(Vector(node.Rotation));
    }

    public static Vector3 Vector(float[] v) => v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}
