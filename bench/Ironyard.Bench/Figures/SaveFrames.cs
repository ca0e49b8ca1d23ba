using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironyard.Engine.Platform;
using Ironyard.Game.Platform;

namespace Ironyard.Bench.Figures;

/// <summary>
/// What saving costs the frames of a purchase and of a merge: the real game headless on its SQLite save,
/// a player's taps and drags, each action timed from the frame its finger lifts to the frame after (where
/// the new gun starts and may write the best level). Two ways of saving run in turn in one process: one
/// commit per frame's batch (the game's), and one commit per written key (no batch), so the ratio holds
/// on any machine.
/// </summary>
public static class SaveFrames
{
    public static int Run(int rounds)
    {
        var buys = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        var merges = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        // A round of each way first, not counted: the first frames of anything pay for its compilation.
        Play(true, new(), new());
        Play(false, new(), new());
        for (int round = 0; round < rounds; round++)
            foreach (bool batched in round % 2 == 0 ? new[] { true, false } : new[] { false, true })
                Play(batched, buys[batched], merges[batched]);

        Console.WriteLine($"saves: {buys[true].Count} purchases and {merges[true].Count} merges each way, the frame a finger lifts and the next, medians");
        Print("purchase", buys);
        Print("merge", merges);
        return 0;
    }

    private static void Print(string what, Dictionary<bool, List<double>> times)
    {
        double batched = Median(times[true]), perKey = Median(times[false]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: one commit per frame {batched:0.000} ms, one commit per key {perKey:0.000} ms, ratio {batched / perKey:0.00}"));
    }

    /// <summary>One board: five times two purchases and the merge of the two guns bought.</summary>
    private static void Play(bool batched, List<double> buys, List<double> merges)
    {
        string profile = Seed(Path.Combine(Path.GetTempPath(), "ironyard-bench-saves-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        try
        {
            using (var host = new GameHost(new NullBackend(), profile, draws: false))
            {
                if (!batched) host.Runtime.FrameBatch = null;
                host.ReachBoard();
                host.RunFor(1f);
                for (int i = 0; i < 5; i++)
                {
                    int a = Buy(host, buys), b = Buy(host, buys);
                    if (a < 0 || b < 0) break;
                    merges.Add(Drag(host, host.Centre("Slot" + a), host.Centre("Slot" + b)));
                    host.RunFor(0.5f);
                }
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
        finally
        {
            if (Directory.Exists(profile)) Directory.Delete(profile, true);
        }
    }

    /// <summary>Taps the buy button; returns the slot the new gun went to (-1 when none).</summary>
    private static int Buy(GameHost host, List<double> times)
    {
        var board = Board();
        var at = host.Centre("BuyButton");
        host.Press(at);
        host.Frame();
        host.Release(at);
        times.Add(TimedFrames(host));
        host.RunFor(0.5f);
        var now = Board();
        for (int i = 0; i < now.Length; i++)
            if (board[i] == 0 && now[i] > 0) return i;
        return -1;
    }

    private static double Drag(GameHost host, Vector2 from, Vector2 to)
    {
        host.Press(from);
        host.Frame();
        for (int i = 1; i <= 8; i++)
        {
            host.Press(Vector2.Lerp(from, to, i / 8f));
            host.Frame();
        }
        host.Release(to);
        return TimedFrames(host);
    }

    private static double TimedFrames(GameHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.Frame();
        host.Frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static int[] Board() =>
        Enumerable.Range(0, 16).Select(i => Prefs.Store.GetInt("SlotState" + i.ToString(CultureInfo.InvariantCulture))).ToArray();

    /// <summary>A profile past its first launch with an empty board and coins for every purchase.</summary>
    private static string Seed(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        using var store = SqlitePreferenceStore.Open(folder);
        store.SetInt("GunAdded", 1);
        store.SetInt("continue", 1);
        store.SetInt("Hint", 5);
        store.SetString("Currency", "987654321");
        return folder;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
