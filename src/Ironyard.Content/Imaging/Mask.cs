namespace Ironyard.Content.Imaging;

/// <summary>
/// A coverage map the size of a canvas: how much of each pixel (0..1) a shape covers. Shapes are combined
/// as masks (union, intersection, difference, shifts, blurs) before they are painted. Each mask remembers
/// the rectangle outside which it is surely empty, so work on small shapes stays small.
/// </summary>
public sealed class Mask
{
    private readonly float[] _coverage;

    public Mask(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _coverage = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Outside this rectangle every pixel is uncovered (inside it some may be uncovered too).</summary>
    public PixelRect Extent { get; private set; } = PixelRect.Empty;

    private PixelRect Canvas => new(0, 0, Width, Height);

    public float this[int x, int y]
    {
        get => (uint)x < (uint)Width && (uint)y < (uint)Height ? _coverage[y * Width + x] : 0f;
        set
        {
            _coverage[y * Width + x] = Math.Clamp(value, 0f, 1f);
            Extent = Extent.Union(new PixelRect(x, y, x + 1, y + 1));
        }
    }

    public bool IsEmpty => CoveredBounds() is null;

    /// <summary>Pixels covered by either mask.</summary>
    public Mask Union(Mask other) => Combine(other, Extent.Union(other.Extent), MathF.Max);

    /// <summary>Pixels covered by both masks.</summary>
    public Mask Intersect(Mask other) => Combine(other, Extent.Intersect(other.Extent), (a, b) => a * b);

    /// <summary>Pixels of this mask not covered by <paramref name="other"/>.</summary>
    public Mask Subtract(Mask other) => Combine(other, Extent, (a, b) => a * (1f - b));

    /// <summary>Every coverage value multiplied by <paramref name="factor"/>.</summary>
    public Mask Scaled(float factor)
    {
        var result = new Mask(Width, Height) { Extent = Extent };
        ForEach(Extent, i => result._coverage[i] = Math.Clamp(_coverage[i] * factor, 0f, 1f));
        return result;
    }

    /// <summary>The mask moved by a (possibly fractional) offset; positive dy moves it down.</summary>
    public Mask Shifted(float dx, float dy)
    {
        var area = Extent.Offset((int)MathF.Floor(dx), (int)MathF.Floor(dy)).Inflate(1).Intersect(Canvas);
        var result = new Mask(Width, Height) { Extent = area };
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
                result._coverage[y * Width + x] = Sample(x - dx, y - dy);
        }
        return result;
    }

    /// <summary>A soft copy: three box blurs in each direction, close to a Gaussian of the given radius.</summary>
    public Mask Blurred(float radius)
    {
        int half = Math.Max(1, (int)MathF.Round(radius * 0.6f));
        var area = Extent.Inflate(3 * half + 1).Intersect(Canvas);
        var result = new Mask(Width, Height) { Extent = area };
        if (area.IsEmpty)
            return result;
        var a = (float[])_coverage.Clone();
        var b = new float[a.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(a, b, area, half, horizontal: true);
            BoxBlur(b, a, area, half, horizontal: false);
        }
        ForEach(area, i => result._coverage[i] = a[i]);
        return result;
    }

    /// <summary>The smallest pixel rectangle holding every covered pixel, or null when nothing is covered.</summary>
    public PixelRect? CoveredBounds(float threshold = 0f)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = Extent.Top; y < Extent.Bottom; y++)
        {
            for (int x = Extent.Left; x < Extent.Right; x++)
            {
                if (_coverage[y * Width + x] <= threshold)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return right < 0 ? null : new PixelRect(left, top, right + 1, bottom + 1);
    }

    /// <summary>For the rasterisers: widens the extent before they write coverage inside <paramref name="area"/>.</summary>
    internal void Touch(PixelRect area) => Extent = Extent.Union(area.Intersect(Canvas));

    internal void Raise(int index, float coverage)
    {
        if (coverage > _coverage[index])
            _coverage[index] = Math.Min(coverage, 1f);
    }

    internal void Set(int index, float coverage) => _coverage[index] = coverage;

    private Mask Combine(Mask other, PixelRect area, Func<float, float, float> op)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException("masks differ in size", nameof(other));
        var result = new Mask(Width, Height) { Extent = area };
        ForEach(area, i => result._coverage[i] = Math.Clamp(op(_coverage[i], other._coverage[i]), 0f, 1f));
        return result;
    }

    private void ForEach(PixelRect area, Action<int> visit)
    {
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
                visit(y * Width + x);
        }
    }

    private float Sample(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float top = this[x0, y0] * (1 - fx) + this[x0 + 1, y0] * fx;
        float bottom = this[x0, y0 + 1] * (1 - fx) + this[x0 + 1, y0 + 1] * fx;
        return top * (1 - fy) + bottom * fy;
    }

    // Blurs inside the area only; it already holds everything the blur can reach, so treating pixels
    // outside it as empty is exact.
    private void BoxBlur(float[] source, float[] target, PixelRect area, int half, bool horizontal)
    {
        int lines = horizontal ? area.Height : area.Width;
        int length = horizontal ? area.Width : area.Height;
        float scale = 1f / (2 * half + 1);
        for (int line = 0; line < lines; line++)
        {
            int Index(int i) => horizontal
                ? (area.Top + line) * Width + area.Left + i
                : (area.Top + i) * Width + area.Left + line;
            float sum = 0;
            for (int i = 0; i <= half && i < length; i++)
                sum += source[Index(i)];
            for (int i = 0; i < length; i++)
            {
                target[Index(i)] = sum * scale;
                int leaving = i - half, entering = i + half + 1;
                if (leaving >= 0)
                    sum -= source[Index(leaving)];
                if (entering < length)
                    sum += source[Index(entering)];
            }
        }
    }
}
