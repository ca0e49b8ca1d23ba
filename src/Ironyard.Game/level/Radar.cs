using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Platform;
using Ironyard.Game.Level.Hud;

namespace Ironyard.Game.Level;

/// <summary>
/// One edge-of-screen marker per active enemy, pointing toward it while it lies outside the cone in
/// front of the player (about 35 degrees either side). Also plays the head-shot badge.
/// </summary>
public sealed class Radar : Component
{
    public static Radar? me;

    /// <summary>Half the width and the radius of the ring the markers sit on, in the radar's local units.</summary>
    public const float HalfWidth = 480f;
    public const float Radius = 750f;

    /// <summary>Makes a detached marker (an arrow pointing right at rotation 0).</summary>
    public Func<GameObject>? g2;

    /// <summary>The head-shot badge; <see cref="HeadShotBadge.Create"/> plays it.</summary>
    public HeadShotBadge? headShot;

    private Transform? character;
    private Transform? empty;
    private readonly Dictionary<Transform, GameObject> allPair = new();

    static Radar() => GameStatics.Register(() => me = null);

    public int Count => allPair.Count;

    /// <summary>The marker of an enemy, or null.</summary>
    public GameObject? MarkerOf(Transform enemy) => allPair.TryGetValue(enemy, out var m) ? m : null;

    protected override void OnCreated()
    {
        me = this;
        var helper = new GameObject("empty");
        Runtime.Add(helper);
        empty = helper.Transform;
        TakeView();
    }

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
        if (empty != null) Runtime.Destroy(empty.GameObject);
    }

    private void TakeView()
    {
        if (character is { GameObject.IsAlive: true }) return;
        var player = Runtime.FindWithTag(LevelTask.PlayerTag);
        character = player == null ? null : player.Transform.ChildCount > 0 ? player.Transform.GetChild(0) : player.Transform;
    }

    /// <summary>Gives an enemy its marker. Registering the same enemy again keeps its one marker.</summary>
    public void Create(Transform obj)
    {
        if (obj == null || allPair.ContainsKey(obj)) return;
        var marker = g2?.Invoke() ?? new GameObject("Marker", rect: true);
        marker.Transform.SetParent(Transform, false);
        marker.SetActive(false);
        allPair[obj] = marker;
    }

    /// <summary>Drops an enemy's marker; an enemy that has none changes nothing.</summary>
    public void Remove(Transform obj)
    {
        if (obj == null || !allPair.Remove(obj, out var marker)) return;
        Runtime.Destroy(marker);
    }

    public void PlayHeadShot() => headShot?.Create();

    protected override void LateUpdate()
    {
        TakeView();
        if (character == null || empty == null) return;
        empty.Position = character.Position;
        empty.Rotation = VectorMath.Euler(0, character.EulerAngles.Y, 0);
        foreach (var (enemy, marker) in allPair)
        {
            if (!enemy.GameObject.IsAlive) continue;
            var p = empty.InverseTransformPoint(enemy.Position);
            var place = Place(new Vector2(p.X, p.Z));
            if (place == null)
            {
                if (marker.ActiveSelf) marker.SetActive(false);
                continue;
            }
            if (!marker.ActiveSelf) marker.SetActive(true);
            var (position, angle) = place.Value;
            marker.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            if (marker.Transform is RectTransform rt) rt.AnchoredPosition = position;
            else marker.Transform.LocalPosition = new Vector3(position, 0);
        }
    }

    /// <summary>
    /// Where the marker of an enemy at <paramref name="v"/> (right, forward from the player) goes and
    /// its rotation in degrees (0 right, 90 up); null while the enemy is in view. An enemy standing
    /// exactly at the player has no direction to point in and gets no marker.
    /// </summary>
    public static (Vector2 Position, float Angle)? Place(Vector2 v)
    {
        var c = v.Normalized();
        if (c == Vector2.Zero) return null;
        if (c.Y > 0f && MathF.Abs(c.X / c.Y) <= 0.7f) return null;
        float angle = MathF.Atan2(c.Y, c.X) * Mathf.Rad2Deg;
        float s = c.X == 0f ? Radius : MathF.Min(Radius, HalfWidth / MathF.Abs(c.X));
        return (c * s, angle);
    }
}
