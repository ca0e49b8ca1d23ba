using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services.Settings;

/// <summary>
/// A player setting edited by a slider on the settings panel: when it starts it shows the saved value
/// on its slider without telling anyone, then stores every value the player picks.
/// </summary>
public abstract class SliderSetting : Component
{
    /// <summary>The slider on the same object (found when it starts if not set).</summary>
    public Slider? slider;

    protected abstract float Current { get; }
    protected abstract void Store(float value);

    protected override void Start()
    {
        slider ??= GetComponent<Slider>();
        if (slider == null) return;
        slider.SetWithoutNotify(Current);
        slider.ValueChanged += OnSlider;
    }

    protected override void OnDestroyed()
    {
        if (slider != null) slider.ValueChanged -= OnSlider;
    }

    private void OnSlider(float value) => Store(value);

    /// <summary>A stored factor outside [0, <paramref name="max"/>] or not a number reads as the default.</summary>
    internal static float CheckFactor(SavedKey key, float v, float max = 1f) =>
        float.IsFinite(v) && v >= 0f && v <= max ? v : key.FloatDefault;

    /// <summary>A picked on/off factor kept within [0, 1] (not a number counts as off).</summary>
    internal static float ClampFactor(float value) => Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
}

/// <summary>The sound-effects setting ("SoundStatus": 1 on, 0 off) and the slider that edits it.</summary>
public sealed class SoundSettings : SliderSetting
{
    public delegate void OnChange();

    private static readonly SavedValue<float, OnChange> status =
        new(SavedKeys.SoundStatus, SavedEncoding.Float(v => CheckFactor(SavedKeys.SoundStatus, v)), SceneSwitch.KeepsListeners);

    /// <summary>Raised after every change of the setting; its listeners remove themselves (see <see cref="AddHandler"/>).</summary>
    public static OnChange? onChange
    {
        get => status.Listeners;
        set => status.Listeners = value;
    }

    /// <summary>The setting; reading loads it once, setting writes it at once and tells the listeners.</summary>
    public static float Value
    {
        get => status.Value;
        set => status.Value = ClampFactor(value);
    }

    /// <summary>
    /// Adds a handler to <see cref="onChange"/> for as long as <paramref name="owner"/>'s object lives.
    /// When that object is destroyed the handler is removed and the global output volume goes back to
    /// 1, so a level that set the global volume from this setting leaves the next scene at full volume.
    /// </summary>
    public static void AddHandler(Component owner, OnChange handler)
    {
        onChange += handler;
        owner.GameObject.AddComponent(new SoundHandlerLink { handler = handler });
    }

    /// <summary>The slider's change: store the picked value as the setting.</summary>
    public void Switch()
    {
        if (slider != null) Value = slider.Value;
    }

    protected override float Current => Value;
    protected override void Store(float value) => Switch();
}

/// <summary>Removes a sound-setting handler with its owner and returns the global volume to 1.</summary>
public sealed class SoundHandlerLink : Component
{
    public SoundSettings.OnChange? handler;

    protected override void OnDestroyed()
    {
        SoundSettings.onChange -= handler;
        if (GameObject.Runtime != null) GameObject.Runtime.Audio.Volume = 1f;
    }
}

/// <summary>The music setting ("MusicStatus": 1 on, 0 off) and the slider that edits it.</summary>
public sealed class MusicSettings : SliderSetting
{
    public delegate void OnChange();

    private static readonly SavedValue<float, OnChange> status =
        new(SavedKeys.MusicStatus, SavedEncoding.Float(v => CheckFactor(SavedKeys.MusicStatus, v)), SceneSwitch.KeepsListeners);

    /// <summary>Raised after every change of the setting; the music loops unsubscribe when destroyed.</summary>
    public static OnChange? onChange
    {
        get => status.Listeners;
        set => status.Listeners = value;
    }

    public static float Value
    {
        get => status.Value;
        set => status.Value = ClampFactor(value);
    }

    public void Switch()
    {
        if (slider != null) Value = slider.Value;
    }

    protected override float Current => Value;
    protected override void Store(float value) => Switch();
}

/// <summary>The aiming sensitivity factor ("Sensitivity", default 1) and its slider.</summary>
public sealed class SensitivitySlider : SliderSetting
{
    /// <summary>The range the slider offers; a stored value outside it reads as the default.</summary>
    public const float Min = 0.2f, Max = 1.8f;

    private static readonly SavedValue<float> _value = new(SavedKeys.Sensitivity, SavedEncoding.Float(Check));

    private static float Check(float stored)
    {
        float v = CheckFactor(SavedKeys.Sensitivity, stored, Max);
        return v < Min ? SavedKeys.Sensitivity.FloatDefault : v;
    }

    public static float value
    {
        get => _value.Value;
        set => _value.Value = Math.Clamp(float.IsNaN(value) ? 1f : value, Min, Max);
    }

    /// <summary>The slider's change: store its value.</summary>
    public void OnChange()
    {
        if (slider != null) value = slider.Value;
    }

    protected override float Current => value;
    protected override void Store(float v) => OnChange();
}

/// <summary>A button that moves a slider to a fixed value (the OFF and ON buttons beside a switch).</summary>
public sealed class SetSliderValue : Component
{
    public Slider? slider;
    public float ToValue;

    protected override void Start() => GetComponent<Button>()?.AddListener(OnTap);

    public void OnTap()
    {
        if (slider != null) slider.Value = ToValue;
    }
}
