using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// The object the gun hangs from: it lags a little behind the turning view, bobs gently, and takes
/// each shot's kick (back and up) and lets it spring home. Runs on the game clock.
/// </summary>
public sealed class WeaponSway : Component
{
    /// <summary>Degrees of lag per degree a frame the view turns, and the most it lags.</summary>
    public float swayAmount = 0.35f;
    public float maxSway = 4f;
    public float smooth = 10f;

    /// <summary>Metres back and degrees up one unit of recoil kicks.</summary>
    public float kickBack = 0.012f;
    public float kickUp = 2.2f;
    public float kickReturn = 14f;

    private Quaternion lastParent = Quaternion.Identity;
    private Vector2 lag;
    private float kick;
    private Vector3 restPosition;
    private bool started;

    /// <summary>The kick still in the gun (0 at rest).</summary>
    public float Kicked => kick;

    protected override void Start()
    {
        restPosition = Transform.LocalPosition;
        lastParent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        started = true;
    }

    /// <summary>One shot's kick; a few kicks in a row stack up to a limit.</summary>
    public void Kick(float recoil) => kick = MathF.Min(kick + MathF.Max(0f, recoil), 4f);

    protected override void LateUpdate()
    {
        if (!started) return;
        float dt = Time.deltaTime;
        var parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        // How far the view turned this frame, in the view's own yaw and pitch.
        var delta = Quaternion.Inverse(lastParent) * parent;
        lastParent = parent;
        var e = delta.EulerAngles();
        float yaw = e.Y > 180f ? e.Y - 360f : e.Y, pitch = e.X > 180f ? e.X - 360f : e.X;
        var target = Vector2.Clamp(new Vector2(-yaw, -pitch) * swayAmount * 10f, new Vector2(-maxSway), new Vector2(maxSway));
        lag = Vector2.Lerp(lag, target, Mathf.Clamp01(dt * smooth));
        kick = Mathf.MoveTowards(kick, 0f, kick * Mathf.Clamp01(dt * kickReturn) + dt * 0.5f);
        float bob = MathF.Sin(Time.time * 1.6f) * 0.0015f;
        Transform.LocalPosition = restPosition + new Vector3(0f, bob, -kickBack * kick);
        Transform.LocalRotation = VectorMath.Euler(lag.Y - kickUp * kick, lag.X, 0f);
    }
}
