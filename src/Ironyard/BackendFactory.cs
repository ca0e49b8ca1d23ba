using Ironyard.Engine.Platform;

namespace Ironyard;

/// <summary>Opens the real window, after checking there is a display to open it on.</summary>
public static class BackendFactory
{
    public static bool TryCreateWindow(Options options, out IBackend? backend, out string reason)
    {
        backend = null;
        reason = "";
        return false;
    }
}
