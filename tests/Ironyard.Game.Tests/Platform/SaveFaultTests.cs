using System.Diagnostics;
using Ironyard.Game.Platform;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Platform;

/// <summary>
/// The store keeps a frame's writes together, and meets a failing disk the way a player would want:
/// nothing lost that can be kept, everything said, nothing of the file touched that it cannot use.
/// </summary>
public sealed class SaveFaultTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ironyard-faults-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(folder, SqlitePreferenceStore.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Unmount(folder);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_frame_commits_once_and_stays_open_while_the_objects_it_made_are_starting()
    {
        var store = new MemoryPreferenceStore();
        store.BeginFrame();
        store.SetInt("SlotState1", 0);
        store.SetInt("SlotState2", 2);
        Assert.Equal(0, store.Writes);
        store.EndFrame(objectsWaitingToStart: true);
        Assert.Equal(0, store.Commits); // the new gun has yet to write its best level
        store.BeginFrame();
        store.SetInt("MaxProp", 2);
        store.EndFrame(objectsWaitingToStart: false);
        Assert.Equal((1, 3), (store.Commits, store.Writes));

        // A scene that makes objects every frame still commits within a few frames.
        for (int i = 0; i < PreferenceStore.MaxBatchFrames; i++)
        {
            store.BeginFrame();
            store.SetInt("TotalKill", i + 1);
            store.EndFrame(objectsWaitingToStart: true);
        }
        Assert.Equal(2, store.Commits);
        Assert.Empty(store.UnsavedKeys);
    }

    [Fact]
    public void A_failed_commit_keeps_its_values_says_why_and_writes_them_when_saving_works_again()
    {
        var store = new MemoryPreferenceStore { FailWith = "Progress is not being saved: the disk is full.", RetryInterval = TimeSpan.Zero };
        var said = new List<string>();
        store.OnSaveFailed += (why, _) => said.Add("failed: " + why);
        store.OnSaveRecovered += () => said.Add("recovered");
        store.BeginFrame();
        store.SetString("Currency", "90");
        store.SetInt("SlotState3", 1);
        store.EndFrame(false);
        store.BeginFrame();
        store.SetString("Currency", "80");
        store.EndFrame(false);
        Assert.Equal(store.FailWith, store.Message);
        Assert.Equal(new[] { "Currency", "SlotState3" }, store.UnsavedKeys.Order());
        Assert.Single(said); // said once, not every frame

        store.FailWith = null;
        store.BeginFrame();
        store.EndFrame(false); // nothing new: the waiting values are written anyway
        Assert.Empty(store.UnsavedKeys);
        Assert.Null(store.Message);
        Assert.Equal(2, store.Writes); // the newest coin balance once, and the slot
        Assert.Equal(new[] { "failed: Progress is not being saved: the disk is full.", "recovered" }, said);
    }

    [Fact]
    public void A_save_locked_by_another_program_fails_quickly_and_is_written_once_the_lock_goes()
    {
        using (var store = SqlitePreferenceStore.Open(folder))
        {
            store.RetryInterval = TimeSpan.Zero;
            using var other = new SqliteConnection($"Data Source={File_};Pooling=False");
            other.Open();
            Exec(other, "BEGIN IMMEDIATE");

            var watch = Stopwatch.StartNew();
            store.SetInt("SlotState5", 7);
            output.WriteLine($"a write against the lock gave up after {watch.ElapsedMilliseconds} ms (the busy wait is {SqlitePreferenceStore.BusyWaitMilliseconds} ms)");
            Assert.Contains("another program holds the save file", store.SaveProblem);
            Assert.Contains("SlotState5", store.UnsavedKeys);

            Exec(other, "COMMIT");
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Empty(store.UnsavedKeys);
        }
        using var again = SqlitePreferenceStore.Open(folder);
        Assert.Equal(7, again.GetInt("SlotState5"));
    }

    [Fact]
    public void A_save_another_program_holds_exclusively_at_start_is_played_from_memory_and_left_alone()
    {
        using (var first = SqlitePreferenceStore.Open(folder)) first.SetString("Currency", "555");
        byte[] bytes = File.ReadAllBytes(File_);
        using var other = new SqliteConnection($"Data Source={File_};Pooling=False");
        other.Open();
        Exec(other, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE");

        using (var store = SqlitePreferenceStore.Open(folder))
        {
            Assert.False(store.Durable);
            Assert.Contains("another program holds the save file", store.Problem);
            store.SetString("Currency", "1");
            Assert.Equal("1", store.GetString("Currency"));
        }
        Exec(other, "ROLLBACK");
        other.Close();
        Assert.Equal(bytes, File.ReadAllBytes(File_));
    }

    public static TheoryData<string, string> Unusable => new()
    {
        { "another table", "the save file cannot be used" },
        { "a device", "a device or a pipe" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_save_the_game_cannot_use_is_played_from_memory_said_and_kept(string what, string said)
    {
        Directory.CreateDirectory(folder);
        if (what == "another table")
        {
            using var conn = new SqliteConnection($"Data Source={File_};Pooling=False");
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=DELETE; CREATE TABLE prefs(name TEXT, amount INTEGER); INSERT INTO prefs VALUES ('Currency', 5)");
        }
        else File.CreateSymbolicLink(File_, "/dev/null");
        SqliteConnection.ClearAllPools();
        byte[] bytes = what == "a device" ? [] : File.ReadAllBytes(File_);

        using (var store = SqlitePreferenceStore.Open(folder))
        {
            Assert.False(store.Durable);
            Assert.Contains(said, store.Problem);
            Assert.Contains(" saved", store.Problem);
            store.SetInt("GunAdded", 1);
        }
        if (what == "a device") Assert.Equal("/dev/null", new FileInfo(File_).LinkTarget);
        else Assert.Equal(bytes, File.ReadAllBytes(File_));
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    [Fact]
    public void A_read_only_profile_is_read_and_played_from_memory()
    {
        if (!Mount(folder, "size=4m")) return;
        using (var store = SqlitePreferenceStore.Open(folder)) store.SetString("Currency", "4321");
        Assert.True(Remount(folder, "ro"), "a tmpfs could be mounted but not made read-only");

        using var again = SqlitePreferenceStore.Open(folder);
        Assert.False(again.Durable);
        Assert.Equal("4321", again.GetString("Currency"));
        Assert.Contains("read but cannot be saved", again.Problem);
    }

    [Fact]
    public void A_full_disk_is_said_the_waiting_values_are_kept_and_written_once_there_is_room()
    {
        if (!Mount(folder, "size=512k")) return;
        string filler = Path.Combine(folder, "filler");
        using (var store = SqlitePreferenceStore.Open(folder))
        {
            store.RetryInterval = TimeSpan.Zero;
            // Commits of one value grow the WAL, not the file: when the disk fills, folding the WAL
            // into the file makes room and the save goes on without a word.
            for (int i = 0; i < 40; i++) store.SetString("freeItemData", new string('7', 3000) + i);
            long walBefore = new FileInfo(File_ + "-wal").Length;
            FillUp(filler);
            store.SetString("freeItemData", "1 2 3");
            Assert.Null(store.SaveProblem);
            Assert.True(new FileInfo(File_ + "-wal").Length < walBefore, "the WAL was not cut back when the disk was full");

            // New values need new pages of the file itself: now the disk is full for good.
            for (int i = 0; i < 200 && store.SaveProblem == null; i++)
                store.SetString("CurrentCost" + i, new string('9', 3000));
            Assert.Contains("the disk is full", store.SaveProblem);
            string waiting = store.UnsavedKeys.Single();

            File.Delete(filler);
            store.Flush();
            Assert.Null(store.SaveProblem);
            Assert.Empty(store.UnsavedKeys);
            store.Dispose();
            using var again = SqlitePreferenceStore.Open(folder);
            Assert.Equal(new string('9', 3000), again.GetString(waiting));
            Assert.Equal("1 2 3", again.GetString("freeItemData"));
        }
    }

    private static void FillUp(string filler)
    {
        using var s = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) s.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // A tmpfs of our own where the machine allows mounting one; where it does not, the test says so and passes.
    private bool Mount(string at, string options)
    {
        Directory.CreateDirectory(at);
        if (Tool("mount", "-t", "tmpfs", "-o", options, "tmpfs", at)) return true;
        output.WriteLine($"skipped: this machine does not let the test mount a tmpfs at {at}");
        return false;
    }

    private static bool Remount(string at, string options) => Tool("mount", "-o", "remount," + options, at);

    private static void Unmount(string at)
    {
        if (File.ReadAllText("/proc/mounts").Contains(" " + at + " ")) Tool("umount", at);
    }

    private static bool Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
