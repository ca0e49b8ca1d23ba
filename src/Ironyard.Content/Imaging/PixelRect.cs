/*
 * Half-open pixel rectangle arithmetic, used by masks to bound the area they need to visit. An
 * empty rectangle stands for "nothing" and stays neutral through the operations.
 */
namespace Ironyard.Content.Imaging;

/// <summary>A rectangle of whole pixels, right and bottom exclusive.</summary>
public readonly record struct PixelRect(int Left, int Top, int Right, int Bottom)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Right <= Left || Bottom <= Top;
    public int Width => Math.Max(0, Right - Left);
    public int Height => Math.Max(0, Bottom - Top);

    /// <summary>The pixels touched by the span from (x0, y0) to (x1, y1) in continuous coordinates.</summary>
    public static PixelRect Covering(float x0, float y0, float x1, float y1) =>
        new((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Floor(x1) + 1, (int)MathF.Floor(y1) + 1);

    /// <summary>
    /// An empty side is skipped because its corners would stretch the result: Empty joined with (5,
    /// 5, 6, 6) stays (5, 5, 6, 6), not (0, 0, 6, 6).
    /// </summary>
    public PixelRect Union(PixelRect other) =>
        IsEmpty ? other
        : other.IsEmpty ? this
        : new(Math.Min(Left, other.Left), Math.Min(Top, other.Top), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));

    public PixelRect Intersect(PixelRect other)
    {
        var r = new PixelRect(Math.Max(Left, other.Left), Math.Max(Top, other.Top), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
        // Rectangles that don't meet give crossed edges, which are normalised to Empty.
        return r.IsEmpty ? Empty : r;
    }

    /// <summary>
    /// Without the empty check, Empty grown by 1 would become a real 2 × 2 area. Edges may go
    /// negative, so callers clip.
    /// </summary>
    public PixelRect Inflate(int by) => IsEmpty ? Empty : new(Left - by, Top - by, Right + by, Bottom + by);

    public PixelRect Offset(int dx, int dy) => IsEmpty ? Empty : new(Left + dx, Top + dy, Right + dx, Bottom + dy);
}
