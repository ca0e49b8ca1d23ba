using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// An endless back-and-forth along <see cref="Angle"/>: out to <see cref="displacement"/> at
/// <see cref="speed"/> units a second and back twice as fast (unscaled clock); a pointing hand.
/// </summary>
public sealed class DirectionAttansion : Component
{
    public int displacement;
    public int speed;
    public Vector3 Angle;

    private float offset;
    private Vector3 localPos;
    private bool direction;

    protected override void OnCreated() => localPos = Transform.LocalPosition;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (direction)
        {
            offset -= 2f * dt * speed;
            if (MathF.Abs(displacement - offset) > MathF.Abs(displacement)) direction = false;
        }
        else
        {
            offset += dt * speed;
            if (MathF.Abs(offset) >= MathF.Abs(displacement)) direction = true;
        }
        Transform.LocalPosition = localPos + Angle * offset;
    }
}
