using System.Globalization;
using System.Text;

namespace Ironyard.Balance;

/// <summary>Where coins came from: the board's payouts, level rewards, the offline earnings, and the rewards (boxes, wheel, quests, gifts).</summary>
public enum Source { Board, Levels, Offline, Rewards }

/// <summary>One moment of a run: the time series' row.</summary>
public sealed record Sample(double PlayHours, double CalendarHours, ulong Coins, ulong Income, ulong BoardRate, int BestGun, int LevelsWon,
    ulong Gems, int Videos, double[] Sources);

/// <summary>One level played: when, which, how it ended, how long it took, what it paid against the income then.</summary>
public sealed record LevelPlayed(double PlayHours, int Level, bool Won, double FightSeconds, double Seconds, ulong Reward, ulong Income,
    ulong BoardRate, bool Doubled, ulong BalanceBefore = 0);

/// <summary>
/// What a run saw: the time series, the levels, the coins by source, and the economy's invariants
/// checked at every look (a broken one is kept as a violation with when it happened).
/// </summary>
public sealed class Ledger(Profile profile)
{
    public Profile Profile { get; } = profile;
    public List<Sample> Samples { get; } = new();
    public List<LevelPlayed> Levels { get; } = new();
    public List<string> Violations { get; } = new();
    /// <summary>Coins earned so far by source; counted as doubles, since over weeks of play they pass the balance's own range.</summary>
    public double[] Sources { get; } = new double[4];
    public int Merges { get; private set; }
    public int Looks { get; private set; }
    public double WallSeconds { get; set; }

    /// <summary>Each new best gun and the hours of play when it first stood on the board.</summary>
    public List<(double Hours, int Gun)> BestRises { get; } = new();

    private int best = 1, completed, levelsWon;
    private int[]? board;
    private ulong expectedIncome;
    private bool incomeKnown;
    private int offlineClaims;
    private readonly Dictionary<string, ulong> lastAmounts = new(StringComparer.Ordinal);
    private DateTime openedAt;

    public void Earned(Source source, ulong coins) => Sources[(int)source] += coins;

    public void Merged() => Merges++;

    public void Opened(DateTime at)
    {
        openedAt = at;
        offlineClaims = 0;
        board = null; // the board is seen again once the new opening shows it
    }

    /// <summary>The offline earnings are paid once an opening: a second claim that paid would pay them twice.</summary>
    public void OfflinePaid()
    {
        if (++offlineClaims > 1) Fail($"the offline earnings were paid a second time in the opening of {openedAt:yyyy-MM-dd HH:mm}");
    }

    public void Level(LevelPlayed played)
    {
        Levels.Add(played);
        if (played.Won) levelsWon++;
        if (played.Level <= 0) return;
        // A level pays its reward once (a second time only for the watched double-reward video), on the income at its start.
        ulong once = Ironyard.Game.Core.Money.Multiply((ulong)Figures.RewardSeconds(played.Level), played.Income) * (played.Won ? 2UL : 1UL);
        ulong paid = played.Reward;
        // The balance stops at the top of its range, so near it only what still fits is paid.
        ulong room = ulong.MaxValue - played.BalanceBefore;
        bool fits = paid == Math.Min(once, room) || played.Doubled && paid == Math.Min(Ironyard.Game.Core.Money.Multiply(once, 2), room);
        if (!fits) Fail($"level {played.Level} ({(played.Won ? "won" : "lost")}{(played.Doubled ? ", doubled" : "")}) paid {paid}, not its reward {once} once");
    }

    /// <summary>The board's real earning rate: every gun standing on it pays its price each second.</summary>
    public static ulong BoardRate(Screen s)
    {
        ulong rate = 0;
        foreach (var slot in s.Slots())
            if (slot.Level > 0) rate = Ironyard.Game.Core.Money.Add(rate, Figures.Price(slot.Level));
        return rate;
    }

    /// <summary>The invariants, at one look: no balance wrapped, the income total follows the guns acquired,
    /// every piece stands in its slot, the best gun and the levels done never fall.</summary>
    public void Check(Screen s, double playSeconds)
    {
        Looks++;
        foreach (var key in s.PrefKeys())
        {
            if (key is not ("Currency" or "Gems" or "IncomePS" or "DefaultCost" or "TotalCurrency") && !key.StartsWith("CurrentCost", StringComparison.Ordinal)) continue;
            string text = s.Pref(key) ?? "";
            if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
            {
                Fail($"{key} holds '{text}', not an amount");
                continue;
            }
            // A subtraction below zero lands near the top of the range in one step; a balance that grew
            // there over hours of play (it stops at the top rather than wrapping) is no wrap.
            bool wasLow = !lastAmounts.TryGetValue(key, out ulong before) || before < 1UL << 62;
            if (v >= 1UL << 63 && wasLow) Fail($"{key} = {v}: a balance that wrapped round below zero (it was {before} a look before)");
            lastAmounts[key] = v;
        }

        int nowBest = s.Int("MaxProp", 1);
        if (nowBest < best) Fail($"the best gun fell from {best} to {nowBest}");
        for (int g = best + 1; g <= nowBest; g++) BestRises.Add((playSeconds / 3600, g));
        best = Math.Max(best, nowBest);
        int nowCompleted = s.Int("CompletedLevels");
        if (nowCompleted < completed) Fail($"the levels done fell from {completed} to {nowCompleted}");
        completed = Math.Max(completed, nowCompleted);

        if (!s.HasBoard) return;
        var slots = s.Slots();
        var now = slots.Select(x => x.Level).ToArray();
        foreach (var x in slots)
            if (x.Level != x.Piece) Fail($"slot {x.Slot} holds level {x.Level} but its piece is {x.Piece}");
        if (s.Pieces != now.Count(l => l > 0)) Fail($"{s.Pieces} pieces earn on a board of {now.Count(l => l > 0)} guns");
        if (now.Max() > best) Fail($"a level-{now.Max()} gun stands on the board but the best gun is {best}");

        ulong income = s.Money("IncomePS", 1);
        if (!incomeKnown && now.Any(l => l > 0))
        {
            // A new save's income total is its first gun's.
            expectedIncome = income;
            incomeKnown = true;
        }
        else if (board != null && board.Length == now.Length)
        {
            // Guns that arrived (bought, or given) add their price; a recycled one takes its price off; merges add nothing.
            var appeared = new List<int>();
            var gone = new List<int>();
            for (int i = 0; i < now.Length; i++)
            {
                if (board[i] == now[i]) continue;
                if (board[i] > 0) gone.Add(board[i]);
                if (now[i] > 0) appeared.Add(now[i]);
            }
            // A merge turns two guns of a level into one of the next: pair those off first.
            foreach (int level in appeared.ToList())
                if (level > 1 && gone.Count(g => g == level - 1) >= 2)
                {
                    gone.Remove(level - 1);
                    gone.Remove(level - 1);
                    appeared.Remove(level);
                }
            foreach (int level in appeared) expectedIncome = Ironyard.Game.Core.Money.Add(expectedIncome, Figures.Price(level));
            foreach (int level in gone) expectedIncome = Ironyard.Game.Core.Money.SubtractFloor(expectedIncome, Figures.Price(level));
        }
        if (incomeKnown && income != expectedIncome)
        {
            Fail($"the income total is {income}/s, but the guns acquired come to {expectedIncome}/s (board {string.Join(" ", now)})");
            expectedIncome = income;
        }
        board = now;
    }

    public void Sample(double playSeconds, DateTime now, Screen s)
    {
        Samples.Add(new Sample(playSeconds / 3600, (now - Simulation.FirstDay).TotalHours, s.Money("Currency", 100), s.Money("IncomePS", 1),
            s.HasBoard ? BoardRate(s) : Samples.LastOrDefault()?.BoardRate ?? 0, best, levelsWon, s.Money("Gems", 10), s.Int("TotalVideo"),
            (double[])Sources.Clone()));
    }

    private void Fail(string what)
    {
        if (Violations.Count < 50) Violations.Add(FormattableString.Invariant($"after {Samples.LastOrDefault()?.PlayHours ?? 0:0.000} h of play: {what}"));
    }

    // ---- Output ------------------------------------------------------------------------------------------

    public string SeriesCsv()
    {
        var csv = new StringBuilder("play_hours,calendar_hours,coins,income_per_second,board_per_second,best_gun,levels_won,gems,videos_watched,coins_board,coins_levels,coins_offline,coins_rewards\n");
        foreach (var x in Samples)
            csv.AppendLine(FormattableString.Invariant(
                $"{x.PlayHours:0.0000},{x.CalendarHours:0.000},{x.Coins},{x.Income},{x.BoardRate},{x.BestGun},{x.LevelsWon},{x.Gems},{x.Videos},{string.Join(",", x.Sources.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}"));
        return csv.ToString();
    }

    public string LevelsCsv()
    {
        var csv = new StringBuilder("play_hours,level,won,fight_seconds,seconds_away_from_board,reward,income_per_second,board_per_second,doubled,reward_over_board_meanwhile\n");
        foreach (var l in Levels)
            csv.AppendLine(FormattableString.Invariant(
                $"{l.PlayHours:0.0000},{l.Level},{(l.Won ? 1 : 0)},{l.FightSeconds:0.0},{l.Seconds:0.0},{l.Reward},{l.Income},{l.BoardRate},{(l.Doubled ? 1 : 0)},{RewardOverBoard(l):0.000}"));
        return csv.ToString();
    }

    /// <summary>A level's reward over what the board would have paid in the time the level took.</summary>
    public static double RewardOverBoard(LevelPlayed l) => l.BoardRate == 0 || l.Seconds <= 0 ? 0 : l.Reward / (l.BoardRate * l.Seconds);

    /// <summary>Hours of play until the best gun first reached <paramref name="level"/>; null when it never did.</summary>
    public double? HoursTo(int level) => level <= 1 ? 0 : BestRises.FirstOrDefault(x => x.Gun >= level) is { Gun: > 0 } r ? r.Hours : null;
}
