using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine.Platform;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Platform;

/// <summary>The game window: presenting frames, the frame-rate cap, full screen and screenshots.</summary>
public sealed class RaylibWindow : IWindow
{
    private readonly RaylibRenderer renderer;
    private int targetFrameRate;

    internal RaylibWindow(RaylibRenderer renderer) => this.renderer = renderer;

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
            targetFrameRate = Math.Max(0, value);
            RaylibApi.SetTargetFPS(Uncapped ? 0 : targetFrameRate);
        }
    }

    /// <summary>Swaps the drawn frame onto the screen, waits for the target rate and reads new input.</summary>
    public void Present()
    {
        renderer.OpenFrame();
        RaylibApi.EndDrawing();
        renderer.CloseFrame();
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
        renderer.RedrawPresented(() => ScreenCapture.SavePng(file));
        if (!ScreenshotsDrawnWholeToo) return;
        renderer.DrawInterfaceWhole = true;
        renderer.RedrawPresented(() => ScreenCapture.SavePng(Path.ChangeExtension(file, ".whole.png")));
        renderer.DrawInterfaceWhole = false;
    }

    /// <summary>Asks for a new window size; it takes effect once the next frames have been presented.</summary>
    public void SetSize(int width, int height) => RaylibApi.SetWindowSize(width, height);
}
