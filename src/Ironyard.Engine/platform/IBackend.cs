using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Platform;

/// <summary>
/// What the engine needs from the machine: a place to draw, input, sound. The raylib backend is the
/// real one; <see cref="NullBackend"/> serves headless runs and tests.
/// </summary>
public interface IBackend : IDisposable
{
    IWindow Window { get; }
    IRenderer Renderer { get; }
    IAudioBackend Audio { get; }
    IInputSource Input { get; }

    /// <summary>The desktop's clipboard (text only).</summary>
    IClipboard Clipboard => NoClipboard.Instance;
}

/// <summary>The desktop's clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A machine without a clipboard: nothing is kept.</summary>
public sealed class NoClipboard : IClipboard
{
    public static readonly NoClipboard Instance = new();

    public string GetText() => "";

    public void SetText(string text) { }
}

/// <summary>A clipboard in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}

public interface IWindow
{
    /// <summary>Size of the drawable area in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>True once the player has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>0 = uncapped. The backend waits at the end of each frame to keep this rate.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Shows the drawn frame and waits for the target rate; called once per frame after drawing.</summary>
    void Present();

    void ToggleFullscreen();

    /// <summary>Writes the last presented frame as a PNG.</summary>
    void SaveScreenshot(string file);

    /// <summary>True while the window has the keyboard focus (the game is in front).</summary>
    bool Focused => true;
}

public interface IRenderer
{
    /// <summary>Draws one frame: the 3D view (if any) and then the interface, letterboxed into the window.</summary>
    void Render(RenderFrame frame);

    /// <summary>Width of a line of text in canvas units at the given size (for layout and wrapping).</summary>
    float MeasureText(string text, float fontSize);

    /// <summary>Makes a mesh ready to draw ahead of its first use (main thread; drawing it uploads it anyway).</summary>
    void Upload(Rendering.Mesh mesh) { }

    /// <summary>Makes a picture ready to draw ahead of its first use (main thread; drawing it uploads it anyway).</summary>
    void Upload(Rendering.Texture picture) { }
}

public interface IInputSource
{
    /// <summary>Reads this frame's raw input. Pointer positions are window pixels, origin top-left.</summary>
    void Poll(RawInput into);
}

/// <summary>A frame's worth of raw input from the machine.</summary>
public sealed class RawInput
{
    public float PointerX;
    public float PointerY;
    public bool PointerDown;
    public float WheelDelta;
    public readonly HashSet<Key> KeysPressed = new();
    public readonly HashSet<Key> KeysHeld = new();

    public void ClearEdges()
    {
        WheelDelta = 0;
        KeysPressed.Clear();
    }
}

public enum Key { Escape, F11, F12, Space, Enter, Left, Right, Up, Down, D, F9 }
