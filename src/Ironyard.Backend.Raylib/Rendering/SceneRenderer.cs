using System.Numerics;
using System.Runtime.InteropServices;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Draws the 3D part of a frame in the letterboxed canvas area: opaque meshes, blob shadows, see-through
/// meshes far to near, line quads, then billboards (blended far to near, additive last). Only the meshes
/// write depth; the flat effects test against it without writing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly MeshCache meshes = new();
    private readonly TextureCache textures;
    private readonly Texture2D disc = SoftDisc.Create();
    private DepthOrder[] order = new DepthOrder[64];

    private Vector3 eye, right, up;
    private uint quadTexture;
    private Matrix4x4 viewMatrix, projectionMatrix, stackTransform;
    private Rgba32? tintSent;
    private ViewCulling culling;
    private FogRange fog;
    private Vector3 fogColor;

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
    }

    /// <summary>Meshes drawn in the last frame, after culling.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Vertices of the meshes drawn in the last frame.</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>Flat effects (billboards, line quads, blob shadows) drawn in the last frame, after culling.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Draw calls the last frame sent: one a mesh, one a run of quads that share a texture and a blend.</summary>
    public int DrawCalls { get; private set; }

    public void Render(RenderFrame frame, in CanvasFit fit)
    {
        CameraView camera = frame.Camera;
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Handedness.Projection(camera, RenderFrame.CanvasWidth / RenderFrame.CanvasHeight), view = Handedness.View(camera);
        RenderTargets.SetView(fit, frame.ShakeOffset, projection, view);
        // The matrices as raylib holds them (its own layout), for the meshes' uniforms.
        viewMatrix = Rlgl.GetMatrixModelview();
        projectionMatrix = Rlgl.GetMatrixProjection();
        stackTransform = Rlgl.GetMatrixTransform();
        eye = Handedness.ToRightHanded(camera.Position);
        culling = new ViewCulling(view, projection, eye, frame.Light, ViewCulling.FogHidesFar(frame.Light, frame.ClearColor));
        MeshesDrawn = 0;
        VerticesDrawn = 0;
        QuadsDrawn = 0;
        DrawCalls = 0;
        quadTexture = 0;
        right = Handedness.Right(camera);
        up = Handedness.Up(camera);
        fog = FogRange.From(frame.Light);
        Rgba32 fc = frame.Light.FogColor;
        fogColor = new Vector3(fc.R, fc.G, fc.B);
        shader.SetFrame(frame.Light, Handedness.ToRightHanded(frame.Light.Direction), eye);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var meshList = CollectionsMarshal.AsSpan(frame.Meshes);
        int seeThrough = 0;
        BeginMeshes();
        for (int i = 0; i < meshList.Length; i++)
        {
            if (meshList[i].Mesh is not { } mesh || !culling.Visible(mesh.Bounds, meshList[i].World)) continue;
            if (meshList[i].Tint.A < 255) Remember(ref seeThrough, i, Handedness.ToRightHanded(meshList[i].World.Translation));
            else DrawMesh(meshList[i]);
        }
        EndMeshes();

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        DrawShadows(CollectionsMarshal.AsSpan(frame.Shadows));
        Flush();

        if (seeThrough > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            order.AsSpan(0, seeThrough).Sort();
            BeginMeshes();
            for (int k = 0; k < seeThrough; k++) DrawMesh(meshList[order[k].Index]);
            EndMeshes();
            Rlgl.DisableBackfaceCulling();
        }

        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        DrawLines(CollectionsMarshal.AsSpan(frame.Lines));
        DrawBillboards(CollectionsMarshal.AsSpan(frame.Billboards));

        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    public void Upload(Ironyard.Engine.Rendering.Mesh mesh) => meshes.TryGet(mesh, out _);

    public void Dispose()
    {
        meshes.Dispose();
        RaylibApi.UnloadTexture(disc);
        shader.Dispose();
    }

    /// <summary>Quads go on in raylib's batch while the texture stays; a new texture starts a new draw call.</summary>
    private void UseQuadTexture(uint id)
    {
        if (id != quadTexture) DrawCalls++;
        quadTexture = id;
        QuadWriter.UseTexture(id);
    }

    /// <summary>Sends the quads batched so far; the next quad starts a new draw call.</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        quadTexture = 0;
    }

    private void Remember(ref int count, int index, Vector3 position)
    {
        if (count == order.Length) Array.Resize(ref order, count * 2);
        order[count++] = new DepthOrder(Vector3.DistanceSquared(position, eye), index);
    }

    /// <summary>
    /// Binds the mesh shader for a run of meshes. raylib's DrawMesh binds and unbinds the shader, the
    /// material's texture and the vertex array around every mesh and sends matrices this shader never
    /// reads; llvmpipe then checks its whole state again on every draw, on the main thread. Here the
    /// shader stays bound for the run and each mesh sends only what the shader reads, worked out by
    /// raylib's own matrix functions in DrawMesh's order, so the picture is the same.
    /// </summary>
    private void BeginMeshes()
    {
        Rlgl.EnableShader(shader.Shader.Id);
        tintSent = null;
    }

    private static void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void DrawMesh(in MeshDraw draw)
    {
        if (draw.Mesh == null || !meshes.TryGet(draw.Mesh, out var gpu)) return;
        MeshesDrawn++;
        DrawCalls++;
        VerticesDrawn += gpu.VertexCount;
        shader.SetUnlit(draw.Unlit);
        if (tintSent != draw.Tint) SendTint(draw.Tint);
        // raylib reads a matrix by value in its own row order: the transpose of System.Numerics' layout.
        Matrix4x4 transform = Matrix4x4.Transpose(Handedness.ToRightHanded(draw.World));
        Matrix4x4 model = Raymath.MatrixMultiply(transform, stackTransform);
        Rlgl.SetUniformMatrix(shader.ModelLocation, transform);
        Rlgl.SetUniformMatrix(shader.NormalLocation, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(shader.MvpLocation, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, viewMatrix), projectionMatrix));
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
    }

    /// <summary>The tint as DrawMesh sends a material's colour.</summary>
    private void SendTint(Rgba32 t)
    {
        tintSent = t;
        var values = new Vector4(t.R / 255f, t.G / 255f, t.B / 255f, t.A / 255f);
        Rlgl.SetUniform(shader.TintLocation, &values, (int)ShaderUniformDataType.Vec4, 1);
    }

    private void DrawShadows(ReadOnlySpan<BlobShadowDraw> shadows)
    {
        if (shadows.Length == 0) return;
        UseQuadTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var s in shadows)
        {
            Vector3 p = Handedness.ToRightHanded(s.Position);
            float alpha = Mathf.Clamp01(s.Strength) * (1f - fog.Amount(Vector3.Distance(p, eye)));
            if (alpha <= 0f || s.Radius <= 0f || !culling.Visible(p, s.Radius * 1.42f)) continue;
            var c = new Premultiplied(0, 0, 0, (byte)(alpha * 255f));
            // Lifted a little so the disc wins the depth test against the ground it lies on.
            float y = p.Y + 0.02f, r = s.Radius;
            QuadsDrawn++;
            Vertex(new Vector3(p.X - r, y, p.Z - r), 0f, 0f, c);
            Vertex(new Vector3(p.X - r, y, p.Z + r), 0f, 1f, c);
            Vertex(new Vector3(p.X + r, y, p.Z + r), 1f, 1f, c);
            Vertex(new Vector3(p.X + r, y, p.Z - r), 1f, 0f, c);
        }
        Rlgl.End();
    }

    private void DrawLines(ReadOnlySpan<LineDraw> lines)
    {
        if (lines.Length == 0) return;
        UseQuadTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var l in lines)
        {
            Vector3 a = Handedness.ToRightHanded(l.From), b = Handedness.ToRightHanded(l.To);
            Vector3 along = b - a;
            if (along.LengthSquared() < 1e-10f || l.Width <= 0f) continue;
            Vector3 sideA = Side(a, along, l.Width), sideB = Side(b, along, l.Width);
            if (sideA == Vector3.Zero || sideB == Vector3.Zero) continue;
            float reach = l.Width / 2f;
            if (!culling.Visible(Vector3.Min(a, b) - new Vector3(reach), Vector3.Max(a, b) + new Vector3(reach))) continue;
            QuadsDrawn++;
            var ca = Fogged(l.ColorFrom, a, additive: false);
            var cb = Fogged(l.ColorTo, b, additive: false);
            Vertex(a - sideA, 0f, 0f, ca);
            Vertex(a + sideA, 0f, 0f, ca);
            Vertex(b + sideB, 0f, 0f, cb);
            Vertex(b - sideB, 0f, 0f, cb);
        }
        Rlgl.End();
    }

    /// <summary>Half-width offset across the line, facing the eye from this end.</summary>
    private Vector3 Side(Vector3 at, Vector3 along, float width)
    {
        Vector3 side = Vector3.Cross(along, eye - at);
        float len = side.Length();
        return len < 1e-6f ? Vector3.Zero : side * (width / 2f / len);
    }

    private void DrawBillboards(ReadOnlySpan<BillboardDraw> billboards)
    {
        if (billboards.Length == 0) return;
        int blended = 0;
        for (int i = 0; i < billboards.Length; i++)
            if (!billboards[i].Additive && InView(billboards[i])) Remember(ref blended, i, Handedness.ToRightHanded(billboards[i].Position));
        order.AsSpan(0, blended).Sort();
        for (int k = 0; k < blended; k++) Billboard(billboards[order[k].Index]);
        Flush();

        Rlgl.SetBlendMode(BlendMode.AddColors);
        foreach (ref readonly var b in billboards)
            if (b.Additive && InView(b)) Billboard(b);
        Flush();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>A billboard turns to face the eye, so its reach is the half-diagonal of its quad either way.</summary>
    private bool InView(in BillboardDraw b) =>
        culling.Visible(Handedness.ToRightHanded(b.Position), 0.5f * MathF.Sqrt(b.Size.X * b.Size.X + b.Size.Y * b.Size.Y));

    private void Billboard(in BillboardDraw b)
    {
        if (b.Texture == null || !textures.TryGet(b.Texture, out Texture2D texture)) texture = disc;
        Vector3 p = Handedness.ToRightHanded(b.Position);
        var c = Fogged(b.Tint, p, b.Additive);
        QuadsDrawn++;
        float rad = b.RotationDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector3 r = (right * cos + up * sin) * (b.Size.X / 2f);
        Vector3 u = (up * cos - right * sin) * (b.Size.Y / 2f);
        UseQuadTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(p - r + u, 0f, 0f, c);
        Vertex(p - r - u, 0f, 1f, c);
        Vertex(p + r - u, 1f, 1f, c);
        Vertex(p + r + u, 1f, 0f, c);
        Rlgl.End();
    }

    /// <summary>Blended colours fade toward the fog colour; additive light fades out.</summary>
    private Premultiplied Fogged(Rgba32 color, Vector3 at, bool additive)
    {
        float f = fog.Amount(Vector3.Distance(at, eye));
        if (additive) return Premultiplied.From(color).AsAdditive().Scaled(1f - f);
        if (f <= 0f) return Premultiplied.From(color);
        Vector3 rgb = Vector3.Lerp(new Vector3(color.R, color.G, color.B), fogColor, f);
        return Premultiplied.From(new Rgba32((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, color.A));
    }

    private static void Vertex(Vector3 p, float u, float v, Premultiplied c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Draw order for blended things: the farthest first.</summary>
    private readonly record struct DepthOrder(float DistanceSquared, int Index) : IComparable<DepthOrder>
    {
        public int CompareTo(DepthOrder other) => other.DistanceSquared.CompareTo(DistanceSquared);
    }
}
