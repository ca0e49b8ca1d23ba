/*
 * Runs an enemy helicopter through phases that Update advances from fields: climb, fly out, turn
 * to the target, then fight. The way points must be in place before Start, which reads their
 * count. ApplyHit, reached through HelicopterProxy on the hit volumes, lowers health and then
 * either starts a dodge, which UpdateMoves plays out frame by frame, or calls Kill. Kill ends the
 * fighting state and sets driveBackWord, so that Update flies the wreck back and destroys it.
 * hasReached is the gate between flight and combat: Update neither fires nor moves a dodge without
 * it. Spin turns a rotor and shares no state with the rest.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Combat.Hostages;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// An enemy helicopter: it lifts off from its spawn point, flies out through its way points, turns
/// to face the player and fires a burst every attack interval until it is shot down. A hit while it is
/// in position makes it dodge (slide, rise or sink, hop). Shot down, it counts as a kill, drops its
/// crew and flies back the way it came, smoking, until it blows up over its first way point.
/// </summary>
public sealed class Chopper : Component, IChopper, ISetPlayer
{
    /// <summary>
    /// MinMoveOffset and MaxMoveOffset serve Pause as the wait in seconds between dodges, not as
    /// distances.
    /// </summary>
    public const float MinSpeed = 1f, MaxSpeed = 2f, MinDist = 1f, MaxDist = 2f, MaxMoveOffset = 3f, MinMoveOffset = 1f;
    public const float ClimbHeight = 5f;
    public const float ClimbSpeed = 3f;
    public static readonly Vector3 HealthOffset = new(0, 2f, 0);

    // ---- Set by the level driver -------------------------------------------------------------------
    public int health = 100;
    public int i { get; set; }
    public int j { get; set; }
    public Vector3[] wayPoints { get; set; } = Array.Empty<Vector3>();
    public string? myDoll { get; set; }

    float ILevelCombatant.health
    {
        get => health;
        // The cast drops the fraction, so 99.9 becomes 99 and 0.5 becomes 0, which ApplyHit treats
        // as already shot down.
        set => health = (int)value;
    }

    // ---- Template data --------------------------------------------------------------------------------
    public Transform? neck;
    public bool moveHorizontal, moveVertical, jump, jumpHorizontal;
    public Transform? diffAngleTransform;
    public float speed = 1f;
    /// <summary>The muzzle: where the flash and the tracer start.</summary>
    public Transform? ps;
    public AudioClip? clip;
    public AudioSource? asc;
    public AudioSource? asc2;
    public GameObject? currentObject;
    public SmokeTrail? smoke;

    // ---- Run-time state -------------------------------------------------------------------------------
    public int damage;
    /// <summary>
    /// Taken once in Start and not refreshed by Update, so the helicopter aims at where the hostage
    /// or camera was at that moment.
    /// </summary>
    public Vector3 playerPoint;
    public Quaternion diffAngle = Quaternion.Identity, currAngle = Quaternion.Identity, targetAngle = Quaternion.Identity;
    /// <summary>
    /// Height climbed so far. The climb runs while this is below ClimbHeight, and a higher starting
    /// value shortens it.
    /// </summary>
    public float lift;
    public Vector3 dir;
    public Vector3 origin;
    public bool driveForward, driveBackWord;
    public int wayIndex;
    /// <summary>
    /// Seconds left of the one-second turn to the target. It doubles as the blend weight of that
    /// turn, so a longer turn would need the weight scaled back to 0..1.
    /// </summary>
    public float lookAtTarget;
    /// <summary>
    /// True from the end of the turn until Kill; aiming, firing and dodging depend on it.
    /// </summary>
    public bool hasReached;
    public bool hasRegister;
    public float currentFireTime;
    public bool soundState = true;
    public PlayerStats? playerHealth;

    public bool isMoving, isVertical, isJump;
    public float horizontalTime, verticalTime;
    public int verticalState;
    public bool goLeft = true, goDown;
    public Vector3 direction;
    /// <summary>
    /// The value -1000 means that no base height is known yet; the first Jump replaces it with the
    /// height at that moment.
    /// </summary>
    public float current = -1000f;
    public float resolveState;
    public float currSpeed, currDist, moveGap;

    /// <summary>Kills registered by this helicopter (at most one).</summary>
    public int KillsReported { get; private set; }

    public static float Strength => NPC.Strength;
    /// <summary>
    /// Worked out afresh when a dodge starts, then kept in currSpeed, so a change of strength does
    /// not alter a move under way. Strength 0.5 gives 1.5.
    /// </summary>
    public static float StepSpeed => Mathf.Lerp(MinSpeed, MaxSpeed, Strength);
    public static float StepDistance => Mathf.Lerp(MinDist, MaxDist, Strength);
    /// <summary>
    /// The ends are swapped so that a stronger enemy waits less: 3 seconds at strength 0, 2 at 0.5
    /// and 1 at 1.
    /// </summary>
    public static float Pause => Mathf.Lerp(MaxMoveOffset, MinMoveOffset, Strength);

    /// <summary>
    /// The small tolerance lets a sum of frame steps that rounds to just under its limit, such as
    /// 0.99995 for 1, end the move now instead of a frame later.
    /// </summary>
    private static bool AtLeast(float value, float limit) => value >= limit - 1e-4f;

    /// <summary>Every enemy template follows the first point of its path; a helicopter flies its way points instead.</summary>
    public void SetChar(Transform? target) { }

    public void SetWayPoints(Vector3[] allPoints) => wayPoints = allPoints;

    // ---- Set-up -----------------------------------------------------------------------------------------

    protected override void Start()
    {
        asc2 ??= GetComponent<AudioSource>();
        soundState = true;
        if (asc2 != null && !asc2.IsPlaying && SoundResolver.play) asc2.Play();
        var cam = Camera.Main;
        // A visible hostage is preferred to the camera; with neither, a point ten units ahead
        // keeps the aim defined.
        playerPoint = Hostage.isVisible && Hostage.location != null ? Hostage.location.Position : cam != null ? cam.Transform.Position : Transform.Position + Transform.Forward * 10f;
        damage = (int)(GameSettings.me.enemyDamageRatio * WeaponManager.playerdamage);
        Radar.me?.Create(Transform);
        if (diffAngleTransform != null) diffAngle = diffAngleTransform.LocalRotation;
        playerHealth = PlayerStats.Find();
        // With a single way point only the last 0.5 of the climb is left, so it sets off after
        // about a sixth of a second at ClimbSpeed.
        if (wayPoints.Length == 1) lift = 4.5f;
    }

    // ---- Every frame ------------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        RotorSound();

        if (lift < ClimbHeight)
        {
            float step = ClimbSpeed * dt;
            lift += step;
            if (lift >= ClimbHeight)
            {
                // One shot down while still climbing heads home rather than out.
                driveForward = !driveBackWord;
                origin = Transform.Position;
                // Cuts the overshoot so that the climb ends at the same height at any frame rate:
                // from 4.9 a step of 0.3 gives 5.2, and only 0.1 is moved. lift itself stays above
                // the limit, which closes this block for good.
                step -= lift - ClimbHeight;
            }
            // Only Y is written here, so the climb is straight up as long as X and Z keep their
            // initial zero.
            dir.Y = step;
            Transform.Position += dir;
        }

        if (driveForward && wayPoints.Length > 0)
        {
            var next = wayPoints[Math.Clamp(wayIndex, 0, wayPoints.Length - 1)];
            if (Fly(next, dt))
            {
                wayIndex++;
                if (wayIndex >= wayPoints.Length)
                {
                    wayIndex = wayPoints.Length - 1;
                    RegisterBar();
                    driveForward = false;
                    // Starts the turn: the current and wanted rotations are stored once, and the
                    // block further down blends between them over the next second.
                    lookAtTarget = 1f;
                    currAngle = Transform.Rotation;
                    targetAngle = Facing(playerPoint) * diffAngle;
                }
            }
        }
        else if (driveForward)
        {
            // No way points: it fights where it climbed to.
            driveForward = false;
            RegisterBar();
            lookAtTarget = 1f;
            currAngle = Transform.Rotation;
            targetAngle = Facing(playerPoint) * diffAngle;
        }

        if (driveBackWord)
        {
            // The return counts the way points down: with two of them the index goes 1, 0, -1, and
            // the blast comes at -1. With no way points the wreck blows up in the first frame of
            // its return.
            if (wayPoints.Length == 0 || Fly(wayPoints[Math.Clamp(wayIndex, 0, wayPoints.Length - 1)], dt))
            {
                wayIndex--;
                if (wayIndex < 0 || wayPoints.Length == 0)
                {
                    driveBackWord = false;
                    Explosion.At(Runtime, Transform.Position, 1.4f);
                    AudioManager.me?.Blast(1f);
                    Runtime.Destroy(GameObject);
                    // The object has just been given up for destruction, so no turn or attack may
                    // follow in this frame.
                    return;
                }
            }
        }

        if (lookAtTarget > 0f)
        {
            lookAtTarget -= dt;
            if (lookAtTarget <= 0f)
            {
                lookAtTarget = 0f;
                hasReached = true;
            }
            // The weight falls from 1 to 0, which is why the target comes first: at 1 the result
            // is the old rotation, at 0 the target.
            Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(targetAngle, currAngle, lookAtTarget));
        }

        // Game over stops aiming, dodging and firing only; the climb and flight above still run.
        if (GamePlayManager.isGameOver || !hasReached) return;

        // Repeated each frame because a sideways dodge changes the bearing to the fixed aim point.
        // diffAngle is the template's own correction on top of it.
        Transform.Rotation = Facing(playerPoint) * diffAngle;
        UpdateMoves(dt);
        currentFireTime += dt;
        if (currentFireTime >= GameSettings.me.enemyAttackRate)
        {
            // Counting starts once in position, so the first shot comes a full attack interval
            // after the turn ends.
            currentFireTime = 0f;
            Fire();
        }
    }

    private void RotorSound()
    {
        // Acts only when the setting changes, so the rotor loop is not restarted every frame.
        if (SoundResolver.play == soundState) return;
        soundState = SoundResolver.play;
        if (asc2 == null) return;
        if (soundState) asc2.Play();
        else asc2.Stop();
    }

    /// <summary>One frame of flight towards a way point at its height; true once it is within half a unit in the ground plane.</summary>
    private bool Fly(Vector3 next, float dt)
    {
        LookAt(next);
        var to = next - Transform.Position;
        // Drops the height difference, so the way point's own Y is ignored and the helicopter
        // keeps the height it climbed to.
        to.Y = 0f;
        Transform.Position += to.Normalized() * (speed * dt);
        return NPC.InRange(Transform.Position, next, 0.25f);
    }

    private Quaternion Facing(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        // A point straight above or below gives no direction to look along, so the present
        // rotation is kept.
        return to.LengthSquared() > 1e-8f ? VectorMath.LookRotation(to) : Transform.Rotation;
    }

    /// <summary>Turns a little (by the frame's share) towards a point.</summary>
    public void LookAt(Vector3 next) =>
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, Facing(next), Mathf.Clamp01(Time.deltaTime)));

    private void RegisterBar()
    {
        // Both arrival and the first hit ask for the bar; whichever comes first registers it, and
        // the flag stops a second one.
        if (hasRegister) return;
        hasRegister = true;
        HealthManager.Register(health, Transform, HealthOffset, false);
    }

    private void Fire()
    {
        if (ps != null)
        {
            string flash = GameSettings.MuzzleFlashParticlesFX;
            if (Runtime.Templates.Contains(flash)) Runtime.Instantiate(flash, ps.Position, ps.Rotation, ps);
        }
        if (asc != null && clip != null) asc.PlayOneShot(clip);
        MyLine.me?.Show(ps != null ? ps.Position : Transform.Position);
        // Damage is dealt directly with each shot; the flash and tracer are for show and do not
        // decide whether it hits.
        ThreatLinks.Hurt(this, playerHealth, damage);
    }

    // ---- Being hit ----------------------------------------------------------------------------------------

    /// <summary>A hit from the player's weapon.</summary>
    public void ApplyHit(int amount, bool isHeadShot)
    {
        // Hits on a wreck are ignored, which keeps Kill to one run: with 100 health, two hits of
        // 60 leave -20 and kill, and a third returns here.
        if (health <= 0) return;
        // Must come before the subtraction, so that the bar is registered with the health from
        // before this hit.
        RegisterBar();
        health -= amount;
        HealthManager.UpdateFill(Transform, health);
        if (health <= 0)
        {
            if (isHeadShot)
            {
                LevelTask.isHeadShot = true;
                Quest.TotalHeadShoot += 1;
            }
            Kill();
            return;
        }
        if (!hasReached) return;
        // One kind of dodge per hit, with vertical first, then horizontal, then the hop, even if
        // the template sets several flags.
        if (moveVertical) Vertical();
        else if (moveHorizontal) MoveHorizontal();
        else if (jump) Jump();
    }

    private void Kill()
    {
        HealthManager.Remove(Transform);
        Radar.me?.Remove(Transform);
        KillsReported++;
        LevelTask.me?.Register();
        var audio = AudioManager.me;
        if (audio != null)
        {
            audio.vol = 75f;
            audio.Invoke(audio.Pain, 0.2f);
            audio.Blast(1f);
        }
        Quest.TotalKill += 1;
        hasReached = false;
        // Cancels a turn in progress; left running, it would set hasReached again and the wreck
        // would start to fight.
        lookAtTarget = 0f;
        isMoving = isVertical = isJump = false;
        if (currentObject != null && currentObject.IsAlive) Runtime.Destroy(currentObject);
        // Shot down, it flies home as a wreck: the trigger must not keep emptying the magazine into it.
        foreach (var proxy in GameObject.GetComponentsInChildren<HelicopterProxy>())
            if (proxy.GetComponent<Engine.Physics.Collider>() is { } volume) volume.Enabled = false;
        DropCrew();
        Explosion.At(Runtime, Transform.Position + new Vector3(0, 0.3f, 0), 0.8f);
        if (smoke != null) smoke.emitting = true;
        driveForward = false;
        driveBackWord = true;
        // The way home starts from the last way point, even if the helicopter was shot down before
        // reaching it.
        wayIndex = wayPoints.Length - 1;
    }

    /// <summary>Shows the crew's death body where the helicopter is (the level made it hidden; outside a level a fresh one).</summary>
    private void DropCrew()
    {
        var dolls = LevelTask.me?.ragDolls;
        GameObject? doll = null;
        // Uses the body prepared for this helicopter's i and j only if both are in range and it is
        // still alive; otherwise one is made from the template named by myDoll.
        if (dolls != null && i >= 0 && i < dolls.Length && j >= 0 && j < dolls[i].Length && dolls[i][j] is { IsAlive: true } made) doll = made;
        else if (myDoll != null && Runtime.Templates.Contains(myDoll))
        {
            doll = Runtime.Templates.Create(myDoll, Runtime);
            // Kept hidden until it has been placed, since it is shown further down after its
            // position is set.
            doll.SetActive(false);
            Runtime.Instantiate(doll, Transform.Position, Transform.Rotation);
        }
        if (doll == null) return;
        doll.Transform.SetPositionAndRotation(Transform.Position + new Vector3(0, -0.4f, 0.6f), Transform.Rotation);
        doll.SetActive(true);
        var body = doll.GetComponent<MakeMe>();
        body?.Create(body.allTransforms);
    }

    // ---- Dodges ---------------------------------------------------------------------------------------------

    public void MoveHorizontal()
    {
        // Refuses a new slide during one under way or during the pause that follows any dodge, so
        // rapid hits cannot chain moves.
        if (isMoving || moveGap > 0f) return;
        currSpeed = StepSpeed;
        currDist = StepDistance;
        bool wasLeft = goLeft;
        goLeft = !goLeft;
        // The side is fixed at the start of the slide, because the helicopter keeps turning to its
        // aim while it moves. Slides alternate, the first going left.
        direction = wasLeft ? -Transform.Right : Transform.Right;
        direction.Y = 0f;
        direction = direction.Normalized();
        horizontalTime = 0f;
        isMoving = true;
    }

    public void Vertical()
    {
        if (isVertical || moveGap > 0f) return;
        currSpeed = StepSpeed;
        currDist = StepDistance;
        isVertical = true;
        verticalTime = 0f;
        // Flipped before use: goDown starts false, so the first dodge sinks and the next one rises
        // back by the same amount.
        goDown = !goDown;
    }

    public void Jump()
    {
        if (isJump || moveGap > 0f) return;
        if (jumpHorizontal) MoveHorizontal();
        else
        {
            currSpeed = StepSpeed;
            currDist = StepDistance;
        }
        // The first hop records the base height; later hops start by snapping back to it, so small
        // errors do not add up.
        if (current == -1000f) current = Transform.Position.Y;
        else Transform.Position = Transform.Position with { Y = current };
        isVertical = true;
        isJump = true;
        verticalTime = 0f;
        verticalState = 0;
    }

    public void UpdateMoves(float dt)
    {
        // One pause is shared by all dodges; each sets it on finishing.
        if (moveGap > 0f) moveGap -= dt;
        if (isMoving)
        {
            float step = dt * currSpeed;
            horizontalTime += step;
            if (AtLeast(horizontalTime, currDist))
            {
                isMoving = false;
                moveGap = Pause;
                // Trims the last step so that the slide covers exactly currDist: at 1.4 of 1.5 a
                // step of 0.2 is cut to 0.1.
                step -= horizontalTime - currDist;
            }
            Transform.Position += direction * step;
        }
        if (isVertical)
        {
            float step = dt * currSpeed;
            verticalTime += step;
            if (AtLeast(verticalTime, 1f))
            {
                isVertical = false;
                moveGap = Pause;
                step -= verticalTime - 1f;
            }
            // Progress runs to 1 and is halved here, so a rise or sink covers 0.5 units whatever
            // the speed.
            Transform.Position += (goDown ? -Vector3.UnitY : Vector3.UnitY) * (step * 0.5f);
        }
        // Comes after the vertical step and sets Y outright from current, so during a hop the
        // height is decided here.
        if (isJump)
        {
            verticalTime += dt * currSpeed;
            float t = verticalTime;
            var p = Transform.Position;
            if (verticalState == 0)
            {
                if (AtLeast(t, currDist))
                {
                    verticalTime = 0f;
                    verticalState = 1;
                    // Pins the last frame of the rise to the exact peak, 0.75 above current: a
                    // base of 20 tops out at 20.75 before the descent begins.
                    t = currDist;
                }
                Transform.Position = p with { Y = Mathf.Lerp(current, current + 0.75f, t / currDist) };
            }
            else
            {
                if (AtLeast(t, currDist))
                {
                    isJump = false;
                    verticalTime = 0f;
                    resolveState = 0.5f;
                    moveGap = Pause;
                    t = currDist;
                }
                Transform.Position = p with { Y = Mathf.Lerp(current + 0.75f, current, t / currDist) };
            }
        }
        else if (resolveState > 0f)
        {
            // Once a hop has ended, resolveState holds the height at the base between hops.
            Transform.Position = Transform.Position with { Y = current };
        }
    }
}

/// <summary>On a helicopter's hit volume: leads the player's hits to the helicopter.</summary>
public sealed class HelicopterProxy : Component, IWeaponTarget
{
    /// <summary>
    /// Without this link hits on the volume have no effect and HeadHeight is null.
    /// </summary>
    public Chopper? myChopper;

    /// <summary>Hits above this height are head shots (the helicopter's neck marker).</summary>
    public float? HeadHeight => myChopper?.neck is { } n && n.GameObject.IsAlive ? n.Position.Y : null;

    /// <summary>Hits on a helicopter show blood (its crew), not sparks.</summary>
    public bool IsNpc => true;

    public void TakeHit(int amount, bool headShot, Vector3 point) => myChopper?.ApplyHit(amount, headShot);
}

/// <summary>Spins a rotor about one of its own axes.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// Must be of unit length, as CreateFromAxisAngle expects.
    /// </summary>
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 1080f;

    /// <summary>
    /// Multiplying on the right turns about the rotor's own axis, however it is tilted; normalising
    /// stops rounding errors from building up. At 60 frames a second the default 1080 degrees makes
    /// 18 degrees a frame.
    /// </summary>
    protected override void Update() => Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(axis, degreesPerSecond * Mathf.Deg2Rad * Time.deltaTime));
}
