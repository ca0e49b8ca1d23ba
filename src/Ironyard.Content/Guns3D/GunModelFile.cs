using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Ironyard.Content.Guns3D;

/// <summary>
/// The committed form of a gun model (assets/meshes/guns/NAME.gunmesh): "IYGM", a u16 version, then a
/// zlib stream, little-endian, of: the muzzle (3 × f32) and a u16 piece count; per piece a u8 name
/// length, the ASCII name, u8 flags (1 = unlit) and a u32 triangle count, then per triangle its three
/// corners (9 × f32, clockwise seen from outside) and its colour (R, G, B). Faces are flat, so the
/// reader works each normal out from its corners instead of storing it.
/// </summary>
public static class GunModelFile
{
    public const string Magic = "IYGM";
    public const ushort Version = 1;
    public const string Extension = ".gunmesh";

    public static byte[] Encode(GunModel model)
    {
        using var stream = new MemoryStream();
        stream.Write(Encoding.ASCII.GetBytes(Magic));
        stream.Write(BitConverter.GetBytes(Version));
        using (var zlib = new ZLibStream(stream, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(zlib, Encoding.ASCII))
        {
            Write(w, model.Muzzle);
            w.Write(checked((ushort)model.Pieces.Count));
            foreach (var piece in model.Pieces)
            {
                // The engine's meshes index their vertices with 16 bits.
                if (piece.Positions.Count > ushort.MaxValue)
                    throw new InvalidDataException($"{model.GunName}: piece {piece.Name} has {piece.Positions.Count} vertices, more than 16-bit indices reach");
                var name = Encoding.ASCII.GetBytes(piece.Name);
                w.Write(checked((byte)name.Length));
                w.Write(name);
                w.Write((byte)(piece.Unlit ? 1 : 0));
                w.Write(piece.TriangleCount);
                for (int t = 0; t < piece.TriangleCount; t++)
                {
                    for (int k = 0; k < 3; k++)
                        Write(w, piece.Positions[t * 3 + k]);
                    var c = piece.Colours[t * 3];
                    w.Write([c.R, c.G, c.B]);
                }
            }
        }
        return stream.ToArray();
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }
}
