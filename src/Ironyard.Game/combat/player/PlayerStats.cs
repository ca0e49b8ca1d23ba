using System.Collections;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Combat.Hostages;

namespace Ironyard.Game.Combat.Player;

/// <summary>
/// The player's health in a level. Every attack ends in <see cref="ApplyDamage"/>; while a hostage
/// is escorted the damage goes to the hostage's bar instead. Running out asks the gameplay manager
/// for a continue, whose answer comes back through <see cref="SetSaveRequest"/>.
/// </summary>
public sealed class PlayerStats : Component, IPlayerHealth
{
    public static bool isPlayerDead;

    public int health = 100;

    int IPlayerHealth.health { get => health; set => health = value; }
    public float MaxHealth;
    public bool hasInit;

    public Slider? healthUISlider;
    public Image? damageScreenFX;
    public Color damageScreenColor = new(0.85f, 0.05f, 0.05f, 0.3f);
    public float damageScreenFadeSpeed = 1.4f;
    private Color damageScreenColor_temp;

    /// <summary>The view that tips over when the player dies (the player's child 0).</summary>
    public Transform? mainCameraGameobject;

    public FPSController? controller;
    public WeaponManager? weaponManager;
    public WeaponSway? sway;
    /// <summary>The body the view falls with at death.</summary>
    public Rigidbody? rigidbody_temp;

    /// <summary>The fallen view's collision volume and body.</summary>
    public const float FallRadius = 0.2f, FallMass = 20f;

    static PlayerStats() => GameStatics.Register(() => isPlayerDead = false);

    /// <summary>The player of the level, if one is alive.</summary>
    public static PlayerStats? Find() => Runtime.HasCurrent ? Runtime.Current.FindObjectOfType<PlayerStats>() : null;

    protected override void Start()
    {
        isPlayerDead = false;
        if (mainCameraGameobject == null && Transform.ChildCount > 0) mainCameraGameobject = Transform.GetChild(0);
        controller ??= GetComponent<FPSController>();
        weaponManager ??= GetComponent<WeaponManager>();
        sway ??= GetComponentInChildren<WeaponSway>(includeHidden: true);
    }

    public void ApplyDamage(int damage)
    {
        if (damage < 1) return;
        VibrationManager.Vibrate(200);
        // The full health is recorded before the first hit takes any of it, so that first hit
        // moves the bar and a continue restores half of the real maximum.
        if (!hasInit) DrawHealthStats();
        if (Hostage.isVisible)
        {
            if (TimerManager.me != null && TimerManager.me.UpdateFill(damage)) GamePlayManager.me?.RequestForHealth();
        }
        else
        {
            health -= damage;
            if (damageScreenFX != null)
            {
                damageScreenFX.Color = damageScreenColor;
                damageScreenColor_temp = damageScreenColor;
                StartCoroutine(Fade());
            }
            if (health <= 0) GamePlayManager.me?.RequestForHealth();
        }
        DrawHealthStats();
    }

    private IEnumerator Fade()
    {
        while (damageScreenFX != null && damageScreenFX.Color.a > 0f)
        {
            damageScreenColor_temp = damageScreenColor_temp with { a = damageScreenColor_temp.a - damageScreenFadeSpeed * Time.deltaTime };
            damageScreenFX.Color = damageScreenColor_temp;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Refreshes the health bar; the first call records the maximum.</summary>
    public void DrawHealthStats()
    {
        if (!hasInit)
        {
            hasInit = true;
            MaxHealth = health;
        }
        if (healthUISlider != null) healthUISlider.Value = MaxHealth > 0f ? health / MaxHealth : 0f;
    }

    /// <summary>The continue offer's answer: true restores half the health (or half the hostage's), false kills.</summary>
    public void SetSaveRequest(bool value)
    {
        if (!value)
        {
            PlayerDeath();
            return;
        }
        if (Hostage.isVisible) TimerManager.me?.Refill50();
        else
        {
            health = Mathf.RoundToInt(MaxHealth * 0.5f);
            DrawHealthStats();
        }
    }

    public void PlayerDeath()
    {
        if (isPlayerDead) return;
        if (Hostage.isVisible)
        {
            if (Hostage.location != null) HealthManager.Remove(Hostage.location);
            Hostage.Die();
        }
        else DropView();
        isPlayerDead = true;
        if (AudioManager.me != null)
        {
            AudioManager.me.vol = 1f;
            AudioManager.me.Pain();
        }
        GamePlayManager.me?.Failed();
    }

    /// <summary>
    /// The view leaves the player and falls to the ground as a body of its own that does not turn,
    /// then tips onto its side; the guns drop out of view and the look and sway stop.
    /// </summary>
    private void DropView()
    {
        if (controller != null) controller.Enabled = false;
        var cam = mainCameraGameobject;
        if (cam != null)
        {
            cam.SetParent(null, keepWorldPose: true);
            if (rigidbody_temp != null)
            {
                if (cam.GameObject.GetComponent<SphereCollider>() is { } volume) volume.Enabled = true;
            }
            else
            {
                cam.GameObject.AddComponent(new SphereCollider { Radius = FallRadius });
                rigidbody_temp = cam.GameObject.AddComponent(new Rigidbody { Mass = FallMass, IsKinematic = false, FreezeRotation = true });
            }
            if (cam.GameObject.GetComponent<Sleep>() == null) cam.GameObject.AddComponent<Sleep>();
        }
        weaponManager?.DropAllWeapons();
        if (sway != null) sway.Enabled = false;
    }
}

/// <summary>Tips the dead player's view onto its side within a second.</summary>
public sealed class Sleep : Component
{
    protected override void Update()
    {
        float roll = Transform.EulerAngles.Z;
        roll = (roll % 360f + 360f) % 360f;
        if (roll < 90f || roll > 270f) Transform.Rotate(new System.Numerics.Vector3(0, 0, 90f * Time.deltaTime));
    }
}
