using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Level;

namespace Ironyard.Game.Weapons;

/// <summary>
/// The automatic trigger: every frame a ray from the main camera through the middle of the screen,
/// and whenever it meets a volume tagged "Flesh" the gun fires at that point. Also the reload button.
/// </summary>
public sealed class MobileInputRig : Component
{
    public const string FleshTag = "Flesh";

    /// <summary>The gun fired; the live gun when unset.</summary>
    public Weapon? weapon;

    public int mask = Layers.Mask("Default", "HitCollider");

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
        if (Physics.Raycast(cam.CanvasPointToRay(AimPoint), out var hit, float.PositiveInfinity, mask) && hit.Collider.CompareTag(FleshTag))
            gun.Fire(hit);
    }

    /// <summary>Bound to the reload button.</summary>
    public void Reload() => Gun?.ReloadBegin();
}
