using System.Numerics;
using Ironyard.Engine.Physics;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// Something a player's shot can hurt, on the struck collision volume or one of its parents:
/// soldiers' hit volumes, helicopters, missiles, shields.
/// </summary>
public interface IWeaponTarget
{
    /// <summary>The world height above which a hit is a head shot; null when every hit takes the upper damage and none is a head shot.</summary>
    float? HeadHeight { get; }

    /// <summary>Whether hits on it bleed (soldiers, helicopter crews) rather than spark.</summary>
    bool IsNpc { get; }

    void TakeHit(int amount, bool headShot, Vector3 point);
}

public sealed partial class Weapon
{
    /// <summary>The layer whose surfaces show hit effects.</summary>
    public const int EffectLayer = 9;

    /// <summary>Shows a hit's damage text at a world point ("+12", "+12 +12").</summary>
    public static Action<Vector3, string>? HitText;

    /// <summary>Plays the hit effect at a point: blood when the last hit struck a soldier or helicopter, else sparks.</summary>
    public static Action<Vector3, bool>? HitEffect;

    /// <summary>Resolves a shot that left the gun.</summary>
    public void ApplyHit(RaycastHit hit)
    {
        var target = hit.Collider.GetComponentInParent<IWeaponTarget>();
        if (target != null)
        {
            float? neck = target.HeadHeight;
            bool head = neck is { } h && hit.Point.Y > h;
            int amount = GetAmount(neck == null || head, hit.Point);
            target.TakeHit(amount, head, hit.Point);
            // The soldiers' "m" volume is armour: it takes the hit but does not bleed.
            isNpc = target.IsNpc && hit.GameObject.Name != "m";
        }
        else
        {
            isNpc = false;
        }
        if (hit.Layer == EffectLayer) HitEffect?.Invoke(hit.Point, isNpc);
    }

    /// <summary>
    /// The damage of one hit, and its text: the upper or lower damage, doubled for the hits the rate
    /// folding marks, each double taking a second round from the magazine (single when it is empty).
    /// </summary>
    public int GetAmount(bool max, Vector3 point)
    {
        int amount = max ? damageMax : damageMin;
        int n = ++shotCount;
        // n mod 1 is 0, so with modulo 1 every hit doubles while there is a round for it.
        if (modulo != 0 && n % modulo != 1)
        {
            if (currentAmmo >= 1)
            {
                currentAmmo--;
                HitText?.Invoke(point, DoubleHitText(amount));
                return amount * 2;
            }
            shotCount = n - 1;
        }
        HitText?.Invoke(point, HitNumberText(amount));
        return amount;
    }

    // Damage, not a gain: no plus sign (a "+" reads like the coins the board pays).
    public static string HitNumberText(int amount) => amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string DoubleHitText(int amount) => HitNumberText(amount) + " ×2";
}
