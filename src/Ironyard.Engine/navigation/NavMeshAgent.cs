using System.Numerics;

namespace Ironyard.Engine.Navigation;

/// <summary>
/// Walks its object to a destination in a straight line over the level's floor: it speeds up and
/// brakes with <see cref="Acceleration"/>, keeps to the floor found by a downward ray on
/// <see cref="FloorMask"/>, and stops once it is strictly closer than <see cref="StoppingDistance"/>
/// (a walker that lands exactly on the radius takes one more step, so it never stalls on the line).
/// Distances are measured in the ground plane.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private Vector3 destination;
    private Vector3 velocity;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared for speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second when the agent turns its object (only with <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 360f;

    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent moves its object (else it only works out where it would go).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Layers that count as floor.</summary>
    public int FloorMask { get; set; } = 1 << Layers.Default;

    /// <summary>Holds the agent where it is without forgetting its destination.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath { get; private set; }

    public Vector3 Destination
    {
        get => HasPath ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Ground-plane distance left to the destination (0 with no destination).</summary>
    public float RemainingDistance => HasPath ? Flat(destination - Transform.Position).Length() : 0f;

    /// <summary>Whether the agent is strictly inside its stopping distance (or has nowhere to go).</summary>
    public bool HasArrived => !HasPath || RemainingDistance < StoppingDistance || RemainingDistance < 1e-4f;

    /// <summary>The velocity the agent wants now: towards the destination at a speed it can brake from.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!HasPath || IsStopped || !IsActiveAndEnabled || HasArrived) return Vector3.Zero;
            var to = Flat(destination - Transform.Position);
            float d = to.Length();
            float speed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * d));
            return to / d * speed;
        }
    }

    /// <summary>The velocity the agent moved with this frame.</summary>
    public Vector3 Velocity => velocity;

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point (on the floor) at once.</summary>
    public void Warp(Vector3 position)
    {
        velocity = Vector3.Zero;
        Transform.Position = SnapToFloor(position);
    }

    protected internal override void OnHidden() => velocity = Vector3.Zero;

    protected internal override void Update() => Tick(Runtime.Clock.DeltaTime);

    internal void Tick(float dt)
    {
        if (dt <= 0f) return;
        var wanted = DesiredVelocity;
        velocity = VectorMath.MoveTowards(velocity, wanted, MathF.Max(Acceleration, 0.01f) * dt);
        if (wanted == Vector3.Zero && (IsStopped || HasArrived)) velocity = Vector3.Zero;
        if (velocity == Vector3.Zero) return;

        var position = Transform.Position;
        var move = velocity * dt;
        var left = Flat(destination - position);
        // Never step past the destination.
        if (HasPath && move.LengthSquared() > left.LengthSquared()) move = left;
        if (UpdateRotation && move.LengthSquared() > 1e-10f)
            Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, VectorMath.LookRotation(move), AngularSpeed * dt);
        if (UpdatePosition) Transform.Position = SnapToFloor(position + move);
    }

    private Vector3 SnapToFloor(Vector3 p)
    {
        // The same look-up as the level's floor finder: from half a unit above, ten units down.
        var from = p + new Vector3(0f, 0.5f + BaseOffset, 0f);
        return Runtime.Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f, FloorMask)
            ? new Vector3(p.X, hit.Point.Y + BaseOffset, p.Z)
            : p;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
