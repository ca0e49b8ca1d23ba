using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Services.Ads;

/// <summary>
/// Makes a watch-video button usable only while a rewarded video is ready (and its owner wants it
/// usable): enabled at full colour with its tap effect and highlight on, or disabled at half opacity
/// with both off. Follows <see cref="AdController.onVideoState"/> from its first frame until destroyed.
/// </summary>
public sealed class ButtonManager : Component
{
    /// <summary>The button; found on this object when not set.</summary>
    public Button? btn;
    /// <summary>The button's image; found on this object when not set.</summary>
    public Image? img;
    /// <summary>The button's tap effect (scene data; switched with the button).</summary>
    public Component? toc;
    /// <summary>An optional pulsing highlight (scene data; switched with the button).</summary>
    public Component? h;
    /// <summary>The owner wants the button usable.</summary>
    public bool isOn = true;
    /// <summary>The button is shown usable now.</summary>
    public bool isActive = true;
    /// <summary>The component has started and follows the video state.</summary>
    public bool isAdded;

    private Color baseColor = Color.white;

    protected override void Start()
    {
        isAdded = true;
        btn ??= GetComponent<Button>();
        img ??= GetComponent<Image>();
        // The picture or plain colour of the image is its own; the states only change its opacity.
        if (img != null) baseColor = img.Color;
        AdController.onVideoState += UpdateButton;
        UpdateButton();
    }

    /// <summary>Sets whether the owner wants the button usable and, once started, updates it.</summary>
    public void SetButton(bool val)
    {
        isOn = val;
        if (isAdded) UpdateButton();
    }

    public void UpdateButton()
    {
        if (AdController.reward_video_ready && isOn)
        {
            if (isActive) return;
            isActive = true;
            Apply(true);
        }
        else if (isActive)
        {
            isActive = false;
            Apply(false);
        }
    }

    private void Apply(bool usable)
    {
        if (btn != null) btn.Interactable = usable;
        if (img != null) img.Color = baseColor.WithAlpha(baseColor.a * (usable ? 1f : 0.5f));
        if (toc != null) toc.Enabled = usable;
        if (h != null) h.Enabled = usable;
    }

    protected override void OnDestroyed()
    {
        if (isAdded) AdController.onVideoState -= UpdateButton;
    }
}
