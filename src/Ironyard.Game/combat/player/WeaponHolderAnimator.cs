using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Combat.Player;

/// <summary>
/// The motion of the object named "Weapon holder" under the view: the gun rises into view when it is
/// taken out ("Unhide"), bobs while the player walks (bool "Walk") and drops out of view when the
/// player dies (bool "HideWeapon"). Runs on the game clock.
/// </summary>
public sealed class WeaponHolderAnimator : Component
{
    public const string ObjectName = "Weapon holder";
    public const string WalkParameter = "Walk";
    public const string HideParameter = "HideWeapon";
    public const string UnhideState = "Unhide";

    /// <summary>Seconds the gun takes to rise into view.</summary>
    public float unhideTime = 0.35f;
    /// <summary>How far below its rest the gun starts and drops to.</summary>
    public float lowered = 0.16f;
    public float bobHeight = 0.008f, bobWidth = 0.006f, stepsPerSecond = 1.9f;

    private readonly Dictionary<string, bool> bools = new();
    private Vector3 rest;
    private float raise = 1f;
    private float walkWeight;
    private float phase;
    private bool started;

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>Plays a state; "Unhide" raises the gun from below.</summary>
    public void Play(string state)
    {
        if (state == UnhideState) raise = 0f;
    }

    /// <summary>How far the gun is raised (0 hidden below the view, 1 in the hands).</summary>
    public float Raised => raise;

    protected override void Start()
    {
        rest = Transform.LocalPosition;
        started = true;
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        float dt = Time.deltaTime;
        bool hidden = GetBool(HideParameter);
        float speed = unhideTime > 0f ? dt / unhideTime : 1f;
        raise = Mathf.MoveTowards(raise, hidden ? 0f : 1f, speed);
        walkWeight = Mathf.MoveTowards(walkWeight, GetBool(WalkParameter) && !hidden ? 1f : 0f, dt * 4f);
        phase += dt * stepsPerSecond * MathF.PI * 2f;
        float eased = 1f - (1f - raise) * (1f - raise);
        var bob = new Vector3(MathF.Sin(phase * 0.5f) * bobWidth, -MathF.Abs(MathF.Sin(phase * 0.5f)) * bobHeight, 0f) * walkWeight;
        Transform.LocalPosition = rest + bob + new Vector3(0f, -lowered * (1f - eased), 0f);
        Transform.LocalRotation = VectorMath.Euler(18f * (1f - eased), 0f, 0f);
    }
}
