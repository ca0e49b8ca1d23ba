using EngineMesh = Ironyard.Engine.Rendering.Mesh;
using RaylibApi = Raylib_cs.Raylib;
using RaylibMesh = Raylib_cs.Mesh;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>What the backend keeps in <see cref="EngineMesh.BackendHandle"/>.</summary>
internal sealed class GpuMesh(RaylibMesh mesh)
{
    public RaylibMesh Mesh { get; } = mesh;
}

/// <summary>Uploads each engine mesh once, mirrored into the right-handed space with its winding flipped.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly List<EngineMesh> uploaded = new();

    public bool TryGet(EngineMesh mesh, out RaylibMesh gpu)
    {
        if (mesh.BackendHandle is not GpuMesh handle)
        {
            if (mesh.Positions.Length == 0 || mesh.Indices.Length == 0 || !IndicesInRange(mesh))
            {
                gpu = default;
                return false;
            }
            handle = new GpuMesh(Upload(mesh));
            mesh.BackendHandle = handle;
            uploaded.Add(mesh);
        }
        gpu = handle.Mesh;
        return true;
    }

    public void Dispose()
    {
        foreach (var m in uploaded)
        {
            if (m.BackendHandle is GpuMesh h) RaylibApi.UnloadMesh(h.Mesh);
            m.BackendHandle = null;
        }
        uploaded.Clear();
    }

    /// <summary>
    /// The vertex arrays live on in the driver's buffers (a window resize or a context switch does not lose
    /// them), so raylib's copies are freed. The indices stay: raylib draws indexed only while they are there.
    /// </summary>
    private static void FreeUploadedCopies(ref RaylibMesh m)
    {
        RaylibApi.MemFree(m.Vertices);
        RaylibApi.MemFree(m.Normals);
        RaylibApi.MemFree(m.Colors);
        RaylibApi.MemFree(m.TexCoords);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.TexCoords = null;
    }

    /// <summary>An index past the last vertex would make the GPU read outside the buffer: such a mesh is skipped.</summary>
    private static bool IndicesInRange(EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        foreach (ushort i in mesh.Indices)
        {
            if (i < n) continue;
            Console.Error.WriteLine($"Mesh {mesh.Name}: index {i} is past its {n} vertices; not drawn.");
            return false;
        }
        return true;
    }

    private static RaylibMesh Upload(EngineMesh source)
    {
        int n = source.Positions.Length;
        var m = new RaylibMesh
        {
            VertexCount = n,
            TriangleCount = source.Indices.Length / 3,
            Vertices = (float*)RaylibApi.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)RaylibApi.MemAlloc((uint)(n * 3 * sizeof(float))),
            Colors = (byte*)RaylibApi.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)RaylibApi.MemAlloc((uint)(source.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            var p = Handedness.ToRightHanded(source.Positions[i]);
            var q = Handedness.ToRightHanded(source.Normals[i]);
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            var c = source.Colors[i];
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        if (source.UVs is { } uvs && uvs.Length == n)
        {
            m.TexCoords = (float*)RaylibApi.MemAlloc((uint)(n * 2 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                m.TexCoords[i * 2] = uvs[i].X;
                m.TexCoords[i * 2 + 1] = uvs[i].Y;
            }
        }
        Handedness.FlipWinding(source.Indices, new Span<ushort>(m.Indices, source.Indices.Length));
        RaylibApi.UploadMesh(&m, false);
        FreeUploadedCopies(ref m);
        return m;
    }
}
