using System.Runtime.InteropServices;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Keeps the last interface-only frame as a window-sized picture and brings it up to date by drawing
/// again only where it changed. Each frame's commands are compared with the ones the picture holds;
/// every command that differs (was added, removed or changed in any field) marks where it was and where
/// it is now, and only those rectangles are cleared and drawn again, every command that reaches into
/// them drawn in its order, before the picture is copied to the window. Nothing has to tell the cache
/// that something changed. The software rasteriser pays per pixel and a board covers the window
/// several times over, while a frame of the board changes a pulsing label or a dragged gun.
/// </summary>
/// <param name="multisampledWindow">True when the window has several samples a pixel (no blit onto it).</param>
internal sealed class UiLayerCache(bool multisampledWindow = false) : IDisposable
{
    /// <summary>Changed rectangles covering more of the canvas than this are not worth drawing apart: the whole picture is drawn.</summary>
    public const float MostWorthPatching = 0.5f;

    /// <summary>More separate rectangles than this are joined, the pair that adds the least area first.</summary>
    public const int MostRectangles = 8;

    private readonly List<UiDraw> held = new();
    private readonly List<Rect> dirty = new();
    private RenderTexture2D target;
    private Key heldKey;
    private bool valid;

    /// <summary>What else a frame's picture depends on besides its commands.</summary>
    public readonly record struct Key(int WindowWidth, int WindowHeight, Rgba32 Clear, System.Numerics.Vector2 Shake);

    /// <summary>What a frame needs drawn into the picture before it is copied.</summary>
    public enum Work { Nothing, Patch, Whole }

    /// <summary>Where each command can touch, in canvas units (conservative: never less than it draws).</summary>
    public delegate Rect Reach(in UiDraw command);

    /// <summary>Times the whole picture was drawn.</summary>
    public long WholeRedraws { get; private set; }

    /// <summary>Times only changed rectangles were drawn.</summary>
    public long Patches { get; private set; }

    /// <summary>The canvas area the last frame drew again, as a share of the canvas (1: all of it).</summary>
    public float LastDrawnShare { get; private set; }

    /// <summary>The shares drawn again by every frame so far, added up (over a number of frames: the mean).</summary>
    public double DrawnShareSum { get; private set; }

    /// <summary>
    /// Brings the picture up to date with <paramref name="commands"/> and copies it onto the window; false
    /// when no picture could be made (draw the frame as usual). <paramref name="drawWhole"/> clears the
    /// bound target and draws every command; <paramref name="drawPatch"/> clears the given canvas
    /// rectangle and draws the commands that reach into it, clipped to it.
    /// </summary>
    public bool Use(List<UiDraw> commands, Key key, Reach reach, Action drawWhole, Action<Rect> drawPatch)
    {
        if (!EnsureTarget(key)) return false;
        var (work, rects) = Plan(CollectionsMarshal.AsSpan(commands), key, reach);
        if (work != Work.Nothing)
        {
            Rlgl.DrawRenderBatchActive();
            RaylibApi.BeginTextureMode(target);
            if (work == Work.Whole) drawWhole();
            else
                foreach (var r in rects) drawPatch(r);
            Rlgl.DrawRenderBatchActive();
            RaylibApi.EndTextureMode();
        }
        Copy(key);
        return true;
    }

    /// <summary>Forgets the picture's content: the next frame draws it whole.</summary>
    public void Invalidate() => valid = false;

    /// <summary>
    /// The decision alone: nothing, some canvas rectangles or the whole picture to draw again. Remembers
    /// <paramref name="now"/> as what the picture holds from then on.
    /// </summary>
    internal (Work Work, IReadOnlyList<Rect> Rects) Plan(ReadOnlySpan<UiDraw> now, Key key, Reach reach)
    {
        dirty.Clear();
        bool whole = !valid || key != heldKey || !Changes(now, CollectionsMarshal.AsSpan(held), reach);
        held.Clear();
        foreach (var d in now) held.Add(d);
        heldKey = key;
        valid = key.WindowWidth > 0 && key.WindowHeight > 0;
        if (!whole) whole = !Merge();
        DrawnShareSum += whole ? 1f : LastDrawnShare;
        if (whole)
        {
            dirty.Clear();
            WholeRedraws++;
            LastDrawnShare = 1f;
            return (Work.Whole, dirty);
        }
        if (dirty.Count == 0)
        {
            LastDrawnShare = 0f;
            return (Work.Nothing, dirty);
        }
        Patches++;
        return (Work.Patch, dirty);
    }

    /// <summary>
    /// Adds where the commands differ to <see cref="dirty"/>: the changed commands' reach then and now.
    /// False when a change alters clipping for what follows (a clip opened or closed, not just moved):
    /// then only the whole picture is sure.
    /// </summary>
    private bool Changes(ReadOnlySpan<UiDraw> now, ReadOnlySpan<UiDraw> before, Reach reach)
    {
        int n = Math.Min(now.Length, before.Length);
        int start = 0;
        while (start < n && Same(now[start], before[start])) start++;
        int end = 0;
        while (end < n - start && Same(now[now.Length - 1 - end], before[before.Length - 1 - end])) end++;
        var a = now[start..(now.Length - end)];
        var b = before[start..(before.Length - end)];
        if (a.Length == b.Length)
        {
            // The same commands in the same places: each pair that differs marks its old and new reach.
            for (int i = 0; i < a.Length; i++)
                if (!Same(a[i], b[i]) && (!Mark(a[i], reach) || !Mark(b[i], reach))) return false;
            return true;
        }
        foreach (var d in a)
            if (IsClip(d.Kind) || !Mark(d, reach)) return false;
        foreach (var d in b)
            if (IsClip(d.Kind) || !Mark(d, reach)) return false;
        return true;
    }

    private static bool IsClip(UiDrawKind kind) => kind is UiDrawKind.PushClip or UiDrawKind.PopClip;

    /// <summary>
    /// Marks where a command can change pixels. A moved clip changes at most what lies inside it then or
    /// now; a closing clip has no place of its own, so its change needs the whole picture.
    /// </summary>
    private bool Mark(in UiDraw d, Reach reach)
    {
        if (d.Kind == UiDrawKind.PopClip) return false;
        Rect r = d.Kind == UiDrawKind.PushClip ? d.Rect : reach(d);
        if (r.Width > 0f && r.Height > 0f) dirty.Add(r);
        return true;
    }

    /// <summary>
    /// Joins overlapping rectangles (and all of them into one past <see cref="MostRectangles"/>); false
    /// when what is left covers too much of the canvas to be worth drawing apart.
    /// </summary>
    private bool Merge()
    {
        var canvas = new Rect(0, 0, RenderFrame.CanvasWidth, RenderFrame.CanvasHeight);
        for (int i = dirty.Count - 1; i >= 0; i--)
        {
            Rect r = dirty[i].Intersect(canvas);
            if (r.Width <= 0f || r.Height <= 0f) dirty.RemoveAt(i);
            else dirty[i] = r;
        }
        for (bool joined = true; joined;)
        {
            joined = false;
            for (int i = 0; i < dirty.Count && !joined; i++)
                for (int j = i + 1; j < dirty.Count; j++)
                {
                    if (!Overlap(dirty[i], dirty[j])) continue;
                    dirty[i] = Around(dirty[i], dirty[j]);
                    dirty.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
        while (dirty.Count > MostRectangles) JoinCheapestPair();
        float area = 0f;
        foreach (var r in dirty) area += Area(r);
        LastDrawnShare = area / (canvas.Width * canvas.Height);
        return LastDrawnShare <= MostWorthPatching;
    }

    private void JoinCheapestPair()
    {
        int bestI = 0, bestJ = 1;
        float best = float.MaxValue;
        for (int i = 0; i < dirty.Count; i++)
            for (int j = i + 1; j < dirty.Count; j++)
            {
                float added = Area(Around(dirty[i], dirty[j])) - Area(dirty[i]) - Area(dirty[j]);
                if (added < best) (best, bestI, bestJ) = (added, i, j);
            }
        dirty[bestI] = Around(dirty[bestI], dirty[bestJ]);
        dirty.RemoveAt(bestJ);
        // The joined rectangle may now overlap others: join those too.
        for (int k = dirty.Count - 1; k >= 0; k--)
        {
            if (k == bestI || !Overlap(dirty[k], dirty[bestI])) continue;
            dirty[bestI] = Around(dirty[bestI], dirty[k]);
            dirty.RemoveAt(k);
            if (k < bestI) bestI--;
            k = dirty.Count;
        }
    }

    private static float Area(Rect r) => r.Width * r.Height;

    private static bool Overlap(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    private static Rect Around(Rect a, Rect b) =>
        Rect.FromMinMax(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));

    public void Dispose()
    {
        if (target.Id != 0) RaylibApi.UnloadRenderTexture(target);
        target = default;
        valid = false;
    }

    /// <summary>A target of the window's size; false when the driver could not make one.</summary>
    private bool EnsureTarget(Key key)
    {
        if (key.WindowWidth <= 0 || key.WindowHeight <= 0) return false;
        if (target.Id != 0 && target.Texture.Width == key.WindowWidth && target.Texture.Height == key.WindowHeight) return true;
        Dispose();
        target = RaylibApi.LoadRenderTexture(key.WindowWidth, key.WindowHeight);
        if (target.Id != 0 && target.Texture.Id != 0) return true;
        Dispose();
        return false;
    }

    /// <summary>
    /// The picture onto the whole window as it is. A framebuffer blit is a plain copy for the software
    /// rasteriser (no shading); a multisampled window cannot take one, so it gets the picture as a quad
    /// without blending, one texel to one pixel.
    /// </summary>
    private void Copy(Key key)
    {
        RenderTargets.Restore(key.WindowWidth, key.WindowHeight);
        if (!multisampledWindow)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, key.WindowWidth, key.WindowHeight, 0, 0, key.WindowWidth, key.WindowHeight, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            return;
        }
        Rlgl.DisableColorBlend();
        // A render target's rows run bottom to top: read it upside down.
        RaylibApi.DrawTextureRec(target.Texture, new Rectangle(0, 0, key.WindowWidth, -key.WindowHeight), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // The binding's own declaration of rlBlitFramebuffer takes no arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Every field that changes what a command draws; pictures by identity (their pixels never change).</summary>
    internal static bool Same(in UiDraw a, in UiDraw b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Pivot == b.Pivot && a.RotationDegrees.Equals(b.RotationDegrees) &&
        a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture) &&
        a.Fill == b.Fill && a.FillAmount.Equals(b.FillAmount) && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise &&
        a.CornerRadius.Equals(b.CornerRadius) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize.Equals(b.FontSize) && a.Align == b.Align && a.Wrap == b.Wrap &&
        a.OutlineColor == b.OutlineColor && a.OutlineWidth.Equals(b.OutlineWidth);
}
