using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Rewards.Boxes;

/// <summary>A reward card turning up: it grows past its size and settles, then removes itself.</summary>
public sealed class CardPop : Component
{
    public const float Length = 0.3f;
    private float t;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = Math.Clamp(t / Length, 0f, 1f);
        // Ease out with a little overshoot.
        float s = 1f + 2.2f * MathF.Pow(k - 1f, 3f) + 1.2f * MathF.Pow(k - 1f, 2f);
        s = 0.2f + 0.8f * s;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (k >= 1f)
        {
            Transform.LocalScale = Vector3.One;
            Runtime.Destroy(this);
        }
    }
}
