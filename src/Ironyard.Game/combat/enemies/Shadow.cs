using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>Keeps an object at a target's ground position, at the height it had on its first frame.</summary>
public sealed class FollowTarget : Component
{
    public Transform? targetToFollow;
    public float y;

    protected override void Start() => y = Transform.Position.Y;

    protected override void LateUpdate()
    {
        if (targetToFollow == null || !targetToFollow.GameObject.IsAlive) return;
        var t = targetToFollow.Position;
        Transform.Position = new Vector3(t.X, y, t.Z);
    }
}

/// <summary>Puts its blob shadow on the floor under it (floors are on the "Default" layer).</summary>
public sealed class ShadowFloor : Component
{
    private BlobShadow? blob;

    protected override void Start() => blob = GetComponent<BlobShadow>();

    protected override void LateUpdate()
    {
        if (blob == null) return;
        var p = Transform.Position;
        if (Runtime.Physics.Raycast(p + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit, 12f, Layers.Mask("Default")))
            blob.GroundY = hit.Point.Y;
    }

    public const string TemplatePath = "Prefabs/Shadow";

    /// <summary>The soldiers' blob shadow: a soft dark disc that sits on the floor.</summary>
    public static GameObject Build(float radius = 0.45f)
    {
        var go = new GameObject("Shadow");
        go.AddComponent(new BlobShadow { Radius = radius, Strength = 0.5f });
        go.AddComponent<ShadowFloor>();
        return go;
    }
}
