using System.Globalization;
using Ironyard.Engine.Platform;

namespace Ironyard.Game.Platform;

/// <summary>The preference store the running game reads and writes.</summary>
public static class Prefs
{
    private static PreferenceStore store = new MemoryPreferenceStore();

    public static PreferenceStore Store => store;

    /// <summary>Installs the store for this run and forgets every cached saved value.</summary>
    public static void Use(PreferenceStore newStore)
    {
        store.Flush();
        store = newStore;
        GameStatics.Reset();
    }

    /// <summary>An amount saved as decimal text; text that is not one reads as <paramref name="fallback"/>
    /// and is reported.</summary>
    public static ulong GetMoney(string key, ulong fallback)
    {
        string text = store.GetString(key, fallback.ToString(CultureInfo.InvariantCulture));
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v)) return v;
        store.ReportUnreadable(key);
        return fallback;
    }

    public static void SetMoney(string key, ulong value) => store.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The frame loop's batch over whichever store is installed.</summary>
    public static readonly IFrameBatch FrameBatch = new StoreBatch();

    private sealed class StoreBatch : IFrameBatch
    {
        public void BeginFrame() => store.BeginFrame();

        public void EndFrame(bool objectsWaitingToStart) => store.EndFrame(objectsWaitingToStart);
    }
}

/// <summary>
/// The static state of the game (caches of saved values, events, live-instance references) lives for
/// a whole run. Each owner registers how to reset it, so a test, or a fresh store, starts clean.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void Reset()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
