namespace Ironyard.Game.Platform;

/// <summary>
/// The persistent key-value store that holds all of the player's progress. A key holding a value of
/// another kind than asked reads as the default, never an error.
/// Writes are grouped: while a batch is open (the frame loop opens one for every frame and keeps it
/// open while the objects a frame made have yet to run their first frame) every set goes to the cache
/// and waits; the batch commits as one transaction when it closes. Outside a batch a set commits at
/// once. A commit that fails keeps its values and is tried again.
/// </summary>
public abstract class PreferenceStore
{
    public enum Kind { Int = 1, Float = 2, Text = 3 }

    /// <summary>A batch closes after this many frames even while new objects keep starting, so a busy
    /// scene cannot hold the player's progress back for long.</summary>
    public const int MaxBatchFrames = 8;

    protected readonly Dictionary<string, (Kind Kind, string Value)> cache = new(StringComparer.Ordinal);

    // Values set but not yet in the storage: those of the open batch and those of commits that failed.
    private readonly Dictionary<string, (Kind Kind, string Value)> unsaved = new(StringComparer.Ordinal);
    private bool batchOpen;
    private bool frameRunning;
    private int batchFrames;
    private long retryAt;

    /// <summary>What went wrong when the store was opened, for the player to be told; null when all is well.</summary>
    public string? Problem { get; protected set; }

    /// <summary>Why the last commit failed, while its values wait to be written again; null when saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>What the player must be told about the save now: the failing save first, else the start's problem.</summary>
    public string? Message => SaveProblem ?? Problem;

    /// <summary>Keys whose newest value is not in the storage yet (waiting for the batch, or for a retry).</summary>
    public IReadOnlyCollection<string> UnsavedKeys => unsaved.Keys;

    /// <summary>Commits made since the store opened (each one a whole batch).</summary>
    public int Commits { get; private set; }

    /// <summary>How long a failed commit waits before it is tried again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>What went wrong at the start in full (the system's own words, the path), for stderr.</summary>
    public string? ProblemDetail { get; protected set; }

    /// <summary>Raised when a commit fails after saving worked (or for a new reason): the player's words,
    /// then the system's.</summary>
    public event Action<string, string>? OnSaveFailed;

    /// <summary>Raised when a commit succeeds after failing: every waiting value is in the storage again.</summary>
    public event Action? OnSaveRecovered;

    private readonly SortedSet<string> unreadable = new(StringComparer.Ordinal);

    /// <summary>Keys whose stored value could not be read as what the game asked for (and so read as
    /// the default), for the player to be told.</summary>
    public IReadOnlyCollection<string> Unreadable => unreadable;

    /// <summary>Raised the first time a key's stored value cannot be read: the key and the stored text.</summary>
    public event Action<string, string>? OnUnreadable;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!cache.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Int && int.TryParse(v.Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i)) return i;
        ReportUnreadable(key);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!cache.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Float && float.TryParse(v.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        ReportUnreadable(key);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!cache.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == Kind.Text) return v.Value;
        ReportUnreadable(key);
        return defaultValue;
    }

    /// <summary>Notes that the stored value of <paramref name="key"/> made no sense to its reader (also for
    /// values of the right kind that are out of range or not an amount); told once per key.</summary>
    public void ReportUnreadable(string key)
    {
        if (!cache.TryGetValue(key, out var v) || !unreadable.Add(key)) return;
        OnUnreadable?.Invoke(key, v.Value);
    }

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Set(key, Kind.Text, value ?? "");

    /// <summary>Every stored key with its kind and text, sorted by key (for dumps, checks and the
    /// notifications' first read in the first frame). Sorting the keys alone, not LINQ over the entries:
    /// generic library code over this store's value types is compiled at run time, about 8 ms on first use.</summary>
    public IEnumerable<(string Key, Kind Kind, string Value)> All()
    {
        string[] keys = new string[cache.Count];
        cache.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        // Every entry as it is now, as the walk may change the store.
        var entries = new (Kind Kind, string Value)[keys.Length];
        for (int i = 0; i < keys.Length; i++) entries[i] = cache[keys[i]];
        for (int i = 0; i < keys.Length; i++) yield return (keys[i], entries[i].Kind, entries[i].Value);
    }

    private void Set(string key, Kind kind, string text)
    {
        if (cache.TryGetValue(key, out var old) && old.Kind == kind && old.Value == text) return;
        cache[key] = (kind, text);
        unsaved[key] = (kind, text);
        if (!batchOpen) Commit(force: true);
    }

    // ---- Batches ----------------------------------------------------------------------------------

    /// <summary>Holds every set from now on until <see cref="EndFrame"/> closes the batch.</summary>
    public void BeginFrame()
    {
        batchOpen = true;
        frameRunning = true;
    }

    /// <summary>True between a frame's start and its end: a frame that threw never reaches its end.</summary>
    protected bool FrameRunning => frameRunning;

    /// <summary>The frame is over. The batch stays open into the next frame when this frame wrote and left
    /// objects waiting for their first frame (what they write there belongs to the same player action),
    /// at most <see cref="MaxBatchFrames"/> frames; otherwise it commits.</summary>
    public void EndFrame(bool objectsWaitingToStart)
    {
        frameRunning = false;
        if (batchOpen)
        {
            batchFrames++;
            if (objectsWaitingToStart && unsaved.Count > 0 && batchFrames < MaxBatchFrames) return;
            batchOpen = false;
            batchFrames = 0;
        }
        Commit(force: false);
    }

    /// <summary>Commits what is held now (nothing will run for a while: the game waits for input, or quits).</summary>
    public void Flush()
    {
        batchOpen = false;
        batchFrames = 0;
        Commit(force: true);
    }

    private void Commit(bool force)
    {
        if (unsaved.Count == 0) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // After a failure the storage is asked again only now and then: every try may wait on a lock.
        if (SaveProblem != null && now < retryAt && !force) return;
        var values = unsaved.Select(p => (p.Key, p.Value.Kind, p.Value.Value)).ToList();
        var failure = WriteAll(values);
        if (failure == null)
        {
            unsaved.Clear();
            Commits++;
            if (SaveProblem == null) return;
            SaveProblem = null;
            OnSaveRecovered?.Invoke();
            return;
        }
        retryAt = now + (long)(RetryInterval.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        if (SaveProblem == failure.Value.Message) return;
        SaveProblem = failure.Value.Message;
        OnSaveFailed?.Invoke(failure.Value.Message, failure.Value.Detail);
    }

    /// <summary>Writes the values through to the backing storage in one transaction: all or none. Returns
    /// null when they are stored, else why not: short for the screen, and in the system's words.</summary>
    protected abstract (string Message, string Detail)? WriteAll(IReadOnlyList<(string Key, Kind Kind, string Value)> values);
}

/// <summary>A store that keeps its values in memory only (tests, and the fallback when the file cannot be used).</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    public MemoryPreferenceStore(string? problem = null) => Problem = problem;

    /// <summary>Puts a raw value in place, bypassing kinds (for tests of bad stored data).</summary>
    public void SetRaw(string key, Kind kind, string text) => cache[key] = (kind, text);

    /// <summary>Values written through so far.</summary>
    public int Writes { get; private set; }

    /// <summary>When set, every commit fails with this reason (tests of a failing save).</summary>
    public string? FailWith { get; set; }

    protected override (string Message, string Detail)? WriteAll(IReadOnlyList<(string Key, Kind Kind, string Value)> values)
    {
        if (FailWith != null) return (FailWith, FailWith);
        Writes += values.Count;
        return null;
    }
}
