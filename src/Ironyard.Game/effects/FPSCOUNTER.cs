using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Effects;

/// <summary>
/// The frame rate, a developer aid: frames counted over at least a second of real time and shown as
/// "30 FPS". Real time, not game time: a paused game (time scale 0) or slow motion draws as many frames.
/// </summary>
public sealed class FPSCOUNTER : Component
{
    private Text? txt;
    private float time;
    private int count;

    protected override void OnCreated() => txt = GetComponent<Text>();

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // A frame whose clock stood still (a scene's first) says nothing about the rate.
        if (dt <= 0f) return;
        time += dt;
        count++;
        if (time < 1f) return;
        if (txt != null) txt.Value = Math.Round(count / time) + " FPS";
        time = 0f;
        count = 0;
    }
}
