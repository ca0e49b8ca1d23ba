using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using static Ironyard.Engine.Physics.PhysicsWorld;

namespace Ironyard.Engine.Physics;

/// <summary>
/// A ragdoll joint: this object's body hangs from <see cref="ConnectedBody"/> at <see cref="Anchor"/>
/// (local point), free to swing up to <see cref="SwingLimit"/> degrees away from <see cref="Axis"/>
/// and to twist about it between the two twist limits. The limits are measured from the pose the
/// bodies are in when the joint is first made.
/// </summary>
public sealed class CharacterJoint : Component
{
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    public Rigidbody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float SwingLimit { get; set; } = 40f;
    public float LowTwistLimit { get; set; } = -20f;
    public float HighTwistLimit { get; set; } = 20f;

    internal Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>Whether the joint holds its bodies together now.</summary>
    public bool IsConnected => socket != null;

    protected internal override void OnShown() => PhysicsWorld.Of(Runtime).AddJoint(this);
    protected internal override void OnHidden() => GameObject.Runtime?.PhysicsIfMade?.RemoveJoint(this);

    internal void Connect(World world)
    {
        if (socket != null) return;
        var body = Body;
        if (body?.Handle == null || ConnectedBody?.Handle == null) return;
        var a = ConnectedBody.Handle;
        var b = body.Handle;
        var anchor = ToJ(Transform.TransformPoint(Anchor));
        var axis = ToJ(Transform.TransformDirection(Axis).Normalized());
        socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        cone = world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 1f, 177f)));
        twist = world.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(LowTwistLimit, HighTwistLimit - 1f), HighTwistLimit));
    }

    internal void Drop(World world)
    {
        if (socket == null) return;
        // Called before either body leaves the world, so the constraints are still registered.
        world.Remove(socket);
        world.Remove(cone!);
        world.Remove(twist!);
        socket = null;
        cone = null;
        twist = null;
    }
}
