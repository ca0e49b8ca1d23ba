using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Game.Platform;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Combat.Hostages;

/// <summary>
/// The level's one hostage: shown at a spot beside the player during its escorts and hidden
/// between them. The level driver starts and ends each escort with <see cref="Move"/>; a hand-over
/// runs for 1.5 seconds (the figures get up and run off) before the hostage jumps to its next spot
/// (or leaves). Its figures are driven by the triggers "Die", "Run" and "Reset"; it cowers when fire
/// lands on it, and <see cref="HostageEscort"/> walks it along while an escort moves on.
/// </summary>
public sealed class Hostage : Component, IHostage
{
    public const float HandOverSeconds = 1.5f;
    public static readonly float[] FootStepTimes = { 1.35f, 1.6f, 1.85f, 2.1f };

    // Kept with the level, whose driver walks the hostage.
    public static Hostage? me
    {
        get => CombatLinks.hostage as Hostage;
        set => CombatLinks.hostage = value;
    }

    /// <summary>The point enemies aim at and the health bar hangs from: the kneeling hostage's chest.</summary>
    public static Transform? location
    {
        get => CombatLinks.hostageLocation;
        set => CombatLinks.hostageLocation = value;
    }

    public static bool isVisible
    {
        get => CombatLinks.hostageVisible;
        set => CombatLinks.hostageVisible = value;
    }

    public static HostageDust? effect;

    /// <summary>The spots of the escorts, in order.</summary>
    public Transform[] allLocation = Array.Empty<Transform>();
    /// <summary>The hostage and its companions; <see cref="anim3"/> only runs off and resets.</summary>
    public Animator? anim, anim2, anim3;
    public HostageDust? particles;
    /// <summary>Footstep sound of the hand-over.</summary>
    public AudioSource? asc;
    /// <summary>The footstep clips, taken in turn (the source's own clip when empty).</summary>
    public AudioClip?[] footSteps = Array.Empty<AudioClip?>();
    /// <summary>The child that carries the figures; it moves while they run off and goes back at the next spot.</summary>
    public Transform? figures;
    /// <summary>Where enemies aim, relative to the spot (<see cref="location"/> is made there when none is given).</summary>
    public Transform? aimPoint;

    private int index;
    private bool hasInit;
    private bool val;
    private bool needToReset;
    private bool dead;
    private bool running;
    private float runTime;
    private int footStep;
    private float lastHealth = -1f;

    /// <summary>Seconds of the run before the figures are up and away.</summary>
    private const float GetUpSeconds = 0.35f;
    private const float RunSpeed = 4.2f;

    static Hostage() => GameStatics.Register(() => effect = null);

    /// <summary>The next spot to use.</summary>
    public int Index => index;

    /// <summary>The hostage was killed; it stays down for the rest of the level.</summary>
    public bool IsDead => dead;

    /// <summary>A hand-over is running (the figures run off until the hostage moves on).</summary>
    public bool IsHandingOver => running;

    /// <summary>The figures that take the level's triggers, in order (missing ones left out).</summary>
    public IEnumerable<Animator> Figures => new[] { anim, anim2, anim3 }.Where(a => a != null)!;

    protected override void OnCreated()
    {
        me = this;
        location = aimPoint ?? Transform;
        effect = particles;
    }

    protected override void OnDestroyed()
    {
        if (me != this) return;
        me = null;
        location = null;
        isVisible = false;
        effect = null;
    }

    /// <summary>Starts (<paramref name="visible"/>) or ends an escort. The first call acts at once; later ones run first.</summary>
    public void Move(bool visible)
    {
        if (dead) return;
        val = visible;
        if (!hasInit)
        {
            hasInit = true;
            Next();
            return;
        }
        Run();
        Invoke(Next, HandOverSeconds);
    }

    private void Next()
    {
        if (dead) return;
        running = false;
        if (figures != null) figures.LocalPosition = Vector3.Zero;
        GameObject.SetActive(val);
        if (val && allLocation.Length > 0)
        {
            // Past the last spot the last one is used again rather than reading beyond the list.
            var spot = allLocation[Math.Min(index, allLocation.Length - 1)];
            Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            index++;
            needToReset = true;
        }
        isVisible = val;
        lastHealth = -1f;
    }

    /// <summary>Where the next escort will stand (the last spot once they run out).</summary>
    public Vector3 GetMyPos() =>
        allLocation.Length == 0 ? Transform.Position : allLocation[Math.Min(index, allLocation.Length - 1)].Position;

    /// <summary>The hand-over: the hostage gets up and runs off with four footsteps.</summary>
    public void Run()
    {
        // Only a hostage that is there can be saved: a new one coming in after the last has left is no rescue.
        if (!isVisible || dead) return;
        AudioManager.me?.Saved();
        foreach (var a in Figures) a.SetTrigger(HostageAnimation.Run);
        running = true;
        runTime = 0f;
        foreach (float t in FootStepTimes) Invoke(PlayFootStep, t);
    }

    private void PlayFootStep()
    {
        if (GamePlayManager.isGameOver || asc == null) return;
        if (footSteps.Length > 0) asc.Clip = footSteps[footStep++ % footSteps.Length];
        asc.Play();
    }

    /// <summary>The hostage has been lost with the player: it falls where it is and stays down.</summary>
    public static void Die()
    {
        AudioManager.me?.Lost();
        if (me == null || !me.IsAlive || me.dead) return;
        me.dead = true;
        me.running = false;
        me.CancelInvoke(me.Next);
        me.anim?.SetTrigger(HostageAnimation.Die);
        me.anim2?.SetTrigger(HostageAnimation.Die);
    }

    protected override void Update()
    {
        if (needToReset)
        {
            needToReset = false;
            // A figure kneeling already takes no "Reset"; left set, it would cut its next walk or flinch short.
            foreach (var a in Figures)
                if (a.IsInState(0, HostageAnimation.Kneel) && !a.IsInTransition(0)) a.ResetTrigger(HostageAnimation.Reset);
                else a.SetTrigger(HostageAnimation.Reset);
        }
        if (running && figures != null)
        {
            // Up off the knees first, then away along the hostage's own facing.
            runTime += Time.deltaTime;
            float speed = runTime < GetUpSeconds ? 0f : RunSpeed * Mathf.Clamp01((runTime - GetUpSeconds) / 0.3f);
            figures.LocalPosition += new Vector3(0f, 0f, speed * Time.deltaTime);
        }
        Flinch();
    }

    /// <summary>Fire that takes health off the hostage makes it cower (and kicks up dust round it).</summary>
    private void Flinch()
    {
        var timers = TimerManager.me;
        if (dead || timers == null || !timers.IsFillOpen || !isVisible)
        {
            lastHealth = -1f;
            return;
        }
        float health = timers.healthAmount;
        if (lastHealth >= 0f && health < lastHealth)
        {
            foreach (var a in new[] { anim, anim2 })
                if (a != null && a.IsInState(0, HostageAnimation.Kneel)) a.SetTrigger(HostageAnimation.Hit);
            if (particles != null && !particles.IsPlaying) particles.Play();
        }
        lastHealth = health;
    }
}
