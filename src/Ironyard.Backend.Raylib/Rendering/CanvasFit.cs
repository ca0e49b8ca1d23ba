using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>A rectangle in whole window pixels with its origin at the bottom-left, as OpenGL takes it.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The rectangle grown by <paramref name="pixels"/> on every side.</summary>
    public PixelRect Grown(int pixels) => new(X - pixels, Y - pixels, Width + 2 * pixels, Height + 2 * pixels);
}

/// <summary>
/// Where the portrait canvas lands in a window of any shape: one uniform scale, centred, with bars on the
/// sides (wide windows) or above and below (tall windows). The viewport is snapped to whole pixels and
/// every mapping below is derived from that snapped viewport, so drawing and pointer input agree exactly.
/// </summary>
public readonly struct CanvasFit
{
    public CanvasFit(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(windowWidth, 1);
        WindowHeight = Math.Max(windowHeight, 1);
        float scale = MathF.Min(WindowWidth / RenderFrame.CanvasWidth, WindowHeight / RenderFrame.CanvasHeight);
        int width = Math.Clamp((int)MathF.Round(RenderFrame.CanvasWidth * scale), 1, WindowWidth);
        int height = Math.Clamp((int)MathF.Round(RenderFrame.CanvasHeight * scale), 1, WindowHeight);
        Viewport = new PixelRect((WindowWidth - width) / 2, (WindowHeight - height) / 2, width, height);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>The canvas area in the window (bottom-left origin).</summary>
    public PixelRect Viewport { get; }

    /// <summary>Window pixels per canvas unit horizontally and vertically (equal up to the pixel snap).</summary>
    public float ScaleX => Viewport.Width / RenderFrame.CanvasWidth;
    public float ScaleY => Viewport.Height / RenderFrame.CanvasHeight;

    /// <summary>Canvas point (bottom-left origin, y up) to window pixels (top-left origin, y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(Viewport.X + canvas.X * ScaleX, WindowHeight - (Viewport.Y + canvas.Y * ScaleY));

    /// <summary>Window pixels (top-left origin) to a canvas point; points on the bars fall outside 0..1080 x 0..1920.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - Viewport.X) / ScaleX, (WindowHeight - window.Y - Viewport.Y) / ScaleY);

    /// <summary>The canvas rectangle a window pixel rectangle (bottom-left origin) covers, before the shake moved it.</summary>
    public Rect PixelsToCanvasRect(PixelRect p, Vector2 offset = default) =>
        new((p.X - Viewport.X) / ScaleX - offset.X, (p.Y - Viewport.Y) / ScaleY - offset.Y, p.Width / ScaleX, p.Height / ScaleY);

    /// <summary>A canvas rectangle as a bottom-left-origin pixel rectangle clipped to the canvas area, for scissoring.</summary>
    public PixelRect CanvasRectToPixels(Rect r, Vector2 offset = default)
    {
        int x0 = (int)MathF.Floor(Viewport.X + (r.X + offset.X) * ScaleX);
        int y0 = (int)MathF.Floor(Viewport.Y + (r.Y + offset.Y) * ScaleY);
        int x1 = (int)MathF.Ceiling(Viewport.X + (r.XMax + offset.X) * ScaleX);
        int y1 = (int)MathF.Ceiling(Viewport.Y + (r.YMax + offset.Y) * ScaleY);
        x0 = Math.Max(x0, Viewport.X);
        y0 = Math.Max(y0, Viewport.Y);
        x1 = Math.Min(x1, Viewport.X + Viewport.Width);
        y1 = Math.Min(y1, Viewport.Y + Viewport.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
