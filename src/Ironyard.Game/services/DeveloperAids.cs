using Ironyard.Game.Platform;
namespace Ironyard.Game.Services;

/// <summary>
/// Whether the developers' aids are on: the free test video on F9 and, in a level, the layout view on
/// D (whose Up and Down skip levels). Players never get them; the command line's <c>--dev</c> turns them
/// on for the whole run, after the save is installed (installing a store resets the game's statics,
/// this one to off); a scene switch leaves it alone.
/// </summary>
public static class DeveloperAids
{
    static DeveloperAids() => GameStatics.Register(() => Enabled = false);

    public static bool Enabled { get; private set; }

    /// <summary>Sets the aids for this run, before the game starts.</summary>
    public static void Use(bool enabled) => Enabled = enabled;

    /// <summary>Turns the aids on until the returned scope is disposed (for tests in one process).</summary>
    public static IDisposable On()
    {
        bool before = Enabled;
        Enabled = true;
        return new Restore(before);
    }

    private sealed class Restore(bool before) : IDisposable
    {
        public void Dispose() => Enabled = before;
    }
}
