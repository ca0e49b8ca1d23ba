using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Combat.Player;

/// <summary>
/// Turns the view (the camera holder, which carries the camera and the gun) from the player's drag,
/// or steers it by itself while the level driver walks the player, turns it to a look point or to a
/// hostage; and tells the weapon holder when the player walks.
/// </summary>
public sealed class FPSController : Component
{
    public float moveSpeed = 1f;
    public bool lockCursor;
    public bool mouseLookEnabled = true;

    /// <summary>Yaw and pitch ranges in degrees; a range below 360 limits the angle to ± half of it.</summary>
    public Vector2 clampInDegrees = new(360f, 180f);
    public Vector2 sensitivity = new(0.5f, 0.5f);
    public Vector2 smoothing = new(3f, 3f);

    /// <summary>The reference orientation, Euler (x, y) in degrees, taken on the first frame.</summary>
    public Vector2 targetDirection;

    public Transform? camHolder;
    public WeaponHolderAnimator? weaponHolderAnimator;

    /// <summary>While true the gun neither fires nor reloads.</summary>
    public bool isClimbing;

    private Vector2 _mouseAbsolute;
    private Vector2 _smoothMouse;
    private bool isWalking;

    /// <summary>The steering rate of the automatic turn is given per thirtieth of a second.</summary>
    private const float SteerFrame = 30f;

    /// <summary>Accumulated yaw (x) and pitch (y) in degrees.</summary>
    public Vector2 MouseAbsolute => _mouseAbsolute;

    /// <summary>Whether the walk animation is on.</summary>
    public bool IsWalking => isWalking;

    protected override void Start()
    {
        camHolder ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        var f = camHolder.Forward;
        targetDirection = new Vector2(f.X, f.Y);
        weaponHolderAnimator ??= camHolder.FindDeep(WeaponHolderAnimator.ObjectName)?.GameObject.GetComponent<WeaponHolderAnimator>();
        // This controller owns the view's turning; the level's plain steering would fight it.
        if (GetComponent<AutoSteer>() is { } steer) steer.Enabled = false;
    }

    protected override void Update()
    {
        // A paused game neither turns the view nor lets the smoothing drift on.
        if (mouseLookEnabled && Time.timeScale > 0f) Look();
        Walk();
    }

    private void Look()
    {
        if (camHolder == null) return;
        var targetOrientation = VectorMath.Euler(targetDirection.X, targetDirection.Y, 0f);

        Vector2 d;
        var task = LevelTask.me;
        if (task != null && task.IsAlive && (task.nextWave || LevelTask.LookTarget || task.hasHostage))
        {
            float k = LevelTask.isWalking ? 3f : 2f;
            var f = camHolder.Forward;
            d = new Vector2(Math.Clamp(task.getX(), -1f, 1f) * k, f.Y * -2f) * (Time.deltaTime * SteerFrame);
        }
        else
        {
            d = InputManager.UseMobileInput ? InputManager.touchPanelLook * Time.deltaTime : Runtime.Input.PointerDelta;
            d *= SensitivitySlider.value;
        }

        d = new Vector2(d.X * sensitivity.X * smoothing.X, d.Y * sensitivity.Y * smoothing.Y);
        _smoothMouse.X = Mathf.Lerp(_smoothMouse.X, d.X, 1f / smoothing.X);
        _smoothMouse.Y = Mathf.Lerp(_smoothMouse.Y, d.Y, 1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;

        if (clampInDegrees.X < 360f) _mouseAbsolute.X = Math.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);
        camHolder.LocalRotation = AngleAxis(-_mouseAbsolute.Y, Vector3.Transform(VectorMath.Right, targetOrientation));
        if (clampInDegrees.Y < 360f) _mouseAbsolute.Y = Math.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);
        var yaw = AngleAxis(_mouseAbsolute.X, camHolder.InverseTransformDirection(VectorMath.Up));
        camHolder.LocalRotation = Quaternion.Normalize(camHolder.LocalRotation * yaw);
        camHolder.Rotation = Quaternion.Normalize(camHolder.Rotation * targetOrientation);
    }

    private void Walk()
    {
        bool walking = LevelTask.isWalking;
        if (walking == isWalking) return;
        isWalking = walking;
        weaponHolderAnimator?.SetBool(WeaponHolderAnimator.WalkParameter, walking);
    }

    private static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
}
