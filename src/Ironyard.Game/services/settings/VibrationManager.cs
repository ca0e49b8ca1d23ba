using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services.Settings;

/// <summary>The device's vibrator: on the desktop a short shake of the whole view.</summary>
public interface IVibrator
{
    void Vibrate(int milliseconds);
}

/// <summary>
/// The vibration setting ("Vibration": 1 on, 0 off), the throttled vibration for the player being
/// hit, and the switch on the settings panel whose knob slides between its off and on places.
/// </summary>
public sealed class VibrationManager : Component
{
    /// <summary>The saved setting; a stored value other than 0 or 1 reads as on.</summary>
    private static readonly SavedValue<int> state = new(SavedKeys.Vibration, SavedEncoding.CheckedInt(v => v is 0 or 1 ? v : 1));
    /// <summary>Unscaled time of the last vibration.</summary>
    public static float time;
    /// <summary>Where vibrations go; a view shake unless a test puts its own here.</summary>
    public static IVibrator Device = new ViewShakeVibrator();

    static VibrationManager() => GameStatics.Register(() =>
    {
        time = 0f;
        Device = new ViewShakeVibrator();
    });

    /// <summary>The knob's places for off and on, the knob, and its position between them (0 off, 1 on).</summary>
    public RectTransform? left, right, box;
    public float val, targetVal;
    public Vector3 l, r;
    /// <summary>The switch's track, tinted by the state; optional.</summary>
    public Image? track;
    public Color onColor = Color.Hex("#43c463");
    public Color offColor = Color.Hex("#566178");

    public static bool value
    {
        get => state.Value == 1;
        set => state.Value = value ? 1 : 0;
    }

    /// <summary>
    /// Vibrates for the player being hit: nothing when vibration is off, and at most once every two
    /// seconds of unscaled time; always a 200 ms buzz, whatever is asked.
    /// </summary>
    public static void Vibrate(int milliseconds)
    {
        if (!value) return;
        float now = Time.unscaledTime;
        if (now - time < 2f) return;
        time = now;
        Device.Vibrate(200);
    }

    /// <summary>The switch's tap: turn vibration the other way.</summary>
    public void Switch()
    {
        value = !value;
        targetVal = value ? 1f : 0f;
    }

    protected override void Start()
    {
        if (left != null) l = left.LocalPosition;
        if (right != null) r = right.LocalPosition;
        targetVal = value ? 1f : 0f;
        val = targetVal;
        Place();
    }

    protected override void Update()
    {
        if (val == targetVal) return;
        val = Mathf.MoveTowards(val, targetVal, 4f * Time.unscaledDeltaTime);
        Place();
    }

    private void Place()
    {
        if (box != null) box.LocalPosition = Vector3.Lerp(l, r, val);
        if (track != null) track.Color = Color.Lerp(offColor, onColor, val);
    }
}

/// <summary>Vibration on a machine without a vibrator: the view jolts briefly.</summary>
public sealed class ViewShakeVibrator : IVibrator
{
    public void Vibrate(int milliseconds)
    {
        if (!Runtime.HasCurrent) return;
        ViewShake.Start(Runtime.Current, milliseconds / 1000f);
    }
}

/// <summary>
/// Shakes the whole view for a moment on the unscaled clock (it keeps going while the game clock is
/// stopped), easing out to rest. Lives on a persistent object made on first use.
/// </summary>
public sealed class ViewShake : Component
{
    /// <summary>Largest offset of the view, in canvas units.</summary>
    public const float Amplitude = 18f;

    public float remaining;
    public float duration;

    public static void Start(Runtime runtime, float seconds)
    {
        var shake = runtime.FindObjectOfType<ViewShake>(includeHidden: true);
        if (shake == null)
        {
            var go = new GameObject("ViewShake");
            shake = go.AddComponent<ViewShake>();
            runtime.Add(go);
            go.MarkPersistent();
        }
        shake.duration = MathF.Max(seconds, 0.01f);
        shake.remaining = shake.duration;
    }

    protected override void Update()
    {
        if (remaining <= 0f) return;
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            Runtime.ViewShake = Vector2.Zero;
            return;
        }
        float t = duration - remaining;
        float fade = remaining / duration;
        Runtime.ViewShake = new Vector2(MathF.Sin(t * 97f), MathF.Cos(t * 71f)) * (Amplitude * fade * fade);
    }

    protected override void OnDestroyed()
    {
        if (GameObject.Runtime != null) GameObject.Runtime.ViewShake = Vector2.Zero;
    }
}
