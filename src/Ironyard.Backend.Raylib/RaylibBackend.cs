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
    private readonly int width, height;
    private readonly string title;
    private readonly ConfigFlags flags;
    private readonly Task<FontAtlas.Pixels> fontPixels;
    private readonly Task<RaylibAudio> audioOpening;
    private readonly TaskCompletionSource windowOpening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RaylibRenderer? renderer;
    private readonly RaylibWindow window = new();
    private RaylibInput? input;
    private bool disposed;

    /// <summary>Opens the window at once (see <see cref="Begin"/> for the two steps).</summary>
    /// <param name="vsync">True waits for the display's refresh; false presents as fast as it can (benchmarks).</param>
    /// <param name="antialias">Four samples per pixel on the window (smooth edges on rotated and rounded shapes).</param>
    public RaylibBackend(int width = 540, int height = 960, string title = "Ironyard", bool vsync = true, bool antialias = false)
        : this(width, height, title, Flags(vsync, antialias)) => OpenWindow();

    private RaylibBackend(int width, int height, string title, ConfigFlags flags)
    {
        if (!DisplayAvailable(out string reason)) throw new InvalidOperationException(reason);
        RaylibHooks.Install();
        (this.width, this.height, this.title, this.flags) = (width, height, title, flags);
        // Neither the font's pixels (tens of milliseconds of CPU) nor the audio device (about 10 ms of
        // probing) needs the window: make them on workers while it opens.
        fontPixels = Task.Run(FontAtlas.Rasterise);
        audioOpening = Task.Run(() => new RaylibAudio());
    }

    /// <summary>
    /// The first of two steps: checks the display and starts what needs no window (the font's pixels,
    /// the audio device) on workers. <see cref="OpenWindow"/>, on the thread that will draw, opens the
    /// window, which takes a while; meanwhile another thread may already build on this backend. Its sound
    /// is there as soon as the device is, its window takes a frame rate at once, and its renderer and
    /// input wait for the window to open. Throws <see cref="InvalidOperationException"/> saying what to
    /// start or install when no display answers.
    /// </summary>
    public static RaylibBackend Begin(int width = 540, int height = 960, string title = "Ironyard", bool vsync = true, bool antialias = false) =>
        new(width, height, title, Flags(vsync, antialias));

    private static ConfigFlags Flags(bool vsync, bool antialias)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }

    /// <summary>The second step: opens the window and uploads the font. Call it once, on the drawing thread.</summary>
    public void OpenWindow()
    {
        try
        {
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
            try
            {
                renderer = new RaylibRenderer(fontPixels.GetAwaiter().GetResult(), multisampledWindow: flags.HasFlag(ConfigFlags.Msaa4xHint));
            }
            catch
            {
                CloseWhenDone(audioOpening);
                RaylibApi.CloseWindow();
                throw;
            }
            window.Opened(renderer);
            input = new RaylibInput(window);
            windowOpening.SetResult();
        }
        catch (Exception e)
        {
            windowOpening.TrySetException(e);
            throw;
        }
    }

    /// <summary>
    /// Whether a window can be opened here. Opening one without a display kills the process outright, so
    /// callers check first and show <paramref name="reason"/> (which says what to start or install).
    /// </summary>
    public static bool DisplayAvailable(out string reason) => DisplayProbe.Available(out reason);

    public IWindow Window => window;
    public IRenderer Renderer => renderer ?? WhenOpen().renderer!;
    public IAudioBackend Audio => audioOpening.GetAwaiter().GetResult();
    public IInputSource Input => input ?? WhenOpen().input!;
    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>The window's concrete type, for frame counts.</summary>
    public RaylibWindow RaylibWindow => window;

    /// <summary>Waits for <see cref="OpenWindow"/> (on another thread); throws what it threw.</summary>
    private RaylibBackend WhenOpen()
    {
        windowOpening.Task.GetAwaiter().GetResult();
        return this;
    }

    private static void FreeWhenDone(Task<FontAtlas.Pixels> pixels) =>
        pixels.ContinueWith(t => t.Result.Free(), TaskContinuationOptions.OnlyOnRanToCompletion);

    private static void CloseWhenDone(Task<RaylibAudio> opening) =>
        opening.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (renderer == null)
        {
            // The window never opened: a failed opening has freed the font and the audio already.
            if (windowOpening.TrySetException(new ObjectDisposedException(nameof(RaylibBackend))))
            {
                FreeWhenDone(fontPixels);
                CloseWhenDone(audioOpening);
            }
            return;
        }
        audioOpening.GetAwaiter().GetResult().Dispose();
        renderer.Dispose();
        RaylibApi.CloseWindow();
    }
}
