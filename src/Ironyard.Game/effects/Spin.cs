using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>Turns its object about the view axis at a steady rate (unscaled clock): light rays behind a prize.</summary>
public sealed class Spin : Component
{
    /// <summary>Degrees a second; negative turns clockwise.</summary>
    public float degreesPerSecond = 20f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        Transform.LocalRotation = VectorMath.Euler(0, 0, angle);
    }
}
