using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (+z forward) meets OpenGL's right-handed one: z is
/// mirrored. Matrices stay in System.Numerics' row-vector form; the projection is OpenGL's (depth -1..1).
/// </summary>
public static class Handedness
{
    public static Vector3 ToRightHanded(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>S·M·S with S = diag(1, 1, -1, 1): the same transform, seen in the mirrored space.</summary>
    public static Matrix4x4 ToRightHanded(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// Mirroring leaves the picture as it was, so the engine's clockwise front faces stay clockwise on
    /// screen; OpenGL culls clockwise, so each triangle's last two corners swap.
    /// </summary>
    public static void FlipWinding(ReadOnlySpan<ushort> source, Span<ushort> into)
    {
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            into[i] = source[i];
            into[i + 1] = source[i + 2];
            into[i + 2] = source[i + 1];
        }
    }

    public static Vector3 Forward(in CameraView camera) => ToRightHanded(Vector3.Transform(VectorMath.Forward, camera.Rotation));
    public static Vector3 Up(in CameraView camera) => ToRightHanded(Vector3.Transform(VectorMath.Up, camera.Rotation));
    public static Vector3 Right(in CameraView camera) => ToRightHanded(Vector3.Transform(VectorMath.Right, camera.Rotation));

    /// <summary>World-to-view matrix in the mirrored space (the camera looks down its -z).</summary>
    public static Matrix4x4 View(in CameraView camera)
    {
        Vector3 eye = ToRightHanded(camera.Position);
        return Matrix4x4.CreateLookAt(eye, eye + Forward(camera), Up(camera));
    }

    /// <summary>OpenGL perspective (clip depth -w..w) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(in CameraView camera, float aspect)
    {
        float near = camera.Near > 0f ? camera.Near : 0.05f;
        float far = camera.Far > near ? camera.Far : near + 1000f;
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathf.Deg2Rad;
        float f = 1f / MathF.Tan(fov / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
