using System.Runtime.InteropServices;

namespace Ironyard.Backend.Raylib.Platform;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: raylib's window code crashes the process
/// (no exception) when there is no X server. The bundled GLFW speaks X11 only, so a Wayland session needs
/// XWayland's DISPLAY too.
/// The probe's connection stays open until the window has its own (<see cref="Release"/>): an X server
/// whose last client leaves resets itself, and Xvfb then makes the next connection wait about 30 ms.
/// </summary>
internal static partial class DisplayProbe
{
    private static readonly Lock Gate = new();
    private static IntPtr held;

    private const string XvfbHint = "run it under xvfb-run -a -s '-screen 0 1280x1024x24' (Debian package xvfb)";

    public static bool Available(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrWhiteSpace(wayland)
                ? $"No display: DISPLAY is not set. Start the game from a desktop session, or {XvfbHint}."
                : $"WAYLAND_DISPLAY is set but DISPLAY is not: the window needs X11, so enable XWayland, or {XvfbHint}.";
            return false;
        }
        return XServerAnswers(display, out reason);
    }

    private static bool XServerAnswers(string display, out string reason)
    {
        reason = "";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"No X server answers at DISPLAY={display}. Check that it is running, or {XvfbHint}.";
                return false;
            }
            // Open the new connection before closing the old one, so the server never sees its last client go.
            Hold(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            // Without libX11 the variable is all there is to go on; GLFW will load its own copy if it exists.
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Closes the probe's connection; call once the window holds its own.</summary>
    public static void Release() => Hold(IntPtr.Zero);

    private static void Hold(IntPtr connection)
    {
        IntPtr previous;
        lock (Gate)
        {
            previous = held;
            held = connection;
        }
        if (previous != IntPtr.Zero) _ = XCloseDisplay(previous);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
