using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ironyard.Game.Platform;
using Xunit.Abstractions;

namespace Ironyard.Soak.Tests;

/// <summary>
/// Each player action is saved whole. The game plays an action on a prepared save under strace, once to
/// list every write the save's files take while the action runs, then once per write with the process
/// killed as it enters that write. After every kill the file must hold exactly what the game held at
/// the end of some frame of the first run, and no frame may have ended with the action half saved:
/// every key the action changes at its before value or every one at its after value.
/// </summary>
public sealed class ActionKillTests(ITestOutputHelper output)
{
    // 1/32 s is exact in binary, so the per-frame dumps land on every frame, once.
    private const string Step = "0.03125";

    // Keys that the board's clock changes on its own (payouts, the offline stamp): they move between
    // frames whatever the player does, so they tell nothing about whether an action is whole.
    private static readonly HashSet<string> Clock = new(StringComparer.Ordinal) { "Currency", "TotalCurrency", "Offline", "LastTime" };

    public static TheoryData<string> Actions => new() { "buy", "merge", "move", "swap", "recycle", "level end", "video reward" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_at_any_write_of_an_action_leaves_the_save_before_or_after_it(string action)
    {
        Assert.True(File.Exists("/usr/bin/strace") || File.Exists("/bin/strace"),
            "the kill tests need strace (Debian package strace; .ci/run installs it)");
        using var scratch = new Scratch("kill-" + action.Replace(' ', '-'));
        string baseProfile = scratch.PathOf("base");
        PrepareBoard(scratch, baseProfile);
        var setup = Setup(action, SavedBoard(FileState(baseProfile))).ToList();
        if (setup.Count > 0)
        {
            File.WriteAllLines(scratch.PathOf("setup.script"), setup.Append("+2 quit"));
            var prepared = Run(baseProfile, scratch.PathOf("setup.script"), null, null, null, null);
            Assert.True(prepared.Code == 0, prepared.Stderr);
        }
        var (prefix, from, actionLine, wait) = Action(action, SavedBoard(FileState(baseProfile)));
        bool onBoard = prefix.Length == 0;

        // A dump after every frame from half a second before the action to its end: those that show
        // nothing unsaved are the states the save went through.
        string before = scratch.PathOf("before.json"), after = scratch.PathOf("after.json");
        var script = new List<string>(prefix) { $"{from.ToString(CultureInfo.InvariantCulture)} dump -" };
        for (int i = 0; i < 16; i++) script.Add("+0.03125 dump -");
        script.Add($"+0.03125 dump {before}");
        script.Add("+0.03125 " + actionLine);
        int frames = (int)Math.Ceiling(wait / 0.03125);
        for (int i = 0; i < frames; i++) script.Add("+0.03125 dump -");
        script.Add($"+0.03125 dump {after}");
        script.Add("+0.03125 quit");
        string scriptFile = scratch.PathOf("action.script");
        File.WriteAllLines(scriptFile, script);

        // The run that lists the writes.
        string traced = Copy(baseProfile, scratch.PathOf("traced"));
        string log = scratch.PathOf("traced.strace");
        var run = Run(traced, scriptFile, log, before, after, killAt: null);
        Assert.True(run.Code == 0, $"the traced run exited {run.Code}: {run.Stderr}");
        var beforeState = Prefs(Dump(before));
        var afterState = Prefs(Dump(after));
        var frameStates = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Append(Dump(before)).Append(Dump(after))
            .Where(d => d.GetProperty("save").GetProperty("unsaved").GetArrayLength() == 0)
            .Select(Prefs).ToList();

        var changed = afterState.Keys.Union(beforeState.Keys)
            .Where(k => !(onBoard && Clock.Contains(k)) && beforeState.GetValueOrDefault(k) != afterState.GetValueOrDefault(k)).ToList();
        Assert.True(changed.Count > 0, $"the {action} changed nothing in the save");
        foreach (var state in frameStates)
        {
            bool atBefore = changed.All(k => state.GetValueOrDefault(k) == beforeState.GetValueOrDefault(k));
            bool atAfter = changed.All(k => state.GetValueOrDefault(k) == afterState.GetValueOrDefault(k));
            Assert.True(atBefore || atAfter, $"a frame of the {action} ended half saved: " + string.Join(", ", changed.Select(k => $"{k}={state.GetValueOrDefault(k)}")));
        }

        var writes = WritesBetween(log, before, after);
        Assert.True(writes.Count > 0, $"the {action} wrote nothing to the save file");
        output.WriteLine($"{action}: {writes.Count} writes to the save while it ran ({string.Join(",", writes)}); keys {string.Join(" ", changed)}");

        Parallel.ForEach(writes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, n =>
        {
            string profile = Copy(baseProfile, scratch.PathOf($"kill{n}"));
            var killed = Run(profile, scriptFile, null, before + n, after + n, killAt: n);
            Assert.True(killed.Code is 137 or -9 or 9, $"the run to be killed at write {n} exited {killed.Code}: {killed.Stderr}");
            var file = FileState(profile);
            bool matches = frameStates.Any(s => Same(s, file));
            string desc = string.Join(", ", changed.Select(k => $"{k}={file.GetValueOrDefault(k)}"));
            Assert.True(matches, $"killed at write {n} of the {action}, the save holds a state the game never showed: {desc}");
        });
    }

    // ---- The board ---------------------------------------------------------------------------------

    /// <summary>A save with the board set up: the first run's training level, then guns bought on the
    /// board until four of level 1 stand there. Returns the board as saved.</summary>
    private int[] PrepareBoard(Scratch scratch, string profile)
    {
        // Long enough into the training level that it counts as played: later levels open on their loadout.
        File.WriteAllLines(scratch.PathOf("first.script"), ["6 quit"]);
        Assert.Equal(0, Run(profile, scratch.PathOf("first.script"), null, null, null, null).Code);
        // Coins come in every second; four buys, well apart.
        File.WriteAllLines(scratch.PathOf("board.script"), ["4 tap @BuyButton", "+6 tap @BuyButton", "+8 tap @BuyButton", "+10 tap @BuyButton", "+2 quit"]);
        var r = Run(profile, scratch.PathOf("board.script"), null, null, null, null);
        Assert.True(r.Code == 0, r.Stderr);
        var board = SavedBoard(FileState(profile));
        Assert.True(board.Count(l => l == 1) >= 4, "the board did not fill: " + string.Join(" ", board));
        return board;
    }

    private static int[] SavedBoard(Dictionary<string, string> prefs) =>
        Enumerable.Range(0, 16).Select(i => prefs.TryGetValue("SlotState" + i, out var v) ? int.Parse(v[2..], CultureInfo.InvariantCulture) : 0).ToArray();

    private static int[] Guns(int[] board, int level) => Enumerable.Range(0, board.Length).Where(i => board[i] == level).ToArray();

    private static IEnumerable<string> Setup(string action, int[] board)
    {
        var ones = Guns(board, 1);
        // The swap needs a level-2 gun, the recycle a level-3 one (a gun two levels below the best).
        return action switch
        {
            "swap" => [$"3 drag @Slot{ones[2]} @Slot{ones[3]} 0.3"],
            // Each new best shows the new gun until its OK is tapped.
            "recycle" => [$"3 drag @Slot{ones[0]} @Slot{ones[1]} 0.3", "+2.5 tap @RevealOk", $"+1 drag @Slot{ones[2]} @Slot{ones[3]} 0.3",
                          $"+1 drag @Slot{ones[1]} @Slot{ones[3]} 0.3", "+2.5 tap @RevealOk"],
            _ => [],
        };
    }

    /// <summary>What leads up to the action in the same run (a level cannot be saved half played), when
    /// the frame-by-frame dumps begin, the action's line, and how long its frames run.</summary>
    private static (string[] Prefix, double From, string Line, double Wait) Action(string action, int[] board)
    {
        var ones = Guns(board, 1);
        int empty = Array.IndexOf(board, 0);
        // Standing still in the first level, the player is down after about 55 s and offered a continue.
        string[] level = ["3 tap @PlayButton", "+5 tap @StartButton"];
        return action switch
        {
            "buy" => ([], 2.5, "tap @BuyButton", 0.5),
            "merge" => ([], 2.5, $"drag @Slot{ones[0]} @Slot{ones[1]} 0.3", 0.8),
            "move" => ([], 2.5, $"drag @Slot{ones[0]} @Slot{empty} 0.3", 0.8),
            "swap" => ([], 2.5, $"drag @Slot{ones[0]} @Slot{Guns(board, 2)[0]} 0.3", 0.8),
            "recycle" => ([], 2.5, $"drag @Slot{ones[0]} @RecycleSlot 0.3", 0.8),
            // The continue refused: the level ends in failure and pays its reward.
            "level end" => (level, 57, "tap @NoThanksButton", 1.5),
            // The continue's video watched to its end and closed: its reward is paid as it closes.
            "video reward" => ([.. level, "57 tap @ContinueButton"], 63, "tap @AdClose", 1.0),
            _ => throw new ArgumentException(action),
        };
    }

    // ---- Processes ---------------------------------------------------------------------------------

    private sealed record RunResult(int Code, string Stdout, string Stderr, int Pid);

    private static RunResult Run(string profile, string script, string? log, string? before, string? after, int? killAt)
    {
        bool traced = log != null || killAt != null;
        var psi = new ProcessStartInfo(traced ? "strace" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (traced)
        {
            // Only writes to the save's files (and the two marker dumps) are traced and counted.
            foreach (var a in new[] { "-f", "-qq", "-o", log ?? "/dev/null", "-e", "trace=pwrite64,openat" }) psi.ArgumentList.Add(a);
            foreach (var path in new[] { Path.Combine(profile, SqlitePreferenceStore.FileName), Path.Combine(profile, SqlitePreferenceStore.FileName + "-wal") })
            {
                psi.ArgumentList.Add("-P");
                psi.ArgumentList.Add(path);
            }
            foreach (var marker in new[] { before, after })
            {
                if (marker == null) continue;
                psi.ArgumentList.Add("-P");
                psi.ArgumentList.Add(marker);
            }
            if (killAt is { } n)
            {
                psi.ArgumentList.Add("-e");
                psi.ArgumentList.Add($"inject=pwrite64:signal=KILL:when={n.ToString(CultureInfo.InvariantCulture)}");
            }
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(GameSession.GameDll);
        foreach (var a in new[] { "--profile", profile, "--headless", "--fixed-step", Step, "--seed", "5", "--ads", "fill", "--now", "2026-05-01T09:30:00", "--script", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout, stderr.Result, p.Id);
    }

    /// <summary>The numbers (as strace counts them, per thread) of the main thread's writes to the save's
    /// files between the two marker dumps. The marker dumps are written by the main thread too, but
    /// not to the save's files, so only the log's order tells them apart: the log names them.</summary>
    private static List<int> WritesBetween(string log, string before, string after)
    {
        var line = new Regex(@"^(\d+)\s+(\w+)\((\d*)(.*)$");
        var lines = File.ReadLines(log).Select(t => line.Match(t)).Where(m => m.Success).ToList();
        // The marker dumps are written by the main thread, the one whose writes the frames make.
        string main = lines.First(m => m.Groups[4].Value.Contains(before)).Groups[1].Value;
        var writes = new List<int>();
        int n = 0;
        bool inside = false;
        string markerFd = "";
        foreach (var m in lines.Where(m => m.Groups[1].Value == main))
        {
            if (m.Groups[2].Value == "pwrite64")
            {
                n++;
                if (inside && m.Groups[3].Value != markerFd) writes.Add(n);
            }
            else if (m.Groups[4].Value.Contains(before))
            {
                inside = true;
                markerFd = Regex.Match(m.Value, @"= (\d+)$").Groups[1].Value;
            }
            else if (m.Groups[4].Value.Contains(after)) break;
        }
        return writes;
    }

    private static string Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return to;
    }

    private static JsonElement Dump(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;

    private static Dictionary<string, string> Prefs(JsonElement dump) => DumpView.ReadPrefs(dump.GetProperty("prefs"));

    private static Dictionary<string, string> FileState(string profile)
    {
        using var store = SqlitePreferenceStore.Open(profile);
        Assert.Null(store.Problem);
        return DumpView.ReadPrefs(store);
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);
}
