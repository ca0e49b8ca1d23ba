using System.Diagnostics;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Testing;

namespace Ironyard.Balance;

/// <summary>
/// A player profile playing the real game over simulated days. Each sitting opens the game on the
/// profile's save at its hour of the simulated calendar, plays it with taps, drags and the trigger,
/// and closes it; the time between sittings passes on the wall clock only, so the game's own offline
/// earnings, boxes, daily quests and daily spin see it as a player's absence. The board runs at
/// <see cref="GameOpening.BoardStep"/>, levels at the game's own step with the player who aims.
/// </summary>
public sealed class Simulation
{
    /// <summary>The first sitting's day: a calendar start the clock-based features count from.</summary>
    public static readonly DateTime FirstDay = new(2026, 5, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>Seconds a player takes between two actions on the board.</summary>
    private const double Think = 0.4;

    /// <summary>Board seconds between two looks at the wheel, the boxes and the quests.</summary>
    private const double ExtrasEvery = 180;

    private static readonly string[] CloseButtons =
        ["PanelClose", "GiftClose", "QuestClose", "ShowcaseClose", "GemShopClose", "SettingsClose", "AirDropClose", "LaterButton", "StayButton"];

    private readonly Profile profile;
    private readonly string folder;
    private readonly int seed;
    private readonly Action<string>? progress;
    private readonly Stopwatch wall = new();
    private GameOpening game = null!;
    private double playBefore;
    private double nextSample, boardSince, lastExtras = double.NegativeInfinity;
    private int opening;

    public Simulation(Profile profile, string folder, int seed = 1, Action<string>? progress = null)
    {
        this.profile = profile;
        this.folder = folder;
        this.seed = seed;
        this.progress = progress;
        Directory.CreateDirectory(folder);
        Ledger = new Ledger(profile);
    }

    public Ledger Ledger { get; }

    /// <summary>Seconds of play so far (the game open), over every sitting.</summary>
    public double PlaySeconds => playBefore + (game?.Seconds ?? 0);

    /// <summary>Plays <paramref name="days"/> calendar days of the profile's sittings, or stops once
    /// <paramref name="playHours"/> hours of play are done (the last sitting cut short).</summary>
    public Ledger Run(double days, double? playHours = null)
    {
        wall.Start();
        double limit = (playHours ?? double.PositiveInfinity) * 3600;
        for (int day = 0; day < Math.Ceiling(days); day++)
            foreach (var (hour, minutes) in profile.Sessions)
            {
                var at = FirstDay.AddDays(day).AddHours(hour);
                if (at >= FirstDay.AddDays(days) || playBefore >= limit) return Finish();
                Sitting(at, Math.Min(minutes * 60, limit - playBefore));
            }
        return Finish();
    }

    private Ledger Finish()
    {
        Ledger.WallSeconds = wall.Elapsed.TotalSeconds;
        return Ledger;
    }

    private void Sitting(DateTime at, double seconds)
    {
        opening++;
        using (game = new GameOpening(folder, at, seed * 1000 + opening))
        {
            Ledger.Opened(at);
            ReachBoard();
            boardSince = game.Seconds;
            while (game.Seconds < seconds)
            {
                var s = Look();
                if (Overlay(s)) continue;
                if (profile.LevelEveryMinutes is { } every && game.Seconds - boardSince >= every * 60 && seconds - game.Seconds > 120 && s.Has("PlayButton"))
                {
                    PlayLevel();
                    boardSince = game.Seconds;
                    continue;
                }
                if (profile.Extras && game.Seconds - lastExtras >= ExtrasEvery)
                {
                    lastExtras = game.Seconds;
                    Extras(s);
                    continue;
                }
                if (!BoardAction(s)) Wait(1.0, Source.Board);
            }
            var last = Look();
            Ledger.Sample(PlaySeconds, game.Now, last);
            double played = PlaySeconds;
            playBefore += game.Seconds;
            progress?.Invoke($"{profile.Name}: day {(at - FirstDay).TotalDays + 1:0.0}, {played / 3600:0.00} h played, best gun {last.Int("MaxProp", 1)}, " +
                $"level {last.Int("CompletedLevels")} done, coins {last.Money("Currency", 100)}, income {last.Money("IncomePS", 1)}/s; {wall.Elapsed.TotalSeconds:0} s of wall time");
        }
        game = null!;
        lastExtras = double.NegativeInfinity;
        freeRefusedUntil = 0;
    }

    // ---- Looking, waiting and the coins each kind of action brings ------------------------------------

    private Screen Look()
    {
        var s = game.Look();
        Ledger.Check(s, PlaySeconds);
        if (game.Seconds + playBefore >= nextSample)
        {
            Ledger.Sample(PlaySeconds, game.Now, s);
            nextSample = PlaySeconds + 60;
        }
        return s;
    }

    /// <summary>Runs an action and books the coins it brought, after what it spent, to a source. The coins are
    /// read where the balance label reads them, without a whole look at the screen.</summary>
    private void Booked(Source source, Func<ulong> actionSpending)
    {
        ulong before = CurrencyManager.Value;
        ulong spent = actionSpending();
        ulong after = CurrencyManager.Value;
        Ledger.Earned(source, after + spent >= before ? after + spent - before : 0);
    }

    private void Booked(Source source, Action action) => Booked(source, () =>
    {
        action();
        return 0UL;
    });

    private void Wait(double seconds, Source source) => Booked(source, () => game.Run(seconds));

    private void Tap((double X, double Y) at, Source source = Source.Board) => Booked(source, () =>
    {
        game.TapAt(at.X, at.Y);
        game.Run(Think);
    });

    private bool TapIf(Screen s, string name, Source source = Source.Board)
    {
        if (s.Button(name) is not { } at) return false;
        Tap(at, source);
        return true;
    }

    // ---- Getting to the board ---------------------------------------------------------------------------

    /// <summary>From the start: through the splash to the board, playing the training level on the way
    /// when the game begins with it.</summary>
    private void ReachBoard()
    {
        for (int i = 0; i < 600; i++)
        {
            var s = Look();
            if (s.Scene == "Merge" && s.Has("PlayButton")) return;
            if (s.Scene.StartsWith("Map", StringComparison.Ordinal) && s.AdShowing == "" && TapIf(s, "OkButton")) continue;
            if (s.Scene.StartsWith("Map", StringComparison.Ordinal) && !s.Has("StartButton") && s.Root.TryGetProperty("enemies", out _) && !Overlay(s))
            {
                FightToTheEnd(level: 0);
                continue;
            }
            if (!Overlay(s)) game.Run(0.5);
        }
        throw new InvalidOperationException("the board was not reached: " + string.Join(",", game.Look().ButtonNames()));
    }

    /// <summary>Whatever stands between the player and the board: an advert, the new-gun reveal, the
    /// offline earnings, the free gun, an open panel. True when it did something.</summary>
    private bool Overlay(Screen s)
    {
        if (s.AdShowing != "")
        {
            // A rewarded video is watched to its end; an interstitial is closed once it may be.
            bool video = s.AdShowing == "rewarded";
            Wait(video ? 5.3 : 3.3, video ? lastVideoFor : Source.Board);
            if (game.Look().Button("AdClose") is { } close) Tap(close, video ? lastVideoFor : Source.Board);
            return true;
        }
        if (TapIf(s, "RevealOk")) return true;
        // A box's result panel stands over the boxes: collect what it gave.
        if (s.ButtonNames().FirstOrDefault(n => n.EndsWith("Collect", StringComparison.Ordinal)) is { } collect && TapIf(s, collect, Source.Rewards)) return true;
        if (s.Has("OfflineClaim"))
        {
            if (profile.Videos && WatchFor(s, "OfflineDouble", Source.Offline)) return true;
            // A tap while the panel still slides in does nothing; the one that claims must pay once only.
            ulong before = CurrencyManager.Value;
            bool tapped = TapIf(s, "OfflineClaim", Source.Offline);
            if (CurrencyManager.Value > before) Ledger.OfflinePaid();
            return tapped;
        }
        if (TapIf(s, "XpClaimButton", Source.Rewards) || TapIf(s, "AirDropClaim", Source.Rewards) || TapIf(s, "AirDropOpen", Source.Rewards)) return true;
        foreach (var name in CloseButtons)
            if (TapIf(s, name)) return true;
        return false;
    }

    private Source lastVideoFor = Source.Rewards;
    private double freeRefusedUntil;

    /// <summary>Taps a video button when the profile watches videos; the video's coins are booked to <paramref name="source"/>.</summary>
    private bool WatchFor(Screen s, string button, Source source)
    {
        if (!profile.Videos || s.Button(button) is not { } at) return false;
        lastVideoFor = source;
        Tap(at, source);
        for (int i = 0; i < 20 && game.Look().AdShowing == ""; i++) game.Run(0.2);
        return true;
    }

    // ---- The board --------------------------------------------------------------------------------------

    /// <summary>One thing a player does on the board: merge a pair, buy a gun, or make room. False when there is nothing to do.</summary>
    private bool BoardAction(Screen s)
    {
        var slots = s.Slots();
        if (slots.Count == 0) return false;
        // A free gun from the queue; when a tap on FREE places none, FREE is left alone for half a minute.
        if (game.Seconds >= freeRefusedUntil && s.Has("FreeButton"))
        {
            int guns = Prop.allProps.Count;
            TapIf(s, "FreeButton");
            if (Prop.allProps.Count <= guns) freeRefusedUntil = game.Seconds + 30;
            return true;
        }
        // The lowest pair whose two slots a finger reaches (a button drawn over a slot takes the press instead).
        var two = slots.Where(x => x.Level > 0 && x.Level < Figures.Guns).GroupBy(x => x.Level).Where(g => g.Count() >= 2).OrderBy(g => g.Key)
            .Select(g => g.Where(x => game.Reaches(x.Centre, x.Slot)).Take(2).ToArray()).FirstOrDefault(p => p.Length == 2);
        if (two != null)
        {
            Booked(Source.Board, () =>
            {
                game.DragBetween(two[0].Centre, two[1].Centre);
                game.Run(Think);
            });
            Ledger.Merged();
            return true;
        }
        bool full = slots.All(x => x.Level > 0);
        if (!full && s.Button("BuyButton") is { } buy)
        {
            ulong price = s.Money("DefaultCost");
            int guns = Prop.allProps.Count;
            Booked(Source.Board, () =>
            {
                game.TapAt(buy.X, buy.Y);
                game.Run(Think);
                return Prop.allProps.Count > guns ? price : 0UL;
            });
            return true;
        }
        if (full && game.CentreOf("RecycleSlot") is { } bin)
        {
            // A full board with no pair: the weakest gun goes to the recycle slot for gems.
            var weakest = slots.OrderBy(x => x.Level).First();
            if (weakest.Level <= s.Int("MaxProp", 1) - 2)
            {
                Booked(Source.Board, () =>
                {
                    game.DragBetween(weakest.Centre, bin);
                    game.Run(Think);
                });
                return true;
            }
        }
        return false;
    }

    /// <summary>The wheel's free spins, the boxes that are ready and the quests that are done.</summary>
    private void Extras(Screen s)
    {
        if (s.Label("SpinCount") is { } spins && spins != "0" && spins != "" && TapIf(s, "WheelButton"))
        {
            var w = game.Look();
            if (TapIf(w, "SpinFree", Source.Rewards) || profile.Videos && WatchFor(w, "SpinVideo", Source.Rewards))
                Wait(9, Source.Rewards);
            CloseAll();
        }
        if (TapIf(game.Look(), "GiftButton"))
        {
            for (int i = 0; i < 4; i++)
            {
                var g = game.Look();
                if (!TapIf(g, "OpenButton", Source.Rewards)) break;
                Wait(2, Source.Rewards);
                // The box's result panel: claim what it gave.
                for (int k = 0; k < 4 && ClaimResult(game.Look()); k++) { }
            }
            CloseAll();
        }
        if (TapIf(game.Look(), "QuestButton"))
        {
            for (int i = 0; i < 8 && game.Look() is var q && q.ButtonNames().FirstOrDefault(n => n.StartsWith("QuestClaim", StringComparison.Ordinal)) is { } claim; i++)
            {
                TapIf(q, claim, Source.Rewards);
                game.Run(0.5);
            }
            CloseAll();
        }
        // The air drop's crate, and the double speed offered for a video.
        if (TapIf(game.Look(), "AirDropButton"))
        {
            var a = game.Look();
            if (!WatchFor(a, "AirDropVideo", Source.Rewards)) TapIf(a, "AirDropOpen", Source.Rewards);
            Wait(2, Source.Rewards);
            CloseAll();
        }
        if (profile.Videos && TapIf(game.Look(), "SpeedButton"))
        {
            WatchFor(game.Look(), "SpeedVideo", Source.Board);
            Wait(1, Source.Board);
            CloseAll();
        }
    }

    private bool ClaimResult(Screen s)
    {
        foreach (var name in s.ButtonNames())
            if (name.EndsWith("Collect", StringComparison.Ordinal))
                return TapIf(s, name, Source.Rewards);
        return false;
    }

    /// <summary>Closes every open panel with its close button, as a player leaves a panel.</summary>
    private void CloseAll()
    {
        for (int i = 0; i < 6; i++)
        {
            var s = game.Look();
            if (!Overlay(s)) return;
        }
    }

    // ---- Levels -----------------------------------------------------------------------------------------

    private void PlayLevel()
    {
        var s = Look();
        int level = int.TryParse(s.Label("PlayLevel")?.Replace("LEVEL ", "", StringComparison.Ordinal), out int n) ? n : 0;
        ulong income = s.Money("IncomePS", 1), rate = Ledger.BoardRate(s);
        int videosBefore = s.Int("TotalVideo");
        double started = game.Seconds;
        Tap(s.Button("PlayButton")!.Value);
        for (int i = 0; i < 400 && !game.Look().Has("StartButton"); i++) game.Run(0.1);
        var loadout = game.Look();
        var start = loadout.Button("StartButton") ?? throw new InvalidOperationException("no START in the level");
        // Counted from the loadout, where the board no longer pays, to the end panel.
        ulong before = loadout.Money("Currency", 100);
        game.Step = GameOpening.LevelStep;
        game.TapAt(start.X, start.Y);
        var (outcome, end) = FightToTheEnd(level);
        ulong reward = end.Money("Currency", 100) >= before ? end.Money("Currency", 100) - before : 0;
        ReachBoard();
        Ledger.Earned(Source.Levels, reward);
        Ledger.Level(new LevelPlayed(PlaySeconds / 3600, level, outcome.Won, outcome.Seconds, game.Seconds - started, reward, income,
            rate, end.Int("TotalVideo") > videosBefore, before));
    }

    /// <summary>The fight, by the player who aims, and its end panel: the doubled reward when videos are
    /// watched, then HOME.</summary>
    private (LevelOutcome Outcome, Screen End) FightToTheEnd(int level)
    {
        game.Step = GameOpening.LevelStep;
        var outcome = new AimingPlayer(game) { TakeContinue = profile.Videos }.PlayToTheEnd(400);
        var s = game.Look();
        // After the last level the "all levels cleared" card stands over the end panel, with HOME as its OK.
        if (outcome.Won && profile.Videos && s.Has("DoubleButton") && !s.Has("OkButton"))
        {
            lastVideoFor = Source.Levels;
            game.TapAt(s.Button("DoubleButton")!.Value.X, s.Button("DoubleButton")!.Value.Y);
            for (int i = 0; i < 20 && game.Look().AdShowing == ""; i++) game.Run(0.2);
            game.Run(5.3);
            if (game.Look().Button("AdClose") is { } close) game.TapAt(close.X, close.Y);
            game.Run(1.5);
        }
        game.Run(1.0);
        s = game.Look();
        var home = s.Button("OkButton") ?? s.Button("HomeButton") ?? throw new InvalidOperationException($"level {level}: no way home from {string.Join(",", s.ButtonNames())}");
        game.TapAt(home.X, home.Y);
        game.Step = GameOpening.BoardStep;
        game.Run(0.5);
        return (outcome, s);
    }
}
