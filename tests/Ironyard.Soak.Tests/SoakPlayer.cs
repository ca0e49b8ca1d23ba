using System.Globalization;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Microsoft.Data.Sqlite;

namespace Ironyard.Soak.Tests;

/// <summary>A rule the game broke during a soak, with what is needed to play the same run again.</summary>
public sealed class SoakFailure(string message) : Exception(message);

/// <summary>What one soak run did, for the test's output.</summary>
public sealed class SoakStats
{
    public int Steps, Starts, Taps, Drags, Merges, Recycles, Acquired, Waits, Keys, KilledMidDrag, KilledMidVideo, KilledInFrames, Quits;
    /// <summary>Levels played to their end panel by the aiming player, how many were won, and continues watched.</summary>
    public int LevelsPlayed, LevelsWon, Continues;
    public double SimulatedSeconds;
    public int BestLevel;
    public ulong Coins, Income;
    public readonly SortedSet<string> Scenes = new(StringComparer.Ordinal);
    public readonly SortedSet<string> AdModes = new(StringComparer.Ordinal);
    public readonly SortedSet<string> AdsShown = new(StringComparer.Ordinal);
    public readonly RewardCounts Rewards = new();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{SimulatedSeconds / 60:0.#} simulated minutes, {Steps} steps, {Starts} process starts ({KilledMidDrag} killed mid-drag, {KilledMidVideo} mid-video, {KilledInFrames} inside frames, {Quits} quit by the back key's question), " +
        $"{Taps} taps, {Drags} drags ({Merges} merges, {Recycles} recycles), {Acquired} guns acquired, {Waits} waits, {Keys} keys; " +
        $"{LevelsPlayed} levels played to the end ({LevelsWon} won, {Continues} continues watched); " +
        $"best level {BestLevel}, coins {Coins}, income {Income}/s; scenes {string.Join(",", Scenes)}; ads modes {string.Join(",", AdModes)}; showings {string.Join(",", AdsShown)}; {Rewards}");
}

/// <summary>
/// A seeded random player of the real game. It taps what the screen shows, drags guns between board
/// slots (onto twins, other guns, empty slots, the recycle and selection slots), presses the back key,
/// asks for videos, waits, and kills and restarts the process in the middle of play. After every step
/// it holds the game to its rules: alive and quiet on stderr, balances sane, every saved slot matching
/// a piece, the income total following the guns acquired and recycled, a restart reloading the same
/// state.
/// </summary>
public sealed class SoakPlayer
{
    private const int BoardSlots = 16;
    private static readonly string[] Modes = { "fill", "nofill", "fail", "slow" };

    // Keys the game may change between the last moment before a kill and the board shown again:
    // payouts (and an offline payout) raise the coins, the price rule may raise the buy price, and the
    // wall-clock features restamp their times and days.
    private static readonly HashSet<string> ChangeAtStart = new(StringComparer.Ordinal)
    {
        "Currency", "TotalCurrency", "DefaultCost", "Offline", "LastTime", "Energy", "oldDate", "Reminder",
        "oldDateQuest", "ClaimedPlay", "ClaimedVideo", "TotalPlayPrice", "TotalVideoPrice", "OldTotalPlay", "OldTotalVideo", "spin",
        "ClassicBox", "MiniBox", "MegaBox", "DailyBox",
        "TotalKillPrice", "TotalHeadShootPrice", "TotalGunPrice", "TotalMergePrice",
        // A new day's free spin schedules its notice and the reminder, the mega box its own (again when
        // the clock went back); a due one is shown and dropped.
        "Notification0", "Notification1", "Notification2",
    };

    private readonly int seed;
    private readonly double hours;
    private readonly Scratch scratch;
    private readonly Random rng;
    private readonly string profile;
    private readonly SoakStats stats = new();

    private GameSession? game;
    private DumpView? last;
    private ulong expectedIncome;
    private bool incomeKnown;
    private DateTime wallClock;
    private int nextRestart;
    private double splashSince = -1;
    private string action = "start";
    // Set when the last kill landed while frames ran: the save may hold the killed step done or not.
    private DragPlan? killedInFrames;

    public SoakPlayer(int seed, double hours, Scratch scratch)
    {
        this.seed = seed;
        this.hours = hours;
        this.scratch = scratch;
        rng = new Random(seed);
        profile = scratch.PathOf($"profile-{seed}");
        wallClock = new DateTime(2026, 5, 1, 9, 30, 0).AddDays(rng.Next(0, 300)).AddMinutes(rng.Next(0, 1440));
    }

    public SoakStats Stats => stats;

    public SoakStats Run()
    {
        double target = hours * 3600;
        try
        {
            StartProcess(restart: false);
            while (stats.SimulatedSeconds < target)
            {
                // Every ads mode gets its turn: a run that has not restarted often enough by its share of
                // the time restarts now.
                bool modeDue = stats.Starts < Modes.Length && stats.SimulatedSeconds >= stats.Starts * target / Modes.Length;
                if (stats.Steps >= nextRestart || modeDue) Restart();
                else PlayOneStep();
            }
            int code = game!.Finish();
            if (code != 0) Fail($"the game exited with code {code} when its input ended; stderr: {Tail(game.Stderr)}");
        }
        finally
        {
            game?.Dispose();
        }
        return stats;
    }

    // ---- Processes ----------------------------------------------------------------------------------

    private void StartProcess(bool restart)
    {
        stats.Starts++;
        string mode = Modes[(seed + stats.Starts) % Modes.Length];
        stats.AdModes.Add(mode);
        var args = new List<string>
        {
            "--seed", (seed * 1000 + stats.Starts).ToString(CultureInfo.InvariantCulture),
            "--ads", mode,
            "--now", wallClock.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            "--dev", // F9 asks for a video anywhere, so a kill can land in the middle of one
        };
        game = new GameSession(profile, args, scratch.PathOf($"seed{seed}-start{stats.Starts}.script"));
        var before = last;
        action = restart ? "restart" : "start";

        var first = Expect(game.DumpAfter(0.02), "the first frame");
        var killedStep = killedInFrames;
        killedInFrames = null;
        if (before != null && killedStep == null) CompareAfterStart(before, first, "on the first frame after the restart");
        var shown = Expect(game.DumpAfter(3.5), "the first scene after the splash");
        if (before != null && killedStep == null) CompareAfterStart(before, shown, "once the scene after the splash was up");
        if (!incomeKnown)
        {
            // A fresh save: the income total is the seeded gun's.
            expectedIncome = shown.Money(SavedKeys.IncomePS) ?? 0;
            ulong board = 0;
            foreach (int level in shown.SavedBoard(BoardSlots))
                if (level > 0) board += Catalogue.Price(level);
            if (expectedIncome != board) Fail($"a new save starts with income {expectedIncome}/s, but its board's guns earn {board}/s");
            incomeKnown = true;
        }
        // After a kill inside frames the board is the killed step's whole outcome or none of it.
        Check(before ?? shown, shown, drag: killedStep is { From: >= 0 } ? killedStep : null, afterAction: false);
        last = shown;
        nextRestart = stats.Steps + rng.Next(15, 50);
    }

    private void Restart()
    {
        var g = game!;
        // Sometimes in the middle of something: a gun held in a drag, or a video on screen.
        double r = rng.NextDouble();
        if (r < 0.25 && last!.HasBoard && Occupied(last).Count > 0)
        {
            var from = Pick(Occupied(last)).Rect.Centre;
            g.Send($"{GameSession.Seconds(0.05)} press {P(from.X)} {P(from.Y)}");
            g.Send($"{GameSession.Seconds(0.2)} move {P(from.X + 120)} {P(from.Y + 90)}");
            last = Checked(g.DumpAfter(0.2), "a press held before the kill", null);
            stats.KilledMidDrag++;
        }
        else if (r < 0.45)
        {
            g.Send($"{GameSession.Seconds(0.05)} key f9");
            last = Checked(g.DumpAfter(0.4 + rng.NextDouble() * 5), "a video asked for before the kill", null);
            if (last.Showing.Length > 0) stats.KilledMidVideo++;
        }
        else if (r < 0.75)
        {
            KillInsideFrames(g);
            stats.KilledInFrames++;
        }
        double ran = last!.Time;
        g.Kill();
        if (killedInFrames == null) CompareFileWithLastDump(last);
        g.Dispose();
        game = null;

        double gap = rng.NextDouble() switch
        {
            < 0.65 => rng.Next(0, 600),
            < 0.90 => rng.Next(3600, 8 * 3600),
            < 0.97 => rng.Next(86_400, 3 * 86_400),
            _ => -86_400, // the clock set back a day
        };
        wallClock = wallClock.AddSeconds(ran + gap);
        StartProcess(restart: true);
    }

    /// <summary>
    /// Sends a drag on the board (or a buy) and a wait, and kills the process a few milliseconds later,
    /// while it runs the step's frames: wherever in a frame, or in a commit, the kill lands.
    /// </summary>
    private void KillInsideFrames(GameSession g)
    {
        var d = last!;
        var occupied = Occupied(d);
        if (d.HasBoard && occupied.Count > 0 && rng.NextDouble() < 0.75)
        {
            var from = Pick(occupied);
            var twins = d.Slots.Where(s => s.Slot != from.Slot && s.State == from.State).ToList();
            bool recycle = rng.NextDouble() < 0.2;
            var to = twins.Count > 0 && rng.NextDouble() < 0.6 ? Pick(twins) : Pick(d.Slots);
            killedInFrames = recycle ? new DragPlan(from.Slot, from.State, "recycle", -1) : new DragPlan(from.Slot, from.State, "slot", to.Slot);
            action = $"killed inside the frames of a drag of slot {from.Slot} (level {from.State}) to {(recycle ? "the recycle slot" : "slot " + to.Slot)}";
            g.Send($"{GameSession.Seconds(0.05)} drag @Slot{from.Slot} {(recycle ? "@RecycleSlot" : "@Slot" + to.Slot)} 0.2");
        }
        else
        {
            var buy = d.Buttons.FirstOrDefault(b => b.Name == "BuyButton");
            killedInFrames = new DragPlan(-1, 0, "none", -1);
            action = "killed inside the frames after a tap on the buy button";
            if (buy != null) g.Send($"{GameSession.Seconds(0.05)} tap {P(buy.Centre.X)} {P(buy.Centre.Y)}");
        }
        g.Send($"{GameSession.Seconds(2)} dump -");
        // Frames of the board take well under a millisecond headless: a few milliseconds land inside the step.
        Thread.Sleep(rng.Next(0, 25));
    }

    /// <summary>Everything the game had saved when it was killed is in the file (or, after a quit, all but
    /// the coins the board paid during the tap on QUIT).</summary>
    private void CompareFileWithLastDump(DumpView before, bool paidMeanwhile = false)
    {
        Dictionary<string, string> file;
        using (var store = SqlitePreferenceStore.Open(profile))
        {
            if (store.Problem != null) Fail($"the save could not be opened after the kill: {store.Problem}");
            file = DumpView.ReadPrefs(store);
        }
        SqliteConnection.ClearAllPools();
        var diffs = Differences(before.Prefs, file, key => paidMeanwhile && key == SavedKeys.Currency.Name);
        if (paidMeanwhile && file.TryGetValue(SavedKeys.Currency.Name, out var now) && before.Prefs.TryGetValue(SavedKeys.Currency.Name, out var was)
            && AsMoney(now) < AsMoney(was))
            diffs.Add($"coins fell from {was} to {now}");
        if (diffs.Count > 0) Fail("the file after the kill is not what the game held before it: " + string.Join("; ", diffs));
    }

    private static ulong? AsMoney(string stored) =>
        stored.StartsWith("s:", StringComparison.Ordinal) && ulong.TryParse(stored[2..], NumberStyles.None, CultureInfo.InvariantCulture, out ulong m) ? m : null;

    /// <summary>A restart shows the saved state again: only what changes at start may differ.</summary>
    private void CompareAfterStart(DumpView before, DumpView after, string when)
    {
        var diffs = Differences(before.Prefs, after.Prefs, key => ChangeAtStart.Contains(key) || key.StartsWith("CurrentCost", StringComparison.Ordinal));
        foreach (var key in new[] { "Currency", "DefaultCost" })
        {
            ulong? a = before.Money(key, 0), b = after.Money(key, 0);
            if (a != null && b != null && b < a) diffs.Add($"{key} fell from {a} to {b}");
        }
        if (diffs.Count > 0) Fail($"the restart did not bring back the saved state ({when}): " + string.Join("; ", diffs));
    }

    private static List<string> Differences(Dictionary<string, string> before, Dictionary<string, string> after, Func<string, bool> mayChange)
    {
        var diffs = new List<string>();
        var defaults = SavedKeys.All.ToDictionary(k => k.Name, k => k);
        foreach (var (key, value) in before)
        {
            if (mayChange(key)) continue;
            if (!after.TryGetValue(key, out var now)) diffs.Add($"{key} {value} lost");
            else if (now != value) diffs.Add($"{key} {value} -> {now}");
        }
        foreach (var (key, value) in after)
        {
            if (before.ContainsKey(key) || mayChange(key)) continue;
            // A key written for the first time with its default changes nothing the player sees.
            if (defaults.TryGetValue(key, out var k) && value.Length > 2 && value[2..] == k.Default) continue;
            diffs.Add($"{key} appeared as {value}");
        }
        return diffs;
    }

    // ---- Steps --------------------------------------------------------------------------------------

    private sealed record DragPlan(int From, int Level, string Target, int To);

    private void PlayOneStep()
    {
        var g = game!;
        var d = last!;
        DragPlan? drag = null;
        DumpView next;
        double r = rng.NextDouble();

        if (!d.Frozen && r < 0.5 && d.Scene.StartsWith("Map", StringComparison.Ordinal) && InFight(d))
            next = PlayLevel();
        else if (d.Frozen && r < 0.5)
        {
            var close = d.Buttons.FirstOrDefault(b => b.Name == "AdClose");
            double how = rng.NextDouble();
            if (d.Showing == "rewarded" && how < 0.4)
            {
                // Watched to its end, so that the videos' rewards (quests, wheel, boxes, air drop) get paid.
                action = "watch the video on";
                stats.Waits++;
                next = Checked(g.DumpAfter(5.2 + rng.NextDouble()), action, null);
            }
            else if (close != null && how < 0.8) next = Tap(close.Centre, "tap AdClose");
            else next = Key("escape");
        }
        else if (r < 0.12 && d.Buttons.FirstOrDefault(b => b.Name == "BuyButton" && b.Interactable) is { } buy)
            // Buying often enough that the board fills and the merges climb.
            next = Tap(buy.Centre, "tap BuyButton");
        else if (d.Buttons.Where(b => b.Interactable && IsDailyReward(b.Name)).ToList() is { Count: > 0 } daily
            && r < (daily.Any(b => !DailyRewardOpeners.Contains(b.Name)) ? 0.45 : 0.25))
        {
            // The daily rewards (quests, wheel, boxes, the air drop, the free guns) often enough to pay them
            // all: the buttons inside their panels, and the crate while it is down, more often than the
            // buttons that open the panels.
            var b = Pick(daily.SelectMany(x => Enumerable.Repeat(x, DailyRewardOpeners.Contains(x.Name) ? 1 : 3)).ToList());
            next = Tap(b.Centre, "tap " + b.Name);
        }
        else if (r < 0.40 && d.Buttons.Count > 0)
        {
            var pool = rng.NextDouble() < 0.8 ? d.Buttons.Where(b => b.Interactable).ToList() : d.Buttons;
            if (pool.Count == 0) pool = d.Buttons;
            var b = Pick(pool);
            var (x, y) = b.Centre;
            x += (rng.NextDouble() - 0.5) * b.W * 0.5;
            y += (rng.NextDouble() - 0.5) * b.H * 0.5;
            next = Tap((x, y), "tap " + b.Name);
        }
        else if (r < 0.70 && d.HasBoard)
            next = Drag(d, out drag);
        else if (r < 0.70)
            next = Look();
        else if (r < 0.74)
            next = Tap((rng.NextDouble() * 1080, rng.NextDouble() * 1920), "tap anywhere");
        else if (r < 0.78)
            next = Key("escape");
        else if (r < 0.82)
            next = Key("f9");
        else
        {
            double wait = rng.NextDouble() < 0.05 ? 180 + rng.NextDouble() * 420 : 2 + rng.NextDouble() * 40;
            action = string.Create(CultureInfo.InvariantCulture, $"wait {wait:0.#} s");
            stats.Waits++;
            next = Checked(g.DumpAfter(wait), action, null);
        }
        if (next != null) last = next;
    }

    private static readonly HashSet<string> DailyRewardButtons = new(StringComparer.Ordinal)
    {
        "QuestButton", "WheelButton", "GiftButton", "OpenButton", "MiniCollect", "ClassicCollect", "MegaCollect", "MegaVideo",
        "SpinFree", "SpinVideo", "SpinGems", "FreeButton", "AirDropButton", "AirDropVideo", "AirDropOpen", "AirDropClaim",
    };

    private static readonly HashSet<string> DailyRewardOpeners = new(StringComparer.Ordinal) { "QuestButton", "WheelButton", "GiftButton", "FreeButton" };

    private static bool IsDailyReward(string button) => DailyRewardButtons.Contains(button) || button.StartsWith("QuestClaim", StringComparison.Ordinal);

    /// <summary>A fight on screen: enemies listed and no panel over them.</summary>
    private static bool InFight(DumpView d) =>
        d.Root.TryGetProperty("enemies", out var e) && e.GetArrayLength() > 0 && !Ironyard.Testing.LevelView.PanelShown(d.Root);

    /// <summary>The level on screen played to its end panel as a player who aims, now and then watching the continue video.</summary>
    private DumpView PlayLevel()
    {
        action = "the level played to its end by the aiming player";
        Ironyard.Testing.LevelOutcome outcome;
        try
        {
            outcome = new Ironyard.Testing.AimingPlayer(game!) { TakeContinue = rng.NextDouble() < 0.5 }.PlayToTheEnd(400);
        }
        catch (InvalidOperationException e)
        {
            Fail($"{action}: {e.Message}; stderr: {Tail(game!.Stderr)}");
            throw;
        }
        stats.LevelsPlayed++;
        if (outcome.Won) stats.LevelsWon++;
        stats.Continues += outcome.ContinuesTaken;
        action += $" ({outcome})";
        return Checked(game!.DumpAfter(0.3), action, null);
    }

    /// <summary>The quit question answered yes: the game ends by itself with code 0, having kept
    /// everything, and the player starts it again a while later.</summary>
    private void QuitAndStartAgain((double X, double Y) at)
    {
        stats.Taps++;
        stats.Quits++;
        action = $"tap QuitButton at {P(at.X)} {P(at.Y)}";
        var g = game!;
        var before = last!;
        // Lock step plays only as far as the lines sent: the dump line lets the tap play out, and the
        // game should be gone before it is due (both sent at once, so no write meets a closed pipe).
        g.Send($"{GameSession.Seconds(0.05)} tap {P(at.X)} {P(at.Y)}\n{GameSession.Seconds(1.0)} dump -");
        if (!g.WaitForExit(30)) Fail("QUIT did not end the game");
        if (g.ExitCode != 0) Fail($"the game quit with code {g.ExitCode}; stderr: {Tail(g.Stderr)}");
        CompareFileWithLastDump(before, paidMeanwhile: true);
        g.Dispose();
        game = null;
        wallClock = wallClock.AddSeconds(before.Time + rng.Next(0, 600));
        StartProcess(restart: true);
    }

    private DumpView Tap((double X, double Y) at, string what)
    {
        // A tap on the quit question's QUIT (whatever it aimed at) ends the game.
        if (last is { Frozen: false } d && d.Buttons.FirstOrDefault(b => b.Name == "QuitButton") is { } quit
            && at.X >= quit.X && at.X <= quit.X + quit.W && at.Y >= quit.Y && at.Y <= quit.Y + quit.H)
        {
            QuitAndStartAgain(at);
            return last!;
        }
        stats.Taps++;
        action = $"{what} at {P(at.X)} {P(at.Y)}";
        game!.Send($"{GameSession.Seconds(0.05)} tap {P(at.X)} {P(at.Y)}");
        return Checked(game.DumpAfter(0.3 + rng.NextDouble() * 1.5), action, null);
    }

    private DumpView Key(string key)
    {
        stats.Keys++;
        action = "key " + key;
        game!.Send($"{GameSession.Seconds(0.05)} key {key}");
        return Checked(game.DumpAfter(0.4 + rng.NextDouble() * (key == "f9" ? 7 : 1)), action, null);
    }

    /// <summary>Off the board a drag looks around (in a level it aims the gun).</summary>
    private DumpView Look()
    {
        stats.Drags++;
        double x1 = rng.NextDouble() * 1080, y1 = 300 + rng.NextDouble() * 1400;
        double x2 = Math.Clamp(x1 + (rng.NextDouble() - 0.5) * 900, 0, 1080), y2 = Math.Clamp(y1 + (rng.NextDouble() - 0.5) * 700, 0, 1920);
        double seconds = 0.2 + rng.NextDouble() * 1.5;
        action = $"drag {P(x1)} {P(y1)} {P(x2)} {P(y2)} {P(seconds)} (looking around)";
        game!.Send($"{GameSession.Seconds(0.05)} drag {P(x1)} {P(y1)} {P(x2)} {P(y2)} {P(seconds)}");
        // The board may come up while the scene changes under the drag, so it may move any gun.
        return Checked(game.DumpAfter(seconds + 0.2 + rng.NextDouble()), action, new DragPlan(-1, 0, "any", -1));
    }

    private DumpView Drag(DumpView d, out DragPlan plan)
    {
        stats.Drags++;
        var occupied = Occupied(d);
        var from = occupied.Count > 0 && rng.NextDouble() < 0.9 ? Pick(occupied) : Pick(d.Slots);
        double r = rng.NextDouble();
        var twins = d.Slots.Where(s => s.Slot != from.Slot && s.State == from.State && s.State > 0).ToList();
        double seconds = 0.2 + rng.NextDouble() * 0.4;
        string line;
        if (r < 0.45 && twins.Count > 0 || r < 0.72)
        {
            var to = r < 0.45 && twins.Count > 0 ? Pick(twins) : Pick(d.Slots);
            plan = new DragPlan(from.Slot, from.State, "slot", to.Slot);
            var (x1, y1) = from.Rect.Centre;
            var (x2, y2) = to.Rect.Centre;
            line = $"drag {P(x1)} {P(y1)} {P(x2)} {P(y2)} {P(seconds)}";
        }
        else if (r < 0.84)
        {
            plan = new DragPlan(from.Slot, from.State, "recycle", -1);
            line = $"drag @Slot{from.Slot} @RecycleSlot {P(seconds)}";
        }
        else if (r < 0.92)
        {
            plan = new DragPlan(from.Slot, from.State, "select", -1);
            line = $"drag @Slot{from.Slot} @SelectSlot {P(seconds)}";
        }
        else
        {
            // Let go over the header, where there is no slot, after a pause there: a release within
            // 0.1 s of leaving a slot still drops onto that slot.
            plan = new DragPlan(from.Slot, from.State, "nowhere", -1);
            var (x1, y1) = from.Rect.Centre;
            double x2 = rng.NextDouble() * 1080, y2 = rng.NextDouble() * 160;
            action = $"press, move and release from slot {from.Slot} (level {from.State}) to {P(x2)} {P(y2)}";
            game!.Send($"{GameSession.Seconds(0.05)} press {P(x1)} {P(y1)}");
            game.Send($"{GameSession.Seconds(0.1)} move {P((x1 + x2) / 2)} {P((y1 + y2) / 2)}");
            game.Send($"{GameSession.Seconds(0.1)} move {P(x2)} {P(y2)}");
            game.Send($"{GameSession.Seconds(0.25)} release");
            return Checked(game.DumpAfter(0.3 + rng.NextDouble()), action, plan);
        }
        action = $"{line} (level {from.State} from slot {from.Slot} to {plan.Target} {plan.To})";
        game!.Send($"{GameSession.Seconds(0.05)} {line}");
        return Checked(game.DumpAfter(seconds + 0.4 + rng.NextDouble()), action, plan);
    }

    // ---- Checks -------------------------------------------------------------------------------------

    private DumpView Expect(System.Text.Json.JsonElement? dump, string what)
    {
        if (dump is { } json) return new DumpView(json);
        var g = game!;
        string why = g.Hung ? "stopped answering (no dump in time)" : $"ended (exit code {(g.HasExited ? g.ExitCode : -1)})";
        Fail($"the game {why} at {what}; stderr: {Tail(g.Stderr)}");
        return null!;
    }

    private DumpView Checked(System.Text.Json.JsonElement? dump, string what, DragPlan? drag)
    {
        var d = Expect(dump, what);
        Check(last!, d, drag);
        return d;
    }

    /// <param name="afterAction">false across a process start, where the wall-clock features may restamp their times.</param>
    private void Check(DumpView before, DumpView d, DragPlan? drag, bool afterAction = true)
    {
        stats.Steps++;
        if (d.Time >= before.Time) stats.SimulatedSeconds += d.Time - before.Time;
        stats.Scenes.Add(d.Scene);
        if (d.Showing.Length > 0) stats.AdsShown.Add(d.Showing);

        string err = game!.Stderr;
        if (err.Contains("Exception", StringComparison.Ordinal) || err.Contains("Unhandled", StringComparison.Ordinal))
            Fail("an exception on stderr: " + Tail(err));
        if (d.StoreProblem != null) Fail("the store reports a problem: " + d.StoreProblem);
        if (d.Root.TryGetProperty("unreadable", out var unreadable))
            Fail("the game cannot read back what it saved itself: " + unreadable.GetRawText());

        CheckMoney(d);
        CheckPieces(d);
        var acquired = CheckBoardAndIncome(before, d, drag);
        if (afterAction && RewardRules.Check(before, d, acquired, stats.Rewards) is { } broken) Fail(broken);
        if (d.Labels.TryGetValue("IncomeText", out var shown))
        {
            // The board's "/S" label shows the total (twice it while double speed runs).
            ulong total = d.Money(SavedKeys.IncomePS) ?? 0;
            if (shown != CurrencyManager.SLong(total) + "/S" && shown != CurrencyManager.SLong(Money.Multiply(total, 2)) + "/S")
                Fail($"the income label shows {shown} for an income of {total}/s");
        }

        int best = d.Int("MaxProp", 1);
        if (best < before.Int("MaxProp", 1)) Fail($"the best level fell from {before.Int("MaxProp", 1)} to {best}");
        int top = d.SavedBoard(BoardSlots).Max();
        if (top > best) Fail($"a level-{top} gun stands on the board but the best level is {best}");
        stats.BestLevel = Math.Max(stats.BestLevel, best);
        stats.Coins = d.Money(SavedKeys.Currency) ?? 0;
        stats.Income = expectedIncome;

        if (d.Scene == "Splash")
        {
            if (splashSince < 0 || before.Scene != "Splash") splashSince = d.Time;
            else if (d.Time - splashSince > 8) Fail($"stuck on the splash for {d.Time - splashSince:0.#} s");
        }
        else splashSince = -1;
    }

    /// <summary>Every money value parses and none is anywhere near the top of the range (a wrapped subtraction).</summary>
    private void CheckMoney(DumpView d)
    {
        var money = SavedKeys.All.Where(k => k.Kind == SavedKind.Money && !k.IsPrefix).Select(k => k.Name)
            .Concat(d.Prefs.Keys.Where(k => k.StartsWith("CurrentCost", StringComparison.Ordinal)));
        foreach (var key in money)
        {
            if (!d.Prefs.ContainsKey(key)) continue;
            ulong? v = d.Money(key, 0);
            if (v == null) Fail($"{key} holds {d.Prefs[key]}, not an amount");
            if (v >= 1UL << 63) Fail($"{key} = {v}: a balance that wrapped round below zero");
        }
    }

    /// <summary>Each slot's saved state, its live state and the piece standing in it agree.</summary>
    private void CheckPieces(DumpView d)
    {
        if (!d.HasBoard) return;
        int filled = 0;
        foreach (var s in d.Slots)
        {
            int saved = d.Int(SavedKeys.SlotState.For(s.Slot), 0);
            if (saved != s.State || s.State != s.Piece)
                Fail($"slot {s.Slot}: saved {saved}, state {s.State}, piece {s.Piece}");
            if (s.State < 0 || s.State > Catalogue.Levels) Fail($"slot {s.Slot} holds level {s.State}");
            if (s.State > 0) filled++;
        }
        if (d.Pieces != filled) Fail($"{d.Pieces} pieces earn on a board of {filled} guns");
    }

    /// <summary>
    /// The board may change only as the step's drag does by the rules, plus guns appearing in empty
    /// slots (bought, or paid by a video). The income total moves by each acquired gun's price, by
    /// minus a recycled gun's price (never below 0), and not at all for merges, swaps and moves.
    /// </summary>
    /// <returns>The guns that appeared on the board.</returns>
    private List<int> CheckBoardAndIncome(DumpView before, DumpView d, DragPlan? drag)
    {
        var old = before.SavedBoard(BoardSlots);
        var now = d.SavedBoard(BoardSlots);
        int best = before.Int("MaxProp", 1);

        var candidates = new List<(string Name, int[] Board, Func<ulong, ulong> Income, int Level)>();
        void Outcome(int from, string target, int to)
        {
            var b = (int[])old.Clone();
            int a = old[from];
            switch (target)
            {
                case "slot" when to != from:
                    int t = old[to];
                    if (t == a && a < Catalogue.Levels)
                    {
                        b[from] = 0;
                        b[to] = a + 1;
                        candidates.Add(("merge", b, i => i, a));
                    }
                    else
                    {
                        b[from] = t;
                        b[to] = a;
                        candidates.Add((t == 0 ? "move" : "swap", b, i => i, a));
                    }
                    break;
                case "recycle" when a <= best - 2:
                    b[from] = 0;
                    ulong p = Catalogue.Price(a);
                    candidates.Add(("recycle", b, i => i > p ? i - p : 0, a));
                    break;
            }
        }
        if (drag is { Target: "any" })
        {
            for (int from = 0; from < BoardSlots; from++)
            {
                if (old[from] <= 0) continue;
                for (int to = 0; to < BoardSlots; to++) Outcome(from, "slot", to);
                Outcome(from, "recycle", -1);
            }
        }
        else if (drag != null && before.HasBoard && old[drag.From] == drag.Level && drag.Level > 0)
            Outcome(drag.From, drag.Target, drag.To);
        candidates.Add(("nothing", old, i => i, 0));

        // The outcome that explains the board with the fewest guns appearing from elsewhere (a
        // recycle plus a purchase into the same slot would also explain an unchanged board).
        List<int>? Acquired(int[] board)
        {
            var acquired = new List<int>();
            for (int i = 0; i < BoardSlots; i++)
            {
                if (board[i] == now[i]) continue;
                if (board[i] == 0 && now[i] > 0) acquired.Add(now[i]);
                else return null;
            }
            return acquired;
        }
        var fitting = candidates.Select(c => (c, Acquired: Acquired(c.Board))).Where(x => x.Acquired != null).OrderBy(x => x.Acquired!.Count).Take(1);
        foreach (var ((name, _, income, movedLevel), found) in fitting)
        {
            var acquired = found!;

            ulong expected = income(expectedIncome);
            foreach (int level in acquired) expected = Money.Add(expected, Catalogue.Price(level));
            ulong? actual = d.Money(SavedKeys.IncomePS);
            if (actual != expected)
                Fail($"after a {name} and {acquired.Count} gun(s) acquired ({string.Join(",", acquired)}) the income should be {expected}/s, but it is {actual?.ToString(CultureInfo.InvariantCulture) ?? "unreadable"}; board {Show(old)} -> {Show(now)}");
            expectedIncome = expected;
            stats.Acquired += acquired.Count;

            if (name == "merge")
            {
                stats.Merges++;
                int m0 = before.Int("TotalMerge", 0), m1 = d.Int("TotalMerge", 0);
                if (m1 != m0 + 1) Fail($"a merge moved the merge count from {m0} to {m1}");
            }
            if (name == "recycle")
            {
                stats.Recycles++;
                ulong g0 = before.Money(SavedKeys.Gems) ?? 0, g1 = d.Money(SavedKeys.Gems) ?? 0;
                ulong p = Catalogue.Price(movedLevel);
                if (acquired.Count == 0 && g1 != Money.Add(g0, p)) Fail($"recycling a level-{movedLevel} gun (price {p}) moved the gems from {g0} to {g1}");
            }
            return acquired;
        }
        Fail($"the board changed in a way no rule explains: {Show(old)} -> {Show(now)} (best level {best})");
        return [];
    }

    private void Fail(string message)
    {
        scratch.Keep = true;
        throw new SoakFailure(
            $"soak seed {seed}, step {stats.Steps}, process start {stats.Starts}, after '{action}': {message}\n" +
            $"  replay: IRONYARD_SOAK_SEED={seed} IRONYARD_SOAK_HOURS={hours.ToString(CultureInfo.InvariantCulture)} dotnet test tests/Ironyard.Soak.Tests --filter FullyQualifiedName~SoakTests.By_hand\n" +
            $"  scripts of every process start (the game's exact input): {scratch.Folder}");
    }

    // ---- Helpers ------------------------------------------------------------------------------------

    private static List<SlotView> Occupied(DumpView d) => d.Slots.Where(s => s.State > 0).ToList();

    private T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    private static string P(double v) => Math.Round(v, 1).ToString(CultureInfo.InvariantCulture);

    private static string Show(int[] board) => "[" + string.Join(" ", board) + "]";

    private static string Tail(string text) => text.Length <= 1500 ? text : "..." + text[^1500..];
}
