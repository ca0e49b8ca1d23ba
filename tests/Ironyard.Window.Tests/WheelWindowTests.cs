using System.Globalization;
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>The spin wheel in the real window: opened by its button on the board and spun with the free spin.</summary>
public class WheelWindowTests
{
    private static JsonElement? Label(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name).Cast<JsonElement?>().FirstOrDefault();

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    private static ulong Money(JsonElement dump, string key) =>
        ulong.Parse(dump.GetProperty("prefs").GetProperty(key).GetString()!, CultureInfo.InvariantCulture);

    [Fact]
    public void The_player_opens_the_wheel_by_its_button_and_the_free_spin_turns_it_and_pays_once()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("SlotState0", 2);
            store.SetInt("spin", 1);
            store.SetInt("oldDate", 20260501); // today's daily spin already given
            store.SetString("Currency", "500");
            store.SetString("Gems", "5");
        }
        string P(string name) => game.PathOf(name);
        var run = game.Run(string.Join('\n',
            $"2.5 dump {P("board.json")}",
            "2.6 tap @WheelButton",
            $"3.2 dump {P("open.json")}",
            "3.3 tap @SpinFree",
            $"4.0 screenshot {P("spin-a.png")}",
            $"4.0 dump {P("turning.json")}",
            $"4.3 screenshot {P("spin-b.png")}",
            $"10.0 dump {P("after.json")}",
            "10.1 quit") + "\n", timeoutSeconds: 90, extra: new[] { "--now", "2026-05-01T09:30:00" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        var board = game.ReadDump("board.json");
        Assert.Equal("1", Label(board, "SpinCount")?.GetProperty("text").GetString());
        var open = game.ReadDump("open.json");
        Assert.True(HasButton(open, "SpinFree"), "the free spin is offered");
        Assert.False(HasButton(open, "SpinGems") || HasButton(open, "SpinVideo"), "only the free spin while one is waiting");
        Assert.Equal("8X", Label(open, "SegmentLabel5")?.GetProperty("text").GetString());

        var turning = game.ReadDump("turning.json");
        Assert.False(HasButton(turning, "SpinFree") || HasButton(turning, "SpinGems") || HasButton(turning, "SpinVideo"), "no button while it turns");
        Assert.Equal(1, turning.GetProperty("prefs").GetProperty("spin").GetInt32()); // used up only when paid

        // Mid-spin: the wheel is drawn in many colours under its red pointer, and it moves between frames.
        var a = Picture.Load(P("spin-a.png"));
        var b = Picture.Load(P("spin-b.png"));
        Assert.True(a.DistinctColours(0.2, 0.25, 0.8, 0.6) > 200, "the wheel is drawn");
        var pointer = a.Mean(0.485, 0.215, 0.515, 0.245);
        Assert.True(pointer.R > 120 && pointer.G < 90, $"the red pointer at the top, got {pointer}");
        var segA = a.Mean(0.58, 0.30, 0.64, 0.34);
        var segB = b.Mean(0.58, 0.30, 0.64, 0.34);
        Assert.True(Math.Abs(segA.R - segB.R) + Math.Abs(segA.G - segB.G) + Math.Abs(segA.B - segB.B) > 20, $"the wheel turns: {segA} then {segB}");

        // Stopped: the spin is used up (or given back by the free-spin prize) and one prize was paid.
        var after = game.ReadDump("after.json");
        Assert.True(HasButton(after, "SpinGems") || HasButton(after, "SpinFree"), "the buttons are back");
        int spins = after.GetProperty("prefs").GetProperty("spin").GetInt32();
        // The smallest coin prize (segment 3's label, a plain number on this young board) is far above what
        // one level-2 gun pays in the six seconds between the two dumps.
        ulong smallestCoins = ulong.Parse(Label(open, "SegmentLabel3")!.Value.GetProperty("text").GetString()!, CultureInfo.InvariantCulture);
        bool gems = Money(after, "Gems") > 5, coins = Money(after, "Currency") >= Money(turning, "Currency") + smallestCoins;
        bool spinPrize = spins == 1;
        bool speed = Label(after, "SpeedTimer")?.GetProperty("text").GetString() is { } t && t != "00:00";
        Assert.True(spins is 0 or 1, $"spins {spins}");
        Assert.True(new[] { gems, coins, spinPrize, speed }.Count(x => x) == 1, $"one prize: gems {Money(after, "Gems")}, coins {Money(turning, "Currency")} to {Money(after, "Currency")}, spins {spins}, speed {speed}");
    }
}
