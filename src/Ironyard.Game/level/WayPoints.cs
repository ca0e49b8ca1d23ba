using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Level;

/// <summary>
/// Moves an overlay element around a closed loop of points in its parent's plane with smoothed
/// velocity. Steering and moving both use the unscaled clock, so the element keeps the same path
/// whether the level is running, paused or in slow motion.
/// </summary>
public sealed class WayPoints : Component
{
    public Vector2[] allPoints = Array.Empty<Vector2>();
    public float speed = 100f;
    public float stopDistance = 10f;

    private Vector2 velocity;
    private int index;

    /// <summary>The point being approached.</summary>
    public int Index => index;

    protected override void Update()
    {
        if (allPoints.Length == 0) return;
        float dt = Time.unscaledDeltaTime;
        var p = Position;
        if (Vector2.Distance(p, allPoints[index]) < stopDistance) index = (index + 1) % allPoints.Length;
        var target = (allPoints[index] - p).Normalized() * speed;
        velocity = VectorMath.Lerp(velocity, target, dt);
        Position = p + velocity * dt;
    }

    private Vector2 Position
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }
}
