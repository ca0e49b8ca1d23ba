namespace Ironyard.Game.Platform;

/// <summary>
/// One game per profile: a lock on a file in the profile folder, held for the whole run and let go by
/// the system when the process ends, however it ends. A second game on the same profile would
/// overwrite the first one's progress with its own.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "ironyard.lock";

    public enum Outcome { Held, RunningElsewhere, Unavailable }

    private readonly FileStream? stream;

    private ProfileLock(FileStream? stream) => this.stream = stream;

    /// <summary>Takes the lock of <paramref name="folder"/>. <see cref="Outcome.Unavailable"/> when the
    /// lock file cannot be made (a read-only profile, which no game can write to anyway).</summary>
    public static (ProfileLock? Lock, Outcome Outcome) Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // On Linux FileShare.None is an exclusive advisory lock (flock) on the open file.
            var s = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (new ProfileLock(s), Outcome.Held);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            return (null, Outcome.RunningElsewhere);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (null, Outcome.Unavailable);
        }
    }

    // What .NET reports when another process holds the file's lock: the errno of a refused flock on
    // Linux, a sharing violation on Windows.
    private const int WouldBlock = 11, SharingViolation = unchecked((int)0x80070020);

    public void Dispose() => stream?.Dispose();
}
