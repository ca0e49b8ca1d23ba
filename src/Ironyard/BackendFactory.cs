using Ironyard.Backend.Raylib;
using Ironyard.Engine.Platform;

namespace Ironyard;

/// <summary>Opens the real window, after checking there is a display to open it on.</summary>
public static class BackendFactory
{
    public static bool TryCreateWindow(Options options, out IBackend? backend, out string reason)
    {
        backend = null;
        if (!RaylibBackend.DisplayAvailable(out reason)) return false;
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
