using Ironyard.Backend.Raylib;
using Ironyard.Engine.Platform;

namespace Ironyard;

/// <summary>Opens the real window, after checking there is a display to open it on.</summary>
public static class BackendFactory
{
    /// <param name="displayFound">Called once a display is known to answer, before the window opens (which takes a while).</param>
    public static bool TryCreateWindow(Options options, out IBackend? backend, out string reason, Action? displayFound = null)
    {
        backend = null;
        if (!RaylibBackend.DisplayAvailable(out reason)) return false;
        displayFound?.Invoke();
        try
        {
            backend = new RaylibBackend(options.WindowWidth, options.WindowHeight, "Ironyard", vsync: false);
            return true;
        }
        catch (InvalidOperationException e)
        {
            reason = e.Message;
            return false;
        }
    }
}
