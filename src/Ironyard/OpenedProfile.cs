using Ironyard.Game.Platform;

namespace Ironyard;

/// <summary>The profile's lock and its store, opened together: no store without the lock.</summary>
public sealed class OpenedProfile : IDisposable
{
    private readonly ProfileLock? held;

    private OpenedProfile(ProfileLock? held, SqlitePreferenceStore? store)
    {
        this.held = held;
        Store = store;
    }

    /// <summary>The save; null when another game runs on this profile.</summary>
    public SqlitePreferenceStore? Store { get; }

    public static OpenedProfile Open(string folder)
    {
        var (held, outcome) = ProfileLock.Take(folder);
        if (outcome == ProfileLock.Outcome.RunningElsewhere) return new OpenedProfile(null, null);
        // With no lock file (a read-only profile) no game can write there, so none can overwrite another.
        return new OpenedProfile(held, SqlitePreferenceStore.Open(folder));
    }

    public void Dispose()
    {
        Store?.Dispose();
        held?.Dispose();
    }
}
