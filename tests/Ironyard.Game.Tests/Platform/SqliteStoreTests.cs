/*
 * Checks that preferences written through one store are still there when a second store opens the
 * same folder, and what happens when the save file is damaged or cannot be opened. The database
 * tests write inside a using block, so the first store is closed before the next one reads. xUnit
 * builds a new instance for each test, which gives each its own folder, and Dispose removes it
 * afterwards. The listing test works on the memory store alone and touches no disk.
 */
using Ironyard.Game.Platform;

namespace Ironyard.Game.Tests.Platform;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ironyard-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after a store is disposed, and on Windows
        // an open file cannot be deleted, so the pools go first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The listing test leaves no folder behind, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Every_set_is_on_disk_when_the_next_store_opens()
    {
        using (var store = SqlitePreferenceStore.Open(folder))
        {
            Assert.True(store.Durable);
            Assert.Null(store.Problem);
            store.SetInt("SlotState4", 12);
            store.SetFloat("Sensitivity", 1.75f);
            // This is the largest 64-bit unsigned number: it fits neither an int nor, exactly, a
            // float, so it must travel as text.
            store.SetString("Currency", "18446744073709551615");
            store.SetString("freeItemData", "");
        }
        using var again = SqlitePreferenceStore.Open(folder);
        Assert.Equal(12, again.GetInt("SlotState4"));
        Assert.Equal(1.75f, again.GetFloat("Sensitivity"));
        Assert.Equal("18446744073709551615", again.GetString("Currency"));
        // An empty string still counts as a stored key, unlike a key that was not set.
        Assert.True(again.HasKey("freeItemData"));
        Assert.False(again.HasKey("Gems"));
    }


    [Fact]
    public void Every_key_is_listed_in_ordinal_order_with_its_kind_and_text_as_it_was_when_the_walk_began()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("b", "text");
        store.SetInt("SlotState10", 3);
        store.SetFloat("a", 0.5f);
        store.SetInt("SlotState2", 7);
        var seen = new List<(string, PreferenceStore.Kind, string)>();
        foreach (var entry in store.All())
        {
            seen.Add(entry);
            store.SetInt("SlotState2", 8); // a write during the walk changes neither the walk nor what it lists
            store.SetInt("Zz" + seen.Count, 1);
        }
        // Ordinal order compares character codes: capitals come before small letters, and
        // "SlotState10" before "SlotState2" because '1' is below '2'. SlotState2 keeps its 7
        // although 8 was written before the walk reached it.
        Assert.Equal(
            [("SlotState10", PreferenceStore.Kind.Int, "3"), ("SlotState2", PreferenceStore.Kind.Int, "7"), ("a", PreferenceStore.Kind.Float, "0.5"), ("b", PreferenceStore.Kind.Text, "text")],
            seen);
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_set_aside_and_a_fresh_save_starts()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, SqlitePreferenceStore.FileName);
        File.WriteAllText(file, "these are not the bytes of a database, just some text that got here somehow");

        using (var store = SqlitePreferenceStore.Open(folder))
        {
            Assert.True(store.Durable);
            Assert.Contains("could not be read", store.Problem);
            Assert.False(store.HasKey("Currency"));
            store.SetInt("GunAdded", 1);
        }
        // Exactly one renamed copy must remain, so the damaged bytes are kept rather than
        // overwritten.
        Assert.Single(Directory.GetFiles(folder, SqlitePreferenceStore.FileName + ".unreadable-*"));
        using var again = SqlitePreferenceStore.Open(folder);
        // The replacement file is an ordinary save: the second opening reports no problem.
        Assert.Null(again.Problem);
        Assert.Equal(1, again.GetInt("GunAdded"));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_for_writing_falls_back_to_memory_and_says_so()
    {
        // A folder where the file should be cannot be opened as a database, even by root.
        Directory.CreateDirectory(Path.Combine(folder, SqlitePreferenceStore.FileName));
        using var store = SqlitePreferenceStore.Open(folder);
        Assert.False(store.Durable);
        Assert.NotNull(store.Problem);
        store.SetInt("GunAdded", 1);
        Assert.Equal(1, store.GetInt("GunAdded"));
    }
}
