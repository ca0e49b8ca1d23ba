using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ironyard.Engine.Physics.PhysicsWorld;

namespace Ironyard.Engine.Physics;

/// <summary>
/// A simulated body on its object: the colliders on the object and under it (down to the next body)
/// are its shape. A dynamic body moves its transform after every fixed step; moving the transform by
/// hand puts the body there (velocity kept). A kinematic body follows its transform and pushes others.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezeRotation;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 writtenPosition;
    private Quaternion writtenRotation;
    private Vector3 pendingForce;
    private Vector3 pendingVelocity;

    internal RigidBody? Handle;
    internal bool ShapesDirty;
    internal Vector3 LocalOffset;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(1e-3f, value);
            ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            ApplySettings();
        }
    }

    /// <summary>Kinematic bodies are moved by their transform only; gravity and pushes do not move them.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            ApplySettings();
        }
    }

    /// <summary>When false the body passes through everything (its ray-cast volumes stay).</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Keeps the body from turning (a walking soldier stays upright).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            ApplySettings();
        }
    }

    /// <summary>Linear velocity lost per second, as a factor (0 none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    /// <summary>Whether the body is being simulated now.</summary>
    public bool IsSimulated => Handle != null;

    public Vector3 Velocity
    {
        get => Handle == null ? Vector3.Zero : FromJ(Handle.Velocity) + pendingVelocity;
        set
        {
            pendingVelocity = Vector3.Zero;
            if (Handle != null) Handle.Velocity = ToJ(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Handle == null ? Vector3.Zero : FromJ(Handle.AngularVelocity);
        set
        {
            if (Handle != null && !freezeRotation) Handle.AngularVelocity = ToJ(value);
        }
    }

    /// <summary>Pushes the body through its centre. Forces and accelerations act over the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: pendingVelocity += force / mass; break;
            case ForceMode.VelocityChange: pendingVelocity += force; break;
        }
    }

    protected internal override void OnShown() => PhysicsWorld.Of(Runtime).AddBody(this);

    protected internal override void OnHidden()
    {
        GameObject.Runtime?.PhysicsIfMade?.RemoveBody(this);
        pendingForce = pendingVelocity = Vector3.Zero;
    }

    internal void ApplySettings()
    {
        var jb = Handle;
        if (jb == null) return;
        jb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!isKinematic)
        {
            jb.SetMassInertia(mass);
            if (freezeRotation) jb.SetMassInertia(JSymmetricMatrix.Zero, 1f / mass, setAsInverse: true);
        }
        jb.AffectedByGravity = useGravity;
        float step = (GameObject.Runtime?.Clock.FixedDeltaTime ?? 0.02f) / 2f; // two substeps a fixed step
        jb.Damping = (Math.Clamp(drag * step, 0f, 0.99f), Math.Clamp(angularDrag * step + 0.002f, 0f, 0.99f));
        jb.SetActivationState(true);
    }

    internal void RememberPose()
    {
        writtenPosition = Transform.Position;
        writtenRotation = Transform.Rotation;
    }

    internal void BeforeStep(float dt)
    {
        var jb = Handle!;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        bool moved = isKinematic || Vector3.DistanceSquared(pos, writtenPosition) > 1e-8f || VectorMath.Angle(rot, writtenRotation) > 0.01f;
        if (moved)
        {
            jb.Position = ToJ(Transform.TransformPoint(LocalOffset));
            jb.Orientation = ToJ(rot);
            if (!isKinematic) jb.SetActivationState(true);
        }
        if (isKinematic) return;
        // A frozen body has no inertia to turn with, but a spin set on it would still turn it.
        if (freezeRotation) jb.AngularVelocity = default;
        if (pendingVelocity != Vector3.Zero)
        {
            jb.Velocity = ToJ(FromJ(jb.Velocity) + pendingVelocity);
            pendingVelocity = Vector3.Zero;
            jb.SetActivationState(true);
        }
        if (pendingForce != Vector3.Zero)
        {
            // A force over one fixed step is the velocity change F × dt / m.
            jb.Velocity = ToJ(FromJ(jb.Velocity) + pendingForce * (dt / mass));
            pendingForce = Vector3.Zero;
            jb.SetActivationState(true);
        }
    }

    internal void AfterStep()
    {
        if (isKinematic) return;
        var jb = Handle!;
        var rot = FromJ(jb.Orientation);
        var offsetWorld = Vector3.Transform(LocalOffset * Transform.LossyScale, rot);
        Transform.SetPositionAndRotation(FromJ(jb.Position) - offsetWorld, rot);
        RememberPose();
    }
}
