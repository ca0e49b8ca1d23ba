using Ironyard.Engine;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// On a hit volume: leads the player's hits to the soldier it belongs to (<see cref="target"/>) and
/// keeps the volume on the bone it follows (<see cref="parent"/>) after the bones have been posed.
/// </summary>
public sealed class Proxy : Component, IWeaponTarget
{
    public NPC? target;
    public Transform? parent;
    public float amount = 1f;
    /// <summary>Follow only the bone's position and yaw, keeping the volume's own pitch and roll.</summary>
    public bool onlyPos;

    /// <summary>A human soldier is hit in the head above its neck; any hit on other soldiers takes the upper damage.</summary>
    public float? HeadHeight => target is { isHuman: true, neck: { } neck } ? neck.Position.Y : null;

    public bool IsNpc => true;

    public void TakeHit(int amount, bool headShot, System.Numerics.Vector3 point) => target?.GetHit(amount, headShot);

    protected override void LateUpdate()
    {
        if (parent == null || !parent.GameObject.IsAlive)
        {
            Enabled = false;
            return;
        }
        // A volume that is the bone's own child already rides with it.
        if (Transform.Parent == parent) return;
        Transform.Position = parent.Position;
        if (!onlyPos)
        {
            Transform.Rotation = parent.Rotation;
            return;
        }
        var own = Transform.EulerAngles;
        Transform.EulerAngles = own with { Y = parent.EulerAngles.Y };
    }
}
