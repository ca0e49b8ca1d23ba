using System.Numerics;

namespace Ironyard.Content.Imaging;

/// <summary>
/// Fills polygons with exact-area anti-aliasing: every edge deposits the signed area it sweeps in each
/// pixel, and a running sum along each row turns those deposits into coverage. Contours wound the same
/// way add up (and saturate); a contour wound the other way cuts a hole.
/// </summary>
public static class PolygonRasterizer
{
    public static Mask Fill(int width, int height, IReadOnlyList<Vector2> contour) => Fill(width, height, [contour]);

    public static Mask Fill(int width, int height, IEnumerable<IReadOnlyList<Vector2>> contours)
    {
        var mask = new Mask(width, height);
        var shapes = contours.Where(c => c.Count >= 3).ToArray();
        if (shapes.Length == 0)
            return mask;
        var points = shapes.SelectMany(c => c).ToArray();
        var area = PixelRect.Covering(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y))
            .Intersect(new PixelRect(0, 0, width, height));
        if (area.IsEmpty)
            return mask;

        // Deposits are kept for the shape's rows only; columns run from 0 because edges left of the
        // canvas still count as coverage starting at its left border.
        int stride = width + 2;
        var deposits = new float[stride * area.Height];
        foreach (var contour in shapes)
        {
            for (int i = 0; i < contour.Count; i++)
                AddEdge(deposits, stride, width, area.Top, area.Bottom, contour[i], contour[(i + 1) % contour.Count]);
        }

        mask.Touch(area);
        for (int y = area.Top; y < area.Bottom; y++)
        {
            float sum = 0;
            int row = (y - area.Top) * stride;
            for (int x = 0; x < area.Right; x++)
            {
                sum += deposits[row + x];
                if (x >= area.Left)
                    mask.Set(y * width + x, Math.Min(MathF.Abs(sum), 1f));
            }
        }
        return mask;
    }

    private static void AddEdge(float[] deposits, int stride, int width, int firstRow, int endRow, Vector2 from, Vector2 to)
    {
        if (from.Y == to.Y || !float.IsFinite(from.X + from.Y + to.X + to.Y))
            return;
        float direction = 1f;
        if (from.Y > to.Y)
        {
            (from, to) = (to, from);
            direction = -1f;
        }
        float top = Math.Max(from.Y, firstRow), bottom = Math.Min(to.Y, endRow);
        if (top >= bottom)
            return;
        float slope = (to.X - from.X) / (to.Y - from.Y);
        for (int row = (int)MathF.Floor(top); row < endRow && row < bottom; row++)
        {
            float rowTop = Math.Max(row, top), rowBottom = Math.Min(row + 1, bottom);
            if (rowBottom <= rowTop)
                continue;
            float xTop = from.X + (rowTop - from.Y) * slope;
            float xBottom = from.X + (rowBottom - from.Y) * slope;
            AddRowPiece(deposits, (row - firstRow) * stride, width, xTop, xBottom, (rowBottom - rowTop) * direction);
        }
    }

    // One edge piece inside one pixel row. Pieces left of the canvas act as a vertical edge at x = 0 and
    // pieces right of it only touch columns that are never shown, so clamping x keeps coverage exact.
    private static void AddRowPiece(float[] deposits, int rowStart, int width, float xa, float xb, float height)
    {
        xa = Math.Clamp(xa, 0f, width);
        xb = Math.Clamp(xb, 0f, width);
        if (xa > xb)
            (xa, xb) = (xb, xa);
        float span = xb - xa;
        if (span < 1e-6f)
        {
            Deposit(deposits, rowStart, xa, xa, height);
            return;
        }
        for (float x = xa; x < xb;)
        {
            float next = Math.Min(MathF.Floor(x) + 1f, xb);
            Deposit(deposits, rowStart, x, next, height * (next - x) / span);
            x = next;
        }
    }

    // A piece that stays within one pixel column: the part of the pixel right of the edge is covered now,
    // the rest of the swept height carries on to the next column.
    private static void Deposit(float[] deposits, int rowStart, float x0, float x1, float height)
    {
        int column = (int)MathF.Floor(Math.Min(x0, x1));
        float inside = (x0 + x1) * 0.5f - column;
        deposits[rowStart + column] += height * (1f - inside);
        deposits[rowStart + column + 1] += height * inside;
    }
}
