using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ironyard.Engine.Resources;

/// <summary>
/// The committed mesh format (assets/meshes/*.mesh): a short header, then a deflated body of positions
/// (three floats), normals (three signed bytes and a pad), colours (RGBA bytes) and 16-bit indices.
/// The content tools write it and the engine reads it, so this file is compiled into both and uses only
/// the base library.
/// </summary>
public static class MeshFile
{
    private const uint Magic = 0x3148534D; // "MSH1" little-endian
    public const string Extension = ".mesh";

    /// <summary>The raw contents of a mesh file.</summary>
    public sealed record Data(Vector3[] Positions, Vector3[] Normals, byte[] Colors, ushort[] Indices);

    public static void Write(Stream stream, Data mesh)
    {
        int n = mesh.Positions.Length;
        if (mesh.Normals.Length != n || mesh.Colors.Length != n * 4)
            throw new ArgumentException("positions, normals and colours must have one entry per vertex");
        if (n > ushort.MaxValue + 1)
            throw new ArgumentException($"{n} vertices do not fit 16-bit indices");
        using var header = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        header.Write(Magic);
        header.Write(n);
        header.Write(mesh.Indices.Length);
        using var body = new BinaryWriter(new DeflateStream(stream, CompressionLevel.SmallestSize, leaveOpen: true));
        foreach (var p in mesh.Positions)
        {
            body.Write(p.X);
            body.Write(p.Y);
            body.Write(p.Z);
        }
        foreach (var q in mesh.Normals)
        {
            body.Write(PackUnit(q.X));
            body.Write(PackUnit(q.Y));
            body.Write(PackUnit(q.Z));
            body.Write((sbyte)0);
        }
        body.Write(mesh.Colors);
        foreach (ushort i in mesh.Indices) body.Write(i);
    }

    /// <summary>Reads a mesh, or null when the stream is not one (wrong header, cut short, indices out of range).</summary>
    public static Data? Read(Stream stream)
    {
        try
        {
            using var header = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
            if (header.ReadUInt32() != Magic) return null;
            int n = header.ReadInt32(), m = header.ReadInt32();
            if (n < 0 || m < 0 || m % 3 != 0 || n > ushort.MaxValue + 1) return null;
            // The body is inflated in one go and cut into its arrays: far quicker than reading value by value.
            var body = new byte[n * 20 + m * 2];
            using (var inflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true))
                inflate.ReadExactly(body);
            if (!BitConverter.IsLittleEndian) return null;
            var span = body.AsSpan();
            var positions = MemoryMarshal.Cast<byte, Vector3>(span[..(n * 12)]).ToArray();
            var packed = MemoryMarshal.Cast<byte, sbyte>(span.Slice(n * 12, n * 4));
            var normals = new Vector3[n];
            for (int i = 0; i < n; i++)
                normals[i] = new Vector3(packed[i * 4] / 127f, packed[i * 4 + 1] / 127f, packed[i * 4 + 2] / 127f);
            var colors = span.Slice(n * 16, n * 4).ToArray();
            var indices = MemoryMarshal.Cast<byte, ushort>(span.Slice(n * 20, m * 2)).ToArray();
            foreach (ushort i in indices)
                if (i >= n) return null;
            return new Data(positions, normals, colors, indices);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            return null;
        }
    }

    private static sbyte PackUnit(float v) => (sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127);
}
