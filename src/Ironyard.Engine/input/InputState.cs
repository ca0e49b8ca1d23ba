using System.Numerics;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Input;

/// <summary>
/// The primary pointer (the mouse as a finger) and the keys, for one frame. Positions are canvas
/// units (origin bottom-left, y up). A script can drive it instead of the machine: then the machine's
/// pointer is ignored, so a test run never depends on where the real mouse is.
/// </summary>
public sealed class InputState
{
    private readonly RawInput raw = new();
    private bool wasDown;
    private Vector2 lastPosition;

    /// <summary>When set, pointer and keys come from here (scripts and tests) instead of the window.</summary>
    public ScriptedPointer? Script { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel { get; private set; }

    /// <summary>The back key (Escape) was pressed this frame and no owner has taken the press yet.</summary>
    public bool BackPressed => backDown && !backTaken;

    /// <summary>Takes this frame's back press for one owner: true once, for the first caller of the frame.
    /// A screen gives the back key one meaning at a time, so the owner that answers it takes it.</summary>
    public bool TakeBack()
    {
        if (!BackPressed) return false;
        backTaken = true;
        return true;
    }

    private bool backDown, backTaken;

    /// <summary>True while the window is in front (it has the keyboard focus).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised in the input step of the frame in which the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Pointer position in window pixels (origin top-left), for the 3D view's rays.</summary>
    public Vector2 WindowPosition { get; private set; }

    private readonly HashSet<Key> pressed = new();
    public bool KeyPressed(Key key) => pressed.Contains(key);

    internal void BeginFrame(IBackend backend)
    {
        bool focused = backend.Window.Focused;
        if (focused != HasFocus)
        {
            HasFocus = focused;
            FocusChanged?.Invoke(focused);
        }
        pressed.Clear();
        bool down;
        Vector2 canvas;
        float wheel;
        if (Script != null)
        {
            Script.Next(out canvas, out down, out wheel, pressed);
            WindowPosition = CanvasToWindow(canvas, backend.Window.Width, backend.Window.Height);
        }
        else
        {
            raw.ClearEdges();
            backend.Input.Poll(raw);
            WindowPosition = new Vector2(raw.PointerX, raw.PointerY);
            canvas = WindowToCanvas(WindowPosition, backend.Window.Width, backend.Window.Height);
            down = raw.PointerDown;
            wheel = raw.WheelDelta;
            foreach (var k in raw.KeysPressed) pressed.Add(k);
        }
        PointerPressed = down && !wasDown;
        PointerReleased = !down && wasDown;
        PointerHeld = down;
        PointerDelta = PointerPressed ? Vector2.Zero : canvas - lastPosition;
        PointerPosition = canvas;
        lastPosition = canvas;
        wasDown = down;
        Wheel = wheel;
        backDown = pressed.Contains(Key.Escape);
        backTaken = false;
    }

    /// <summary>Uniform scale and offset that fit the canvas into a window (letterboxed).</summary>
    public static (float Scale, float OffsetX, float OffsetY) Letterbox(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / RenderFrame.CanvasWidth, windowHeight / RenderFrame.CanvasHeight);
        if (scale <= 0) scale = 1;
        return (scale, (windowWidth - RenderFrame.CanvasWidth * scale) / 2f, (windowHeight - RenderFrame.CanvasHeight * scale) / 2f);
    }

    public static Vector2 WindowToCanvas(Vector2 window, int windowWidth, int windowHeight)
    {
        var (s, ox, oy) = Letterbox(windowWidth, windowHeight);
        return new Vector2((window.X - ox) / s, RenderFrame.CanvasHeight - (window.Y - oy) / s);
    }

    public static Vector2 CanvasToWindow(Vector2 canvas, int windowWidth, int windowHeight)
    {
        var (s, ox, oy) = Letterbox(windowWidth, windowHeight);
        return new Vector2(canvas.X * s + ox, (RenderFrame.CanvasHeight - canvas.Y) * s + oy);
    }
}

/// <summary>
/// A pointer driven by a program: a queue of per-frame states. Each queued state is used for one
/// frame; when the queue is empty the last state holds.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly Queue<(Vector2 Pos, bool Down, float Wheel, Key? Key)> frames = new();
    private Vector2 position = new(RenderFrame.CanvasWidth / 2, RenderFrame.CanvasHeight / 2);
    private bool down;
    private Vector2 tailPosition = new(RenderFrame.CanvasWidth / 2, RenderFrame.CanvasHeight / 2);
    private bool tailDown;

    public int Pending => frames.Count;
    public Vector2 Position => position;
    public bool Down => down;

    /// <summary>Where the pointer will be once everything queued has been played.</summary>
    public Vector2 TailPosition => tailPosition;
    public bool TailDown => tailDown;

    public void Enqueue(Vector2 canvasPosition, bool isDown, float wheel = 0f, Key? key = null)
    {
        frames.Enqueue((canvasPosition, isDown, wheel, key));
        tailPosition = canvasPosition;
        tailDown = isDown;
    }

    public void PressKey(Key key) => Enqueue(tailPosition, tailDown, 0f, key);

    internal void Next(out Vector2 pos, out bool isDown, out float wheel, HashSet<Key> keys)
    {
        wheel = 0f;
        if (frames.Count > 0)
        {
            var f = frames.Dequeue();
            position = f.Pos;
            down = f.Down;
            wheel = f.Wheel;
            if (f.Key is { } k) keys.Add(k);
        }
        pos = position;
        isDown = down;
    }
}
