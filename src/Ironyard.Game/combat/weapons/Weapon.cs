using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.UI;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// The gun in the player's hands: fires at its rate while the trigger holds it on a target, empties
/// its magazine, reloads with its sound and motion, kicks, flashes at the muzzle and draws a tracer.
/// The first shot on a full magazine waits one shot interval, so a gun never fires the instant the
/// view crosses a target.
/// </summary>
public sealed partial class Weapon : Component
{
    public static Weapon? me;

    /// <summary>Shortest time between shots: a settings rate of 0 must not fire once a frame.</summary>
    public const float ShortestInterval = 1f / 60f;

    /// <summary>The longest a reload lasts; a longer raw reload makes the enemies tougher instead.</summary>
    public const float LongestReload = 3f;

    /// <summary>Extra health factor for enemies when the gun's raw reload is longer than <see cref="LongestReload"/>.</summary>
    public static float reloadExtra = 1f;

    public WeaponSettings weaponSetting = new();
    public WeaponType weaponType;
    public string weaponName = "";
    public int currentAmmo = 30, maxAmmo = 30;
    public bool autoReload = true;
    public bool useAnimator = true;
    public float fireRate;
    public float newRate;
    public int modulo;
    public int shotCount;
    public float nextFireTime;
    public bool reloading;
    public bool canShot = true;
    public float reloadTime = 1f;
    public float reloadTimer;
    public float reloadAnimationDuration = 0.5f;
    public bool initFire, finishFire;
    public int damageMin, damageMax;
    public bool isNpc;

    /// <summary>Catalogue clip names, loaded from "Fire/" + name.</summary>
    public string audioClip = "", reloadClip = "";
    public AudioClip? shotSFX, reloadFx;

    public GunAnimator? animator;
    public ClipManager? clips;
    public AudioSource? source;
    public Transform? muzzleFlashTransform;
    public WeaponSway? sway;
    public Text? ammoText, weaponNameText;

    /// <summary>True while the look controller climbs (no firing or reloading then).</summary>
    public Func<bool> isClimbing = () => false;

    /// <summary>Shots fired since the gun was made (for the dump and tests).</summary>
    public int ShotsFired { get; private set; }

    static Weapon() => GameStatics.Register(() =>
    {
        me = null;
        reloadExtra = 1f;
        HitText = null;
        HitEffect = null;
    });

    private bool IsFirearm => weaponType is not (WeaponType.Melee or WeaponType.Grenade);

    protected override void OnCreated()
    {
        float t = WeaponTuning.ReloadingTime();
        float r = weaponSetting.fireRate * maxAmmo * t;
        if (r > LongestReload)
        {
            reloadTime = LongestReload;
            reloadExtra = (t + 1f) / (1f + LongestReload * t / r);
        }
        else
        {
            // A rate or a reload factor of 0 gives a reload of 0: the magazine refills at once.
            reloadTime = MathF.Max(0f, r);
            reloadExtra = 1f;
        }
    }

    protected override void Start()
    {
        me = this;
        weaponType = weaponSetting.weaponType;
        shotSFX = audioClip.Length > 0 ? Runtime.Assets.Clip("Fire/" + audioClip) : null;
        reloadFx = reloadClip.Length > 0 ? Runtime.Assets.Clip("Fire/" + reloadClip) : null;
        damageMin = (int)(weaponSetting.damageMaximum * 0.85f);
        damageMax = (int)(weaponSetting.damageMaximum * 1.15f);
        fireRate = weaponSetting.fireRate;
        (newRate, modulo) = Fold(fireRate);
        animator ??= GetComponent<GunAnimator>();
        clips ??= GetComponent<ClipManager>();
        source ??= GetComponent<AudioSource>();
        if (source != null) source.Pitch = 1f;
        muzzleFlashTransform ??= GunView.MuzzleOf(GameObject);
        sway ??= GetComponentInParent<WeaponSway>();
        ammoText ??= Runtime.Find("AmmoText")?.GetComponent<Text>();
        weaponNameText ??= Runtime.Find("WeaponText")?.GetComponent<Text>();
    }

    /// <summary>
    /// The interval between actual shots and which hits count double: very fast guns fire at half
    /// their rate with every hit doubled, fast ones at two thirds with every other hit doubled.
    /// </summary>
    public static (float NewRate, int Modulo) Fold(float fireRate)
    {
        var (rate, mod) = fireRate < 0.067f ? (fireRate * 2f, 1) : fireRate < 0.1f ? (fireRate * 1.5f, 2) : (fireRate, 0);
        return (MathF.Max(rate, ShortestInterval), mod);
    }

    /// <summary>The trigger pulled with the screen centre on a target.</summary>
    public void Fire(RaycastHit hit)
    {
        if (Time.timeScale <= 0f) return; // a paused game holds the trigger
        if (Time.time < nextFireTime || reloading || !canShot || isClimbing() || GamePlayManager.isGameOver || reloadTimer > 0f)
            return;
        if (currentAmmo == maxAmmo)
        {
            if (!initFire && !finishFire)
            {
                initFire = true;
                Invoke(FinishFire, newRate);
                return;
            }
            if (initFire && !finishFire) return;
            finishFire = false;
        }
        if (currentAmmo <= 0)
        {
            if (!reloading && autoReload) ReloadBegin();
        }
        else
        {
            currentAmmo--;
            ShotsFired++;
            ShotEffects(hit.Point);
            ApplyHit(hit);
        }
        nextFireTime = Time.time + newRate;
    }

    private void FinishFire()
    {
        initFire = false;
        finishFire = true;
    }

    private void ShotEffects(Vector3 target)
    {
        if (useAnimator) animator?.Play(GunAnimator.Shot);
        PlayFlash();
        ShowTracer(target);
        sway?.Kick(weaponSetting.recoil);
        if (source != null)
        {
            source.Stop();
            source.PlayOneShot(shotSFX);
        }
    }

    protected override void Update()
    {
        if (reloadTimer > 0f)
        {
            reloadTimer -= Time.deltaTime;
            if (reloadTimer <= 0f) ReloadBegin();
        }
        if (!IsFirearm) return;
        if (currentAmmo <= 0 && !reloading && !isClimbing() && reloadTimer <= 0f) reloadTimer = newRate;
        if (ammoText != null)
        {
            ammoText.GameObject.SetActive(true);
            ammoText.Value = $"{currentAmmo}/{maxAmmo}";
        }
        if (weaponNameText != null) weaponNameText.Value = weaponName;
        UpdateEffects();
    }

    /// <summary>Starts a reload now.</summary>
    public void ReloadBegin()
    {
        reloading = true;
        canShot = false;
        reloadAnimationDuration = reloadTime;
        if (useAnimator && animator != null)
        {
            animator.Play(GunAnimator.Reload);
            // The clip is two clip seconds long; a reload of no time shows it in one frame.
            animator.speed = reloadAnimationDuration > 0f ? 1f / (reloadAnimationDuration * 0.5f) : 1f / ShortestInterval * GunAnimator.ReloadLength;
        }
        // A gun model with its reload moments sounds them as its magazine moves (at any reload speed);
        // only a model without them plays its family's whole reload clip, so no reload is heard twice.
        if (clips == null) source?.PlayOneShot(reloadFx);
        CancelInvoke(ReloadEnd);
        Invoke(ReloadEnd, reloadTime);
    }

    private void ReloadEnd()
    {
        if (animator != null) animator.speed = 1f;
        reloading = false;
        canShot = true;
        currentAmmo = maxAmmo;
    }

    /// <summary>Asks for a reload one shot interval from now (between waves, the reload button).</summary>
    public void RealodNow()
    {
        if (!reloading && !isClimbing() && reloadTimer <= 0f) reloadTimer = newRate;
    }

    protected override void OnHidden()
    {
        CancelInvoke();
        animator?.Rebind();
        reloading = false;
        canShot = true;
        // The first-shot wait was cancelled with the other timed steps; left set, the gun would
        // wait for a call that never comes and not fire again once shown.
        initFire = false;
        finishFire = false;
        if (ammoText != null) ammoText.Value = "";
        if (weaponNameText != null) weaponNameText.Value = "";
        HideEffects();
    }
}
