using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Combat.Threats;

namespace Ironyard.Game.Combat;

/// <summary>
/// Where on an enemy a player at <c>eye</c> would aim: the first of its aim parts that nothing of the map
/// hides (a soldier's chest, else its head, as for a soldier crouched behind low cover; a machine's hull,
/// else its smaller parts). Scripts and checks read enemies through it; the fight does not.
/// </summary>
public static class EnemySight
{
    /// <summary>An enemy as seen from an eye: alive or not, the point to aim at, and whether that point is in sight.</summary>
    public readonly record struct Sighting(bool Alive, Vector3 Aim, bool Visible);

    private static readonly int MapLayers = Layers.Mask("Default");

    /// <summary>The sighting of an enemy object of a level (as the level driver holds it); null when it is no combatant.</summary>
    public static Sighting? Of(GameObject enemy, Vector3 eye)
    {
        var parts = new List<Vector3>(2);
        bool alive;
        var soldier = enemy.Transform.ChildCount > 0 ? enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>() : null;
        if (soldier is { IsAlive: true })
        {
            alive = !soldier.dead;
            parts.Add(soldier.chest is { GameObject.IsAlive: true } chest ? chest.Position : soldier.Transform.Position + new Vector3(0, 1.2f, 0));
            if (soldier.headRoot is { GameObject.IsAlive: true } head) parts.Add(head.Position);
        }
        else if (enemy.GetComponent<Chopper>() is { IsAlive: true } chopper)
        {
            alive = chopper.health > 0;
            parts.AddRange(HullCentres(enemy));
            if (parts.Count == 0) parts.Add(enemy.Transform.Position);
        }
        else if (enemy.GetComponent<MissileHandler>() is { IsAlive: true } launcher)
        {
            alive = launcher.health > 0;
            parts.AddRange(HullCentres(enemy));
            if (parts.Count == 0) parts.Add(enemy.Transform.Position);
        }
        else return null;
        foreach (var p in parts)
            if (InSight(eye, p)) return new Sighting(alive, p, true);
        return new Sighting(alive, parts[0], false);
    }

    /// <summary>Nothing of the map (walls, cover, ground) stands between the eye and the point.</summary>
    public static bool InSight(Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        float distance = to.Length();
        if (distance < 1e-3f) return true;
        return !Physics.Raycast(eye, to / distance, out _, distance - 0.05f, MapLayers);
    }

    /// <summary>The centres of a machine's hit volumes, biggest first (the hull, then the smaller parts).</summary>
    private static IEnumerable<Vector3> HullCentres(GameObject machine) =>
        machine.GetComponentsInChildren<BoxCollider>()
            .Where(b => b.GameObject.Layer == Layers.HitCollider && b.Enabled)
            .OrderByDescending(b => b.Size.X * b.Size.Y * b.Size.Z)
            .Select(b => b.Transform.TransformPoint(b.Center));
}
