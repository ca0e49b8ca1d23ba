using System.Numerics;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// Everything one frame draws, filled by the engine and drawn by a backend. All 3D values are in the
/// engine's left-handed world space; all interface values are in canvas units (reference 1080 x 1920,
/// origin bottom-left, y up). The lists are reused from frame to frame, so a frame allocates nothing.
/// </summary>
public sealed class RenderFrame
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>Colour behind everything (also the letterbox bars' colour is black).</summary>
    public Rgba32 ClearColor = new(20, 24, 32, 255);

    /// <summary>Whether a 3D view is drawn this frame; when false only the interface is drawn.</summary>
    public bool Has3D;
    public CameraView Camera;
    public Lighting Light = Lighting.Default;

    public readonly List<MeshDraw> Meshes = new();
    public readonly List<BillboardDraw> Billboards = new();
    public readonly List<LineDraw> Lines = new();
    /// <summary>Round dark shadows on the ground under objects.</summary>
    public readonly List<BlobShadowDraw> Shadows = new();

    /// <summary>Interface commands in painter's order (first drawn first).</summary>
    public readonly List<UiDraw> Ui = new();

    /// <summary>Offset of the whole view in canvas units (a short shake for vibration).</summary>
    public Vector2 ShakeOffset;

    public void Clear()
    {
        Has3D = false;
        Meshes.Clear();
        Billboards.Clear();
        Lines.Clear();
        Shadows.Clear();
        Ui.Clear();
        ShakeOffset = Vector2.Zero;
    }
}

public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;
}

public struct Lighting
{
    /// <summary>Direction the light travels (from the sun toward the ground), normalised.</summary>
    public Vector3 Direction;
    public Rgba32 Color;
    public Rgba32 Ambient;
    public bool FogEnabled;
    public Rgba32 FogColor;
    public float FogStart;
    public float FogEnd;

    public static Lighting Default => new()
    {
        Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)),
        Color = new Rgba32(255, 244, 225, 255),
        Ambient = new Rgba32(90, 96, 110, 255),
        FogEnabled = false,
        FogColor = new Rgba32(180, 190, 200, 255),
        FogStart = 40f,
        FogEnd = 140f,
    };
}

public struct MeshDraw
{
    public Mesh Mesh;
    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 World;
    /// <summary>Multiplies the vertex colours.</summary>
    public Rgba32 Tint;
    /// <summary>Drawn without the light (for flashes, tracers and sky parts).</summary>
    public bool Unlit;
}

public struct BillboardDraw
{
    /// <summary>Null draws a soft round particle.</summary>
    public Texture? Texture;
    public Vector3 Position;
    public Vector2 Size;
    public float RotationDegrees;
    public Rgba32 Tint;
    /// <summary>Additive blending (fire, muzzle flashes, sparks).</summary>
    public bool Additive;
}

public struct LineDraw
{
    public Vector3 From;
    public Vector3 To;
    public float Width;
    public Rgba32 ColorFrom;
    public Rgba32 ColorTo;
}

public struct BlobShadowDraw
{
    public Vector3 Position;
    public float Radius;
    /// <summary>Darkness from 0 (none) to 1.</summary>
    public float Strength;
}

public enum UiDrawKind
{
    /// <summary>A picture (or a plain colour when Texture is null) in a quad.</summary>
    Image,
    /// <summary>A picture stretched by its nine-slice borders.</summary>
    Sliced,
    /// <summary>A rectangle with rounded corners in a plain colour.</summary>
    RoundedRect,
    /// <summary>Text laid out in the rectangle.</summary>
    Text,
    /// <summary>Start clipping to Rect (nested clips intersect).</summary>
    PushClip,
    PopClip,
}

public enum FillKind { None, Horizontal, Vertical, Radial360 }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One interface command. The quad is the rectangle <see cref="Rect"/> (canvas units, unrotated,
/// origin bottom-left) scaled and rotated by <see cref="RotationDegrees"/> (counter-clockwise)
/// about <see cref="Pivot"/> (a canvas point).
/// </summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Vector2 Pivot;
    public float RotationDegrees;
    public Rgba32 Color;
    public Texture? Texture;

    // Image fill: the visible fraction and where it starts.
    public FillKind Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Corner radius for RoundedRect, in canvas units.</summary>
    public float CornerRadius;

    // Text.
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public Rgba32 OutlineColor;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth;
}

/// <summary>Axis-aligned rectangle: X, Y is the lower-left corner (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
