using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Level.Hud;

/// <summary>
/// Pins each launcher's countdown to the launcher: a tag just above its health bar while it is in view,
/// or beside its edge marker (inward, toward the centre of the screen) while it is outside the view.
/// The tags are the parents of the countdown labels, shown while their label is.
/// </summary>
public sealed class CountdownTags : Component
{
    /// <summary>Canvas units above the owner's health bar.</summary>
    public const float AboveBar = 62f;
    /// <summary>Canvas units from an edge marker toward the centre.</summary>
    public const float BesideMarker = 120f;

    private TimerManager? timers;

    protected override void LateUpdate()
    {
        timers ??= GetComponent<TimerManager>();
        if (timers == null) return;
        var cam = Camera.Main;
        for (int slot = 0; slot < timers.allSlots.Length; slot++)
        {
            var label = timers.allSlots[slot];
            var tag = label.Transform.Parent;
            if (tag == null) continue;
            Vector3? at = label.GameObject.ActiveSelf ? Place(slot, cam) : null;
            if (at is { } p) tag.Position = p;
            if (tag.GameObject.ActiveSelf != at.HasValue) tag.GameObject.SetActive(at.HasValue);
        }
    }

    private Vector3? Place(int slot, Camera? cam)
    {
        Transform? owner = null;
        foreach (var (o, s) in timers!.Owners)
            if (s == slot) owner = o;
        if (owner == null || !owner.GameObject.IsAlive) return null;

        if (Radar.me?.MarkerOf(owner) is { ActiveInHierarchy: true } marker && Radar.me.Transform is { } radar)
        {
            var m = marker.Transform.Position;
            var inward = new Vector2(radar.Position.X - m.X, radar.Position.Y - m.Y).Normalized();
            return new Vector3(m.X + inward.X * BesideMarker, m.Y + inward.Y * BesideMarker, 0f);
        }
        if (cam is not { IsAlive: true }) return null;
        var world = owner.Position + HealthManager.LauncherOffset;
        if (cam.Transform.InverseTransformPoint(world).Z <= 0f) return null; // behind the view
        var p = cam.WorldToCanvasPoint(world);
        return new Vector3(p.X, p.Y + AboveBar, 0f);
    }
}
