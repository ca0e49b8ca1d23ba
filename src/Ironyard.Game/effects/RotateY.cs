using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>Spins about y at 1000 degrees a second of game time (a rotor), x and z held at 0.</summary>
public sealed class RotateY : Component
{
    public const float DegreesPerSecond = 1000f;

    private Vector3 angle;

    protected override void Update()
    {
        angle.Y = (angle.Y + DegreesPerSecond * Time.deltaTime) % 360f;
        Transform.LocalEulerAngles = new Vector3(0f, angle.Y, 0f);
    }
}
