using System.Numerics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// The root of an interface: a rectangle of the reference size (1080 x 1920, origin bottom-left) that
/// the backend fits into the window. Canvases draw in order of <see cref="SortOrder"/>, then tree order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>Makes a root canvas object (detached) whose rectangle is the whole reference canvas.</summary>
    public static GameObject Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name, rect: true) { Layer = Layers.Ui };
        var rt = (RectTransform)go.Transform;
        rt.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(RenderFrame.CanvasWidth, RenderFrame.CanvasHeight));
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }
}

/// <summary>Something drawn on a canvas. It takes the pointer unless <see cref="IgnoresPointer"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.white;

    /// <summary>When true the pointer passes through to what lies underneath.</summary>
    public bool IgnoresPointer { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Emits this graphic's draw commands; <paramref name="alpha"/> is the product of group alphas above it.</summary>
    internal abstract void Emit(RenderFrame frame, float alpha);

    /// <summary>The rectangle and its rotation, as the backend draws it.</summary>
    internal UiDraw Quad(UiDrawKind kind, Color color, float alpha)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        // Scale and rotation come from the matrix; the rectangle is drawn about the pivot's canvas point.
        var pivot = new Vector2(m.M41, m.M42);
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        float rot = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var rect = new Rect(pivot.X + r.X * sx, pivot.Y + r.Y * sy, r.Width * sx, r.Height * sy);
        return new UiDraw
        {
            Kind = kind,
            Rect = rect,
            Pivot = pivot,
            RotationDegrees = rot,
            Color = (color with { a = color.a * alpha }).ToRgba32(),
        };
    }
}

/// <summary>Fades a whole branch of the interface and can stop it taking the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksPointer { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>Clips its children to its rectangle (scrolling lists).</summary>
public sealed class RectMask : Component
{
}
