using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// A soldier's shield. It rides on the bone it follows, soaks up the player's hits on its own health
/// (the soldier's health × (1 + strength)), shows a mark where each hit lands and breaks when spent,
/// letting its bearer open fire. The soldier is the first child of the shield's parent.
/// </summary>
public sealed class Shield : Component, IWeaponTarget
{
    /// <summary>Template path of the effect left when the shield breaks.</summary>
    public string? afterEffect;
    public GameObject[] allHits = Array.Empty<GameObject>();
    public Transform? myParent;
    private int count;
    public int health = 150;

    public int HitMarkIndex => count;

    private NPC? Soldier => Transform.Parent is { ChildCount: > 0 } p ? p.GetChild(0).GameObject.GetComponent<NPC>() : null;

    protected override void Start()
    {
        count = allHits.Length;
        var npc = Soldier;
        float s = NPC.Strength;
        if (npc != null) health = Mathf.RoundToInt(Mathf.Lerp(1f, 2f, s) * npc.health);
    }

    protected override void LateUpdate()
    {
        if (myParent == null || !myParent.GameObject.IsAlive) return;
        Transform.SetPositionAndRotation(myParent.Position, myParent.Rotation);
    }

    /// <summary>Every hit on a shield takes the upper damage, is never a head shot and sparks.</summary>
    public float? HeadHeight => null;

    public bool IsNpc => false;

    public void TakeHit(int amount, bool headShot, Vector3 point) => Hit(point, amount);

    public void Hit(Vector3 pos, int weaponSettingDamageMaximum)
    {
        // A shield without hit marks still takes the damage; it just has nothing to show.
        if (allHits.Length > 0)
        {
            count--;
            if (count < 0) count = allHits.Length - 1;
            var mark = allHits[count];
            if (mark != null && mark.IsAlive)
            {
                mark.Transform.Position = pos;
                mark.SetActive(true);
            }
        }
        health -= weaponSettingDamageMaximum;
        if (health > 0) return;
        Soldier?.StartFiring();
        if (afterEffect != null && Runtime.Templates.Contains(afterEffect))
        {
            var fx = Runtime.Instantiate(afterEffect, Transform.Position, Transform.Rotation);
            Runtime.Destroy(fx, 2f);
        }
        Runtime.Destroy(GameObject);
    }
}
