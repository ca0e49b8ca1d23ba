/*
 * Turns a list of interface commands into quads and scissor changes, sent through Rlgl to whatever
 * target is bound. Render stores the canvas fit, shake and optional pixel limit, sets the view and
 * blending, then cuts the list into runs at clip commands. For each run, Prepare drops what cannot
 * show, finds textures and lays out text, the planner picks an order, and Draw emits the geometry.
 * The scratch lists are refilled for each run and hold indices into one another, so all of a run
 * must be prepared before any of it is drawn. Reach measures a command without touching that
 * state.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ironyard.Engine.Rendering;
using Raylib_cs;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Draws the interface commands into the letterboxed canvas: canvas units go straight into an orthographic
/// projection (origin bottom-left, y up), clips become scissor rectangles, and colours are premultiplied so
/// one blend mode serves pictures, shapes and text. Between clip changes the commands are reordered by
/// <see cref="BatchPlanner"/> so the texture changes (each one a draw call) stay few.
/// </summary>
internal sealed unsafe class UiRenderer(FontAtlas font, TextureCache textures) : IDisposable
{
    private readonly QuadWriter quads = new();
    private readonly TextRenderer text = new(font);
    private readonly OutlineAtlases outlines = new(font);
    private readonly BatchPlanner planner = new();
    private readonly Stack<Rect> clips = new();
    /// <summary>
    /// Runs parallel to items: entry i of both describes the same piece of work, and order holds
    /// indices into them. Add is the one place that appends, to both together.
    /// </summary>
    private readonly List<Prepared> prepared = new();
    private readonly List<BatchItem> items = new();
    private readonly List<TextLine> lines = new();
    /// <summary>
    /// Kept apart from lines so that measuring a command cannot disturb line ranges already stored
    /// in prepared.
    /// </summary>
    private readonly List<TextLine> reachLines = new();
    private int[] order = new int[256];
    private CanvasFit fit;
    private Vector2 shake;
    /// <summary>
    /// Window pixels, null when the whole canvas is drawn. limitCanvas is the same area in canvas
    /// units and means something only while this is set.
    /// </summary>
    private PixelRect? limit;
    private Rect limitCanvas;

    /// <summary>
    /// Uploads at most one finished outline atlas; true when one arrived, so text with that outline now
    /// draws from it rather than from copies (a kept picture of it is out of date).
    /// </summary>
    public bool UploadOutlines()
    {
        int before = outlines.ReadyCount;
        outlines.UploadOne();
        return outlines.ReadyCount != before;
    }

    /// <summary>
    /// Draws the commands; with <paramref name="only"/> (window pixels) just what reaches into that
    /// rectangle, clipped to it, the rest left out before any vertex is written.
    /// </summary>
    public void Render(List<UiDraw> commands, CanvasFit canvasFit, Vector2 shakeOffset, PixelRect? only = null)
    {
        fit = canvasFit;
        shake = shakeOffset;
        limit = only;
        limitCanvas = only is { } px ? fit.PixelsToCanvasRect(px, shake) : default;
        clips.Clear();
        // Quads queued earlier belong to the previous view and blend state, so they are flushed
        // before either changes.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Matrix4x4.CreateOrthographicOffCenter(0f, RenderFrame.CanvasWidth, 0f, RenderFrame.CanvasHeight, -10f, 10f);
        RenderTargets.SetView(fit, shake, projection, Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // With no clips yet this scissors to the viewport, cut to the limit; it reads fit, shake
        // and limit, so those must be set first.
        ApplyClip();

        var all = CollectionsMarshal.AsSpan(commands);
        int start = 0;
        for (int i = 0; i < all.Length; i++)
        {
            UiDrawKind kind = all[i].Kind;
            if (kind != UiDrawKind.PushClip && kind != UiDrawKind.PopClip) continue;
            // The run is drawn before the clip changes, so it keeps the scissor it was issued
            // under. For image, push, text, text, pop, image the runs are 0..1, 2..4 and 5..6,
            // ends excluded.
            DrawRun(all, start, i);
            if (kind == UiDrawKind.PushClip) PushClip(all[i].Rect);
            else PopClip();
            start = i + 1;
        }
        DrawRun(all, start, all.Length);
        limit = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Draws commands that share one clip, in the planner's order.</summary>
    private void DrawRun(ReadOnlySpan<UiDraw> all, int start, int end)
    {
        if (end <= start) return;
        var run = all[start..end];
        prepared.Clear();
        items.Clear();
        lines.Clear();
        for (int i = 0; i < run.Length; i++) Prepare(run, i);
        // A run with commands can still prepare nothing, when each one is invisible or outside the
        // limit.
        if (prepared.Count == 0) return;
        // Sized by prepared entries, not commands, because an outlined text can add two. The array
        // only grows, so entries past prepared.Count are leftovers.
        if (order.Length < prepared.Count) order = new int[Math.Max(prepared.Count, order.Length * 2)];
        planner.Plan(CollectionsMarshal.AsSpan(items), order);
        var ready = CollectionsMarshal.AsSpan(prepared);
        for (int k = 0; k < ready.Length; k++)
        {
            ref readonly Prepared p = ref ready[order[k]];
            Draw(run[p.Command], p);
        }
    }

    private void Prepare(ReadOnlySpan<UiDraw> run, int index)
    {
        ref readonly UiDraw d = ref run[index];
        // The font atlas is the default texture because plain shapes sample its white point, which
        // lets them batch with text.
        var p = new Prepared { Command = index, Texture = font.Texture.Id };
        Rect bounds = d.Rect;
        switch (d.Kind)
        {
            case UiDrawKind.Image or UiDrawKind.Sliced:
                if (d.Color.A == 0 || d.Rect.Width <= 0f || d.Rect.Height <= 0f) return;
                if (d.Fill != FillKind.None && d.FillAmount <= 0f) return;
                // A picture the cache cannot supply leaves Textured false, and the command is
                // drawn as a flat rectangle in its colour.
                if (d.Texture != null && textures.TryGet(d.Texture, out Texture2D gpu))
                {
                    p.Texture = gpu.Id;
                    p.TextureWidth = gpu.Width;
                    p.TextureHeight = gpu.Height;
                    p.Textured = true;
                }
                break;
            case UiDrawKind.RoundedRect:
                if (d.Color.A == 0 || d.Rect.Width <= 0f || d.Rect.Height <= 0f) return;
                break;
            case UiDrawKind.Text:
                // Text with a transparent fill is kept if its outline has both alpha and width,
                // since the outline alone is still visible.
                if (string.IsNullOrEmpty(d.Text) || d.FontSize <= 0f || (d.Color.A == 0 && (d.OutlineColor.A == 0 || d.OutlineWidth <= 0f))) return;
                // Layout appends to the shared list, so the start is noted first and the count is
                // the growth. Layout also replaces bounds, as glyphs need not match the command's
                // rectangle.
                p.LineStart = lines.Count;
                p.TextTop = text.Layout(d, lines, out bounds);
                p.LineCount = lines.Count - p.LineStart;
                if (outlines.TryGet(TextRenderer.OutlineRadius(d), out OutlineAtlas outline))
                {
                    // Outline and fill are two commands to the planner: each batches with its own texture.
                    var under = p;
                    under.Texture = outline.TextureId;
                    under.Pass = TextPass.Outline;
                    under.Outlines = outline;
                    Add(under, d, bounds);
                    if (d.Color.A == 0) return;
                    p.Pass = TextPass.Fill;
                }
                break;
            default:
                return;
        }
        Add(p, d, bounds);
    }

    /// <summary>
    /// Bounds are turned before the limit test, so a rotated command is judged by where it really
    /// lands; the planner gets the same turned bounds.
    /// </summary>
    private void Add(in Prepared p, in UiDraw d, Rect bounds)
    {
        if (d.RotationDegrees != 0f) bounds = Rotated(bounds, d.Pivot, d.RotationDegrees);
        if (limit != null && !Overlaps(bounds, limitCanvas)) return;
        prepared.Add(p);
        items.Add(new BatchItem(p.Texture, bounds));
    }

    /// <summary>
    /// Touching edges count as overlapping, so a command that ends exactly where the limit begins
    /// is still drawn.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    /// <summary>Where a command can touch, in canvas units: its rectangle, a text's glyphs and outline, turned with it.</summary>
    public Rect Reach(in UiDraw d)
    {
        Rect bounds = d.Rect;
        if (d.Kind == UiDrawKind.Text && !string.IsNullOrEmpty(d.Text) && d.FontSize > 0f)
        {
            reachLines.Clear();
            text.Layout(d, reachLines, out bounds);
        }
        return d.RotationDegrees != 0f ? Rotated(bounds, d.Pivot, d.RotationDegrees) : bounds;
    }

    private void Draw(in UiDraw d, in Prepared p)
    {
        // The writer keeps its rotation between calls, so an unrotated command must clear what the
        // previous one set.
        if (d.RotationDegrees != 0f) quads.SetRotation(d.Pivot, d.RotationDegrees);
        else quads.ClearRotation();
        QuadWriter.UseTexture(p.Texture);
        switch (d.Kind)
        {
            case UiDrawKind.Image: Image(d, p); break;
            case UiDrawKind.Sliced: Sliced(d, p); break;
            case UiDrawKind.RoundedRect: Rounded(d); break;
            case UiDrawKind.Text:
                text.Draw(quads, d, CollectionsMarshal.AsSpan(lines).Slice(p.LineStart, p.LineCount), p.TextTop, fit.ScaleY, p.Pass, p.Outlines);
                break;
        }
    }

    private void Image(in UiDraw d, in Prepared p)
    {
        var color = Premultiplied.From(d.Color);
        Vector2 white = font.WhiteUv;
        switch (d.Fill)
        {
            case FillKind.Horizontal or FillKind.Vertical:
            {
                var (r, uv) = UiGeometry.LinearFill(d.Rect, d.Fill, d.FillAmount, d.FillOrigin);
                if (p.Textured) quads.Rect(r.X, r.Y, r.XMax, r.YMax, uv.Left, uv.Top, uv.Right, uv.Bottom, color);
                else quads.Rect(r.X, r.Y, r.XMax, r.YMax, white.X, white.Y, white.X, white.Y, color);
                return;
            }
            // A radial fill of 1 or more falls through to the plain quad below. A quarter fill
            // gives four points: centre, start, one corner and end.
            case FillKind.Radial360 when d.FillAmount < 1f:
            {
                Span<Vector2> fan = stackalloc Vector2[UiGeometry.RadialFanMaxPoints];
                int n = UiGeometry.RadialFan(d.Rect, d.FillAmount, d.FillOrigin, d.FillClockwise, fan);
                if (p.Textured) quads.MappedFan(fan[..n], d.Rect, color);
                else quads.SolidFan(fan[..n], closed: false, white, color);
                return;
            }
            default:
            {
                Rect r = d.Rect;
                if (p.Textured) quads.Rect(r.X, r.Y, r.XMax, r.YMax, 0f, 0f, 1f, 1f, color);
                else quads.Rect(r.X, r.Y, r.XMax, r.YMax, white.X, white.Y, white.X, white.Y, color);
                return;
            }
        }
    }

    private void Sliced(in UiDraw d, in Prepared p)
    {
        // Without a texture or borders there is nothing to slice. Textured is set only for a
        // non-null texture, which is why the null-forgiving access holds.
        if (!p.Textured || d.Texture!.Border.IsZero)
        {
            Image(d, p);
            return;
        }
        var color = Premultiplied.From(d.Color);
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        UiGeometry.NineSlice(d.Rect, d.Texture.Border, p.TextureWidth, p.TextureHeight, xs, ys, us, vs);
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row]) continue;
            for (int col = 0; col < 3; col++)
            {
                // Shrunken borders leave an empty middle. A width of 20 with borders 30 and 10
                // scales them to 15 and 5, so both inner lines fall at 15 and that column is
                // skipped.
                if (xs[col + 1] <= xs[col]) continue;
                // Rows climb while v falls, so the upper grid line, row + 1, supplies the top
                // texture coordinate.
                quads.Rect(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], color);
            }
        }
    }

    private void Rounded(in UiDraw d)
    {
        // Segments follow the radius in window pixels, so corners stay smooth at any scale. They
        // are clamped to 2..16, which bounds the stack buffers at 68 and 148 points.
        int segments = UiGeometry.CornerSegments(d.CornerRadius * fit.ScaleY);
        Span<Vector2> outline = stackalloc Vector2[4 * (segments + 1)];
        int n = UiGeometry.RoundedOutline(d.Rect, d.CornerRadius, segments, outline);
        Span<Vector2> pieces = stackalloc Vector2[UiGeometry.RoundedPiecesLength(segments)];
        // Takes the clamped radius that RoundedOutline used; the raw one would put the arc centres
        // off the outline when it exceeds half the shorter side.
        int m = UiGeometry.RoundedPieces(outline[..n], segments, d.Rect, UiGeometry.CornerRadius(d.Rect, d.CornerRadius), pieces);
        quads.SolidQuads(pieces[..m], font.WhiteUv, Premultiplied.From(d.Color));
    }

    /// <summary>
    /// Axis-aligned box around the four turned corners. A 4 by 2 rectangle at the origin, turned 90
    /// degrees about it, spans x -2..0 and y 0..4.
    /// </summary>
    private static Rect Rotated(Rect r, Vector2 pivot, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[r.Min, new(r.XMax, r.Y), r.Max, new(r.X, r.YMax)])
        {
            Vector2 d = corner - pivot;
            var q = pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return Rect.FromMinMax(min, max);
    }

    private void PushClip(Rect r)
    {
        // Each entry is already cut by those beneath it, so the top alone is the effective clip
        // and popping restores the outer one.
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(r) : r);
        ApplyClip();
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (clips.Count == 0) return;
        clips.Pop();
        ApplyClip();
    }

    /// <summary>Scissor to the innermost clip, or to the canvas area so nothing spills onto the bars.</summary>
    private void ApplyClip()
    {
        // Scissoring applies when a batch is submitted, not when quads are queued, so pending ones
        // must go out under the old rectangle.
        Rlgl.DrawRenderBatchActive();
        PixelRect s = clips.Count > 0 ? fit.CanvasRectToPixels(clips.Peek(), shake) : fit.Viewport;
        if (limit is { } only) s = PixelRect.Intersect(s, only);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
    }

    /// <summary>
    /// The font and texture cache are passed in and are not released here.
    /// </summary>
    public void Dispose() => outlines.Dispose();

    /// <summary>A command ready to draw: its texture, and for text the laid-out lines.</summary>
    private struct Prepared
    {
        /// <summary>
        /// Index into the current run, not into the full command list.
        /// </summary>
        public int Command;
        public uint Texture;
        public int TextureWidth, TextureHeight;
        public bool Textured;
        /// <summary>
        /// Range in lines, valid until the next run clears that list.
        /// </summary>
        public int LineStart, LineCount;
        public float TextTop;
        public TextPass Pass;
        /// <summary>
        /// Set only on the outline pass; the fill entry leaves it null.
        /// </summary>
        public OutlineAtlas? Outlines;
    }
}
