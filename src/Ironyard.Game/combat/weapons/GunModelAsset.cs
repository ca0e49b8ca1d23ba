using System.Collections.Concurrent;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;

namespace Ironyard.Game.Combat.Weapons;

/// <summary>
/// A gun's first-person model as the content generator committed it (assets/meshes/guns/NAME.gunmesh):
/// the separately moving pieces ("Body", "Magazine", "Slide", each maybe with a glowing "...Glow"
/// companion) in metres with the firing hand's grip at the origin, and the muzzle point.
/// </summary>
public sealed class GunModelAsset
{
    public const string Body = "Body";
    public const string Magazine = "Magazine";
    public const string Slide = "Slide";
    public const string GlowSuffix = "Glow";

    private const string Magic = "IYGM";
    private const ushort Version = 1;

    private static readonly ConcurrentDictionary<string, Lazy<GunModelAsset?>> Cache = new();

    private GunModelAsset(string gunName, Vector3 muzzle, IReadOnlyList<Piece> pieces)
    {
        GunName = gunName;
        Muzzle = muzzle;
        Pieces = pieces;
        Bounds = BoundingBox.Of(pieces.SelectMany(p => p.Mesh.Positions).ToArray());
    }

    public sealed record Piece(string Name, Mesh Mesh, bool Unlit);

    public string GunName { get; }
    public Vector3 Muzzle { get; }
    public IReadOnlyList<Piece> Pieces { get; }
    public BoundingBox Bounds { get; }

    public Piece? Find(string name) => Pieces.FirstOrDefault(p => p.Name == name);

    public static string FilePath(ResourceStore assets, string gunName) =>
        Path.Combine(assets.Root, "meshes", "guns", gunName + ".gunmesh");

    /// <summary>
    /// The model of a gun, read once and kept for the run; null when the file is missing or damaged.
    /// Only plain names are looked up, so a name can never reach outside the models folder.
    /// </summary>
    public static GunModelAsset? Load(ResourceStore assets, string gunName)
    {
        if (gunName.Length == 0 || !gunName.All(char.IsAsciiLetterOrDigit))
            return null;
        string file = FilePath(assets, gunName);
        return Cache.GetOrAdd(file, f => new Lazy<GunModelAsset?>(() => Read(f, gunName))).Value;
    }

    private static GunModelAsset? Read(string file, string gunName)
    {
        if (!File.Exists(file))
            return null;
        try
        {
            using var stream = File.OpenRead(file);
            return Decode(stream, gunName);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Reads a model; null when the stream is not one (wrong header, cut short, too many vertices).</summary>
    public static GunModelAsset? Decode(Stream stream, string gunName)
    {
        Span<byte> head = stackalloc byte[6];
        if (stream.ReadAtLeast(head, 6, throwOnEndOfStream: false) < 6) return null;
        if (Encoding.ASCII.GetString(head[..4]) != Magic || BitConverter.ToUInt16(head[4..]) != Version) return null;
        using var zlib = new ZLibStream(stream, CompressionMode.Decompress);
        using var r = new BinaryReader(zlib, Encoding.ASCII);
        var muzzle = ReadVector(r);
        int count = r.ReadUInt16();
        var pieces = new List<Piece>(count);
        for (int i = 0; i < count; i++)
        {
            string name = Encoding.ASCII.GetString(r.ReadBytes(r.ReadByte()));
            bool unlit = (r.ReadByte() & 1) != 0;
            int triangles = r.ReadInt32();
            if (triangles < 0 || triangles > (ushort.MaxValue + 1) / 3) return null;
            var positions = new Vector3[triangles * 3];
            var normals = new Vector3[positions.Length];
            var colours = new Rgba32[positions.Length];
            var indices = new ushort[positions.Length];
            for (int t = 0; t < triangles; t++)
            {
                Vector3 a = ReadVector(r), b = ReadVector(r), c = ReadVector(r);
                var colour = new Rgba32(r.ReadByte(), r.ReadByte(), r.ReadByte(), 255);
                // Faces are flat: the normal follows from the corners (clockwise seen from outside).
                var n = Vector3.Cross(b - a, c - a).Normalized();
                int k = t * 3;
                positions[k] = a;
                positions[k + 1] = b;
                positions[k + 2] = c;
                for (int j = 0; j < 3; j++)
                {
                    normals[k + j] = n;
                    colours[k + j] = colour;
                    indices[k + j] = (ushort)(k + j);
                }
            }
            pieces.Add(new Piece(name, new Mesh($"{gunName}.{name}", positions, normals, colours, indices), unlit));
        }
        return new GunModelAsset(gunName, muzzle, pieces);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
