using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// A missile launcher with one or two rockets. A countdown (a label on the display and a bar over the
/// launcher, with an alarm) runs to each launch; the rocket flies at the player (or the escorted
/// hostage) at 20 units a second, blasts and hurts on arrival, and the rockets reappear a second after
/// the first one has landed. Shooting the launcher (or its rockets) destroys it: a kill for the level.
/// </summary>
public sealed class MissileHandler : Component, IMissile, ISetPlayer
{
    public const float RocketSpeed = 20f;
    public static readonly Vector3 HealthOffset = HealthManager.LauncherOffset;

    public int health = 150;

    float ILevelCombatant.health
    {
        get => health;
        set => health = (int)value;
    }

    // ---- Template data --------------------------------------------------------------------------------
    public GameObject? rocket, secondRocket;
    public bool isDouble;
    public Transform? fill;
    public GameObject? ui;
    public string? blast = Explosion.TemplatePath;
    public GameObject? blastEffect;
    public Collider[] colliders = Array.Empty<Collider>();
    public LookAtCamera[] allLook = Array.Empty<LookAtCamera>();
    public MeshRenderer[] allMesh = Array.Empty<MeshRenderer>();
    public Color newMat = ThreatModels.Burnt;
    public AudioSource? asc, asc2;

    // ---- Run-time state -------------------------------------------------------------------------------
    public Vector3 local1, local2;
    public int damage;
    public float waitTime;
    public float currentVal;
    public float idle;
    public bool skip;
    public bool launched;
    public bool killed;
    public bool _destroyOnBlast;
    public Vector3 v;
    public Transform? myCam;
    public Vector3 offset;
    public bool soundState = true;
    public PlayerStats? playerHealth;

    private Quaternion rest1 = Quaternion.Identity, rest2 = Quaternion.Identity;

    /// <summary>Kills registered by this launcher (at most one).</summary>
    public int KillsReported { get; private set; }

    /// <summary>Every enemy template follows the first point of its path; a launcher stands where it was put.</summary>
    public void SetChar(Transform? target) { }

    /// <summary>The fill fraction of the countdown bar.</summary>
    public float Fill => currentVal / MathF.Max(waitTime, 1e-6f);

    /// <summary>The rocket flying now (or next).</summary>
    private GameObject? Flying => isDouble ? secondRocket : rocket;

    protected override void Start()
    {
        float s = NPC.Strength;
        int p = WeaponManager.playerdamage;
        var tuning = GameSettings.me;
        if (Hostage.isVisible && Hostage.location != null)
        {
            myCam = Hostage.location;
            offset = new Vector3(0, -0.8f, 0);
        }
        else
        {
            myCam = Camera.Main?.Transform;
            offset = new Vector3(0, -1f, 0);
        }
        Radar.me?.Create(Transform);
        if (rocket != null)
        {
            local1 = rocket.Transform.LocalPosition;
            rest1 = rocket.Transform.LocalRotation;
        }
        if (isDouble)
        {
            damage = (int)(Mathf.Lerp(6f, 7f, s) * p);
            waitTime = tuning.enemyAttackRate * Mathf.Lerp(4f, 3f, s);
            if (secondRocket != null)
            {
                local2 = secondRocket.Transform.LocalPosition;
                rest2 = secondRocket.Transform.LocalRotation;
            }
        }
        else
        {
            damage = (int)(tuning.enemyDamageRatio * p * Mathf.Lerp(12f, 14f, s));
            waitTime = tuning.enemyAttackRate * Mathf.Lerp(8f, 6f, s);
        }
        HealthManager.Register(health, Transform, HealthOffset, false);
        TimerManager.me?.Create(Transform, waitTime);
        playerHealth = PlayerStats.Find();
        soundState = false;
        Alarm(true);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        AmbientSound();
        if (GamePlayManager.isGameOver)
        {
            Enabled = false;
            Alarm(false);
            TimerManager.me?.Remove(Transform);
            return;
        }

        if (idle > 0f && !_destroyOnBlast)
        {
            idle -= dt;
            if (idle <= 0f)
            {
                Rest(rocket, local1, rest1);
                if (isDouble) Rest(secondRocket, local2, rest2);
                ui?.SetActive(true);
            }
        }
        else if (!skip && !_destroyOnBlast)
        {
            skip = true;
        }
        else if (launched)
        {
            var flying = Flying;
            if (flying == null || !flying.IsAlive)
            {
                launched = false;
                return;
            }
            var t = flying.Transform;
            t.Position += (v - t.Position).Normalized() * (RocketSpeed * dt);
            if (Vector3.Distance(t.Position, v) < 0.5f) Land(flying);
        }
        else
        {
            currentVal += dt;
            SetFill(Fill);
            if (currentVal >= waitTime) Launch();
        }
    }

    private static void Rest(GameObject? r, Vector3 local, Quaternion rotation)
    {
        if (r == null || !r.IsAlive) return;
        r.Transform.LocalPosition = local;
        r.Transform.LocalRotation = rotation;
        r.SetActive(true);
    }

    private void Launch()
    {
        launched = true;
        AudioManager.me?.Missile();
        Alarm(false);
        v = (myCam != null && myCam.GameObject.IsAlive ? myCam.Position : Transform.Position + Transform.Forward * 20f) + offset;
        var flying = Flying;
        if (flying == null) return;
        flying.Transform.Rotation = VectorMath.LookRotation(v - flying.Transform.Position);
        var trail = flying.GetComponentInChildren<SmokeTrail>();
        if (trail != null)
        {
            trail.Clear();
            trail.emitting = true;
        }
    }

    private void Land(GameObject flying)
    {
        var trail = flying.GetComponentInChildren<SmokeTrail>();
        if (trail != null) trail.emitting = false;
        ThreatLinks.Hurt(this, playerHealth, damage);
        if (Hostage.isVisible) HostageBlast();
        else BombEffect.me?.Play(true);
        AudioManager.me?.BombBlast();

        if (isDouble)
        {
            isDouble = false;
            launched = false;
            currentVal = 0f;
            SetFill(0f);
            flying.SetActive(false);
            if (!_destroyOnBlast) Restart();
        }
        else
        {
            launched = false;
            currentVal = 0f;
            SetFill(0f);
            flying.SetActive(false);
            if (secondRocket != null) isDouble = true;
            idle = 1f;
            if (!_destroyOnBlast) Restart();
            ui?.SetActive(false);
        }

        if (_destroyOnBlast)
        {
            Runtime.Destroy(flying);
            Runtime.Destroy(this);
            _destroyOnBlast = false;
        }
    }

    private void Restart()
    {
        TimerManager.me?.Create(Transform, waitTime);
        Alarm(true);
    }

    /// <summary>A rocket that lands by the escorted hostage blasts there instead of over the view.</summary>
    private void HostageBlast()
    {
        if (Hostage.location != null) Explosion.At(Runtime, Hostage.location.Position, 0.6f);
    }

    private void SetFill(float f)
    {
        if (fill != null) fill.LocalScale = new Vector3(Mathf.Clamp01(f), 1f, 1f);
    }

    private void Alarm(bool on)
    {
        if (asc == null) return;
        if (on && !asc.IsPlaying) asc.Play();
        else if (!on) asc.Stop();
    }

    private void AmbientSound()
    {
        bool on = !GamePlayManager.isGameOver && Time.timeScale != 0f;
        if (on == soundState) return;
        soundState = on;
        if (asc2 == null) return;
        if (on) asc2.Play();
        else asc2.Stop();
    }

    /// <summary>A hit from the player's weapon.</summary>
    public void Hit(int weaponSettingDamageMaximum)
    {
        if (killed) return;
        health -= weaponSettingDamageMaximum;
        HealthManager.UpdateFill(Transform, health);
        if (health <= 0) Kill();
    }

    public void Kill()
    {
        if (killed) return;
        HealthManager.Remove(Transform);
        killed = true;
        Alarm(false);
        foreach (var c in colliders)
            if (c != null && c.IsAlive) Runtime.Destroy(c);
        foreach (var look in allLook)
            if (look != null && look.IsAlive) Runtime.Destroy(look);
        var at = rocket != null && rocket.IsAlive ? rocket.Transform.Position : Transform.Position;
        if (blast != null && Runtime.Templates.Contains(blast)) Runtime.Instantiate(blast, at, Quaternion.Identity);
        Radar.me?.Remove(Transform);
        KillsReported++;
        LevelTask.me?.Register();
        AudioManager.me?.Blast(1f);
        foreach (var mesh in allMesh)
            if (mesh != null && mesh.IsAlive) mesh.Tint = newMat;
        ui?.SetActive(false);
        // The wreck burns for three seconds; a rocket still in the air is a child of it and must land
        // first, so the wreck then stays until just after it does.
        float keep = 3f;
        if (launched && Flying is { IsAlive: true } inFlight)
        {
            _destroyOnBlast = true;
            keep = MathF.Max(keep, Vector3.Distance(inFlight.Transform.Position, v) / RocketSpeed + 0.2f);
        }
        else
        {
            if (rocket != null && rocket.IsAlive) Runtime.Destroy(rocket);
            if (secondRocket != null && secondRocket.IsAlive) Runtime.Destroy(secondRocket);
            Runtime.Destroy(this);
        }
        Runtime.Destroy(GameObject, keep);
        blastEffect?.SetActive(true);
        TimerManager.me?.Remove(Transform);
    }

    protected override void OnDestroyed()
    {
        TimerManager.me?.Remove(Transform);
        Alarm(false);
    }
}

/// <summary>On a launcher's (or a rocket's) hit volume: leads the player's hits to the launcher.</summary>
public sealed class MissileProxy : Component, IWeaponTarget
{
    public MissileHandler? myMisile;

    /// <summary>Every hit on a launcher takes the upper damage and none is a head shot.</summary>
    public float? HeadHeight => null;

    public bool IsNpc => false;

    public void TakeHit(int amount, bool headShot, Vector3 point) => myMisile?.Hit(amount);
}
