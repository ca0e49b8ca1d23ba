using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>The kinds of weapon the gun code knows; melee weapons and grenades neither reload nor show ammunition.</summary>
public enum WeaponType
{
    SMG = 0,
    SniperRiffle = 1,
    Pistol = 2,
    Shotgun = 3,
    Melee = 4,
    Grenade = 5,
}

/// <summary>
/// A gun template's settings record: its kind, the damage of a shot, the seconds between shots, how
/// hard it kicks and its scope and bullet figures. Made for each catalogue record from its family
/// and statistics, so the gun in a level fights with the numbers the board shows.
/// </summary>
public sealed class WeaponSettings
{
    public WeaponType weaponType = WeaponType.SMG;
    public int damageMaximum = 10;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.1f;
    /// <summary>How far a shot kicks the gun back and up (1 is a pistol's kick).</summary>
    public float recoil = 1f;
    public bool canUseScope;
    public float scopeFOV = 30f;
    public float scopeSensitivityX = 0.5f;
    public float scopeSensitivityY = 0.5f;
    public float bulletInitialVelocity = 400f;
    public float airResistanceForce = 0.1f;

    /// <summary>A gun whose catalogue rate is 0 (or less) fires once a second instead of dividing by zero.</summary>
    public const float RateOfNoRate = 1f;

    /// <summary>The settings of a catalogue record: its rate is in shots a minute.</summary>
    public static WeaponSettings For(GunDiscription.GunData record)
    {
        var (type, recoil, scope) = record.family switch
        {
            "Pistol" => (WeaponType.Pistol, 1.0f, false),
            "SMG" => (WeaponType.SMG, 0.55f, false),
            "Shotgun" => (WeaponType.Shotgun, 2.2f, false),
            "Rifle" => (WeaponType.SMG, 0.8f, false),
            "Sniper" => (WeaponType.SniperRiffle, 2.4f, true),
            "MachineGun" => (WeaponType.SMG, 0.7f, false),
            "Launcher" => (WeaponType.Shotgun, 3.0f, false),
            _ => (WeaponType.SMG, 1.0f, false),
        };
        return new WeaponSettings
        {
            weaponType = type,
            damageMaximum = record.damage,
            fireRate = record.fireRate > 0 ? 60f / record.fireRate : RateOfNoRate,
            recoil = recoil,
            canUseScope = scope,
        };
    }
}

/// <summary>
/// Where the weapon reads the designer's reload factor ("reloadingTime" of the tuning asset
/// "Settings", 0.75 when the asset leaves it out). A plain delegate so the tuning code, or a test,
/// can point it elsewhere.
/// </summary>
public static class WeaponTuning
{
    public const float DefaultReloadingTime = 0.75f;

    public static Func<float> ReloadingTime = FromSettingsAsset;

    static WeaponTuning() => GameStatics.Register(() => ReloadingTime = FromSettingsAsset);

    private static float FromSettingsAsset()
    {
        var json = Runtime.Current.Assets.Text("Settings");
        if (string.IsNullOrWhiteSpace(json)) return DefaultReloadingTime;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.TryGetProperty("reloadingTime", out var v) && v.TryGetSingle(out float t) ? t : DefaultReloadingTime;
        }
        catch (JsonException)
        {
            return DefaultReloadingTime;
        }
    }
}
