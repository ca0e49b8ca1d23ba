using System.Numerics;

namespace Ironyard.Content.Imaging;

/// <summary>What colour a shape has at each point of the canvas.</summary>
public interface IPaint
{
    Rgba ColourAt(float x, float y);
}

public sealed record SolidPaint(Rgba Colour) : IPaint
{
    public Rgba ColourAt(float x, float y) => Colour;
}

public readonly record struct GradientStop(float Offset, Rgba Colour);

/// <summary>
/// Colour changing along the line from <c>start</c> to <c>end</c>, constant across it; before the first
/// and after the last stop the end colours hold.
/// </summary>
public sealed class LinearGradient : IPaint
{
    private readonly Vector2 _start;
    private readonly Vector2 _axis;
    private readonly GradientStop[] _stops;

    public LinearGradient(Vector2 start, Vector2 end, params GradientStop[] stops)
    {
        if (stops.Length == 0)
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        _start = start;
        var along = end - start;
        _axis = along.LengthSquared() > 0 ? along / along.LengthSquared() : Vector2.Zero;
        _stops = stops.OrderBy(s => s.Offset).ToArray();
    }

    public Rgba ColourAt(float x, float y)
    {
        float t = Vector2.Dot(new Vector2(x, y) - _start, _axis);
        if (t <= _stops[0].Offset)
            return _stops[0].Colour;
        for (int i = 1; i < _stops.Length; i++)
        {
            if (t <= _stops[i].Offset)
            {
                var (a, b) = (_stops[i - 1], _stops[i]);
                float span = b.Offset - a.Offset;
                return Rgba.Lerp(a.Colour, b.Colour, span > 0 ? (t - a.Offset) / span : 1f);
            }
        }
        return _stops[^1].Colour;
    }
}
