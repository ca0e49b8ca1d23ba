using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Core;

/// <summary>
/// The loading scene's animation: a turning crosshair, a bar sweeping to full and the title breathing.
/// It runs on the unscaled clock at the speed the loading step sets (1 or 2).
/// </summary>
public sealed class SplashAnimation : Component
{
    public float Speed = 1f;
    public RectTransform? Reticle;
    public Image? Bar;
    public RectTransform? Title;
    public Text? Hint;

    /// <summary>Seconds the bar takes to fill at speed 1.</summary>
    public float FillSeconds = 2f;

    private float t;

    protected override void OnCreated() => Enabled = false;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime * Speed;
        t += dt;
        if (Reticle != null) Reticle.LocalRotation = VectorMath.Euler(0, 0, -t * 90f);
        if (Bar != null) Bar.FillAmount = Mathf.SmoothStep(0f, 1f, t / FillSeconds);
        if (Title != null)
        {
            float s = 1f + 0.025f * MathF.Sin(t * 3f);
            Title.LocalScale = new Vector3(s, s, 1f);
        }
        if (Hint != null) Hint.Color = Hint.Color with { a = 0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 2f)) };
    }
}
