using System.Numerics;
using Ironyard.Content.Imaging;

namespace Ironyard.Content.Guns;

/// <summary>
/// Draws a blueprint as a flat side-view picture: the gun fitted to the canvas, a soft shadow, a thick
/// dark outline so it reads on any panel colour, and every part shaded light on top, dark below.
/// </summary>
public static class GunPictureRenderer
{
    public const int Width = 512;
    public const int Height = 256;

    private const float Margin = 14f;
    private const float OutlineRadius = 4.6f;
    private const float ShadowDrop = 6f;
    private const float PartLineWidth = 1.3f;
    private static readonly Rgba OutlineColour = Rgba.FromHex("#14161C");

    public static Canvas Render(GunBlueprint blueprint, int width = Width, int height = Height)
    {
        var canvas = new Canvas(width, height);
        var toPixels = FitToCanvas(blueprint, width, height);
        var parts = blueprint.Parts
            .Select(part =>
            {
                var contour = part.Outline.Select(toPixels).ToArray();
                return (Part: part, Contour: contour, Mask: PolygonRasterizer.Fill(width, height, contour));
            })
            .ToArray();

        var silhouette = canvas.NewMask();
        foreach (var (_, contour, mask) in parts)
        {
            silhouette = silhouette.Union(mask);
            StrokeRasterizer.StrokeInto(silhouette, contour, OutlineRadius * 2, closed: true);
        }
        canvas.DropShadow(silhouette, 0f, ShadowDrop, 7f, Rgba.Black.WithAlpha(0.38f));
        canvas.Fill(silhouette, OutlineColour);

        var painted = canvas.NewMask();
        foreach (var (part, contour, mask) in parts)
        {
            // Each raised part casts a little shadow on what lies under it, never outside the gun.
            if (part.Material != PartMaterial.Recess && !painted.IsEmpty)
                canvas.Fill(mask.Blurred(3f).Shifted(0f, 1.5f).Intersect(painted).Subtract(mask), Rgba.Black.WithAlpha(0.3f));
            if (part.Material == PartMaterial.Recess)
                PaintRecess(canvas, part, mask);
            else
                PaintPart(canvas, blueprint.Finish, part, contour, mask);
            painted = painted.Union(mask);
        }
        PaintGlow(canvas, parts.Where(p => p.Part.Material == PartMaterial.Glow).Select(p => (p.Part, p.Mask)).ToArray());
        if (blueprint.Finish != GunFinish.Painted)
            PaintSparkles(canvas, parts.Where(p => p.Part.Material == PartMaterial.Body).Select(p => p.Contour));
        return canvas;
    }

    // Polished finishes catch the light: two glints on the top edge of the biggest painted part.
    private static void PaintSparkles(Canvas canvas, IEnumerable<Vector2[]> bodyContours)
    {
        var largest = bodyContours.MaxBy(c => (c.Max(p => p.X) - c.Min(p => p.X)) * (c.Max(p => p.Y) - c.Min(p => p.Y)));
        if (largest == null)
            return;
        float left = largest.Min(p => p.X), right = largest.Max(p => p.X), top = largest.Min(p => p.Y);
        foreach (var (x, size) in new[] { (0.22f, 13f), (0.72f, 8f) })
        {
            var centre = new Vector2(left + (right - left) * x, top + 3f);
            var star = PolygonRasterizer.Fill(canvas.Width, canvas.Height, Star(centre, size, size * 0.2f));
            canvas.Fill(star.Blurred(4f), Rgba.White.WithAlpha(0.55f));
            canvas.Fill(star, Rgba.White);
        }
    }

    private static Vector2[] Star(Vector2 centre, float arm, float waist)
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            double angle = Math.PI / 4 * i;
            float reach = i % 2 == 0 ? arm : waist;
            points[i] = centre + new Vector2((float)Math.Cos(angle) * reach, (float)Math.Sin(angle) * reach);
        }
        return points;
    }

    private static Func<Vector2, Vector2> FitToCanvas(GunBlueprint blueprint, int width, int height)
    {
        var (min, max) = blueprint.Bounds();
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        float pad = Margin + OutlineRadius;
        float scale = Math.Min((width - 2 * pad) / size.X, (height - 2 * pad - ShadowDrop) / size.Y);
        float left = (width - size.X * scale) / 2;
        float top = (height - ShadowDrop - size.Y * scale) / 2;
        // Gun units point y up; pictures count rows down.
        return p => new Vector2(left + (p.X - min.X) * scale, top + (max.Y - p.Y) * scale);
    }

    private static void PaintPart(Canvas canvas, GunFinish finish, GunPart part, Vector2[] contour, Mask mask)
    {
        var colour = ToRgba(part.Colour);
        float top = contour.Min(p => p.Y), bottom = contour.Max(p => p.Y);
        float tall = Math.Max(bottom - top, 1f);
        canvas.Fill(mask, new LinearGradient(new Vector2(0, top), new Vector2(0, bottom), Shading(finish, part, colour)));
        if (part.Material == PartMaterial.Glass)
        {
            var glint = Shapes.Ellipse(new Vector2(contour.Average(p => p.X) - tall * 0.08f, top + tall * 0.3f), tall * 0.12f, tall * 0.16f, 16);
            canvas.Fill(PolygonRasterizer.Fill(canvas.Width, canvas.Height, glint).Intersect(mask), Rgba.White.WithAlpha(0.85f));
        }

        float band = Math.Clamp(tall * 0.14f, 1.2f, 3.5f);
        bool shiny = part.Material == PartMaterial.Metal || (part.Material == PartMaterial.Body && finish != GunFinish.Painted);
        canvas.Fill(mask.Subtract(mask.Shifted(0f, band)), Rgba.White.WithAlpha(shiny ? 0.55f : 0.38f));
        canvas.Fill(mask.Subtract(mask.Shifted(0f, -band)), Rgba.Black.WithAlpha(0.22f));
        if (part.Material != PartMaterial.Glow)
            canvas.Fill(StrokeRasterizer.Stroke(canvas.Width, canvas.Height, contour, PartLineWidth, closed: true), OutlineColour.WithAlpha(0.8f));
    }

    // A slot cut into the part beneath: flat and dark, its lower lip catching the light.
    private static void PaintRecess(Canvas canvas, GunPart part, Mask mask)
    {
        canvas.Fill(mask, ToRgba(part.Colour));
        canvas.Fill(mask.Subtract(mask.Shifted(0f, -1.2f)), Rgba.White.WithAlpha(0.22f));
    }

    private static GradientStop[] Shading(GunFinish finish, GunPart part, Rgba c)
    {
        if (part.Material == PartMaterial.Glass)
            return [new(0f, c.Darker(0.75f)), new(0.55f, c.Darker(0.1f)), new(1f, c.Lighter(0.55f))];
        if (part.Material == PartMaterial.Glow)
            return [new(0f, c.Lighter(0.75f)), new(1f, c.Lighter(0.35f))];
        if (part.Material == PartMaterial.Body && finish == GunFinish.Chrome)
            return [new(0f, Rgba.White), new(0.3f, c.Lighter(0.3f)), new(0.47f, c.Darker(0.42f)), new(0.56f, c.Darker(0.18f)),
                new(0.82f, c.Lighter(0.12f)), new(1f, c.Darker(0.3f))];
        if (part.Material == PartMaterial.Body && finish == GunFinish.Gold)
            return [new(0f, Rgba.FromHex("#FFF7CC")), new(0.28f, c.Lighter(0.22f)), new(0.5f, c), new(0.54f, c.Darker(0.22f)),
                new(1f, c.Darker(0.48f))];
        if (part.RoundSection)
            return [new(0f, c.Darker(0.05f)), new(0.24f, c.Lighter(0.38f)), new(0.46f, c.Lighter(0.06f)), new(0.82f, c.Darker(0.35f)),
                new(1f, c.Darker(0.5f))];
        float depth = part.Material == PartMaterial.Metal ? 0.45f : 0.38f;
        return [new(0f, c.Lighter(0.3f)), new(0.2f, c.Lighter(0.1f)), new(0.5f, c), new(1f, c.Darker(depth))];
    }

    private static void PaintGlow(Canvas canvas, (GunPart Part, Mask Mask)[] glowing)
    {
        if (glowing.Length == 0)
            return;
        var all = glowing.Select(g => g.Mask).Aggregate((a, b) => a.Union(b));
        var colour = ToRgba(glowing[0].Part.Colour);
        canvas.Fill(all.Blurred(6f).Scaled(2.0f), colour.WithAlpha(0.7f));
        canvas.Fill(all, colour.Lighter(0.45f));
        canvas.Fill(all.Intersect(all.Shifted(0f, 1f)).Intersect(all.Shifted(0f, -1f)), Rgba.White.WithAlpha(0.6f));
    }

    private static Rgba ToRgba(GunColour c) => Rgba.FromBytes(c.R, c.G, c.B);
}
