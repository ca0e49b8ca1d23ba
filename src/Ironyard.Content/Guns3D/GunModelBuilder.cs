using System.Numerics;
using Ironyard.Content.Guns;

namespace Ironyard.Content.Guns3D;

/// <summary>
/// Builds a gun's 3D model from the same blueprint its picture is drawn from, so the gun in hand is the
/// gun on the board: every part's side outline extruded by its depth, round parts (barrels, tubes,
/// scopes) turned as elliptic sections about their centre line, and thin details (slots, trim, glowing
/// strips, lenses) lifted just above the surface they are painted on in the picture.
/// </summary>
public static class GunModelBuilder
{
    /// <summary>Blueprint units are centimetres; models are in metres.</summary>
    public const float Scale = 0.01f;

    /// <summary>How far a detail stands out of the part beneath it, in centimetres on each side.</summary>
    private const float DetailLift = 0.08f;

    private const int HalfRingSteps = 4;

    public const string Body = "Body";
    public const string Magazine = "Magazine";
    public const string Slide = "Slide";
    public const string GlowSuffix = "Glow";

    /// <summary>The piece a part moves with: magazines leave in the reload, slides and bolts rack.</summary>
    public static string PieceOf(GunPartKind kind) => kind switch
    {
        GunPartKind.Magazine or GunPartKind.Drum or GunPartKind.Warhead => Magazine,
        GunPartKind.Slide or GunPartKind.Bolt => Slide,
        _ => Body,
    };

    private static bool IsDetail(GunPart part) =>
        part.Material is PartMaterial.Recess or PartMaterial.Glow or PartMaterial.Glass
        || part.Kind is GunPartKind.Vent or GunPartKind.Light or GunPartKind.Lens or GunPartKind.Trim;

    // A drum is round in the side view but flat across the gun: extrude it like any other part.
    private static bool IsTurned(GunPart part) => part.RoundSection && part.Kind != GunPartKind.Drum;

    public static GunModel Build(GunBlueprint blueprint)
    {
        var pieces = new Dictionary<string, GunModelPiece>();
        GunModelPiece PieceNamed(string name, bool unlit)
        {
            string key = unlit ? name + GlowSuffix : name;
            if (!pieces.TryGetValue(key, out var piece))
                pieces[key] = piece = new GunModelPiece(key, unlit);
            return piece;
        }

        var grip = blueprint.GripPoint;
        Vector3 ToModel(Vector2 p, float across) => new Vector3(across, p.Y - grip.Y, p.X - grip.X) * Scale;

        var placed = new List<(GunPart Part, Vector2[] Outline, float Depth, string Piece, bool Turned)>();
        foreach (var part in blueprint.Parts)
        {
            var outline = part.Outline.ToArray();
            float depth = part.Depth;
            string piece = PieceOf(part.Kind);
            // Later parts cover earlier ones in the picture; in depth a thin later part would vanish
            // inside a thick earlier one, so it stands just proud of the thickest part it lies on.
            float beneath = 0f;
            string? beneathPiece = null;
            bool onTurned = false;
            foreach (var (_, otherOutline, otherDepth, otherPiece, otherTurned) in placed)
            {
                if (!Outline.Contains(otherOutline, part.Position))
                    continue;
                beneath = Math.Max(beneath, otherDepth);
                beneathPiece = otherPiece;
                onTurned = otherTurned;
            }
            // Rings and bands on a round part are round too.
            bool turned = IsTurned(part) || (IsDetail(part) && onTurned);
            if (!IsTurned(part) && depth < beneath + DetailLift * 2)
                depth = beneath + DetailLift * 2;
            if (IsDetail(part) && beneathPiece != null)
                piece = beneathPiece;
            placed.Add((part, outline, depth, piece, turned));

            var target = PieceNamed(piece, part.Material == PartMaterial.Glow);
            var colour = Colour(blueprint.Finish, part);
            var simplified = Outline.Simplify(part.Profile, Tolerance(part));
            var centre = part.Position;
            if (turned)
                Turn(target, simplified, centre, depth, colour, ToModel);
            else
                Extrude(target, simplified, centre, depth, colour, ToModel);
        }

        var ordered = pieces.Values.OrderBy(p => p.Name, StringComparer.Ordinal).ToArray();
        return new GunModel(blueprint.GunName, blueprint.Family, ordered, ToModel(blueprint.MuzzlePoint, 0f));
    }

    // Small parts keep their shape with a finer tolerance than big ones.
    private static float Tolerance(GunPart part)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in part.Profile)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float size = Math.Min(max.X - min.X, max.Y - min.Y);
        return Math.Clamp(size * 0.06f, 0.03f, 0.35f);
    }

    private static void Extrude(GunModelPiece piece, Vector2[] profile, Vector2 centre, float depth, GunColour colour,
        Func<Vector2, float, Vector3> toModel)
    {
        float half = depth / 2;
        var triangles = Outline.Triangulate(profile);
        for (int t = 0; t < triangles.Count; t += 3)
        {
            var a = profile[triangles[t]] + centre;
            var b = profile[triangles[t + 1]] + centre;
            var c = profile[triangles[t + 2]] + centre;
            piece.Triangle(toModel(a, half), toModel(b, half), toModel(c, half), Vector3.UnitX, colour);
            piece.Triangle(toModel(a, -half), toModel(b, -half), toModel(c, -half), -Vector3.UnitX, colour);
        }
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i] + centre;
            var q = profile[(i + 1) % profile.Length] + centre;
            var edge = q - p;
            // The outline runs counter-clockwise, so its outside lies to the right of each edge.
            var outward = new Vector3(0, -edge.X, edge.Y);
            piece.Quad(toModel(p, -half), toModel(q, -half), toModel(q, half), toModel(p, half), outward, colour);
        }
    }

    /// <summary>
    /// A round part: each outline point swings about the part's centre line on an ellipse whose width
    /// across the gun is the part's depth, so a rectangle becomes a tube and a bell stays a bell.
    /// </summary>
    private static void Turn(GunModelPiece piece, Vector2[] profile, Vector2 centre, float depth, GunColour colour,
        Func<Vector2, float, Vector3> toModel)
    {
        float height = profile.Max(p => p.Y) - profile.Min(p => p.Y);
        float widen = height > 1e-4f ? depth / height : 1f;
        int steps = HalfRingSteps * 2;
        Vector3 At(Vector2 p, int step)
        {
            float angle = MathF.PI * (step / (float)steps - 0.5f);
            var swung = new Vector2(p.X, p.Y * MathF.Cos(angle)) + centre;
            return toModel(swung, p.Y * MathF.Sin(angle) * widen);
        }
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % profile.Length];
            var edge = q - p;
            var normal2 = new Vector2(edge.Y, -edge.X);
            for (int s = 0; s < steps; s++)
            {
                float mid = MathF.PI * ((s + 0.5f) / steps - 0.5f);
                var outward = new Vector3(normal2.Y * MathF.Sin(mid), normal2.Y * MathF.Cos(mid), normal2.X);
                piece.Quad(At(p, s), At(q, s), At(q, s + 1), At(p, s + 1), outward, colour);
            }
        }
    }

    private static GunColour Colour(GunFinish finish, GunPart part)
    {
        var c = part.Colour;
        // The light has no reflections to show, so polished bodies are lifted a little to read as shiny.
        if (part.Material == PartMaterial.Body && finish == GunFinish.Chrome)
            return Lighter(c, 0.15f);
        if (part.Material == PartMaterial.Body && finish == GunFinish.Gold)
            return Lighter(c, 0.06f);
        return c;
    }

    private static GunColour Lighter(GunColour c, float amount)
    {
        byte Up(byte v) => (byte)Math.Round(v + (255 - v) * amount);
        return new GunColour(Up(c.R), Up(c.G), Up(c.B));
    }
}
