using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services;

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

    /// <summary>Reads a saved factor; a stored value outside [0, <paramref name="max"/>] or not a number reads as the default.</summary>
    internal static float ReadFactor(SavedKey key, float max = 1f)
    {
        float v = key.ReadFloat();
        return float.IsFinite(v) && v >= 0f && v <= max ? v : key.FloatDefault;
    }
}

/// <summary>The sound-effects setting ("SoundStatus": 1 on, 0 off) and the slider that edits it.</summary>
public sealed class SoundSettings : SliderSetting
{
    public delegate void OnChange();

    /// <summary>Cached setting; negative until read.</summary>
    public static float status = -1f;
    public static OnChange? onChange;

    static SoundSettings() => GameStatics.Register(() =>
    {
        status = -1f;
        onChange = null;
    });

    /// <summary>The setting; reading loads it once, setting writes it at once and tells the listeners.</summary>
    public static float Value
    {
        get
        {
            if (status < 0f) status = ReadFactor(SavedKeys.SoundStatus);
            return status;
        }
        set
        {
            status = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            SavedKeys.SoundStatus.WriteFloat(status);
            onChange?.Invoke();
        }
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

    public static float status = -1f;
    public static OnChange? onChange;

    static MusicSettings() => GameStatics.Register(() =>
    {
        status = -1f;
        onChange = null;
    });

    public static float Value
    {
        get
        {
            if (status < 0f) status = ReadFactor(SavedKeys.MusicStatus);
            return status;
        }
        set
        {
            status = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            SavedKeys.MusicStatus.WriteFloat(status);
            onChange?.Invoke();
        }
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

    public static float _value = -1f;

    static SensitivitySlider() => GameStatics.Register(() => _value = -1f);

    public static float value
    {
        get
        {
            if (_value < 0f)
            {
                float v = ReadFactor(SavedKeys.Sensitivity, Max);
                _value = v < Min ? SavedKeys.Sensitivity.FloatDefault : v;
            }
            return _value;
        }
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 1f : value, Min, Max);
            SavedKeys.Sensitivity.WriteFloat(_value);
        }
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
