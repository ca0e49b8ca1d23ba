namespace Ironyard.Game.Platform;

/// <summary>
/// The persistent key-value store that holds all of the player's progress. Every set is written at
/// once. A key holding a value of another kind than asked reads as the default, never an error.
/// </summary>
public abstract class PreferenceStore
{
    public enum Kind { Int = 1, Float = 2, Text = 3 }

    protected readonly Dictionary<string, (Kind Kind, string Value)> cache = new(StringComparer.Ordinal);

    /// <summary>What went wrong when the store was opened, for the player to be told; null when all is well.</summary>
    public string? Problem { get; protected set; }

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

    /// <summary>Every stored key with its kind and text, sorted by key (for dumps and checks).</summary>
    public IEnumerable<(string Key, Kind Kind, string Value)> All() =>
        cache.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.Kind, p.Value.Value));

    private int together;

    /// <summary>Runs one player action's writes as one commit: after a crash either all of them are
    /// saved or none. Calls inside one another join the outer one.</summary>
    public void Together(Action writes)
    {
        if (together++ == 0) BeginTogether();
        try
        {
            writes();
        }
        finally
        {
            if (--together == 0) EndTogether();
        }
    }

    protected virtual void BeginTogether() { }

    protected virtual void EndTogether() { }

    private void Set(string key, Kind kind, string text)
    {
        if (cache.TryGetValue(key, out var old) && old.Kind == kind && old.Value == text) return;
        cache[key] = (kind, text);
        Write(key, kind, text);
    }

    /// <summary>Writes one value through to the backing storage.</summary>
    protected abstract void Write(string key, Kind kind, string text);
}

/// <summary>A store that keeps its values in memory only (tests, and the fallback when the file cannot be used).</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    public MemoryPreferenceStore(string? problem = null) => Problem = problem;

    /// <summary>Puts a raw value in place, bypassing kinds (for tests of bad stored data).</summary>
    public void SetRaw(string key, Kind kind, string text) => cache[key] = (kind, text);

    public int Writes { get; private set; }

    protected override void Write(string key, Kind kind, string text) => Writes++;
}
