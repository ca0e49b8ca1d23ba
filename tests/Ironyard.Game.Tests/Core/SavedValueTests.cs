/*
 * Runs one shared scenario over a table of saved statics: set the value, check the raw store
 * entry, check what a listener saw, then read the value back after a simulated restart. Each row
 * of Cases supplies the key, the expected raw form and the delegates that set, read and listen, so
 * a new saved static needs just a new row. A separate test shows that a cached value hides later
 * changes in the store until GameStatics.Reset.
 */
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Tests.Core;

/// <summary>The saved statics keep the save file's format: each writes its own key, in its own kind
/// and encoding, at once; its event (if any) sees the value already stored; a restart reads it back.</summary>
public class SavedValueTests
{
    /// <summary>
    /// Stored is the exact raw text expected in the store, while Expected is the typed value from
    /// Get. They are compared as objects, so the boxed type must match too: 250UL, not 250. Listen
    /// stays null for a static without an event.
    /// </summary>
    public sealed record Case(string Name, string Key, PreferenceStore.Kind Kind, string Stored, Action Set, Func<object> Get, object Expected,
        Action<CurrencyManager.OnChange>? Listen = null);

    /// <summary>
    /// Passes plain names to the theory, which looks the row up again. As a property it runs on
    /// demand, after Cases is filled; a field initialised at this point would find Cases still
    /// null.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Select(c => c.Name));

    /// <summary>
    /// Rows whose event has another delegate type wrap the handler in a lambda; the others add it
    /// directly. CountMerge and AddVideo add one instead of assigning, so their expected 1 relies
    /// on starting from an empty store.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("coins", "Currency", PreferenceStore.Kind.Text, "18446744073709551615", () => CurrencyManager.Value = ulong.MaxValue, () => CurrencyManager.Value, ulong.MaxValue,
            h => CurrencyManager.onChange += () => h()),
        new("coin total", "TotalCurrency", PreferenceStore.Kind.Text, "250", () => CurrencyManager.TotalValue = 250, () => CurrencyManager.TotalValue, 250UL),
        new("gems", "Gems", PreferenceStore.Kind.Text, "42", () => GemsManager.Value = 42, () => GemsManager.Value, 42UL, h => GemsManager.onChange += () => h()),
        new("income", "IncomePS", PreferenceStore.Kind.Text, "1234", () => IncomePS.total = 1234, () => IncomePS.total, 1234UL, h => IncomePS.onGrow += () => h()),
        new("best level", "MaxProp", PreferenceStore.Kind.Int, "17", () => Prop.MaxProp = 17, () => Prop.MaxProp, 17, h => Prop.OnMaxProp += () => h()),
        new("default level", "DefaultID", PreferenceStore.Kind.Int, "4", () => BuyHome.id = 4, () => BuyHome.id, 4, h => BuyHome.onChangeDefault += h),
        new("default price", "DefaultCost", PreferenceStore.Kind.Text, "99", () => BuyHome.cost = 99, () => BuyHome.cost, 99UL),
        new("sound", "SoundStatus", PreferenceStore.Kind.Float, "0", () => SoundSettings.Value = 0f, () => SoundSettings.Value, 0f, h => SoundSettings.onChange += () => h()),
        new("music", "MusicStatus", PreferenceStore.Kind.Float, "0.5", () => MusicSettings.Value = 0.5f, () => MusicSettings.Value, 0.5f, h => MusicSettings.onChange += () => h()),
        new("sensitivity", "Sensitivity", PreferenceStore.Kind.Float, "1.5", () => SensitivitySlider.value = 1.5f, () => SensitivitySlider.value, 1.5f),
        new("vibration", "Vibration", PreferenceStore.Kind.Int, "0", () => VibrationManager.value = false, () => VibrationManager.value, false),
        new("kills", "TotalKill", PreferenceStore.Kind.Int, "3", () => Quest.TotalKill = 3, () => Quest.TotalKill, 3, h => Quest.OnTotalKill += h),
        new("merges", "TotalMerge", PreferenceStore.Kind.Int, "1", () => BoardLinks.CountMerge(), () => Quest.TotalMerge, 1, h => Quest.OnTotalMerge += h),
        new("videos", "TotalVideo", PreferenceStore.Kind.Int, "1", () => Quest.AddVideo(), () => Quest.TotalVideo, 1, h => Quest.OnTotalVideo += h),
    ];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_saved_static_writes_its_key_at_once_tells_its_listeners_after_and_reads_back_after_a_restart(string name)
    {
        // Single makes a duplicated or misspelt row name fail here.
        var c = Cases.Single(x => x.Name == name);
        var store = new MemoryPreferenceStore();
        new GameHost(store); // a runtime for the clocks the currency setters read
        var seenInStore = new List<string>();
        // Looks in the store at the moment the event fires. An event raised before the write would
        // record "absent", and one raised twice would add a second entry; both fail the comparison
        // below.
        c.Listen?.Invoke(() => seenInStore.Add(store.All().Where(e => e.Key == c.Key).Select(e => e.Value).SingleOrDefault() ?? "absent"));

        c.Set();

        var stored = store.All().Single(e => e.Key == c.Key);
        // The kind is checked with the text, because a value saved under another kind reads back
        // as its default.
        Assert.Equal((c.Kind, c.Stored), (stored.Kind, stored.Value));
        if (c.Listen != null) Assert.Equal([c.Stored], seenInStore); // told once, with the value already stored
        Assert.Equal(c.Expected, c.Get());

        // Puts the entry back in raw form, so the last read depends on the stored text and kind
        // alone.
        store.SetRaw(c.Key, stored.Kind, stored.Value);
        Prefs.Use(store); // a restart: every cache forgotten
        Assert.Equal(c.Expected, c.Get());
    }

    [Fact]
    public void A_cached_value_is_not_read_again_until_the_statics_are_reset()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Use(store);
        // This first read finds nothing stored and caches the default 1, which is why the 9
        // written next stays unseen.
        Assert.Equal(1, Prop.MaxProp);
        store.SetInt("MaxProp", 9); // behind the cache's back
        Assert.Equal(1, Prop.MaxProp);
        GameStatics.Reset();
        Assert.Equal(9, Prop.MaxProp);
    }
}
