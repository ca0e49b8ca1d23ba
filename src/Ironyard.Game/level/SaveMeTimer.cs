using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Level;

/// <summary>
/// The countdown of the continue offer, on the unscaled clock (the offer itself stops the game
/// clock). It holds while the offer's video is on screen; at zero the offer is refused.
/// </summary>
public sealed class SaveMeTimer : Component
{
    public const float Seconds = 10f;

    public float time = Seconds;
    public Text? txt;

    protected override void OnShown()
    {
        if (txt != null) txt.Value = CountdownText.Padded(time);
    }

    protected override void Update()
    {
        var manager = GamePlayManager.me;
        if (manager == null || manager.HoldsSaveCountdown) return;
        time -= Time.unscaledDeltaTime;
        if (time <= 0f)
        {
            time = 0f;
            manager.CancelSave();
            return;
        }
        if (txt != null) txt.Value = CountdownText.Padded(time);
    }
}
