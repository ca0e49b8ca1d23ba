using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// Puts a gun model together as objects for the first-person view: a "Model" object held where the
/// firing hand is (right of and below the eye, muzzle towards the screen centre), its pieces as named
/// children ("Body", "Magazine", "Slide"; glowing strips as unlit companions under the piece they sit
/// on), the point "Muzzle" where shots leave, and the <see cref="GunAnimator"/> that moves them.
/// </summary>
public static class GunView
{
    /// <summary>Where the grip sits relative to the eye, in metres (right, down, ahead).</summary>
    public static readonly Vector3 HoldPoint = new(0.05f, -0.085f, 0.26f);

    /// <summary>The highest the top of a gun comes, relative to the eye.</summary>
    public const float TopLine = -0.028f;

    /// <summary>The nearest to the middle of the view that the side of a gun comes.</summary>
    public const float SideLine = 0.032f;

    /// <summary>Nothing of the gun comes closer to the eye than this (the camera's near plane is 0.1).</summary>
    public const float NearestZ = 0.1f;

    /// <summary>Guns up to this length are shown at their true size; longer ones grow only by a share of the rest.</summary>
    public const float TrueSizeLength = 0.3f;
    public const float LongGunShare = 0.45f;

    /// <summary>Builds the detached view objects under <paramref name="root"/>; returns its animator.</summary>
    public static GunAnimator Build(GameObject root, GunModelAsset asset)
    {
        float scale = ViewScale(asset.Bounds.Size.Z);
        var model = GameObject.Create("Model", root.Transform, HoldPosition(asset, scale));
        model.Transform.LocalScale = new Vector3(scale);
        // Turned in a little so the barrel points towards the middle of the view.
        model.Transform.LocalRotation = VectorMath.Euler(0f, -8f, 0f);

        Transform? PieceObject(string name)
        {
            var piece = asset.Find(name);
            var glow = asset.Find(name + GunModelAsset.GlowSuffix);
            if (piece == null && glow == null) return null;
            var go = GameObject.Create(name, model.Transform);
            if (piece != null) go.AddComponent(new MeshRenderer { Mesh = piece.Mesh, Unlit = piece.Unlit });
            if (glow != null)
                GameObject.Create(glow.Name, go.Transform).AddComponent(new MeshRenderer { Mesh = glow.Mesh, Unlit = true });
            return go.Transform;
        }

        PieceObject(GunModelAsset.Body);
        var magazine = PieceObject(GunModelAsset.Magazine);
        var slide = PieceObject(GunModelAsset.Slide);
        GameObject.Create("Muzzle", model.Transform, asset.Muzzle);

        var animator = root.AddComponent<GunAnimator>();
        animator.model = model.Transform;
        animator.magazine = magazine;
        animator.slide = slide;
        var length = asset.Bounds.Size.Z;
        animator.slideTravel = Math.Clamp(length * 0.05f, 0.012f, 0.04f);
        return animator;
    }

    /// <summary>
    /// How much a gun is shrunk in the hand: a rifle or a launcher at its true size would fill a
    /// portrait view with its stock, so long guns are shown shorter while still longer than short ones.
    /// </summary>
    public static float ViewScale(float length)
    {
        if (length <= TrueSizeLength) return 1f;
        return (TrueSizeLength + (length - TrueSizeLength) * LongGunShare) / length;
    }

    /// <summary>The grip at the hand, pushed forward just enough that a long stock stays in front of the eye.</summary>
    public static Vector3 HoldPosition(GunModelAsset asset, float scale)
    {
        var hold = HoldPoint;
        // Bulky guns (launcher tubes, drum magazines) sit lower and further right so the sights stay
        // under the eye line and the middle of the view stays clear.
        var size = asset.Bounds;
        hold.Y = MathF.Min(hold.Y, TopLine - size.Max.Y * scale);
        hold.X = MathF.Max(hold.X, SideLine + size.Max.X * scale);
        float nearest = hold.Z + asset.Bounds.Min.Z * scale;
        if (nearest < NearestZ) hold.Z += NearestZ - nearest;
        return hold;
    }

    /// <summary>The muzzle point object of a built view.</summary>
    public static Transform? MuzzleOf(GameObject root) => root.Transform.FindDeep("Muzzle");
}
