using Ironyard.Backend.Raylib.Audio;
using Ironyard.Backend.Raylib.Input;
using Ironyard.Backend.Raylib.Platform;
using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Platform;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib;

/// <summary>
/// The real machine: a resizable window drawn with raylib, its mouse and keys, and sound. Escape is left
/// to the game (raylib would close the window on it) and F11 switches full screen.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibRenderer renderer;
    private readonly RaylibWindow window;
    private readonly RaylibAudio audio;
    private readonly RaylibInput input;
    private bool disposed;

    /// <param name="vsync">True waits for the display's refresh; false presents as fast as it can (benchmarks).</param>
    /// <param name="antialias">Four samples per pixel on the window (smooth edges on rotated and rounded shapes).</param>
    public RaylibBackend(int width = 540, int height = 960, string title = "Ironyard", bool vsync = true, bool antialias = false)
    {
        if (!DisplayAvailable(out string reason)) throw new InvalidOperationException(reason);
        RaylibHooks.Install();
        // Neither the font's pixels (tens of milliseconds of CPU) nor the audio device (about 10 ms of
        // probing) needs the window: make them on workers while it opens.
        Task<FontAtlas.Pixels> fontPixels = Task.Run(FontAtlas.Rasterise);
        Task<RaylibAudio> audioOpening = Task.Run(() => new RaylibAudio());
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(width, height, title);
        DisplayProbe.Release();
        if (!RaylibApi.IsWindowReady())
        {
            FreeWhenDone(fontPixels);
            CloseWhenDone(audioOpening);
            throw new InvalidOperationException("The window could not be opened (OpenGL 3.3 is needed).");
        }
        RaylibApi.SetExitKey(KeyboardKey.Null);
        RaylibApi.SetWindowMinSize(180, 320);
        RaylibApi.SetTargetFPS(0);
        try
        {
            renderer = new RaylibRenderer(fontPixels.GetAwaiter().GetResult(), multisampledWindow: antialias);
        }
        catch
        {
            CloseWhenDone(audioOpening);
            RaylibApi.CloseWindow();
            throw;
        }
        window = new RaylibWindow(renderer);
        input = new RaylibInput(window);
        audio = audioOpening.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Whether a window can be opened here. Opening one without a display kills the process outright, so
    /// callers check first and show <paramref name="reason"/> (which says what to start or install).
    /// </summary>
    public static bool DisplayAvailable(out string reason) => DisplayProbe.Available(out reason);

    public IWindow Window => window;
    public IRenderer Renderer => renderer;
    public IAudioBackend Audio => audio;
    public IInputSource Input => input;
    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>The window's concrete type, for frame counts.</summary>
    public RaylibWindow RaylibWindow => window;

    private static void FreeWhenDone(Task<FontAtlas.Pixels> pixels) =>
        pixels.ContinueWith(t => t.Result.Free(), TaskContinuationOptions.OnlyOnRanToCompletion);

    private static void CloseWhenDone(Task<RaylibAudio> opening) =>
        opening.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        renderer.Dispose();
        RaylibApi.CloseWindow();
    }
}
