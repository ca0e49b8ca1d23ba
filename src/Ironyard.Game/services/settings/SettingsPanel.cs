using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Services.Settings;

/// <summary>
/// Opens and closes the settings panel with a short pop and fade on the unscaled clock; its close
/// button or a tap on the dimmed board behind it closes it (and the back key, through the screen's
/// panel stack).
/// </summary>
public sealed class SettingsPanel : Component, IHomePanel
{
    public const float OpenSeconds = 0.18f, CloseSeconds = 0.12f;

    /// <summary>The panel's root (hidden while closed), its fading group and the card that pops.</summary>
    public GameObject? panel;
    public CanvasGroup? group;
    public RectTransform? card;

    private float phase;
    private bool opening;
    private bool closing;

    public bool IsOpen => panel is { ActiveSelf: true } && !closing;

    public void Open()
    {
        if (panel == null || IsOpen) return;
        panel.SetActive(true);
        opening = true;
        closing = false;
        phase = 0f;
        Pose(0f);
        AudioManager.me?.Tap();
    }

    public void Close()
    {
        if (!IsOpen) return;
        closing = true;
        // Closing mid-pop starts from where the pop had got to.
        phase = opening ? (1f - Mathf.Clamp01(phase / OpenSeconds)) * CloseSeconds : 0f;
        opening = false;
        AudioManager.me?.Tap();
    }

    protected override void Update()
    {
        if (!opening && !closing) return;
        phase += Time.unscaledDeltaTime;
        if (opening)
        {
            float t = Mathf.Clamp01(phase / OpenSeconds);
            Pose(t);
            if (t >= 1f) opening = false;
        }
        else
        {
            float t = Mathf.Clamp01(phase / CloseSeconds);
            Pose(1f - t);
            if (t >= 1f)
            {
                closing = false;
                panel?.SetActive(false);
            }
        }
    }

    // t from 0 (away) to 1 (open): fade in and grow with a slight overshoot.
    private void Pose(float t)
    {
        if (group != null) group.Alpha = t;
        if (card == null) return;
        float s = 0.86f + 0.14f * t + 0.06f * MathF.Sin(MathF.PI * t);
        card.LocalScale = new Vector3(s, s, 1f);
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
