/*
 * Turns a blueprint into a bitmap by painting strictly back to front on one canvas. Render
 * converts every outline to pixels once, then lays down the silhouette with its shadow, the parts
 * in blueprint order, and finally the glow and glints, so each step covers what came before. The
 * painting helpers share the canvas, and those that clip, move or open a layer restore it before
 * returning. No field changes after start-up, which GunPictureGenerator needs because it calls
 * Render from several threads at once.
 */
using System.Numerics;
using Ironyard.Content.Imaging;
using SkiaSharp;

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
    /// <summary>
    /// How far the dark outline reaches beyond a part's edge, in pixels; FitToCanvas adds it to the
    /// margin so the outline isn't cut off.
    /// </summary>
    private const float OutlineRadius = 4.6f;
    /// <summary>
    /// The shadow's downward shift in pixels, also kept free below the gun by FitToCanvas.
    /// </summary>
    private const float ShadowDrop = 6f;
    private const float PartLineWidth = 1.3f;
    private const float EdgeSoftness = 0.6f;
    private static readonly Rgba OutlineColour = Rgba.FromHex("#14161C");

    /// <summary>The picture; the caller disposes it.</summary>
    public static SKBitmap Render(GunBlueprint blueprint, int width = Width, int height = Height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var toPixels = FitToCanvas(blueprint, width, height);
        var parts = blueprint.Parts
            .Select(part =>
            {
                // Pixel rows run downwards, so from here on the smallest Y of a contour is its top
                // edge.
                var contour = part.Outline.Select(toPixels).ToArray();
                return (Part: part, Contour: contour, Path: ToPath(contour));
            })
            .ToArray();
        try
        {
            // This must come first: the parts then cover its inside and leave just the outer rim
            // visible.
            PaintSilhouette(canvas, parts.Select(p => p.Path));
            // The union of the parts drawn so far, which limits where the next part's shadow may
            // fall. It is empty for the first part, which therefore casts none.
            using var painted = new SKPath();
            foreach (var (part, contour, path) in parts)
            {
                if (part.Material != PartMaterial.Recess && !painted.IsEmpty)
                    PaintCastShadow(canvas, path, painted);
                if (part.Material == PartMaterial.Recess)
                    PaintRecess(canvas, part, path);
                else
                    PaintPart(canvas, blueprint.Finish, part, contour, path);
                painted.AddPath(path);
            }
            // Drawn after the loop so that the halo also spills over parts that come later in the
            // blueprint than the strips.
            PaintGlow(canvas, parts.Where(p => p.Part.Material == PartMaterial.Glow).Select(p => (p.Part, p.Path)).ToArray());
            if (blueprint.Finish != GunFinish.Painted)
                PaintSparkles(canvas, parts.Where(p => p.Part.Material == PartMaterial.Body).Select(p => p.Contour));
        }
        finally
        {
            foreach (var part in parts)
                part.Path.Dispose();
        }
        canvas.Flush();
        return bitmap;
    }

    // Every part widened by the outline, in one layer so overlaps stay flat, with the gun's soft shadow
    // dropped under it by the same layer.
    private static void PaintSilhouette(SKCanvas canvas, IEnumerable<SKPath> paths)
    {
        using var shadow = SKImageFilter.CreateDropShadow(0f, ShadowDrop, Sigma(7f), Sigma(7f), ToColour(Rgba.Black.WithAlpha(0.38f)));
        using var layer = new SKPaint { ImageFilter = shadow };
        // The filter runs once on the whole layer at Restore. A shadow for each path instead would
        // add up and darken wherever parts overlap.
        canvas.SaveLayer(layer);
        using var fill = Fill(OutlineColour);
        // A stroke is centred on its path, so the width is doubled to 9.2 pixels to reach 4.6
        // outwards.
        using var stroke = Stroke(OutlineColour, OutlineRadius * 2);
        foreach (var path in paths)
        {
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, stroke);
        }
        canvas.Restore();
    }

    // Each raised part casts a little shadow on what lies under it, never outside the gun.
    private static void PaintCastShadow(SKCanvas canvas, SKPath part, SKPath painted)
    {
        canvas.Save();
        // The two clips leave the already painted area minus the part itself. They are set before
        // Translate because a clip is placed by the matrix in force when it is made; moving first
        // would shift them along with the shadow.
        canvas.ClipPath(painted, SKClipOperation.Intersect, antialias: true);
        canvas.ClipPath(part, SKClipOperation.Difference, antialias: true);
        canvas.Translate(0f, 1.5f);
        using var soft = Fill(Rgba.Black.WithAlpha(0.3f), blur: Sigma(3f));
        canvas.DrawPath(part, soft);
        canvas.Restore();
    }

    private static void PaintPart(SKCanvas canvas, GunFinish finish, GunPart part, Vector2[] contour, SKPath path)
    {
        var colour = ToRgba(part.Colour);
        float top = contour.Min(p => p.Y), bottom = contour.Max(p => p.Y);
        float tall = Math.Max(bottom - top, 1f);
        var stops = Shading(finish, part, colour);
        // The gradient spans this part's own top and bottom, so every part runs through its full
        // set of stops wherever it sits on the gun.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
                   stops.Select(s => ToColour(s.Colour)).ToArray(), stops.Select(s => s.Offset).ToArray(), SKShaderTileMode.Clamp))
        using (var gradient = new SKPaint { Shader = shader, IsAntialias = true })
            canvas.DrawPath(path, gradient);

        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
        if (part.Material == PartMaterial.Glass)
        {
            // The glint is sized by the lens height: at 40 pixels tall it sits 3.2 left of the
            // average contour point and 12 below the top, with radii of 4.8 and 6.4.
            var centre = new SKPoint(contour.Average(p => p.X) - tall * 0.08f, top + tall * 0.3f);
            using var glint = Fill(Rgba.White.WithAlpha(0.85f));
            canvas.DrawOval(centre, new SKSize(tall * 0.12f, tall * 0.16f), glint);
        }
        // The bands take 14 % of the height within limits: 10 pixels tall gives 1.4, while 25 or
        // more gives 3.5.
        float band = Math.Clamp(tall * 0.14f, 1.2f, 3.5f);
        bool shiny = part.Material == PartMaterial.Metal || (part.Material == PartMaterial.Body && finish != GunFinish.Painted);
        PaintEdgeBand(canvas, path, band, Rgba.White.WithAlpha(shiny ? 0.55f : 0.38f));
        PaintEdgeBand(canvas, path, -band, Rgba.Black.WithAlpha(0.22f));
        canvas.Restore();

        // The line is stroked after Restore, as the clip would cut away its outer half. Glowing
        // strips go without it.
        if (part.Material != PartMaterial.Glow)
        {
            using var line = Stroke(OutlineColour.WithAlpha(0.8f), PartLineWidth);
            canvas.DrawPath(path, line);
        }
    }

    // A slot cut into the part beneath: flat and dark, its lower lip catching the light.
    private static void PaintRecess(SKCanvas canvas, GunPart part, SKPath path)
    {
        using (var flat = Fill(ToRgba(part.Colour)))
            canvas.DrawPath(path, flat);
        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
        // The negative depth puts the light on the bottom edge, the reverse of a raised part,
        // which is what makes the shape read as sunken.
        PaintEdgeBand(canvas, path, -1.2f, Rgba.White.WithAlpha(0.22f));
        canvas.Restore();
    }

    /// <summary>
    /// Paints what the current clip holds outside the path moved down by <paramref name="depth"/> (up
    /// when negative): the band along the part's top edge, or its bottom edge.
    /// </summary>
    private static void PaintEdgeBand(SKCanvas canvas, SKPath path, float depth, Rgba colour)
    {
        // A copy is moved because the caller still draws with the path.
        using var moved = new SKPath(path);
        moved.Offset(0f, depth);
        // The layer confines the erasing below to this band's colour; without it DstOut would cut
        // a hole in the picture itself. The caller must have clipped to the path, since DrawPaint
        // fills the entire clip.
        canvas.SaveLayer();
        using (var paint = Fill(colour))
            canvas.DrawPaint(paint);
        using var cut = Fill(Rgba.Black, blur: EdgeSoftness);
        cut.BlendMode = SKBlendMode.DstOut;
        canvas.DrawPath(moved, cut);
        canvas.Restore();
    }

    private static void PaintGlow(SKCanvas canvas, (GunPart Part, SKPath Path)[] glowing)
    {
        if (glowing.Length == 0)
            return;
        // GunDraft colours parts by material from one palette, so the first strip's colour serves
        // for them all.
        var colour = ToRgba(glowing[0].Part.Colour);
        // The halo: the strips blurred, their coverage doubled so it stays bright near them, at 70 %.
        using (var doubled = SKColorFilter.CreateColorMatrix([1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 2, 0]))
        using (var halo = SKImageFilter.CreateColorFilter(doubled, SKImageFilter.CreateBlur(Sigma(6f), Sigma(6f))))
        using (var layer = new SKPaint { ImageFilter = halo, Color = SKColors.White.WithAlpha((byte)Math.Round(0.7 * 255)) })
        {
            canvas.SaveLayer(layer);
            using var solid = Fill(colour);
            foreach (var (_, path) in glowing)
                canvas.DrawPath(path, solid);
            canvas.Restore();
        }
        using var lit = Fill(colour.Lighter(0.45f));
        foreach (var (_, path) in glowing)
            canvas.DrawPath(path, lit);
        // A white core where the strip is more than a pixel from its top and bottom edges.
        using var core = Fill(Rgba.White.WithAlpha(0.6f));
        foreach (var (_, path) in glowing)
        {
            canvas.Save();
            canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
            // Intersecting the strip with copies moved up and down trims a pixel from both edges:
            // rows 10 to 13 shrink to 11 to 12, and a strip two pixels tall keeps no core.
            using var up = new SKPath(path);
            up.Offset(0f, -1f);
            using var down = new SKPath(path);
            down.Offset(0f, 1f);
            canvas.ClipPath(up, SKClipOperation.Intersect, antialias: true);
            canvas.ClipPath(down, SKClipOperation.Intersect, antialias: true);
            canvas.DrawPaint(core);
            canvas.Restore();
        }
    }

    // Polished finishes catch the light: two glints on the top edge of the biggest painted part.
    private static void PaintSparkles(SKCanvas canvas, IEnumerable<Vector2[]> bodyContours)
    {
        // Size is judged by the bounding box, not the true area. Without body parts MaxBy yields
        // null and no glint is drawn.
        var largest = bodyContours.MaxBy(c => (c.Max(p => p.X) - c.Min(p => p.X)) * (c.Max(p => p.Y) - c.Min(p => p.Y)));
        if (largest == null)
            return;
        float left = largest.Min(p => p.X), right = largest.Max(p => p.X), top = largest.Min(p => p.Y);
        using var halo = Fill(Rgba.White.WithAlpha(0.55f), blur: Sigma(4f));
        using var star = Fill(Rgba.White);
        // Each pair is a share of the part's width and an arm length: for a part from 100 to 300
        // the stars sit at x 144 and 244.
        foreach (var (x, size) in new[] { (0.22f, 13f), (0.72f, 8f) })
        {
            using var path = ToPath(Star(new Vector2(left + (right - left) * x, top + 3f), size, size * 0.2f));
            canvas.DrawPath(path, halo);
            canvas.DrawPath(path, star);
        }
    }

    /// <summary>
    /// Eight points 45 degrees apart alternate between arm and waist, giving four spikes.
    /// </summary>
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
        // The floor keeps the divisions below finite when the gun has no width or height.
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        float pad = Margin + OutlineRadius;
        // The tighter direction decides. A gun of 60 by 20 units on 512 by 256 allows 474.8 / 60 =
        // 7.91 across and 212.8 / 20 = 10.64 down, so 7.91 is used for both and proportions hold.
        float scale = Math.Min((width - 2 * pad) / size.X, (height - 2 * pad - ShadowDrop) / size.Y);
        float left = (width - size.X * scale) / 2;
        float top = (height - ShadowDrop - size.Y * scale) / 2;
        // Gun units point y up; pictures count rows down.
        return p => new Vector2(left + (p.X - min.X) * scale, top + (max.Y - p.Y) * scale);
    }

    /// <summary>
    /// The first match wins, so the order matters: a round chrome body gets the chrome stops, not
    /// the round ones. Offsets must rise from 0 at the top to 1 at the bottom.
    /// </summary>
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

    private readonly record struct GradientStop(float Offset, Rgba Colour);

    /// <summary>
    /// The caller owns the path and must dispose it.
    /// </summary>
    private static SKPath ToPath(IReadOnlyList<Vector2> contour)
    {
        var path = new SKPath();
        path.AddPoly(contour.Select(p => new SKPoint(p.X, p.Y)).ToArray(), close: true);
        return path;
    }

    /// <summary>
    /// The blur is a Gaussian deviation, not a radius, so radii go through Sigma first; zero leaves
    /// the edge sharp.
    /// </summary>
    private static SKPaint Fill(Rgba colour, float blur = 0f) => new()
    {
        Color = ToColour(colour),
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null,
    };

    private static SKPaint Stroke(Rgba colour, float width) => new()
    {
        Color = ToColour(colour),
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>The Gaussian's deviation for a softening of the given radius in pixels (its visible reach is about 1.6 deviations).</summary>
    private static float Sigma(float radius) => radius * 0.62f;

    private static SKColor ToColour(Rgba c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping before the cast keeps out-of-range channels from wrapping: 1.2 becomes 306 and is
    /// held at 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    private static Rgba ToRgba(GunColour c) => Rgba.FromBytes(c.R, c.G, c.B);
}
