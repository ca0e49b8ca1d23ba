using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Decides what of a frame's 3D view can be left out without changing a pixel: boxes wholly outside the
/// view frustum (the same clip volume OpenGL cuts against), and boxes wholly beyond the fog's end when
/// fully fogged things look exactly like the background behind them. Boxes are in the mirrored
/// (right-handed) world space the GPU draws in.
/// </summary>
internal readonly struct ViewCulling
{
    private readonly Matrix4x4 viewProjection;
    private readonly Vector3 eye;
    private readonly float fogEndSquared;

    /// <param name="fogHidesFar">True when a fully fogged surface has the clear colour, so drawing it changes nothing.</param>
    public ViewCulling(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, in Lighting light, bool fogHidesFar)
    {
        viewProjection = view * projection;
        this.eye = eye;
        fogEndSquared = light.FogEnabled && fogHidesFar ? light.FogEnd * light.FogEnd : float.PositiveInfinity;
    }

    /// <summary>Whether a fully fogged surface looks like the background: fog on, fog colour = clear colour.</summary>
    public static bool FogHidesFar(in Lighting light, Rgba32 clear) =>
        light.FogEnabled && light.FogColor.R == clear.R && light.FogColor.G == clear.G && light.FogColor.B == clear.B;

    /// <summary>A mesh's own bounds under its engine (left-handed) local-to-world matrix.</summary>
    public bool Visible(in BoundingBox local, in Matrix4x4 world)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            var p = Handedness.ToRightHanded(Vector3.Transform(corner, world));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Visible(min, max);
    }

    /// <summary>An axis-aligned box in the mirrored world space.</summary>
    public bool Visible(Vector3 min, Vector3 max)
    {
        if (!float.IsPositiveInfinity(fogEndSquared) && Vector3.DistanceSquared(Vector3.Clamp(eye, min, max), eye) > fogEndSquared) return false;

        // Outside when every corner lies beyond the same one of the six clip planes (-w <= x, y, z <= w).
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }

    /// <summary>A ball (a billboard's or a shadow's reach) in the mirrored world space.</summary>
    public bool Visible(Vector3 centre, float radius) => Visible(centre - new Vector3(radius), centre + new Vector3(radius));
}
