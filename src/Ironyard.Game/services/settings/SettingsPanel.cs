using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Services.Settings;

/// <summary>
/// The board's settings panel for the panel stack: it comes in and goes out through its motion (the
/// dim fades, the card slides from the gear's side; held as an <see cref="IHomePanel"/>, since services
/// sit below the effects), with a tap sound each way. Its close button or a tap on the dimmed board
/// behind it closes it (and the back key, through the screen's panel stack).
/// </summary>
public sealed class SettingsPanel : Component, IHomePanel
{
    /// <summary>The panel's root (hidden while closed) and its way in and out.</summary>
    public GameObject? panel;
    public IHomePanel? motion;

    public bool IsOpen => motion?.IsOpen ?? panel is { ActiveSelf: true };

    public void Open()
    {
        if (IsOpen) return;
        if (motion != null) motion.Open();
        else panel?.SetActive(true);
        AudioManager.me?.Tap();
    }

    public void Close()
    {
        if (!IsOpen) return;
        if (motion != null) motion.Close();
        else panel?.SetActive(false);
        AudioManager.me?.Tap();
    }
}

/// <summary>
/// The look of an on/off switch over a 0..1 slider: the knob glides to the slider's side and the track
/// turns from grey to green. A tap on the switch flips it.
/// </summary>
public sealed class SwitchLook : Component
{
    public Slider? slider;
    public RectTransform? knob;
    public Image? track;
    public Color onColor = Color.Hex("#43c463");
    public Color offColor = Color.Hex("#566178");

    private float shown = -1f;

    /// <summary>The switch's tap: move the slider to its other end.</summary>
    public void Flip()
    {
        if (slider != null) slider.Value = slider.NormalizedValue >= 0.5f ? slider.MinValue : slider.MaxValue;
    }

    protected override void Update()
    {
        if (slider == null) return;
        float goal = slider.NormalizedValue;
        if (shown == goal) return;
        shown = shown < 0f ? goal : Mathf.MoveTowards(shown, goal, 4f * Time.unscaledDeltaTime);
        if (knob != null)
        {
            knob.AnchorMin = new Vector2(shown, 0.5f);
            knob.AnchorMax = new Vector2(shown, 0.5f);
        }
        if (track != null) track.Color = Color.Lerp(offColor, onColor, shown);
    }
}
