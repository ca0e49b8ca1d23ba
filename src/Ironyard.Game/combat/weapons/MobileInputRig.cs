using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// The automatic trigger: every frame a ray from the main camera through the middle of the screen,
/// and whenever it meets a volume tagged "Flesh" the gun fires at that point. The crosshair's ring
/// counts too: when the centre ray misses, an enemy volume the ring covers and the camera can see is
/// fired at, at its point nearest the centre. Also the reload button's own entry.
/// </summary>
public sealed class MobileInputRig : Component
{
    public const string FleshTag = "Flesh";

    /// <summary>Radius of the crosshair's ring in canvas units: what it covers is fired at.</summary>
    public const float RingRadius = 45f;

    /// <summary>The gun fired; the live gun when unset.</summary>
    public Weapon? weapon;

    public int mask = Layers.Mask("Default", "HitCollider");

    private readonly int volumes = Layers.Mask("HitCollider");
    private readonly List<Collider> nearRing = new();
    private readonly List<(float Off, Collider Volume, Vector3 Point)> underRing = new();

    private Weapon? Gun => Alive(weapon) ? weapon : Weapon.me is { IsAlive: true } live ? live : null;

    /// <summary>The screen point the trigger looks through: the middle, in whole canvas units.</summary>
    public static Vector2 AimPoint => new((int)RenderFrame.CanvasWidth / 2, (int)RenderFrame.CanvasHeight / 2);

    private Ironyard.Engine.Rendering.Camera? cam;

    // The camera is taken once: searching the scene from a per-frame step rebuilds the step lists
    // while they are walked when anything was added in the same frame.
    protected override void Start() => cam = Ironyard.Engine.Rendering.Camera.Main;

    protected override void Update()
    {
        if (GamePlayManager.isGameOver || Time.timeScale <= 0f) return;
        var gun = Gun;
        if (gun == null || cam == null || !cam.IsActiveAndEnabled || !gun.IsActiveAndEnabled) return;
        if (Target(out var hit)) gun.Fire(hit);
    }

    /// <summary>What the crosshair is on: the centre ray's volume, else the nearest visible one under the ring.</summary>
    public bool Target(out RaycastHit hit)
    {
        var ray = cam!.CanvasPointToRay(AimPoint);
        if (Physics.Raycast(ray, out hit, float.PositiveInfinity, mask) && hit.Collider.CompareTag(FleshTag)) return true;
        return UnderRing(ray, out hit);
    }

    private bool UnderRing(Ray ray, out RaycastHit hit)
    {
        hit = default;
        // The ring on the canvas is a cone from the camera: its radius against half the canvas height
        // is its tangent against that of half the field of view.
        float tan = RingRadius / (RenderFrame.CanvasHeight / 2f) * MathF.Tan(cam!.FieldOfView * Mathf.Deg2Rad / 2f);
        if (Physics.OverlapCone(ray, tan, nearRing, volumes) == 0) return false;
        underRing.Clear();
        foreach (var volume in nearRing)
        {
            if (!volume.CompareTag(FleshTag)) continue;
            var point = NearestToRay(volume, ray);
            var to = point - ray.Origin;
            float along = Vector3.Dot(to, ray.Direction);
            if (along <= 0f) continue;
            float off = MathF.Sqrt(MathF.Max(0f, to.LengthSquared() - along * along)) / along;
            if (off <= tan) underRing.Add((off, volume, point));
        }
        underRing.Sort(static (a, b) => a.Off.CompareTo(b.Off));
        foreach (var (_, volume, point) in underRing)
        {
            // Aim a little inside the volume so the ray does not graze past its edge; it must reach
            // an enemy's volume before any wall does.
            var centre = volume.Transform.TransformPoint(volume.Center);
            var inside = point + (centre - point) * 0.2f;
            if (Physics.Raycast(ray.Origin, inside - ray.Origin, out hit, float.PositiveInfinity, mask) && hit.Collider.CompareTag(FleshTag))
                return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The point of a volume nearest a ray: its closest point to the ray's nearest point, refined once.</summary>
    private static Vector3 NearestToRay(Collider volume, Ray ray)
    {
        var q = volume.Transform.TransformPoint(volume.Center);
        for (int i = 0; i < 2; i++)
        {
            float along = MathF.Max(0f, Vector3.Dot(q - ray.Origin, ray.Direction));
            q = volume.ClosestPoint(ray.Origin + ray.Direction * along);
        }
        return q;
    }

    /// <summary>Starts a reload now (the level's RELOAD button uses the guarded reload instead).</summary>
    public void Reload() => Gun?.ReloadBegin();
}
