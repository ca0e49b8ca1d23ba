/*
 * Runs two ranged attacks of enemy soldiers: gun bursts mixed with a charged bomb throw, and a
 * knife throw led by animation events. Both handlers switch themselves off in Start unless their
 * soldier has already arrived, and need outside code to enable them again. The bomb is moved by
 * its handler from countdown fields, while a thrown knife is a separate object that flies and
 * strikes by itself. Damage goes through ThreatLinks.Hurt to PlayerStats.ApplyDamage, which
 * diverts it to an escorted hostage, so targets are chosen here only for aim and effects.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Combat.Hostages;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// The bomb thrower's second weapon, on an object of its own under the soldier (so that a bomb in
/// the air outlives its thrower): bursts at the attack interval, and a charge that, once it reaches
/// 3.5, starts a throw: take the bomb (half a second), wind up (half a second), let go; the bomb flies
/// at the player at 20 units a second and blasts where it lands. Switched on when the soldier arrives.
/// </summary>
public sealed class BombHandler : Component, IBombCarrier
{
    public const float FlightSpeed = 20f;
    /// <summary>
    /// Throw and full charge are tied through the three half-second waits: at speed 1 the charge is
    /// 3.5 when the take starts and about 5 at release, so the bar is full as the bomb leaves. At
    /// speed 1.5 it would reach about 5.75, which SetFill clamps.
    /// </summary>
    public const float ThrowCharge = 3.5f;
    public const float FullCharge = 5f;

    private static readonly int TakeId = Animator.StringToHash("Take");
    private static readonly int GoId = Animator.StringToHash("Go");
    private static readonly int IdleId = Animator.StringToHash("idle");

    // ---- Template data --------------------------------------------------------------------------------
    public GameObject? g;
    public Transform? saveParent;
    public Vector3 local;
    public GameObject? bombUI;
    public Transform? fill;
    public Transform? ps;
    public AudioClip? clip;
    public AudioSource? asc;
    public Animator? animator;
    public NPC? npc;

    // ---- Run-time state -------------------------------------------------------------------------------
    public float currentValue;
    public float speed = 1f;
    public int damage;
    public int damage2 = 2;
    public float currentFireTime;
    /// <summary>
    /// Countdowns in seconds, run in the order wait3 (take), wait2 (wind up), wait (let go). Zero
    /// or less means that stage is not running.
    /// </summary>
    public float wait3, wait2, wait;
    public bool launched { get; set; }
    public Vector3 v;
    public Transform? myCam;
    public Vector3 offset;
    /// <summary>
    /// True from the start of a throw until the bomb lands, which keeps a charge still above the
    /// threshold from starting a second throw.
    /// </summary>
    public bool hasInit;
    /// <summary>
    /// Makes Land destroy this object once the blast is done, instead of leaving it ready for
    /// another throw.
    /// </summary>
    public bool destroyOnBlast { get; set; }
    public PlayerStats? playerHealth;

    private Quaternion localRotation = Quaternion.Identity;

    /// <summary>Bombs that have landed.</summary>
    public int Landings { get; private set; }

    protected override void Start()
    {
        if (asc != null) asc.Volume = 1f;
        if (Hostage.isVisible && Hostage.location != null)
        {
            // The offset lowers the aim from the target's own position, so the bomb comes down
            // below the camera or hostage rather than at it.
            myCam = Hostage.location;
            offset = new Vector3(0, -0.8f, 0);
        }
        else
        {
            myCam = Camera.Main?.Transform;
            offset = new Vector3(0, -1f, 0);
        }
        bombUI?.SetActive(true);
        if (g != null)
        {
            // The resting place in the hand is recorded before any throw detaches the bomb; Land
            // puts it back there.
            saveParent = g.Transform.Parent;
            local = g.Transform.LocalPosition;
            localRotation = g.Transform.LocalRotation;
        }
        float s = NPC.Strength;
        var tuning = GameSettings.me;
        int p = WeaponManager.playerdamage;
        // The casts drop the fraction: with ratio 1, p = 2 and s = 0.5 the bomb does 2 * 6.25 =
        // 12.5, stored as 12. A burst that comes out below 1 becomes 0, which ApplyDamage ignores.
        damage = (int)(tuning.enemyDamageRatio * p * Mathf.Lerp(5f, 7.5f, s));
        damage2 = (int)(tuning.enemyDamageRatio * p);
        speed = Mathf.Lerp(1f, 1.5f, s);
        if (animator != null) animator.Speed = speed;
        playerHealth = PlayerStats.Find();
        // It waits for its soldier to arrive (which switches it on); one that has arrived already keeps going.
        if (npc == null || !npc.hasReached) Enabled = false;
    }

    private void Charge(float dt)
    {
        currentValue += dt * speed;
        SetFill(currentValue / FullCharge);
    }

    private void SetFill(float f)
    {
        if (fill != null) fill.LocalScale = new Vector3(Mathf.Clamp01(f), 1f, 1f);
    }

    protected override void Update()
    {
        if (GamePlayManager.isGameOver)
        {
            // Switching off also freezes a bomb in flight, since only this Update moves it.
            Enabled = false;
            return;
        }
        float dt = Time.deltaTime;
        if (wait3 > 0f)
        {
            Charge(dt);
            wait3 -= dt;
            if (wait3 > 0f) return;
            g?.SetActive(true);
            // There is no return here, so the wind-up starts counting in this same frame.
            wait2 = 0.5f;
        }
        // The later stage is tested first. Bursts and their timer stand still during the whole
        // throw and flight, because they run only in the last branch.
        if (wait > 0f)
        {
            Charge(dt);
            wait -= dt;
            if (wait <= 0f) Release();
        }
        else if (wait2 > 0f)
        {
            Charge(dt);
            wait2 -= dt;
            if (wait2 <= 0f)
            {
                wait = 0.5f;
                animator?.SetTrigger(GoId);
            }
        }
        else if (launched)
        {
            Fly(dt);
        }
        else
        {
            Charge(dt);
            currentFireTime += dt;
            if (currentFireTime >= GameSettings.me.enemyAttackRate)
            {
                currentFireTime = 0f;
                Burst();
            }
            if (!hasInit && currentValue >= ThrowCharge && wait3 <= 0f)
            {
                wait3 = 0.5f;
                animator?.SetTrigger(TakeId);
                hasInit = true;
            }
        }
    }

    private void Burst()
    {
        if (ps != null && ps.GameObject.IsAlive)
        {
            string flash = GameSettings.MuzzleFlashParticlesFX;
            if (Runtime.Templates.Contains(flash)) Runtime.Instantiate(flash, ps.Position, ps.Rotation, ps);
        }
        if (asc != null) asc.PlayOneShot(npc?.fireClip ?? clip);
        MyLine.me?.Show(ps != null ? ps.Position : Transform.Position);
        // Bursts are not aimed or blocked: the damage is dealt whatever the tracer shows.
        ThreatLinks.Hurt(this, playerHealth, damage2);
    }

    private void Release()
    {
        launched = true;
        // The landing point is fixed now, so the bomb does not follow a player who moves away.
        // Without a live target it goes ten units ahead of this object.
        v = (myCam != null && myCam.GameObject.IsAlive ? myCam.Position : Transform.Position + Transform.Forward * 10f) + offset;
        // Keeping the world pose lets the bomb leave from the hand, and without a parent it no
        // longer moves with the soldier.
        g?.Transform.SetParent(null, true);
        bombUI?.SetActive(false);
    }

    private void Fly(float dt)
    {
        // A bomb destroyed in the air ends the flight without blast or damage.
        if (g == null || !g.IsAlive)
        {
            launched = false;
            return;
        }
        var t = g.Transform;
        t.Position += (v - t.Position).Normalized() * (FlightSpeed * dt);
        // Multiplying on the right spins the bomb about its own X axis, at 12 radians a second;
        // normalizing stops rounding errors from building up.
        t.Rotation = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * dt));
        // At 60 frames a second one step is about 0.33 units, short enough not to jump across this
        // landing zone.
        if (Vector3.Distance(t.Position, v) < 0.5f) Land();
    }

    private void Land()
    {
        ThreatLinks.Hurt(this, playerHealth, damage);
        if (Hostage.isVisible)
        {
            if (Hostage.location != null) Explosion.At(Runtime, Hostage.location.Position, 0.5f);
        }
        else BombEffect.me?.Play(false);
        Explosion.At(Runtime, v + new Vector3(0, 0.2f, 0), 0.6f);
        Landings++;
        g?.SetActive(false);
        AudioManager.me?.BombBlast();
        if (g != null)
        {
            // The hand it came from is gone when its thrower has died meanwhile.
            if (saveParent != null && saveParent.GameObject.IsAlive)
            {
                // The local pose is written after the parent is set, because it is relative to the
                // hand.
                g.Transform.SetParent(saveParent, false);
                g.Transform.LocalPosition = local;
                g.Transform.LocalRotation = localRotation;
            }
            else Runtime.Destroy(g);
        }
        animator?.SetTrigger(IdleId);
        if (bombUI != null && bombUI.IsAlive)
        {
            AudioManager.me?.Blast(1f);
            bombUI.SetActive(true);
        }
        // Clearing both the flag and the charge lets the next throw build up from zero.
        hasInit = false;
        currentValue = 0f;
        SetFill(0f);
        if (destroyOnBlast) Runtime.Destroy(GameObject);
        launched = false;
    }

    protected override void OnDestroyed()
    {
        // Only a bomb without a parent needs this; one in the hand is left to the object that
        // holds it.
        if (g != null && g.IsAlive && g.Transform.Parent == null) Runtime.Destroy(g);
    }
}

/// <summary>
/// The knife thrower's knife component, on an object of its own under the soldier: once a second,
/// when the soldier is not busy with its skill, it plays the throw; the throw's release moment throws
/// a knife (<see cref="Projectile"/>) of three times the soldier's damage, its end readies the next.
/// </summary>
public sealed class KnifeHandler : Component, IKnifeCarrier
{
    public const string ProjectilePath = "Threats/Knife";
    private static readonly int ShotId = Animator.StringToHash("Shot");

    public Animator? myAnim, myAnim2;
    public NPC? myNPC;
    public string projectile = ProjectilePath;
    public Transform? knifePosition;
    /// <summary>
    /// Used as a flag, not a clock: 1 while a throw plays, back to 0 in Finish. Nothing in this
    /// class counts it down.
    /// </summary>
    public float throwTimer { get; set; }
    /// <summary>
    /// Seconds since the last throw ended, counted until it reaches 1, so the pause comes on top of
    /// the animation's length.
    /// </summary>
    private float waitTime;

    /// <summary>Knives thrown.</summary>
    public int Thrown { get; private set; }

    protected override void Start()
    {
        if (myAnim != null) myAnim.EventFired += OnEvent;
        if (myNPC == null || !myNPC.hasReached) Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (myAnim != null) myAnim.EventFired -= OnEvent;
    }

    private void OnEvent(string name)
    {
        // The subscription stays while this component is disabled, so events of the shared
        // animator must be ignored here.
        if (!IsActiveAndEnabled) return;
        if (name == "ThrowNow") ThrowNow();
        else if (name == "Finish") Finish();
    }

    protected override void Update()
    {
        if (GamePlayManager.isGameOver) return;
        if (waitTime < 1f) waitTime += Time.deltaTime;
        if (myNPC != null && !myNPC.isBusy && waitTime >= 1f && throwTimer <= 0f)
        {
            throwTimer = 1f;
            // The second animator is paused so that the throw plays alone; Finish turns it on
            // again. If both fields hold one animator, it is left running.
            if (myAnim2 != null && myAnim2 != myAnim) myAnim2.Enabled = false;
            if (myAnim != null)
            {
                myAnim.Enabled = true;
                myAnim.SetTrigger(ShotId);
            }
        }
    }

    /// <summary>The knife leaves the hand.</summary>
    public void ThrowNow()
    {
        if (GamePlayManager.isGameOver || knifePosition == null || !Runtime.Templates.Contains(projectile)) return;
        var knife = Runtime.Instantiate(projectile, knifePosition.Position, Quaternion.Identity);
        var p = knife.GetComponent<Projectile>();
        // Set after creation, which is early enough because the knife reads it only when it
        // strikes. Without a soldier it is 0 and does no harm.
        if (p != null) p.damage = Mathf.RoundToInt((myNPC?.myDamage ?? 0) * 3f);
        // The held weapon is hidden as the knife appears, and Finish shows it again.
        myNPC?.weapon?.SetActive(false);
        Thrown++;
    }

    /// <summary>The throw is over.</summary>
    public void Finish()
    {
        waitTime = 0f;
        if (myAnim2 != null && myAnim2 != myAnim) myAnim2.Enabled = true;
        throwTimer = 0f;
        myNPC?.weapon?.SetActive(true);
    }
}

/// <summary>A thrown knife: half a second of straight flight to the player (or the escorted hostage), then it strikes.</summary>
public sealed class Projectile : Component
{
    public int damage;
    public Vector3 v;
    public Vector3 origin;
    public float timer;
    private PlayerStats? stats;

    protected override void Start()
    {
        origin = Transform.Position;
        stats = PlayerStats.Find();
        // The target is taken once, so moving away does not dodge the knife: it strikes by time,
        // with no collision test.
        if (Hostage.isVisible && Hostage.location != null) v = Hostage.location.Position;
        else v = (stats != null ? stats.Transform.Position : origin + Transform.Forward) + new Vector3(0, 0.3f, 0);
        // A target at the starting point gives no direction to look along, so the rotation is then
        // left alone.
        if ((v - origin).LengthSquared() > 1e-8f) Transform.Rotation = VectorMath.LookRotation(v - origin);
    }

    protected override void Update()
    {
        if (GamePlayManager.isGameOver)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        // Runs from 0 to 1 in half a second at any distance, so a knife thrown from 10 units flies
        // at 20 units a second.
        timer += 2f * Time.deltaTime;
        if (timer < 1f)
        {
            Transform.Position = VectorMath.Lerp(origin, v, timer);
            return;
        }
        ThreatLinks.Hurt(this, stats, damage);
        if (Hostage.isVisible) ThreatLinks.FxAt(Transform.Position);
        AudioManager.me?.Knife();
        Runtime.Destroy(GameObject);
    }
}
