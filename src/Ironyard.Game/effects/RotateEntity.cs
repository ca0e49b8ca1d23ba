using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>Turns about its own axes by <see cref="angle"/> degrees a second (unscaled clock).</summary>
public sealed class RotateEntity : Component
{
    public System.Numerics.Vector3 angle;

    protected override void Update() => Transform.Rotate(angle * Time.unscaledDeltaTime);
}
