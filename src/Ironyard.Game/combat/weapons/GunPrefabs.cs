using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// The gun templates "GunPrefabs/" + gunName: the first-person model of the gun with its named moving
/// pieces, a <see cref="Weapon"/> with the settings its catalogue record gives, its family's firing and
/// reload sounds and a sound source of its own.
/// </summary>
public static class GunPrefabs
{
    public const string Prefix = "GunPrefabs/";

    public static void Register(Runtime runtime)
    {
        runtime.Templates.RegisterFamily(Prefix, Build);
        // The level driver reads the reload's health factor and asks for a reload between waves.
        LevelLinks.ReloadExtra = () => Weapon.reloadExtra;
        LevelLinks.ReloadNow = () => Weapon.me?.RealodNow();
    }

    /// <summary>The template of a gun, or null for a name the catalogue or the models do not know.</summary>
    public static GameObject? Build(Runtime runtime, string gunName)
    {
        var record = Record(runtime, gunName);
        var asset = GunModelAsset.Load(runtime.Assets, gunName);
        if (record == null || asset == null) return null;

        var root = new GameObject(gunName);
        var animator = GunView.Build(root, asset);
        var source = root.AddComponent(new AudioSource());
        // The reload's clip-out, clip-in and refill sounds, and the gun's own source following the
        // scene's world-sound switch.
        root.AddComponent<ClipManager>();
        root.AddComponent(new SetSoundOnOff { asc = source });
        var weapon = root.AddComponent(new Weapon
        {
            weaponSetting = WeaponSettings.For(record),
            weaponName = record.displayName,
            audioClip = record.audioClip,
            reloadClip = record.reloadClip,
            animator = animator,
            source = source,
        });
        weapon.maxAmmo = weapon.currentAmmo = Math.Max(1, record.capacity);
        return root;
    }

    private static GunDiscription.GunData? Record(Runtime runtime, string gunName)
    {
        var records = GunDiscription.me is { IsAlive: true } catalogue ? catalogue.gunData : GunDiscription.Load(runtime.Assets.Text(GunDiscription.CataloguePath));
        return records.FirstOrDefault(r => r.gunName == gunName);
    }
}
