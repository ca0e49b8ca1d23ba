/*
 * Runs an enemy from its walk-in to its fighting moves. Start gathers the components, Update
 * advances the timers, moves and hiding run before it tries to attack, and LateUpdate turns the
 * upper body to the target. Reached ends the first walk and sets hasReached, without which SetAnim
 * does nothing. SetAnim then starts the soldier's skill: humans crouch through the animator and
 * sidestep or hide by walking to a marker, while jumps and the moves of non-humans are stepped by
 * UpdateMoves. These moves share moveGap as their cooldown, and SetAi switches walking on and off
 * as a whole.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Combat.Hostages;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Combat.Enemies;

public enum NPCType { Human = 0, Zombie = 1 }

/// <summary>The bomb thrower's bomb component; it sits on its own object under the soldier.</summary>
public interface IBombCarrier
{
    bool launched { get; }
    bool destroyOnBlast { get; set; }
}

/// <summary>The knife thrower's knife component: 1 while a throw runs, 0 otherwise.</summary>
public interface IKnifeCarrier
{
    /// <summary>
    /// Above zero it holds back SetAnim, both when the soldier is hit and in LateUpdate.
    /// </summary>
    float throwTimer { get; }
}

/// <summary>
/// An enemy soldier: it walks to its start point, turns its upper body to its target, reacts to hits
/// with its skill (crouch, sidestep, hide, jump, slide), fires on its difficulty letter's pace,
/// reloads, takes damage and head shots, and dies into a ragdoll, counting as a kill.
/// </summary>
public sealed partial class NPC : Component, ISoldier, IAnimatorMove
{
    /// <summary>
    /// Each pair is blended by Strength. Speed and distance grow with it, while the pause shrinks
    /// from 3 seconds to 1, which is why Pause runs from the maximum to the minimum.
    /// </summary>
    public const float MinSpeed = 1f, MaxSpeed = 2f, MinDist = 1f, MaxDist = 2f, MaxMoveOffset = 3f, MinMoveOffset = 1f;

    /// <summary>Never set by the game, so a soldier shoots as soon as it decides to.</summary>
    public static float reactionTime;

    /// <summary>Where each enemy shot's tracer is drawn from; the level's tracer line plugs in here.</summary>
    public static Action<Vector3>? ShowTracer;

    /// <summary>
    /// Both statics outlive any one soldier, so the class hands over a reset that clears the
    /// reaction time and drops the tracer callback.
    /// </summary>
    static NPC() => GameStatics.Register(() =>
    {
        reactionTime = 0f;
        ShowTracer = null;
    });

    /// <summary>
    /// The animator parameters are looked up by hash, worked out once for all soldiers instead of
    /// by name in each frame.
    /// </summary>
    private static readonly int ForwardId = Animator.StringToHash("Forward");
    private static readonly int TurnId = Animator.StringToHash("Turn");
    private static readonly int HorizontalId = Animator.StringToHash("Horizontal");
    private static readonly int CrouchId = Animator.StringToHash("Crouch");
    private static readonly int OnGroundId = Animator.StringToHash("OnGround");
    private static readonly int JumpId = Animator.StringToHash("Jump");
    private static readonly int LookAtTargetId = Animator.StringToHash("LookAtTarget");

    // ---- Template data --------------------------------------------------------------------------------
    public bool isHuman = true;
    public NPCType m_NPCType = NPCType.Human;
    public Skills mySkills = Skills.None;
    public bool jumpHorizontal;
    public bool isKnifeMan;
    public bool hasBomb;
    public Component? granide;
    public Component? knife;
    public Transform? neck;
    /// <summary>
    /// The order has to match SoldierRagdoll.Bones, because Death pairs the bones by index; index 5
    /// is the hips and 10 the head.
    /// </summary>
    public Transform[] allTransform = Array.Empty<Transform>();
    public Vector3 aimOffset;
    public GameObject? weapon;
    public GameObject? MyShield;
    /// <summary>Template path of the loose gun that flies off at death.</summary>
    public string? gunBody;
    /// <summary>The muzzle: where flashes and tracers start (its parent is the gun).</summary>
    public Transform? fireFX;
    public float m_MovingTurnSpeed = 360f, m_StationaryTurnSpeed = 180f, m_AnimSpeedMultiplier = 1f;
    public NavMeshAgent? agent;
    public float timeToCalmDown = 10f, attackDistance = 1.5f, attackDamage = 20f;
    public bool stopFiring;
    public AudioClip[] ricochetSounds = Array.Empty<AudioClip>();

    // ---- Set by the level driver --------------------------------------------------------------------
    public int i { get; set; }
    public int j { get; set; }
    public int health = 100;
    public AudioClip? fireClip { get; set; }
    public string? myDoll { get; set; }
    /// <summary>
    /// The firing place and the hiding place; HideSequence runs from the first to the second and
    /// back.
    /// </summary>
    public Vector3 myOri, myDest;

    float ILevelCombatant.health
    {
        get => health;
        set => health = (int)value;
    }

    // ---- Run-time state -------------------------------------------------------------------------------
    public GameObject? player;
    public Transform? chest, headRoot;
    public Quaternion offset = Quaternion.Identity;
    public bool hasReached;
    /// <summary>
    /// Time left until walking is switched off after arrival. A skill that starts a new walk sets
    /// it to zero, or the old countdown would stop that walk.
    /// </summary>
    public float timer;
    public bool lookAtTarget;
    /// <summary>
    /// How far the upper body has turned to its target, from 0 to 1. LateUpdate raises it, Move
    /// uses it to turn the whole body, and firing waits until it is 1.
    /// </summary>
    public float delta;
    /// <summary>
    /// Seconds before the next skill move may start; UpdateMoves counts it down.
    /// </summary>
    public float moveGap;
    public bool isBusy;
    public bool state, m_Crouching;
    public float crouchTimer;
    public bool isCoverShoot;
    public bool left;
    /// <summary>
    /// Works as a flag, not a clock: above zero a sidestep walk is under way, and walkElapsed
    /// measures its time.
    /// </summary>
    public float walkTimer;
    public Vector3 desireLoc;
    /// <summary>
    /// 0 is not hiding, 1 running to myDest, 2 waiting there and 4 returning to myOri. Reached
    /// reports false for all but 0, which keeps a hiding soldier from firing.
    /// </summary>
    public float hideState, hideTimer;
    public bool isMoving;
    public float horizontalTime;
    public Vector3 direction;
    public bool goLeft = true;
    public bool isVertical;
    public float verticalTime;
    public bool goDown;
    public bool hasJump;
    public int verticalState;
    /// <summary>
    /// Ground height for jumps. The value -1000 means no jump has been made yet, and JumpNow then
    /// records the height the soldier stands at.
    /// </summary>
    public float current = -1000f;
    public float resolveState;
    public float currSpeed, currDist;
    public bool m_IsGrounded = true;
    public float m_TurnAmount, m_ForwardAmount;
    public Animator? animator;
    public AudioSource? source;
    public AIControl? aiControl;
    public NPCStates? states;
    public GameObject? shadow;
    public Rigidbody? body;
    public PlayerStats? playerStats;

    /// <summary>Seconds a sidestep walk may take before the soldier gives it up where it stands.</summary>
    public float walkGiveUp = 4f;
    private float walkElapsed;

    // ---- Strength ---------------------------------------------------------------------------------------

    /// <summary>s = clamp(enemy strength − 1, 0, 1), read when used.</summary>
    public static float Strength => Mathf.Clamp01(SelectLevel.enemyStrength - 1f);
    /// <summary>
    /// At enemy strength 1.5, Strength is 0.5, so speed and distance are both 1.5 and the pause is
    /// 2 seconds.
    /// </summary>
    public static float StepSpeed => Mathf.Lerp(MinSpeed, MaxSpeed, Strength);
    public static float StepDistance => Mathf.Lerp(MinDist, MaxDist, Strength);
    public static float Pause => Mathf.Lerp(MaxMoveOffset, MinMoveOffset, Strength);

    /// <summary>Whether two points are closer in the ground plane than √<paramref name="distance"/> (the argument is a squared distance).</summary>
    public static bool InRange(Vector3 a, Vector3 b, float distance) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < distance;

    // Comparisons of run-up times with their limits allow for float rounding: a move of exactly the
    // length asked for ends on the frame it gets there, not one frame late.
    private static bool AtLeast(float value, float limit) => value >= limit - 1e-4f;

    private Transform? Marker => states?.targetToFollow;
    private float Dt => Runtime.Clock.DeltaTime;

    // ---- Set-up -----------------------------------------------------------------------------------------

    protected override void Start()
    {
        m_IsGrounded = true;
        body = GetComponent<Rigidbody>();
        // Our meshes are rigid per bone, so there are no skin weights to reduce.
        if (isHuman && Runtime.Templates.Contains(ShadowFloor.TemplatePath))
            shadow = Runtime.Instantiate(ShadowFloor.TemplatePath, Transform);
        // DifficultyLetter comes before myDamage is worked out further down, since that product
        // needs gd.
        myReactionTime = reactionTime;
        DifficultyLetter();

        // A visible hostage takes the player's place as the target to look at; damage still goes
        // to the player's stats.
        player = Hostage.isVisible && Hostage.location != null ? Hostage.location.GameObject : Runtime.FindWithTag(LevelTask.PlayerTag);
        playerStats = PlayerStats.Find();

        animator = GetComponent<Animator>() ?? (Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Animator>() : null);
        // Humans have a named rig to ask for the chest. Others are found by taking the first child
        // four levels down, so their hierarchy must keep that shape, or chest stays null and
        // LateUpdate does not aim.
        chest = isHuman ? animator?.Rig?.GetBone(HumanBone.Chest) : Descendant(Transform, 0, 0, 0, 0);
        source = GetComponent<AudioSource>();
        agent = GetComponent<NavMeshAgent>();
        aiControl = GetComponent<AIControl>();
        states = GetComponent<NPCStates>();

        var check = new GameObject(GameObject.Name + " visibilityCheckObject");
        check.AddComponent<SphereCollider>().Radius = 0.3f;
        check.GetComponent<SphereCollider>()!.Enabled = false;
        check.Transform.Position = Transform.Position;
        Runtime.Add(check);

        // The soldier starts under physics because it still has to walk to its place; SetAi turns
        // this off after arrival.
        SetRigidBody(true);
        var volume = GetComponent<Collider>();
        if (volume != null) volume.Enabled = true;
        if (body != null) body.FreezeRotation = true;
        Radar.me?.Create(Transform);

        offset = VectorMath.Euler(aimOffset);
        animator?.SetLayerWeight(1, 1f);
        animator?.SetBool(LookAtTargetId, !isKnifeMan);
        myDamage = (int)(gd * WeaponManager.playerdamage);
        // The length check keeps index 10, the head, within the array; without a Proxy there,
        // headRoot stays null and the head is not turned separately.
        if (isHuman && allTransform.Length > 10) headRoot = allTransform[10].GameObject.GetComponent<Proxy>()?.parent;
    }

    /// <summary>The descendant reached by child indices, or null as soon as one is missing.</summary>
    public static Transform? Descendant(Transform from, params int[] path)
    {
        var t = from;
        foreach (int index in path)
        {
            if (index < 0 || index >= t.ChildCount) return null;
            t = t.GetChild(index);
        }
        return t;
    }

    public void SetAnimPos(Vector3 ori, Vector3 dest)
    {
        myOri = ori;
        myDest = dest;
        // A hiding place this close is not worth a run, so the soldier ducks behind cover where it
        // stands. The limit is a squared distance: points 0.6 apart give 0.36 and switch to
        // crouching, points 0.8 apart give 0.64 and keep hiding.
        if (mySkills == Skills.Hide && InRange(ori, dest, 0.5f))
        {
            mySkills = Skills.Crouch;
            isCoverShoot = true;
        }
    }

    /// <summary>
    /// Physics, agent and AI control are switched together so that none of them moves a soldier the
    /// others think is standing. Switching off also clears the walk values, or the animator would
    /// go on playing the walk on the spot.
    /// </summary>
    public void SetAi(bool val)
    {
        SetRigidBody(val);
        if (agent != null) agent.Enabled = val;
        if (aiControl != null) aiControl.Enabled = val;
        if (val)
        {
            if (agent != null) agent.Speed = StepSpeed;
        }
        else
        {
            animator?.SetFloat(ForwardId, 0f);
            animator?.SetFloat(HorizontalId, 0f);
        }
    }

    /// <summary>
    /// True lets physics move the body and collide; false makes it kinematic and without
    /// collisions, so that positions set directly by UpdateMoves hold.
    /// </summary>
    public void SetRigidBody(bool val)
    {
        if (body == null) return;
        body.IsKinematic = !val;
        body.DetectCollisions = val;
    }

    // ---- Every frame ------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (GamePlayManager.isGameOver)
        {
            Enabled = false;
            return;
        }
        float dt = Dt;
        // Started by Reached with half a second, which lets the walk settle before the soldier is
        // pinned in place.
        if (timer > 0f)
        {
            timer -= dt;
            if (timer <= 0f) SetAi(false);
        }
        UpdateMoves();
        if (crouchTimer > 0f)
        {
            crouchTimer -= dt;
            if (crouchTimer <= 0f)
            {
                // A cover shooter that has just gone down stays there and gets up by itself: 0.5
                // seconds down, 1.5 waiting, then release starts another 0.5 for rising, so it
                // fires again about 2.5 seconds after ducking. The gap of 2 seconds spans the wait
                // and the rise, so a hit in that time does not start another crouch.
                if (isCoverShoot && m_Crouching)
                {
                    moveGap = 2f;
                    Invoke(release, 1.5f);
                }
                else
                {
                    // Reached after a plain crouch or stand, and after a cover shooter has risen;
                    // only now does the weapon come back.
                    isBusy = false;
                    StartFiring();
                    moveGap = Pause;
                }
            }
        }
        if (walkTimer > 0f)
        {
            walkElapsed += dt;
            // A walk that cannot reach its goal (a wall, the floor's edge) ends where it stands.
            if (InRange(Transform.Position, desireLoc, 0.25f) || walkElapsed >= walkGiveUp)
            {
                SetAi(false);
                moveGap = Pause;
                walkTimer = 0f;
                isBusy = false;
            }
        }
        HideSequence(dt);
        CalmDownTimer();
        AttackPlayer();
        // Passed on last, so that the AI control gets the marker as the steps above left it in
        // this frame.
        if (aiControl != null && Marker != null) aiControl.SetTarget(Marker.Position);
    }

    /// <summary>
    /// The steps are run to cover, wait 1.5 seconds, run back. SetAnim starts them by setting
    /// hideState to 1, and the soldier is free for another move once it is back within half a unit
    /// of myOri.
    /// </summary>
    private void HideSequence(float dt)
    {
        if (hideState == 1f)
        {
            if (InRange(Transform.Position, myDest, 0.25f))
            {
                hideState = 2f;
                hideTimer = 1.5f;
                state = true;
            }
        }
        else if (hideState == 2f)
        {
            hideTimer -= dt;
            if (hideTimer <= 0f)
            {
                // Moving the marker is what sends the soldier back; walking has stayed on since
                // SetAnim began the run.
                if (Marker != null) Marker.Position = myOri;
                hideState = 4f;
            }
        }
        else if (hideState != 0f && InRange(Transform.Position, myOri, 0.25f))
        {
            SetAi(false);
            hideState = 0f;
            hideTimer = 0f;
            isBusy = false;
            moveGap = Pause;
        }
    }

    /// <summary>
    /// Runs before AttackPlayer in the frame, which refills the timer whenever the soldier is in
    /// place, so it only reaches zero after timeToCalmDown seconds without that.
    /// </summary>
    public void CalmDownTimer()
    {
        if (!alarmed) return;
        if (calmDownTimer > 0f) calmDownTimer -= Dt;
        if (calmDownTimer <= 0f) alarmed = false;
    }

    /// <summary>
    /// Says whether the soldier may fight, and on first arrival does the one-time work: enabling
    /// the bomb or knife, starting the shadow and showing the health bar. A soldier without an
    /// agent counts as arrived but skips that work, and this method leaves its hasReached false.
    /// </summary>
    public bool Reached()
    {
        if (hideState > 0f) return false;
        if (hasReached || agent == null) return true;
        var marker = Marker;
        var here = Transform.Position;
        // Without a marker the goal is the soldier's own position, so the distance is zero and it
        // arrives at once.
        var goal = marker?.Position ?? here;
        float dx = here.X - goal.X, dz = here.Z - goal.Z;
        // Only ground distance counts, so a marker at another height does not matter. Written as a
        // negated comparison, so a distance that is not a number counts as not arrived.
        if (!(MathF.Sqrt(dx * dx + dz * dz) < 0.5f)) return false;

        // Pulls the marker to where the soldier stopped, or the AI control would keep walking it
        // the last half unit.
        if (marker != null) marker.Position = here;
        if (hasBomb)
        {
            if (granide != null) granide.Enabled = true;
            else if (knife != null) knife.Enabled = true;
        }
        timer = 0.5f;
        if (shadow != null && shadow.IsAlive) shadow.AddComponent(new FollowTarget { targetToFollow = Transform });
        // Skipped if the soldier was hit on its way here, because GetHit has then registered the
        // bar.
        if (!hasRegister)
        {
            hasRegister = true;
            if (source != null)
            {
                source.Pitch = 1f;
                source.Volume = 1f;
            }
            HealthManager.Register(health, Transform, HealthOffset, false);
            if (isHuman && isCoverShoot && Transform.Parent != null && Transform.Parent.GameObject.Name.Contains('H'))
            {
                var part = Descendant(Transform, 0, 1, 0, 2, 0, 0, 3);
                var partAnimator = part?.GameObject.GetComponent<Animator>();
                if (partAnimator != null) partAnimator.Enabled = true;
            }
        }
        hasReached = true;
        return true;
    }

    /// <summary>Where the health bar stands: just over the top of the standing body, clear of the head (the best aim point).</summary>
    private Vector3 HealthOffset => GetComponent<CapsuleCollider>() is { } body
        ? new Vector3(0, body.Center.Y + body.Height / 2f + 0.12f, 0)
        : isHuman ? new Vector3(0, 1.95f, 0) : new Vector3(0, 2.2f, 0);

    // ---- Moving ---------------------------------------------------------------------------------------------

    public void Move(Vector3 move, bool crouch, bool jump)
    {
        // Shortens only moves longer than 1, so slower walks keep their pace; the direction is
        // then taken relative to the soldier, with Z forward and X to the right.
        if (move.Length() > 1f) move = move.Normalized();
        move = Transform.InverseTransformDirection(move);
        if (lookAtTarget && player != null && player.IsAlive)
        {
            var to = player.Transform.Position - Transform.Position;
            // Height is dropped so that the soldier turns about the upright axis and does not
            // lean. A target straight above or below leaves no direction, which the length check
            // skips.
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, VectorMath.LookRotation(to), Mathf.Clamp01(delta));
        }
        else m_TurnAmount = MathF.Atan2(move.X, move.Z);
        m_ForwardAmount = move.Z;
        ApplyExtraTurnRotation();
        UpdateAnimator(move);
    }

    public void ApplyExtraTurnRotation()
    {
        // The faster the soldier walks, the faster it turns: with the default speeds, a forward
        // amount of 0.5 gives 270 degrees per second for each unit of turn amount.
        float turnSpeed = Mathf.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        Transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * Dt, 0f));
    }

    public void UpdateAnimator(Vector3 move)
    {
        if (animator == null) return;
        float dt = Dt;
        // The 0.1 damps the change, so the animation blends over instead of jumping to the new
        // value.
        animator.SetFloat(ForwardId, m_ForwardAmount, 0.1f, dt);
        animator.SetFloat(TurnId, m_TurnAmount, 0.1f, dt);
        animator.SetFloat(HorizontalId, move.X, 0.1f, dt);
        animator.SetBool(OnGroundId, m_IsGrounded);
        animator.Speed = m_IsGrounded && move.Length() > 0f ? m_AnimSpeedMultiplier : 1f;
    }

    /// <summary>
    /// Turns the animation's own movement into body velocity, so that feet and ground match. The
    /// vertical speed is kept, or falling would be cancelled in each frame, and a frame of no
    /// length is skipped because it would divide by zero.
    /// </summary>
    public void OnAnimatorMove()
    {
        if (animator == null || body == null || !m_IsGrounded) return;
        float dt = Dt;
        if (dt <= 0f) return;
        var d = animator.DeltaPosition;
        body.Velocity = new Vector3(d.X / dt, body.Velocity.Y, d.Z / dt);
    }

    // ---- Skills -----------------------------------------------------------------------------------------------

    public void SetAnim()
    {
        if (!hasReached) return;
        if (!isHuman)
        {
            switch (mySkills)
            {
                case Skills.Crouch: Vertical(); break;
                case Skills.Move: MoveHorizontal(); break;
                case Skills.Jump: JumpNow(); break;
            }
            return;
        }
        if (mySkills == Skills.Jump) JumpNow();
        if (moveGap > 0f) return;
        bool hasShield = MyShield != null && MyShield.IsAlive;
        // A soldier still holding its shield does not crouch unless it is a cover shooter. The
        // state flips with each call, so a plain croucher goes down on one hit and stands up on a
        // later one.
        if ((mySkills == Skills.Crouch && crouchTimer <= 0f && !hasShield) || isCoverShoot)
        {
            crouchTimer = 0.5f;
            state = !state;
            m_Crouching = state;
            if (isCoverShoot) stopFiring = true;
            // The weapon is hidden during the change of stance; Update brings it back through
            // StartFiring.
            weapon?.SetActive(false);
            isBusy = true;
            animator?.SetBool(CrouchId, m_Crouching);
        }
        if (mySkills == Skills.Move)
        {
            if (walkTimer > 0f) return;
            // The side flips before it is used, so the first step goes left and the next one
            // right.
            left = !left;
            var side = left ? -Transform.Right : Transform.Right;
            var goal = Transform.Position + side * StepDistance;
            if (Marker != null)
            {
                Marker.Position = goal;
                desireLoc = Marker.Position;
            }
            else desireLoc = goal;
            SetAi(true);
            // Cancels the countdown left from arrival, which would otherwise switch walking off in
            // the middle of the step.
            timer = 0f;
            isBusy = true;
            walkTimer = 1f;
            walkElapsed = 0f;
        }
        // Needs both values at rest, so a hiding run already under way is not started again from
        // the beginning.
        if (mySkills == Skills.Hide && hideState == 0f && hideTimer <= 0f)
        {
            SetAi(true);
            isBusy = true;
            timer = 0f;
            if (Marker != null) Marker.Position = myDest;
            hideState = 1f;
            hideTimer = 1f;
        }
    }

    /// <summary>
    /// Called 1.5 seconds after a cover shooter has ducked; it flips the stance back up and
    /// restarts crouchTimer, whose end in Update lets the soldier fire again.
    /// </summary>
    public void release()
    {
        crouchTimer = 0.5f;
        state = !state;
        m_Crouching = state;
        animator?.SetBool(CrouchId, m_Crouching);
    }

    /// <summary>
    /// Sidestep for soldiers moved directly, without the agent. The old value of goLeft picks the
    /// side and is then flipped, so the steps alternate, beginning with left.
    /// </summary>
    public void MoveHorizontal()
    {
        if (isMoving || moveGap > 0f) return;
        currSpeed = StepSpeed;
        currDist = StepDistance;
        isMoving = true;
        bool wasLeft = goLeft;
        goLeft = !goLeft;
        direction = wasLeft ? -Transform.Right : Transform.Right;
        horizontalTime = 0f;
    }

    /// <summary>
    /// Sinks or rises by half a unit, alternating from call to call and beginning with down. A
    /// cover shooter stops firing as it sinks and waits 1.5 seconds, after which UpdateMoves raises
    /// it again.
    /// </summary>
    public void Vertical()
    {
        if (isVertical || moveGap > 0f) return;
        if (!isCoverShoot || goDown) moveGap = Pause;
        else
        {
            moveGap = 1.5f;
            stopFiring = true;
        }
        currSpeed = StepSpeed;
        currDist = StepDistance;
        isVertical = true;
        verticalTime = 0f;
        goDown = !goDown;
    }

    public void JumpNow()
    {
        if (hasJump || moveGap > 0f) return;
        // MoveHorizontal sets speed and distance itself, so the other branch fills them in only
        // for a jump on the spot.
        if (jumpHorizontal) MoveHorizontal();
        else
        {
            currSpeed = StepSpeed;
            currDist = StepDistance;
        }
        if (isHuman)
        {
            m_IsGrounded = false;
            animator?.SetBool(OnGroundId, false);
        }
        // The first jump records the ground height; later ones start from that same height, so
        // small errors do not add up over many jumps.
        if (current == -1000f) current = Transform.Position.Y;
        else Transform.Position = Transform.Position with { Y = current };
        isBusy = true;
        isVertical = true;
        hasJump = true;
        verticalTime = 0f;
        verticalState = 0;
        // Comes after the values above are set, and also speeds up the sideways part of a human's
        // jump.
        if (isHuman) currSpeed *= 2f;
    }

    public void UpdateMoves()
    {
        float dt = Dt;
        if (moveGap > 0f) moveGap -= dt;
        // Brings a cover shooter back up when its gap has run out. Rising covers a length of 1 at
        // currSpeed, so firing resumes after 1 / currSpeed seconds, half a second at speed 2; the
        // lower bound avoids dividing by zero.
        if (moveGap <= 0f && goDown && isCoverShoot)
        {
            Invoke(StartFiring, 1f / MathF.Max(currSpeed, 1e-3f));
            Vertical();
        }
        if (isMoving)
        {
            float step = dt * currSpeed;
            horizontalTime += step;
            if (AtLeast(horizontalTime, currDist))
            {
                isMoving = false;
                moveGap = Pause;
                // Takes back the overshoot so that the step ends exactly at currDist: with 0.95 of
                // 1 covered and a step of 0.1, the total is 1.05 and only 0.05 is moved.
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
                step -= verticalTime - 1f;
            }
            Transform.Position += (goDown ? -Vector3.UnitY : Vector3.UnitY) * step * 0.5f;
        }
        if (hasJump)
        {
            verticalTime += dt * currSpeed;
            float t = verticalTime;
            // Read after the sideways step above, so that setting the height below keeps this
            // frame's X and Z.
            var p = Transform.Position;
            if (verticalState == 0)
            {
                if (AtLeast(t, currDist))
                {
                    verticalTime = 0f;
                    verticalState = 1;
                    m_IsGrounded = true;
                    t = currDist;
                }
                // The height comes from the ground level and the progress, not from the last
                // position, so it replaces whatever the vertical step above added. The jump peaks
                // 0.75 above the ground.
                Transform.Position = p with { Y = Mathf.Lerp(current, current + 0.75f, t / currDist) };
                // The rise takes the jump value from 5 to -2 and the fall takes it on from -2 to
                // -9, so the two halves join without a jerk.
                if (isHuman) animator?.SetFloat(JumpId, Mathf.Lerp(5f, -9f, 0.5f * t / currDist));
            }
            else
            {
                if (AtLeast(t, currDist))
                {
                    hasJump = false;
                    verticalTime = 0f;
                    resolveState = 0.5f;
                    isBusy = false;
                    if (isHuman) animator?.SetBool(OnGroundId, true);
                    moveGap = Pause;
                    t = currDist;
                }
                if (isHuman) animator?.SetFloat(JumpId, Mathf.Lerp(5f, -9f, 0.5f * t / currDist + 0.5f));
                Transform.Position = p with { Y = Mathf.Lerp(current + 0.75f, current, t / currDist) };
            }
        }
        else if (resolveState > 0f)
        {
            // After a landing the height is held at the recorded ground level, so the soldier
            // neither sinks nor floats.
            Transform.Position = Transform.Position with { Y = current };
        }
    }

    // ---- Upper-body aim ---------------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        // A knife soldier has no upper-body aim; instead it tries its skill in each frame between
        // throws, with moveGap setting the pace.
        if (isKnifeMan)
        {
            if (knife is IKnifeCarrier k && k.throwTimer <= 0f) SetAnim();
            return;
        }
        if (chest == null) return;
        if (lookAtTarget && player != null && player.IsAlive)
        {
            var q = VectorMath.LookRotation(player.Transform.Position - chest.Position);
            if (delta >= 1f)
            {
                // Only the chest gets the aim offset, which fits the pose to the gun; neck and
                // head look straight at the target.
                chest.Rotation = q * offset;
                if (isHuman)
                {
                    if (neck != null) neck.Rotation = q;
                    if (headRoot != null) headRoot.Rotation = q;
                }
                return;
            }
            // Grows by 2 per second, so the turn takes half a second, or 25 frames of 0.02
            // seconds. Nothing here lowers it again, so later target changes are followed at once.
            delta = MathF.Min(delta + 2f * Dt, 1f);
            chest.Rotation = Quaternion.Normalize(Quaternion.Lerp(chest.Rotation, q * offset, delta));
            if (isHuman)
            {
                var n = Quaternion.Normalize(Quaternion.Lerp(chest.Rotation, q, delta));
                if (neck != null) neck.Rotation = n;
                if (headRoot != null) headRoot.Rotation = n;
            }
            return;
        }
        // Without a target the upper body is lined up with the whole body.
        chest.Rotation = Transform.Rotation;
        if (!isHuman) return;
        if (neck != null) neck.Rotation = Transform.Rotation;
        if (headRoot != null) headRoot.Rotation = Transform.Rotation;
    }
}
