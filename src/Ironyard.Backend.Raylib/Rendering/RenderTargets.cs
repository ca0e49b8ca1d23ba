using System.Numerics;
using Raylib_cs;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>Viewport and matrix state for each pass, and the plain window state raylib expects back afterwards.</summary>
internal static unsafe class RenderTargets
{
    /// <summary>
    /// Points the viewport at the canvas area (moved by the shake, in canvas units) and loads the matrices.
    /// A System.Numerics matrix's memory is already the column-major array OpenGL reads.
    /// </summary>
    public static void SetView(in CanvasFit fit, Vector2 shake, Matrix4x4 projection, Matrix4x4 view)
    {
        PixelRect vp = fit.Viewport;
        Rlgl.Viewport(vp.X + (int)MathF.Round(shake.X * fit.ScaleX), vp.Y + (int)MathF.Round(shake.Y * fit.ScaleY), vp.Width, vp.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
    }

    /// <summary>The whole window with raylib's default 2D projection (top-left origin).</summary>
    public static void Restore(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
