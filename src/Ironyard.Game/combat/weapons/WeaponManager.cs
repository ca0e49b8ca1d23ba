using Ironyard.Engine;
using Ironyard.Game.Merge;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Level;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// The player's weapon holder in a level: the gun taken in, its model in the player's hands (under the
/// view's "Weapon holder" and its sway), the slots that hold it, and the damage of one hit, from which
/// the level derives enemy health and damage. Lives on the player.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>The gun level taken into the level (kept with the level, which reads it).</summary>
    public static int selected
    {
        get => CombatLinks.selectedGun;
        set => CombatLinks.selectedGun = value;
    }

    /// <summary>The damage of one of the player's hits; the level driver sets it when the level starts.</summary>
    public static int playerdamage
    {
        get => CombatLinks.playerDamage;
        set => CombatLinks.playerDamage = value;
    }

    /// <summary>One place for a gun; the active slot's gun is the one the trigger fires.</summary>
    public sealed class WeaponSlot
    {
        public Weapon? storedWeapon;
    }

    public string GunName = "";
    public Weapon? DefaultWeapon;
    /// <summary>The object the gun is created under (its sway).</summary>
    public Transform? sway;
    public List<WeaponSlot> slots = new();
    public int slotsSize = 4;
    public WeaponSlot? activeSlot;
    public List<Weapon> weapons = new();
    public bool UseNonPhysicalReticle = true;
    public WeaponHolderAnimator? weaponHolderAnimator;

    protected override void OnCreated()
    {
        selected = SelectNewGun.SelectedGun();
        playerdamage = Math.Max(1, LevelTask.DamagePerHit(selected));
        LoadGun();
    }

    /// <summary>The template path of the gun a level now starting takes in, or null when the catalogue has no such gun.</summary>
    public static string? SelectedGunTemplate() =>
        GunDiscription.me is { IsAlive: true } catalogue && SelectNewGun.SelectedGun() is int gun && gun >= 1 && gun <= catalogue.gunData.Length
            ? GunPrefabs.Prefix + catalogue.gunData[gun - 1].gunName : null;

    /// <summary>Creates the selected gun's model in the hands; a level without a view or without the model plays on unarmed.</summary>
    private void LoadGun()
    {
        var record = GunDiscription.me is { IsAlive: true } catalogue && selected <= catalogue.gunData.Length ? catalogue.gunData[selected - 1] : null;
        if (record == null) return;
        GunName = record.gunName;
        sway ??= HolderSway();
        if (sway == null) return;
        var gun = Runtime.Templates.TryCreate(GunPrefabs.Prefix + GunName, Runtime);
        if (gun == null) return;
        Runtime.Add(gun, sway);
        DefaultWeapon = gun.GetComponent<Weapon>();
    }

    /// <summary>The sway under the view's weapon holder, made when the player has none.</summary>
    private Transform? HolderSway()
    {
        var view = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (view == null) return null;
        var holder = view.Find(WeaponHolderAnimator.ObjectName) ?? GameObject.Create(WeaponHolderAnimator.ObjectName, view).Transform;
        weaponHolderAnimator = holder.GameObject.GetComponent<WeaponHolderAnimator>() ?? holder.GameObject.AddComponent<WeaponHolderAnimator>();
        var swayObject = holder.ChildCount > 0 ? holder.GetChild(0) : GameObject.Create("Sway", holder).Transform;
        if (swayObject.GameObject.GetComponent<WeaponSway>() == null) swayObject.GameObject.AddComponent<WeaponSway>();
        return swayObject;
    }

    protected override void Start()
    {
        slots.Clear();
        for (int i = 0; i < slotsSize; i++) slots.Add(new WeaponSlot());
        weapons.Clear();
        weapons.AddRange(GameObject.GetComponentsInChildren<Weapon>(includeHidden: true));
        if (DefaultWeapon == null) return;
        var slot = slots.FirstOrDefault(s => s.storedWeapon == null);
        if (slot == null) return;
        activeSlot = slot;
        slot.storedWeapon = weapons.FirstOrDefault(w => w.weaponName == DefaultWeapon.weaponName) ?? DefaultWeapon;
        slot.storedWeapon.GameObject.SetActive(true);
        weaponHolderAnimator?.Play(WeaponHolderAnimator.UnhideState);
    }

    /// <summary>The gun the trigger fires, if any.</summary>
    public Weapon? ActiveWeapon => activeSlot?.storedWeapon is { IsAlive: true } w ? w : null;

    /// <summary>The player died: the guns drop out of view and leave the slots.</summary>
    public void DropAllWeapons()
    {
        weaponHolderAnimator?.SetBool(WeaponHolderAnimator.HideParameter, true);
        foreach (var s in slots) s.storedWeapon = null;
        activeSlot = null;
    }
}
