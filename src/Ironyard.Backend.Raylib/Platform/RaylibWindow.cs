using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine.Platform;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Platform;

/// <summary>
/// The game window: presenting frames, the frame-rate cap, full screen and screenshots. It is made before
/// the window opens, so the game may ask for its frame rate while it is built; everything else is for
/// once the window is open.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    private readonly Lock opening = new();
    private RaylibRenderer? renderer;
    private int targetFrameRate;

    internal RaylibWindow() { }

    /// <summary>The window is open (on the drawing thread): the frame rate asked for so far applies.</summary>
    internal void Opened(RaylibRenderer drawnBy)
    {
        lock (opening)
        {
            renderer = drawnBy;
            RaylibApi.SetTargetFPS(Uncapped ? 0 : targetFrameRate);
        }
    }

    private RaylibRenderer Renderer => renderer ?? throw new InvalidOperationException("the window is not open yet");

    public int Width => RaylibApi.GetRenderWidth();
    public int Height => RaylibApi.GetRenderHeight();
    public bool CloseRequested => RaylibApi.WindowShouldClose();

    public bool Focused => RaylibApi.IsWindowFocused();

    /// <summary>Frames shown so far.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>
    /// Frame-time measurements want every frame as fast as it can go, whatever rate the game asks for:
    /// true keeps raylib uncapped (the game still reads back the rate it set). Starts true when the
    /// environment variable IRONYARD_UNCAPPED is 1.
    /// </summary>
    public bool Uncapped { get; set; } = Environment.GetEnvironmentVariable("IRONYARD_UNCAPPED") == "1";

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            lock (opening)
            {
                targetFrameRate = Math.Max(0, value);
                if (renderer != null) RaylibApi.SetTargetFPS(Uncapped ? 0 : targetFrameRate);
            }
        }
    }

    /// <summary>Swaps the drawn frame onto the screen, waits for the target rate and reads new input.</summary>
    public void Present()
    {
        Renderer.OpenFrame();
        RaylibApi.EndDrawing();
        Renderer.CloseFrame();
        FramesPresented++;
    }

    /// <summary>Borderless full screen at the monitor's own resolution (no video mode change); again to go back.</summary>
    public void ToggleFullscreen() => RaylibApi.ToggleBorderlessWindowed();

    /// <summary>
    /// With the environment variable IRONYARD_CHECK_PICTURE at 1, every screenshot is written a second
    /// time beside the first (NAME.whole.png) with the kept interface picture drawn whole: the patched
    /// picture must look exactly like it.
    /// </summary>
    public bool ScreenshotsDrawnWholeToo { get; set; } = Environment.GetEnvironmentVariable("IRONYARD_CHECK_PICTURE") == "1";

    /// <summary>Writes the last presented frame as a PNG at the window's current size; folders are created as needed.</summary>
    public void SaveScreenshot(string file)
    {
        Renderer.RedrawPresented(() => ScreenCapture.SavePng(file));
        if (!ScreenshotsDrawnWholeToo) return;
        Renderer.DrawInterfaceWhole = true;
        Renderer.RedrawPresented(() => ScreenCapture.SavePng(Path.ChangeExtension(file, ".whole.png")));
        Renderer.DrawInterfaceWhole = false;
    }

    /// <summary>Asks for a new window size; it takes effect once the next frames have been presented.</summary>
    public void SetSize(int width, int height) => RaylibApi.SetWindowSize(width, height);
}
