using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Tests.Readability;

/// <summary>
/// Reads a frame's interface draw list the way the eye sees it: for every text drawn, the colour of
/// its letters and of what lies behind them, composited from the shapes drawn before it (and any drawn
/// over both later), measured as a contrast ratio (relative luminance, 1 to 21).
/// </summary>
/// <remarks>
/// A text is left out when it is not on view as something to read: faded (an unusable button, a toast
/// fading in or out) or covered by a later shape of at least half opacity (the screen under an open
/// panel, a locked shop row). Where the 3D view shows through behind a text its colours change as the
/// player looks around, so the text must carry its own dark edge, and the letters are measured against
/// that edge.
/// </remarks>
public static class Contrast
{
    public const double Required = 4.5;

    public readonly record struct Finding(string Text, double Ratio, string Against);

    /// <summary>Every readable text of the frame with its worst contrast over the width of its letters.</summary>
    public static List<Finding> Measure(Runtime runtime)
    {
        var frame = new RenderFrame();
        runtime.BuildFrame(frame);
        var draws = frame.Ui;
        var clips = ClipsOf(draws);
        var found = new List<Finding>();
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Kind != UiDrawKind.Text || string.IsNullOrWhiteSpace(d.Text)) continue;
            if (d.Color.A < 230) continue; // faded: inactive, or fading in or out
            var box = Letters(runtime, d);
            Finding? worst = null;
            bool covered = false;
            foreach (var p in Samples(box))
            {
                if (clips[i] is { } clip && !clip.Contains(p)) continue;
                if (CoveredLater(draws, clips, i, p))
                {
                    covered = true;
                    break;
                }
                var f = At(draws, clips, i, p);
                if (worst == null || f.Ratio < worst.Value.Ratio) worst = f;
            }
            if (!covered && worst != null) found.Add(worst.Value);
        }
        return found;
    }

    /// <summary>The texts of the frame below the required contrast, one line each.</summary>
    public static List<string> Failures(Runtime runtime) =>
        Measure(runtime).Where(f => f.Ratio < Required).Select(f => $"\"{f.Text}\" {f.Ratio:0.00}:1 against {f.Against}").ToList();

    private static Finding At(List<UiDraw> draws, Rect?[] clips, int textIndex, Vector2 p)
    {
        var text = draws[textIndex];
        // What lies behind: the shapes drawn before the text, over the 3D view (unknown, coverage 0).
        var (behind, coverage) = Composite(draws, clips, 0, textIndex, p, Vector3.Zero, 0f);
        string against = "the panel behind it";
        if (coverage < 0.95f)
        {
            if (text.OutlineWidth < 2f || text.OutlineColor.A < 180)
                return new Finding(text.Text!, 1.0, "the 3D view, with no edge of its own");
            behind = Srgb(text.OutlineColor);
            against = "its own edge over the 3D view";
        }
        var letters = Over(behind, Srgb(text.Color), text.Color.A / 255f);
        // Shapes drawn after the text lie over letters and background alike.
        var (lettersSeen, _) = Composite(draws, clips, textIndex + 1, draws.Count, p, letters, 1f);
        var (behindSeen, _) = Composite(draws, clips, textIndex + 1, draws.Count, p, behind, 1f);
        return new Finding(text.Text!, Ratio(lettersSeen, behindSeen), against);
    }

    private static bool CoveredLater(List<UiDraw> draws, Rect?[] clips, int textIndex, Vector2 p)
    {
        for (int j = textIndex + 1; j < draws.Count; j++)
        {
            var d = draws[j];
            if (d.Kind is UiDrawKind.Text or UiDrawKind.PushClip or UiDrawKind.PopClip) continue;
            if (Opacity(d, clips[j], p) >= 0.5f) return true;
        }
        return false;
    }

    private static (Vector3 Colour, float Coverage) Composite(List<UiDraw> draws, Rect?[] clips, int from, int to, Vector2 p, Vector3 colour, float coverage)
    {
        for (int j = from; j < to; j++)
        {
            var d = draws[j];
            if (d.Kind is UiDrawKind.Text or UiDrawKind.PushClip or UiDrawKind.PopClip) continue;
            var (c, a) = Sample(d, clips[j], p);
            if (a <= 0f) continue;
            colour = Over(colour, c, a);
            coverage = coverage + (1f - coverage) * a;
        }
        return (colour, coverage);
    }

    private static float Opacity(in UiDraw d, Rect? clip, Vector2 point) => Sample(d, clip, point).Alpha;

    /// <summary>The colour a shape puts on a canvas point and how much of it (0 when the point is outside it).</summary>
    private static (Vector3 Colour, float Alpha) Sample(in UiDraw d, Rect? clip, Vector2 point)
    {
        if (clip is { } c && !c.Contains(point)) return (Vector3.Zero, 0f);
        var p = d.RotationDegrees == 0f ? point : Rotate(point, d.Pivot, -d.RotationDegrees);
        var r = d.Rect;
        if (!r.Contains(p)) return (Vector3.Zero, 0f);
        if (d.Kind == UiDrawKind.RoundedRect && !InsideRounded(r, d.CornerRadius, p)) return (Vector3.Zero, 0f);
        if (d.Fill is FillKind.Horizontal && (p.X - r.X) / r.Width > d.FillAmount) return (Vector3.Zero, 0f);
        if (d.Fill is FillKind.Vertical && (p.Y - r.Y) / r.Height > d.FillAmount) return (Vector3.Zero, 0f);
        var colour = Srgb(d.Color);
        float a = d.Color.A / 255f;
        if (d.Texture != null)
        {
            // Pictures loaded from files are not on the processor side; none of them sits behind a text.
            if (d.Texture.Pixels is not { } px) return (Vector3.Zero, 0f);
            int tx = Math.Clamp((int)((p.X - r.X) / r.Width * d.Texture.Width), 0, d.Texture.Width - 1);
            int ty = Math.Clamp((int)((r.YMax - p.Y) / r.Height * d.Texture.Height), 0, d.Texture.Height - 1);
            int k = (ty * d.Texture.Width + tx) * 4;
            colour *= new Vector3(px[k] / 255f, px[k + 1] / 255f, px[k + 2] / 255f);
            a *= px[k + 3] / 255f;
        }
        return (colour, a);
    }

    private static bool InsideRounded(Rect r, float radius, Vector2 p)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        float cx = Math.Clamp(p.X, r.X + radius, r.XMax - radius);
        float cy = Math.Clamp(p.Y, r.Y + radius, r.YMax - radius);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var v = p - pivot;
        return pivot + new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The clip rectangle in force at each draw.</summary>
    private static Rect?[] ClipsOf(List<UiDraw> draws)
    {
        var result = new Rect?[draws.Count];
        var stack = new Stack<Rect>();
        for (int i = 0; i < draws.Count; i++)
        {
            if (draws[i].Kind == UiDrawKind.PushClip) stack.Push(draws[i].Rect);
            else if (draws[i].Kind == UiDrawKind.PopClip && stack.Count > 0) stack.Pop();
            result[i] = stack.Count > 0 ? stack.Peek() : null;
        }
        return result;
    }

    /// <summary>Where the letters of a text lie in its rectangle: one line of its measured width, at its alignment.</summary>
    private static Rect Letters(Runtime runtime, in UiDraw d)
    {
        var r = d.Rect;
        float w = d.Wrap ? r.Width : MathF.Min(runtime.Backend.Renderer.MeasureText(d.Text!, d.FontSize), r.Width);
        float h = MathF.Min(d.FontSize * 0.7f, r.Height);
        float x = d.Align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - w,
            _ => r.X + (r.Width - w) / 2f,
        };
        float y = d.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.YMax - h,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y,
            _ => r.Y + (r.Height - h) / 2f,
        };
        return new Rect(x, y, w, h);
    }

    private static IEnumerable<Vector2> Samples(Rect letters)
    {
        float y = letters.Center.Y;
        foreach (float f in new[] { 0.15f, 0.5f, 0.85f })
            yield return new Vector2(letters.X + letters.Width * f, y);
    }

    private static Vector3 Over(Vector3 under, Vector3 over, float alpha) => under * (1f - alpha) + over * alpha;

    // Blending happens on the stored (gamma-encoded) values, as the renderer does; only the luminance is linear.
    private static Vector3 Srgb(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static double Channel(float s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);

    private static double Luminance(Vector3 c) => 0.2126 * Channel(c.X) + 0.7152 * Channel(c.Y) + 0.0722 * Channel(c.Z);

    /// <summary>The contrast ratio of two colours (0..1 per channel, as stored).</summary>
    public static double Ratio(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

