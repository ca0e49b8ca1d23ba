using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>Texture coordinates of a quad: u from left to right, v from the picture's top row down.</summary>
public readonly record struct UvRect(float Left, float Top, float Right, float Bottom)
{
    public static readonly UvRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>
/// Shapes of interface quads in canvas units (y up): partial fills, nine-slice grids and rounded outlines.
/// Pure geometry, so the odd cases (tiny rectangles, empty fills) are testable without a window.
/// </summary>
public static class UiGeometry
{
    /// <summary>Most points <see cref="RadialFan"/> writes: centre, start, four corners, end.</summary>
    public const int RadialFanMaxPoints = 7;

    /// <summary>The visible part of a horizontal or vertical fill and the picture slice it shows.</summary>
    public static (Rect Visible, UvRect Uv) LinearFill(Rect r, FillKind kind, float amount, int origin)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (kind == FillKind.Horizontal)
        {
            float w = r.Width * a;
            return origin == 1
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), new UvRect(1f - a, 0f, 1f, 1f))
                : (new Rect(r.X, r.Y, w, r.Height), new UvRect(0f, 0f, a, 1f));
        }
        if (kind == FillKind.Vertical)
        {
            float h = r.Height * a;
            return origin == 1
                ? (new Rect(r.X, r.YMax - h, r.Width, h), new UvRect(0f, 0f, 1f, a))
                : (new Rect(r.X, r.Y, r.Width, h), new UvRect(0f, 1f - a, 1f, 1f));
        }
        return (r, UvRect.Full);
    }

    /// <summary>
    /// Outline of a radial fill as a fan: the centre first, then boundary points in sweep order. Angles are
    /// measured in the rectangle's own proportions, so a quarter fill is a quarter of any rectangle.
    /// Origin 0 starts at the bottom, 1 right, 2 top, 3 left. Returns the number of points (0 when empty).
    /// </summary>
    public static int RadialFan(Rect r, float amount, int origin, bool clockwise, Span<Vector2> into)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f) return 0;
        Vector2 c = r.Center;
        Vector2 half = new(r.Width / 2f, r.Height / 2f);
        float start = (((origin % 4) + 4) % 4) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = clockwise ? -1f : 1f;
        float sweep = a * 360f;

        int n = 0;
        into[n++] = c;
        into[n++] = OnBoundary(c, half, start);
        for (float corner = 45f; corner < sweep; corner += 90f)
            into[n++] = OnBoundary(c, half, start + dir * corner);
        into[n++] = OnBoundary(c, half, start + dir * sweep);
        return n;
    }

    private static Vector2 OnBoundary(Vector2 centre, Vector2 half, float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float x = MathF.Cos(rad), y = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return centre + new Vector2(half.X * x / m, half.Y * y / m);
    }

    /// <summary>
    /// Grid lines of a nine-slice: four x and y positions (left to right, bottom to top) with their texture
    /// coordinates. Borders are in picture pixels drawn one canvas unit each; when the rectangle is too small
    /// for both borders they shrink in proportion instead of crossing over.
    /// </summary>
    public static void NineSlice(Rect r, Border border, int textureWidth, int textureHeight,
        Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        float left = border.Left, right = border.Right, bottom = border.Bottom, top = border.Top;
        if (left + right > r.Width && left + right > 0f)
        {
            float k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0f)
        {
            float k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        xs[0] = r.X; xs[1] = r.X + left; xs[2] = r.XMax - right; xs[3] = r.XMax;
        ys[0] = r.Y; ys[1] = r.Y + bottom; ys[2] = r.YMax - top; ys[3] = r.YMax;
        float tw = Math.Max(textureWidth, 1), th = Math.Max(textureHeight, 1);
        us[0] = 0f; us[1] = border.Left / tw; us[2] = 1f - border.Right / tw; us[3] = 1f;
        vs[0] = 1f; vs[1] = 1f - border.Bottom / th; vs[2] = border.Top / th; vs[3] = 0f;
    }

    /// <summary>Corner segments that keep a rounded corner of this many window pixels smooth to about a quarter pixel.</summary>
    public static int CornerSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(1.1f * MathF.Sqrt(MathF.Max(radiusPixels, 0f))), 2, 16);

    /// <summary>Corners written by <see cref="RoundedPieces"/> for a given number of segments per corner.</summary>
    public static int RoundedPiecesLength(int segments) => 4 * (5 + 4 * ((segments + 1) / 2));

    /// <summary>
    /// Cuts a rounded rectangle into quads (four corners each, counter-clockwise) from its outline
    /// (<see cref="RoundedOutline"/>): five quads between the arcs' centres and four small fans, one per corner,
    /// rather than one fan from the middle. A software rasteriser shades whole blocks of pixels along every
    /// edge, so the long thin triangles of a middle fan cost more than their area (this cut about a tenth of a
    /// board frame's processor time). Every piece meets its neighbours along whole edges with the very same
    /// end points (no corner of one lies on the edge of another), so no pixel is dropped or drawn twice,
    /// rotated or not, and the outline is unchanged.
    /// Degenerate pieces (a pill, a circle) are kept: they cover nothing, and leaving them out would open
    /// slivers where two arcs meet. Returns the number of corners written; an outline without rounding is one quad.
    /// </summary>
    public static int RoundedPieces(ReadOnlySpan<Vector2> outline, int segments, Rect r, float radius, Span<Vector2> into)
    {
        int perCorner = segments + 1;
        if (outline.Length != 4 * perCorner)
        {
            outline[..4].CopyTo(into);
            return 4;
        }
        // Where each corner's arc is centred: bottom right, top right, top left, bottom left.
        Span<Vector2> centre =
        [
            new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius),
        ];
        ReadOnlySpan<Vector2> br = outline[..perCorner], tr = outline.Slice(perCorner, perCorner);
        ReadOnlySpan<Vector2> tl = outline.Slice(2 * perCorner, perCorner), bl = outline.Slice(3 * perCorner, perCorner);
        int n = 0;
        void Quad(Span<Vector2> to, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            to[n++] = a;
            to[n++] = b;
            to[n++] = c;
            to[n++] = d;
        }
        Quad(into, bl[^1], br[0], centre[0], centre[3]); // bottom
        Quad(into, centre[3], centre[0], centre[1], centre[2]); // middle
        Quad(into, centre[2], centre[1], tr[^1], tl[0]); // top
        Quad(into, centre[0], br[^1], tr[0], centre[1]); // right
        Quad(into, bl[0], centre[3], centre[2], tl[^1]); // left
        for (int corner = 0; corner < 4; corner++)
        {
            ReadOnlySpan<Vector2> arc = outline.Slice(corner * perCorner, perCorner);
            // Each quad (centre, a, b, d) is the fan triangles (centre, a, b) and (centre, b, d).
            for (int i = 0; i + 1 < arc.Length; i += 2)
                Quad(into, centre[corner], arc[i], arc[i + 1], i + 2 < arc.Length ? arc[i + 2] : arc[i + 1]);
        }
        return n;
    }

    /// <summary>The corner radius a rectangle can take: at most half its shorter side.</summary>
    public static float CornerRadius(Rect r, float radius) => Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);

    /// <summary>Counter-clockwise outline of a rounded rectangle, <paramref name="segments"/> steps per corner.</summary>
    public static int RoundedOutline(Rect r, float radius, int segments, Span<Vector2> into)
    {
        float rad = CornerRadius(r, radius);
        if (rad <= 0f)
        {
            into[0] = new Vector2(r.X, r.Y);
            into[1] = new Vector2(r.XMax, r.Y);
            into[2] = new Vector2(r.XMax, r.YMax);
            into[3] = new Vector2(r.X, r.YMax);
            return 4;
        }
        Span<Vector2> centres =
        [
            new(r.XMax - rad, r.Y + rad),
            new(r.XMax - rad, r.YMax - rad),
            new(r.X + rad, r.YMax - rad),
            new(r.X + rad, r.Y + rad),
        ];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float from = -90f + corner * 90f;
            for (int s = 0; s <= segments; s++)
            {
                float angle = (from + 90f * s / segments) * (MathF.PI / 180f);
                into[n++] = centres[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * rad;
            }
        }
        return n;
    }
}
