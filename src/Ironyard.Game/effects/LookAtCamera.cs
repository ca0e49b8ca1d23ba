using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Effects;

/// <summary>
/// Faces the viewer: copies the main camera's rotation each frame, or with <see cref="isSmooth"/> turns
/// by degrees towards the hostage (the camera when there is none), a fraction of game dt each frame.
/// It turns after the frame's other steps, so it follows the camera of the same frame (a launcher's
/// countdown bar).
/// </summary>
public sealed class LookAtCamera : Component
{
    public bool isSmooth;

    /// <summary>Where the hostage is (<c>Hostage.location</c>), or none. The effects know no hostage:
    /// the level's <c>CombatLinks</c>, which keeps that location, points this at it once.</summary>
    public static Func<Transform?> HostageLocation = () => null;

    private Transform? myCam;

    protected override void Start() =>
        myCam = isSmooth && HostageLocation() is { GameObject.IsAlive: true } hostage ? hostage : Camera.Main?.Transform;

    protected override void LateUpdate()
    {
        if (myCam is not { GameObject.IsAlive: true } target) return;
        if (!isSmooth)
        {
            Transform.Rotation = target.Rotation;
            return;
        }
        var towards = target.Position - Transform.Position;
        if (towards.LengthSquared() < 1e-8f) return;
        Transform.Rotation = VectorMath.Slerp(Transform.Rotation, VectorMath.LookRotation(towards), Time.deltaTime);
    }
}
