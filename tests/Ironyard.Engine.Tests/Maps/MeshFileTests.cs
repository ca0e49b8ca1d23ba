/*
 * Checks the mesh file format by a round trip and with damaged data, then the store that loads
 * such files from disk. Triangle supplies the one good mesh, built afresh on each call, so
 * expected values never share arrays with what was written. Write lets an index out of range
 * through and Read does the refusing, with null as its answer; MeshStore likewise gives null for a
 * file it cannot use.
 */
using System.Numerics;
using Ironyard.Engine.Resources;

namespace Ironyard.Engine.Tests.Maps;

public class MeshFileTests
{
    /// <summary>
    /// Three corners with four colour bytes each, so the last corner has 70, 80, 90, 128. The index
    /// order 0, 2, 1 differs from the corner order, so a reader that lost it would be caught.
    /// </summary>
    private static MeshFile.Data Triangle() => new(
        [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 2.5f, -3)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 0))],
        [10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 128],
        [0, 2, 1]);

    [Fact]
    public void A_written_mesh_reads_back_with_its_corners_colours_and_order()
    {
        using var stream = new MemoryStream();
        MeshFile.Write(stream, Triangle());
        // Writing leaves the position at the end of the stream, and without the rewind Read would
        // find no data.
        stream.Position = 0;
        var read = MeshFile.Read(stream)!;
        Assert.Equal(Triangle().Positions, read.Positions);
        Assert.Equal(Triangle().Colors, read.Colors);
        Assert.Equal(Triangle().Indices, read.Indices);
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(Triangle().Normals[i], read.Normals[i]) < 0.01f, "normals survive packing");
    }

    [Fact]
    public void Damaged_files_read_as_no_mesh_rather_than_a_crash()
    {
        using var good = new MemoryStream();
        MeshFile.Write(good, Triangle());
        byte[] bytes = good.ToArray();

        var cases = new List<byte[]>
        {
            Array.Empty<byte>(),
            "not a mesh at all"u8.ToArray(),
            bytes[..(bytes.Length / 2)],
        };
        // An index past the last corner would make the drawing read outside the vertex buffer.
        var outOfRange = Triangle() with { Indices = [0, 1, 7] };
        using (var s = new MemoryStream())
        {
            MeshFile.Write(s, outOfRange);
            cases.Add(s.ToArray());
        }
        foreach (var data in cases)
            Assert.Null(MeshFile.Read(new MemoryStream(data)));
    }

    [Fact]
    public void The_store_serves_each_mesh_once_and_nothing_for_a_missing_or_damaged_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ironyard-meshes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "meshes", "Test"));
        try
        {
            // The inner using closes the file before the store opens it.
            using (var f = File.Create(Path.Combine(folder, "meshes", "Test", "Tri.mesh"))) MeshFile.Write(f, Triangle());
            File.WriteAllText(Path.Combine(folder, "meshes", "Test", "Bad.mesh"), "garbage");
            var store = new MeshStore(folder);
            // The key has a capital M and no extension, while the file is meshes/Test/Tri.mesh:
            // the store maps one to the other.
            var mesh = store.Get("Meshes/Test/Tri");
            Assert.NotNull(mesh);
            Assert.Equal(1, mesh!.TriangleCount);
            Assert.Equal(new Rgba32(70, 80, 90, 128), mesh.Colors[2]);
            Assert.Same(mesh, store.Get("Meshes/Test/Tri"));
            Assert.Null(store.Get("Meshes/Test/Missing"));
            Assert.Null(store.Get("Meshes/Test/Bad"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
