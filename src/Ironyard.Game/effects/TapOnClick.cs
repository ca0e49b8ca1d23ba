using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Effects;

/// <summary>
/// Press feedback of a button: the tap cue and a squeeze to 0.9, a swell to 1.1 and a settle at 1
/// (unscaled clock). <see cref="isBusy"/> holds while the squeeze runs.
/// </summary>
public sealed class TapOnClick : Component, IPointerDownHandler
{
    public bool onlySound;
    public bool onlyAnimation;
    public bool isBusy;

    private float scale = 1f;
    private int phase = 3;

    protected override void OnCreated()
    {
        // The button's own press shrink would fight this animation.
        var button = GetComponent<Button>();
        if (button != null) button.PressedScale = 1f;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        scale = 1f;
        phase = 0;
        Apply();
        isBusy = true;
        if (!onlyAnimation) AudioManager.me?.Tap();
    }

    protected override void Update()
    {
        if (onlySound || phase > 2) return;
        float dt = Time.unscaledDeltaTime;
        switch (phase)
        {
            case 0:
                scale -= 0.5f * dt;
                if (scale <= 0.9f)
                {
                    scale = 0.9f;
                    phase = 1;
                }
                break;
            case 1:
                scale += dt;
                if (scale >= 1.1f)
                {
                    scale = 1.1f;
                    phase = 2;
                }
                break;
            default:
                scale -= 0.5f * dt;
                if (scale <= 1f)
                {
                    scale = 1f;
                    phase = 3;
                    isBusy = false;
                }
                break;
        }
        Apply();
    }

    protected override void OnHidden()
    {
        // A button hidden mid-squeeze comes back at its normal size.
        if (phase > 2) return;
        phase = 3;
        scale = 1f;
        isBusy = false;
        Apply();
    }

    private void Apply() => Transform.LocalScale = new Vector3(scale, scale, scale);
}
