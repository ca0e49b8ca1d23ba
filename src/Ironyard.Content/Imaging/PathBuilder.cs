using System.Numerics;

namespace Ironyard.Content.Imaging;

/// <summary>Builds one closed outline from lines and Bézier curves, flattened into points.</summary>
public sealed class PathBuilder
{
    private const int CurveSegments = 10;
    private readonly List<Vector2> _points = [];

    public PathBuilder(float x, float y) => _points.Add(new Vector2(x, y));

    private Vector2 Current => _points[^1];

    public PathBuilder LineTo(float x, float y)
    {
        _points.Add(new Vector2(x, y));
        return this;
    }

    public PathBuilder QuadTo(float controlX, float controlY, float x, float y)
    {
        Shapes.AddQuadratic(_points, Current, new(controlX, controlY), new(x, y), CurveSegments, includeStart: false);
        return this;
    }

    public PathBuilder CubicTo(float c1X, float c1Y, float c2X, float c2Y, float x, float y)
    {
        Shapes.AddCubic(_points, Current, new(c1X, c1Y), new(c2X, c2Y), new(x, y), CurveSegments);
        return this;
    }

    /// <summary>The closed outline, counter-clockwise in a y-up frame; a repeated end point is dropped.</summary>
    public IReadOnlyList<Vector2> Close()
    {
        var points = new List<Vector2>(_points);
        if (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 1e-10f)
            points.RemoveAt(points.Count - 1);
        return Shapes.CounterClockwise(points);
    }
}
