using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace Ironyard.Window.Tests;

/// <summary>
/// The first hour of a new player in the real window, played in lock step: the training level won by
/// aiming at the enemies the dump places on the canvas, the board built up to a level-4 gun, a gun
/// recycled and the best one selected, then level 1 won and its reward doubled by a video.
/// </summary>
public class JourneyWindowTests(ITestOutputHelper output)
{
    /// <summary>How long a journey took, for <c>bench/journeys.sh</c>: a figure, not a check.</summary>
    private void Took(string journey, Stopwatch clock) =>
        output.WriteLine($"journey: {journey} took {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");

    private static bool Has(JsonElement d, string button) => d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == button);

    private static bool Usable(JsonElement d, string button) =>
        d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == button && b.GetProperty("interactable").GetBoolean());

    private static string? Label(JsonElement d, string name) =>
        d.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name).Select(l => l.GetProperty("text").GetString()).FirstOrDefault();

    private static string Scene(JsonElement d) => d.GetProperty("scene").GetString()!;

    /// <summary>A shown element's rectangle in canvas units (top-left origin, y down).</summary>
    private static (double X, double Y, double W, double H) Rect(JsonElement d, string list, string name)
    {
        var r = d.GetProperty(list).EnumerateArray().First(e => e.GetProperty("name").GetString() == name)
            .GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }

    /// <summary>A shown button's rectangle as fractions of the picture.</summary>
    private static (double X0, double Y0, double X1, double Y1) Fractions(JsonElement d, string button)
    {
        var (x, y, w, h) = Rect(d, "buttons", button);
        return (x / 1080, y / 1920, (x + w) / 1080, (y + h) / 1920);
    }

    private static ulong Coins(JsonElement d) => ulong.Parse(d.GetProperty("prefs").GetProperty("Currency").GetString()!, CultureInfo.InvariantCulture);

    private static int PrefInt(JsonElement d, string key) => d.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static ulong PrefULong(JsonElement d, string key) =>
        d.GetProperty("prefs").TryGetProperty(key, out var v) ? ulong.Parse(v.GetString()!, CultureInfo.InvariantCulture) : 0;

    /// <summary>Slot number to gun level, from the saved slot states.</summary>
    private static Dictionary<int, int> Board(JsonElement d)
    {
        var slots = new Dictionary<int, int>();
        foreach (var p in d.GetProperty("prefs").EnumerateObject())
            if (p.Name.StartsWith("SlotState", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Number && p.Value.GetInt32() > 0)
                slots[int.Parse(p.Name["SlotState".Length..], CultureInfo.InvariantCulture)] = p.Value.GetInt32();
        return slots;
    }

    /// <summary>The saved board and the pieces standing on the board agree slot by slot.</summary>
    private static void BoardMatchesSaves(JsonElement d)
    {
        var saved = Board(d);
        foreach (var s in d.GetProperty("board").GetProperty("slots").EnumerateArray())
        {
            int slot = s.GetProperty("slot").GetInt32();
            Assert.Equal(saved.GetValueOrDefault(slot), s.GetProperty("state").GetInt32());
            Assert.Equal(saved.GetValueOrDefault(slot), s.GetProperty("piece").GetInt32());
        }
    }

    private static List<Ironyard.Testing.EnemyView> Targets(JsonElement d) => Ironyard.Testing.LevelView.Targets(d);

    /// <summary>Plays the running level to its end as the player who aims (the view dragged onto the enemies,
    /// the gun firing by itself) and requires it won.</summary>
    private static JsonElement AimUntilWon(WindowPlayer play, double limit)
    {
        var outcome = new Ironyard.Testing.AimingPlayer(play).PlayToTheEnd(limit);
        Assert.True(outcome.Won, $"the level was not won: {outcome}");
        Assert.NotEmpty(outcome.Downed);
        return play.After(0.1);
    }

    /// <summary>Leaves a level for the board, through the advertisement that may come first.</summary>
    private static JsonElement Home(WindowPlayer play)
    {
        play.Send("+0.05 tap @HomeButton");
        var d = play.Until(d => Scene(d) == "Merge" || Has(d, "AdClose"), "the board or an advertisement after HOME");
        if (Has(d, "AdClose"))
        {
            d = play.After(6.0);
            play.Send("+0.05 tap @AdClose");
            d = play.Until(d => Scene(d) == "Merge" && !Has(d, "AdClose"), "the board after the advertisement");
        }
        d = play.After(1.0);
        Assert.Equal("Merge", Scene(d));
        return d;
    }

    private static JsonElement BuyAll(WindowPlayer play, JsonElement d)
    {
        while (Usable(d, "BuyButton") && Board(d).Count < 16)
        {
            ulong before = Coins(d);
            int guns = Board(d).Count;
            play.Send("+0.05 tap @BuyButton");
            d = play.After(0.6);
            Assert.Equal(guns + 1, Board(d).Count);
            Assert.True(Coins(d) < before + 40, $"a purchase costs coins ({before} -> {Coins(d)})");
            Assert.Contains(1, Board(d).Values);
        }
        return d;
    }

    /// <summary>A merge to a new best shows the new gun: the player waits for its OK and taps it, and
    /// answers a rating question that may follow with LATER.</summary>
    private static JsonElement ConfirmReveal(WindowPlayer play, JsonElement d, int level)
    {
        d = play.Until(d => Has(d, "RevealOk"), "the new gun's OK");
        Assert.Equal("LV. " + level, Label(d, "RevealLevel"));
        play.Send("+0.05 tap @RevealOk");
        d = play.After(0.6);
        if (Has(d, "LaterButton"))
        {
            play.Send("+0.05 tap @LaterButton");
            d = play.After(0.6);
        }
        Assert.Null(Label(d, "RevealTitle"));
        return d;
    }

    /// <summary>Drags one gun onto another of its level, lowest levels first, until no two are alike.</summary>
    private static JsonElement MergeAll(WindowPlayer play, JsonElement d)
    {
        while (Board(d).GroupBy(kv => kv.Value).OrderBy(g => g.Key).FirstOrDefault(g => g.Count() >= 2) is { } twins)
        {
            var (from, onto) = (twins.ElementAt(0).Key, twins.ElementAt(1).Key);
            int level = twins.Key, count = Board(d).Count, best = PrefInt(d, "MaxProp");
            play.Send($"+0.05 drag @Slot{from} @Slot{onto} 0.4");
            d = play.After(1.2);
            if (level + 1 > best) d = ConfirmReveal(play, d, level + 1);
            var after = Board(d);
            Assert.False(after.ContainsKey(from), $"slot {from} emptied by the merge");
            Assert.Equal(level + 1, after.GetValueOrDefault(onto));
            Assert.Equal(count - 1, after.Count);
        }
        BoardMatchesSaves(d);
        return d;
    }

    /// <summary>Stands still in a level (no drag, so nothing comes under the crosshair) until the health runs out.</summary>
    [Fact]
    public void Level_two_lost_by_standing_still_refuses_the_continue_and_retries_from_the_failure_panel()
    {
        using var game = new GameProcess();
        // The state the first hour ends in: training and level 1 done, one level-4 gun, selected.
        Directory.CreateDirectory(game.Profile);
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("DragToAim", 1);
            store.SetInt("CompletedLevels", 1);
            store.SetInt("MaxProp", 4);
            store.SetInt("SelectedGun", 4);
            store.SetInt("SlotState3", 4);
            store.SetInt("TotalPlay", 2);
            store.SetInt("continue", 2);
            store.SetString("Currency", "494");
        }
        using var play = new WindowPlayer(game);
        var clock = Stopwatch.StartNew();

        var d = play.Until(d => Scene(d) == "Merge" && Has(d, "PlayButton"), "the board", 10);
        Assert.Equal("LEVEL 2", Label(d, "PlayLevel"));
        play.Send("+0.05 tap @PlayButton");
        d = play.Until(d => Has(d, "StartButton"), "level 2's start panel", 20);
        Assert.Equal("LEVEL 2", Label(d, "LevelTitle"));
        string total = Label(d, "KillCount")!.Split('/')[1];
        play.Send("+0.05 tap @StartButton");
        // Look up at the sky, away from every enemy, so that none comes under the crosshair's ring.
        for (int i = 0; i < 5; i++) play.Send("+0.1 drag 540 1750 540 350 0.4");
        d = play.After(1.0);
        Assert.False(Has(d, "StartButton"));
        play.Screenshot("level2-fight");

        d = play.Until(Ironyard.Testing.LevelView.PanelShown, "the continue offer once the health runs out", 90, 2.0);
        Assert.True(Has(d, "ContinueButton") && Has(d, "NoThanksButton"), $"the continue offer: {d}");
        Assert.Equal("OUT OF HEALTH!", Label(d, "Title"));
        Assert.Equal("0/" + total, Label(d, "KillCount"));
        play.Screenshot("out-of-health");

        play.Send("+0.05 tap @NoThanksButton");
        d = play.Until(d => Has(d, "RetryButton"), "the failure panel after NO THANKS", 10);
        Assert.False(Has(d, "ContinueButton"));
        Assert.False(Has(d, "NextButton") || Has(d, "DoubleButton"), "a lost level offers no next level and no doubled reward");
        Assert.Contains(d.GetProperty("labels").EnumerateArray(), l => l.GetProperty("text").GetString() == "LEVEL FAILED");
        Assert.Equal(1, PrefInt(d, "CompletedLevels"));
        play.Screenshot("failed");

        // Retry: perhaps an advertisement first, then level 2 again from its start.
        play.Send("+0.05 tap @RetryButton");
        d = play.Until(d => Has(d, "AdClose") || Has(d, "StartButton"), "an advertisement or level 2 again", 15);
        if (Has(d, "AdClose"))
        {
            d = play.After(6.0);
            play.Send("+0.05 tap @AdClose");
            d = play.Until(d => Has(d, "StartButton") && !Has(d, "AdClose"), "level 2 again after the advertisement", 15);
        }
        Assert.Equal("LEVEL 2", Label(d, "LevelTitle"));
        Assert.Equal("0/" + total, Label(d, "KillCount"));
        Assert.False(Has(d, "RetryButton"));
        play.Screenshot("retried");

        play.Quit();
        Took("level 2 lost and retried", clock);
    }

    [Fact]
    public void A_new_player_wins_the_training_builds_a_level_four_gun_and_wins_level_one_doubling_the_reward()
    {
        using var game = new GameProcess();
        using var play = new WindowPlayer(game);
        var clock = Stopwatch.StartNew();

        // First launch: the training level, its enemies placed on the canvas for the aim.
        var d = play.After(6.0);
        Assert.Equal("Map1", Scene(d));
        Assert.Equal("TRAINING", Label(d, "LevelTitle"));
        Assert.NotEmpty(Targets(d));
        Assert.All(Targets(d), t => Assert.InRange(t.X!.Value, -2000, 3000));
        play.Screenshot("training");

        d = AimUntilWon(play, 60);
        Assert.True(Has(d, "HomeButton"), "the training's success panel offers HOME");
        Assert.Equal("LEVEL COMPLETE", d.GetProperty("labels").EnumerateArray().Select(l => l.GetProperty("text").GetString()).First(t => t == "LEVEL COMPLETE"));
        var kills = Label(d, "KillCount")!.Split('/');
        Assert.Equal(kills[1], kills[0]);
        Assert.All(d.GetProperty("enemies").EnumerateArray(), e => Assert.False(e.GetProperty("alive").GetBoolean()));
        play.Screenshot("training-won");

        // The board: the starting gun, then every gun the coins buy, merged up to level 4.
        d = Home(play);
        Assert.Equal(new[] { 1 }, Board(d).Values.ToArray());
        Assert.False(d.TryGetProperty("enemies", out _), "no enemies listed outside a level");
        play.Screenshot("board");
        d = BuyAll(play, d);
        Assert.True(Board(d).Count >= 5, $"the training's coins bought guns: board {string.Join(",", Board(d))}");
        play.Screenshot("bought");
        d = MergeAll(play, d);
        for (int round = 0; round < 6 && !Board(d).ContainsValue(4); round++)
        {
            d = play.After(4.0); // the guns earn coins meanwhile
            d = MergeAll(play, BuyAll(play, d));
        }
        Assert.True(Board(d).ContainsValue(4), $"a level-4 gun: board {string.Join(",", Board(d))}");
        Assert.Equal(4, PrefInt(d, "MaxProp"));
        play.Screenshot("level-four");

        // The shop lists the guns; at this stage it offers them for coins and keeps the higher ones locked.
        var (px0, py0, px1, py1) = Fractions(d, "PlayButton"); // where PLAY stands on the bare board
        play.Send("+0.05 tap @ShopButton");
        d = play.After(0.8);
        Assert.Equal("GUN SHOP", Label(d, "ShopTitle"));
        Assert.True(Has(d, "CloseShop"));
        Assert.False(Has(d, "PlayButton"), "the dump lists no PLAY under the open shop");
        var shopShot = Picture.Load(play.Screenshot("shop"));
        var underShop = shopShot.Mean(px0, py0, px1, py1);
        Assert.False(underShop.G > underShop.R + 50, $"PLAY is covered by the open shop, got {underShop} where it stands");
        play.Send("+0.05 tap @CloseShop");
        d = play.After(0.8);
        Assert.False(Has(d, "CloseShop"));

        // Recycle the weakest gun for gems, then select the best.
        var board = Board(d);
        int low = board.MinBy(kv => kv.Value).Key, best = board.MaxBy(kv => kv.Value).Key;
        Assert.True(board[low] <= 2, $"a gun two levels below the best to recycle: board {string.Join(",", board)}");
        ulong gems = PrefULong(d, "Gems");
        play.Send($"+0.05 drag @Slot{low} @RecycleSlot 0.4");
        d = play.After(1.5);
        Assert.False(Board(d).ContainsKey(low), "the recycled gun left the board");
        Assert.Equal(board.Count - 1, Board(d).Count);
        Assert.True(PrefULong(d, "Gems") > gems, $"recycling paid gems ({gems} -> {PrefULong(d, "Gems")})");
        play.Send($"+0.05 drag @Slot{best} @SelectSlot 0.4");
        d = play.After(1.2);
        Assert.Equal(4, PrefInt(d, "SelectedGun"));
        Assert.Equal("LV. 4", Label(d, "SelectedLevel"));
        Assert.Equal(4, Board(d)[best]);
        play.Screenshot("selected");

        // Level 1 with the level-4 gun, won by aiming.
        play.Send("+0.05 tap @PlayButton");
        d = play.Until(d => Has(d, "StartButton"), "the level's start panel", 20);
        Assert.Equal("LEVEL 1", Label(d, "LevelTitle"));
        Assert.Contains(d.GetProperty("labels").EnumerateArray(), l => l.GetProperty("text").GetString() == "YARD LANCER");
        play.Screenshot("level1-start");
        play.Send("+0.05 tap @StartButton");
        d = play.Until(d => Targets(d).Count > 0, "level 1's first enemy in view", 20);
        d = AimUntilWon(play, 90);
        Assert.True(Has(d, "DoubleButton") && Has(d, "NextButton"), "the success panel offers the doubled reward and the next level");
        kills = Label(d, "KillCount")!.Split('/');
        Assert.Equal(kills[1], kills[0]);
        d = play.After(1.5); // the reward has flown into the balance
        ulong reward = ulong.Parse(Label(d, "RewardText")!, CultureInfo.InvariantCulture);
        ulong afterWin = Coins(d);
        play.Screenshot("level1-won");

        // The doubled reward: the video watched to its end pays the reward once more.
        int paid = d.GetProperty("ads").GetProperty("rewardsPaid").GetInt32();
        play.Send("+0.05 tap @DoubleButton");
        d = play.After(1.0);
        Assert.True(d.GetProperty("ads").GetProperty("frozen").GetBoolean(), "the video is on screen and the game behind it frozen");
        play.Screenshot("double-video");
        d = play.After(6.0);
        play.Send("+0.05 tap @AdClose");
        d = play.After(2.5);
        Assert.False(d.GetProperty("ads").GetProperty("frozen").GetBoolean());
        Assert.Equal(paid + 1, d.GetProperty("ads").GetProperty("rewardsPaid").GetInt32());
        Assert.True(Coins(d) >= afterWin + reward, $"the video paid the reward again ({afterWin} + {reward} -> {Coins(d)})");
        play.Screenshot("doubled");
        // With the video used, NEXT closes up to the centre, and the balance pill leaves the level's name whole.
        Assert.False(Has(d, "DoubleButton"));
        var next = Rect(d, "buttons", "NextButton");
        Assert.InRange(next.X + next.W / 2, 538, 542);
        var title = Rect(d, "labels", "LevelTitle");
        var pill = Rect(d, "labels", "Balance");
        Assert.True(title.Y + title.H <= pill.Y - 8, $"the coin pill (label {pill}) stays below the level's name {title}");

        // Back on the board, level 1 counts as done and PLAY offers level 2. (The list of all levels is a
        // designer's tool: the board shows its button only while the unlock switch is on.)
        d = Home(play);
        Assert.Equal(1, PrefInt(d, "CompletedLevels"));
        Assert.Equal("LEVEL 2", Label(d, "PlayLevel"));
        Assert.False(Has(d, "LevelListButton"));
        Assert.Equal(4, Board(d)[best]);
        play.Screenshot("board-after-level1");

        play.Quit();
        Took("the first hour", clock);
    }
}
