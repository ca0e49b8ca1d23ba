using System.Numerics;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// Components that put something in the 3D view. Each registers with the runtime's
/// <see cref="SceneView"/> while shown, so drawing never has to search the tree.
/// </summary>
public abstract class ViewComponent : Component
{
    internal int ViewIndex = -1;

    protected internal override void OnShown() => Runtime.View.Register(this);
    protected internal override void OnHidden() => Runtime.View.Unregister(this);

    internal abstract void Emit(RenderFrame frame);
}

/// <summary>The view into the 3D world: a perspective camera on its object's transform.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 400f;
    public Color Background { get; set; } = new(0.55f, 0.7f, 0.85f);

    public static float Aspect => RenderFrame.CanvasWidth / RenderFrame.CanvasHeight;

    internal CameraView ToView() => new()
    {
        Position = Transform.Position, Rotation = Transform.Rotation, FieldOfView = FieldOfView, Near = Near, Far = Far,
    };

    /// <summary>The canvas point (origin bottom-left, y up) where a world point appears; z is the depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToCanvasPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        if (MathF.Abs(local.Z) < 1e-5f) local.Z = 1e-5f;
        float ndcX = local.X * f / (Aspect * local.Z);
        float ndcY = local.Y * f / local.Z;
        return new Vector3((ndcX + 1f) / 2f * RenderFrame.CanvasWidth, (ndcY + 1f) / 2f * RenderFrame.CanvasHeight, local.Z);
    }

    /// <summary>The ray from the camera through a canvas point.</summary>
    public Ray CanvasPointToRay(Vector2 canvas)
    {
        float f = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        float ndcX = canvas.X / RenderFrame.CanvasWidth * 2f - 1f;
        float ndcY = canvas.Y / RenderFrame.CanvasHeight * 2f - 1f;
        var dirLocal = new Vector3(ndcX * f * Aspect, ndcY * f, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(dirLocal).Normalized());
    }

    /// <summary>The first shown camera tagged "MainCamera", else the first shown camera.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            Camera? first = null;
            foreach (var c in rt.AllComponents)
            {
                if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
                if (cam.CompareTag("MainCamera")) return cam;
                first ??= cam;
            }
            return first;
        }
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Draws a mesh with its object's transform.</summary>
public sealed class MeshRenderer : ViewComponent
{
    public Mesh? Mesh { get; set; }
    public Color Tint { get; set; } = Color.white;
    public bool Unlit { get; set; }

    internal override void Emit(RenderFrame frame)
    {
        if (Mesh == null || Tint.a <= 0f) return;
        frame.Meshes.Add(new MeshDraw { Mesh = Mesh, World = Transform.LocalToWorld, Tint = Tint.ToRgba32(), Unlit = Unlit });
    }

    /// <summary>Every mesh drawn in a tree, hidden parts included, each once: what to upload ahead of its first draw.</summary>
    public static IReadOnlyList<Mesh> MeshesIn(GameObject root)
    {
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeHidden: true))
            if (r.Mesh != null) meshes.Add(r.Mesh);
        return meshes.ToArray();
    }
}

/// <summary>
/// Draws several meshes with its object's one transform: the ground tiles of a large static mesh, so
/// the renderer can leave out the ones out of view, at the cost of one component rather than one each.
/// </summary>
public sealed class TiledMeshRenderer : ViewComponent
{
    public Mesh[] Tiles { get; set; } = [];
    public Color Tint { get; set; } = Color.white;

    internal override void Emit(RenderFrame frame)
    {
        if (Tiles.Length == 0 || Tint.a <= 0f) return;
        var world = Transform.LocalToWorld;
        var tint = Tint.ToRgba32();
        foreach (var tile in Tiles) frame.Meshes.Add(new MeshDraw { Mesh = tile, World = world, Tint = tint });
    }
}

/// <summary>A camera-facing picture or soft particle at its object's position.</summary>
public sealed class Billboard : ViewComponent
{
    public Texture? Picture { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Tint { get; set; } = Color.white;
    public bool Additive { get; set; }
    public float RotationDegrees { get; set; }

    internal override void Emit(RenderFrame frame)
    {
        if (Tint.a <= 0f) return;
        var s = Transform.LossyScale;
        frame.Billboards.Add(new BillboardDraw
        {
            Texture = Picture, Position = Transform.Position, Size = Size * MathF.Max(s.X, s.Y), RotationDegrees = RotationDegrees,
            Tint = Tint.ToRgba32(), Additive = Additive,
        });
    }
}

/// <summary>A soft dark disc on the ground under its object.</summary>
public sealed class BlobShadow : ViewComponent
{
    public float Radius { get; set; } = 0.5f;
    public float Strength { get; set; } = 0.55f;
    /// <summary>Height of the ground; the shadow sits just above it.</summary>
    public float GroundY { get; set; }

    internal override void Emit(RenderFrame frame)
    {
        var p = Transform.Position;
        frame.Shadows.Add(new BlobShadowDraw { Position = new Vector3(p.X, GroundY + 0.02f, p.Z), Radius = Radius, Strength = Strength });
    }
}

/// <summary>A straight line with a width (tracers, laser sights, debug paths).</summary>
public sealed class LineRenderer : ViewComponent
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public float Width { get; set; } = 0.05f;
    public Color ColorFrom { get; set; } = Color.white;
    public Color ColorTo { get; set; } = Color.white;
    /// <summary>When true From and To are in the object's local space.</summary>
    public bool Local { get; set; }

    internal override void Emit(RenderFrame frame)
    {
        var a = Local ? Transform.TransformPoint(From) : From;
        var b = Local ? Transform.TransformPoint(To) : To;
        frame.Lines.Add(new LineDraw { From = a, To = b, Width = Width, ColorFrom = ColorFrom.ToRgba32(), ColorTo = ColorTo.ToRgba32() });
    }
}

/// <summary>The sun, the ambient light and the fog of a scene.</summary>
public sealed class SceneLighting : Component
{
    public Lighting Lighting { get; set; } = Lighting.Default;
}

/// <summary>What the 3D view shows: the registered view components.</summary>
public sealed class SceneView
{
    private readonly List<ViewComponent> items = new();

    public int Count => items.Count;

    internal void Register(ViewComponent c)
    {
        if (c.ViewIndex >= 0) return;
        c.ViewIndex = items.Count;
        items.Add(c);
    }

    internal void Unregister(ViewComponent c)
    {
        int i = c.ViewIndex;
        if (i < 0) return;
        int last = items.Count - 1;
        items[i] = items[last];
        items[i].ViewIndex = i;
        items.RemoveAt(last);
        c.ViewIndex = -1;
    }

    internal void Emit(RenderFrame frame)
    {
        foreach (var c in items) c.Emit(frame);
    }
}
