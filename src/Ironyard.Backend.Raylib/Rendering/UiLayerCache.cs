using System.Runtime.InteropServices;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Keeps the still part of an interface-only frame as a window-sized picture. The still part is the
/// longest run of commands from the start of the draw list that is the same as in the frame before;
/// it is drawn into the picture once, and while the next frames begin with exactly those commands the
/// picture is copied to the window and only the rest is drawn over it. Nothing has to tell the cache
/// that something changed: any difference in those commands (a text, a colour, a moved panel, the
/// window's size) is seen by comparing them, and the picture is drawn again. The software rasteriser
/// pays per pixel, and a board covers the window several times over, so one copy is much cheaper.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    /// <summary>Fewer still commands than this are not worth a picture.</summary>
    public const int MinimumCommands = 16;

    /// <summary>The picture is drawn again to take in more commands once this many more have stayed still.</summary>
    public const int GrowthWorthRedrawing = 8;

    private readonly List<UiDraw> previous = new();
    private readonly List<UiDraw> cached = new();
    private RenderTexture2D target;
    private Key previousKey, cachedKey;

    /// <summary>Commands the last frame took from the picture; 0 when it drew everything itself.</summary>
    public int CommandsFromPicture { get; private set; }

    /// <summary>Times the picture was drawn (again).</summary>
    public long Redraws { get; private set; }

    /// <summary>What else a frame's picture depends on besides its commands.</summary>
    public readonly record struct Key(int WindowWidth, int WindowHeight, Rgba32 Clear, System.Numerics.Vector2 Shake);

    /// <summary>
    /// How many commands from the start of <paramref name="commands"/> come from the picture, after
    /// copying it to the window (0: draw the frame as usual). <paramref name="drawStill"/> draws the
    /// first n commands onto a cleared window-sized target when the picture must be drawn again.
    /// </summary>
    public int Use(List<UiDraw> commands, Key key, Action<int> drawStill)
    {
        var (fromPicture, redraw) = Plan(CollectionsMarshal.AsSpan(commands), key);
        if (redraw && !Redraw(key, drawStill, fromPicture))
        {
            cached.Clear(); // no picture could be made: draw as usual
            return CommandsFromPicture = 0;
        }
        if (fromPicture > 0) Copy(key);
        return CommandsFromPicture = fromPicture;
    }

    /// <summary>
    /// The decision alone: how many commands come from the picture, and whether it must be drawn again
    /// first. Remembers this frame's commands (and, when redrawing, the picture's) for the next.
    /// </summary>
    internal (int FromPicture, bool Redraw) Plan(ReadOnlySpan<UiDraw> now, Key key)
    {
        // A minimised window (no pixels) keeps no picture.
        int still = key == previousKey && key.WindowWidth > 0 && key.WindowHeight > 0 ? CommonStart(now, CollectionsMarshal.AsSpan(previous)) : 0;
        previous.Clear();
        foreach (var d in now) previous.Add(d);
        previousKey = key;

        int count = cached.Count;
        bool valid = count > 0 && key == cachedKey && now.Length >= count && CommonStart(now[..count], CollectionsMarshal.AsSpan(cached)) == count;
        if (valid && still < count + GrowthWorthRedrawing) return (count, false);
        cached.Clear();
        if (still < MinimumCommands) return (0, false);
        foreach (var d in now[..still]) cached.Add(d);
        cachedKey = key;
        return (still, true);
    }

    public void Dispose()
    {
        if (target.Id != 0) RaylibApi.UnloadRenderTexture(target);
        target = default;
    }

    /// <summary>Draws the picture; false when the driver could not make a target of that size.</summary>
    private bool Redraw(Key key, Action<int> drawStill, int count)
    {
        if (target.Id == 0 || target.Texture.Width != key.WindowWidth || target.Texture.Height != key.WindowHeight)
        {
            Dispose();
            target = RaylibApi.LoadRenderTexture(key.WindowWidth, key.WindowHeight);
            if (target.Id == 0 || target.Texture.Id == 0) return false;
        }
        Rlgl.DrawRenderBatchActive();
        RaylibApi.BeginTextureMode(target);
        drawStill(count);
        RaylibApi.EndTextureMode();
        Redraws++;
        return true;
    }

    /// <summary>The picture onto the whole window as it is: no blending, one texel to one pixel.</summary>
    private void Copy(Key key)
    {
        RenderTargets.Restore(key.WindowWidth, key.WindowHeight);
        Rlgl.DisableColorBlend();
        // A render target's rows run bottom to top: read it upside down.
        RaylibApi.DrawTextureRec(target.Texture, new Rectangle(0, 0, key.WindowWidth, -key.WindowHeight), System.Numerics.Vector2.Zero, RaylibColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>How many commands from the start are the same in both lists.</summary>
    internal static int CommonStart(ReadOnlySpan<UiDraw> a, ReadOnlySpan<UiDraw> b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (!Same(a[i], b[i])) return i;
        return n;
    }

    /// <summary>Every field that changes what a command draws; pictures by identity (their pixels never change).</summary>
    internal static bool Same(in UiDraw a, in UiDraw b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Pivot == b.Pivot && a.RotationDegrees.Equals(b.RotationDegrees) &&
        a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture) &&
        a.Fill == b.Fill && a.FillAmount.Equals(b.FillAmount) && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise &&
        a.CornerRadius.Equals(b.CornerRadius) &&
        string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize.Equals(b.FontSize) && a.Align == b.Align && a.Wrap == b.Wrap &&
        a.OutlineColor == b.OutlineColor && a.OutlineWidth.Equals(b.OutlineWidth);
}
