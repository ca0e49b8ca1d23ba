using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>A player whose mini and mega boxes came ready while the game was closed opens them by taps.</summary>
public class RewardBoxWindowTests
{
    private const string Now = "2026-05-01T09:30:00";
    private static readonly int Stamp = Game.Platform.WallClockStamps.Seconds(new DateTime(2026, 5, 1, 9, 30, 0));

    private static List<string?> Labels(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name).Select(l => l.GetProperty("text").GetString()).ToList();

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    private static int Guns(JsonElement dump, int level) =>
        dump.GetProperty("board").GetProperty("slots").EnumerateArray().Count(s => s.GetProperty("state").GetInt32() == level);

    private static ulong Money(JsonElement dump, string key) => ulong.Parse(dump.GetProperty("prefs").GetProperty(key).GetString()!, CultureInfo.InvariantCulture);

    [Fact]
    public void The_badge_calls_the_player_to_the_gift_panel_where_the_ready_boxes_open_and_pay()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        using (var store = SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("MaxProp", 5);
            store.SetInt("DefaultID", 4);
            store.SetInt("SlotState0", 3);
            store.SetString("IncomePS", "5");
            store.SetString("Gems", "10");
            store.SetInt("oldDate", 20260501);
            store.SetInt("MiniBox", Stamp - 400);     // ready: five minutes is up
            store.SetInt("ClassicBox", Stamp - 100);  // 500 s to go
            store.SetInt("MegaBox", Stamp - 18100);   // ready
        }

        string script = string.Join("\n",
            $"2.6 dump {game.PathOf("board.json")}",
            "2.8 tap @GiftButton",
            $"3.4 dump {game.PathOf("gift.json")}",
            "3.6 tap @OpenButton",   // the mini box, first of the ready ones
            "3.8 key escape",        // the cards are still turning up: the key leaves the result alone
            $"6.4 dump {game.PathOf("mini.json")}",
            "6.6 tap @MiniCollect",
            "7.0 tap @OpenButton",   // the mega box, the one ready box left
            $"11.0 dump {game.PathOf("mega.json")}",
            $"11.0 screenshot {game.PathOf("mega.png")}",
            "11.2 tap @MegaCollect",
            $"11.8 dump {game.PathOf("after.json")}",
            "12.0 tap @GiftClose",
            "12.4 tap @FreeButton",  // the first of the mega box's ten free guns onto the board
            $"12.9 dump {game.PathOf("placed.json")}",
            "13.0 quit", "");
        var run = game.Run(script, extra: new[] { "--now", Now });
        Assert.True(run.ExitCode == 0, run.Stderr);

        var board = game.ReadDump("board.json");
        Assert.Contains("!", Labels(board, "GiftBadgeMark"));

        var gift = game.ReadDump("gift.json");
        var times = Labels(gift, "TimerText");
        Assert.True(times.Count == 2, "timers: " + string.Join(", ", times));
        // The classic box started 100 s before the game did, and 3.4 s have gone by since.
        Assert.Contains(times, t => t is "00:08:17" or "00:08:16");
        Assert.Contains(times, t => t is not null && t.StartsWith("23:59:", StringComparison.Ordinal));
        Assert.Equal(2, gift.GetProperty("buttons").EnumerateArray().Count(b => b.GetProperty("name").GetString() == "OpenButton"));

        var mini = game.ReadDump("mini.json");
        Assert.True(HasButton(mini, "MiniCollect"), "the result is still open after the early back key, its COLLECT shown");
        Assert.Equal(new[] { "50" }, Labels(mini, "CoinAmount"));        // 10 × an income of 5
        Assert.True(Money(mini, "Gems") > 10UL, "the mini box paid gems");

        var mega = game.ReadDump("mega.json");
        Assert.True(HasButton(mega, "MegaCollect"));
        Assert.Equal(1, mega.GetProperty("prefs").GetProperty("spin").GetInt32());
        Assert.Contains("LV. 5", Labels(mega, "GunLevel"));
        // Its ten guns wait in the free gun pack rather than crowding the board.
        Assert.Equal(0, Guns(mega, 5));
        Assert.Equal(string.Join(' ', Enumerable.Repeat("5", 10)), mega.GetProperty("prefs").GetProperty("freeItemData").GetString());
        Assert.InRange(mega.GetProperty("prefs").GetProperty("MegaBox").GetInt32() - Stamp, 5, 12); // a new wait, from when it was opened

        var after = game.ReadDump("after.json");
        Assert.Empty(Labels(after, "GiftBadgeMark"));
        Assert.False(HasButton(after, "OpenButton"), "no box is ready any more");

        // The free button stands in for BUY and places one gun a tap.
        var placed = game.ReadDump("placed.json");
        Assert.Equal(1, Guns(placed, 5));
        Assert.Equal(new[] { "9 FREE" }, Labels(placed, "FreeCount"));

        // The picture: the mega box's purple banner over the dimmed board, its cards drawn.
        var shot = Picture.Load(game.PathOf("mega.png"));
        var banner = shot.Mean(0.3, 0.12, 0.7, 0.16);
        Assert.True(banner.B > banner.G + 40 && banner.R > banner.G + 20, $"the banner is purple, got {banner}");
        Assert.True(shot.DistinctColours(0.1, 0.25, 0.9, 0.6) > 40, "the cards are drawn");
    }
}
