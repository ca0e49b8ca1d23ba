using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Scenes.Maps;

/// <summary>
/// A debugging view of a level layout: the player's path as a line through its points, every spawn point as
/// a post in its wave's colour with lines to where it fights and ducks (or along a helicopter's flight), and
/// the hostage spots. The D key shows and hides it; <see cref="ShowAtStart"/> shows it from the start.
/// While it is shown, Left and Right carry the player to the previous or next fighting position, and Up and
/// Down open the next or previous level, so a designer can look over every layout. A developers' aid: the
/// map scene makes it only with <c>--dev</c>, since Up and Down would let a player skip levels.
/// </summary>
public sealed class LevelPathView : Component
{
    public static bool ShowAtStart;

    static LevelPathView() => GameStatics.Register(() => ShowAtStart = false);

    public GameObject? layout;
    public GameObject? player;
    private GameObject? lines;
    private readonly List<Transform> stands = new();
    private int standIndex;

    private static readonly Color PathColor = Color.Hex("#35e0ff");
    private static readonly Color HostageColor = Color.Hex("#4dff7a");
    private static readonly Color[] WaveColors =
        [Color.Hex("#ff4d4d"), Color.Hex("#ffb020"), Color.Hex("#f5f03c"), Color.Hex("#d65cff"), Color.Hex("#ff7ad0"), Color.Hex("#ffffff")];

    public bool Shown => lines != null && lines.ActiveSelf;

    protected override void Start()
    {
        if (layout == null) return;
        lines = new GameObject("PathLines");
        lines.SetActive(ShowAtStart);
        lines.Transform.SetParent(Transform, false);
        Draw(layout.Transform);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (lines == null) return;
        if (input.KeyPressed(Key.D))
        {
            lines.SetActive(!lines.ActiveSelf);
            ShowAtStart = lines.ActiveSelf;
        }
        if (!lines.ActiveSelf) return;
        if (input.KeyPressed(Key.Right)) Stand(standIndex + 1);
        if (input.KeyPressed(Key.Left)) Stand(standIndex - 1);
        if (input.KeyPressed(Key.Up)) OpenLevel(LevelLoader.CurrentLevel + 1);
        if (input.KeyPressed(Key.Down)) OpenLevel(LevelLoader.CurrentLevel - 1);
    }

    /// <summary>Puts the player on fighting position <paramref name="index"/> (wrapping), facing as it faces.</summary>
    public void Stand(int index)
    {
        if (player == null || stands.Count == 0) return;
        standIndex = ((index % stands.Count) + stands.Count) % stands.Count;
        var at = stands[standIndex];
        player.Transform.SetPositionAndRotation(at.Position + new Vector3(0, 0.8f, 0), at.Rotation);
    }

    private static void OpenLevel(int level)
    {
        var levels = LevelDescription.me;
        if (levels == null || levels.allLevels.Length == 0) return;
        int count = levels.allLevels.Length;
        level = ((level - 1) % count + count) % count + 1;
        LevelLoader.CurrentLevel = level;
        SelectLevel.Load(SceneNames.Map(levels.allLevels[level - 1].MapId));
    }

    private void Draw(Transform root)
    {
        if (root.Find(LayoutNode.PlayerPoints) is { } stages)
        {
            Vector3? previous = null;
            foreach (var stage in stages.Children)
            {
                if (stage.ChildCount == 0) continue;
                if (stands.Count == 0) stands.Add(stage.GetChild(0));
                stands.Add(stage.GetChild(stage.ChildCount - 1));
                foreach (var point in stage.Children)
                {
                    var p = point.Position + Lift;
                    if (previous is { } q) Segment(q, p, PathColor, 0.12f);
                    Post(point.Position, PathColor, 0.8f);
                    Segment(p, p + point.Forward * 1.2f, PathColor, 0.06f);
                    previous = p;
                }
            }
        }
        if (root.Find(LayoutNode.Waves) is { } waves)
        {
            for (int w = 0; w < waves.ChildCount; w++)
            {
                var color = WaveColors[w % WaveColors.Length];
                foreach (var spawn in waves.GetChild(w).Children)
                {
                    Post(spawn.Position, color, 2.2f);
                    var from = spawn.Position + Lift;
                    foreach (var step in spawn.Children)
                    {
                        Segment(from, step.Position + Lift, color, 0.07f);
                        Post(step.Position, color, 1.0f);
                        from = step.Position + Lift;
                    }
                }
            }
        }
        if (root.Find(LayoutNode.HostageSpots) is { } hostages)
            foreach (var spot in hostages.Children) Post(spot.Position, HostageColor, 1.6f);
    }

    private static readonly Vector3 Lift = new(0, 0.15f, 0);

    private void Post(Vector3 at, Color color, float height) => Segment(at, at + new Vector3(0, height, 0), color, 0.14f);

    private void Segment(Vector3 a, Vector3 b, Color color, float width)
    {
        var go = new GameObject("Line");
        go.Transform.SetParent(lines!.Transform, false);
        go.AddComponent(new LineRenderer { From = a, To = b, Width = width, ColorFrom = color, ColorTo = color });
    }
}
