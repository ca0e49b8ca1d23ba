using System.Globalization;
using System.Text.Json;
using Ironyard.Testing;
using static Ironyard.Testing.LevelView;

namespace Ironyard.Window.Tests;

/// <summary>
/// A brand-new player in the real window, who after the training level does only what the finger
/// shows: taps where it taps, drags from where it presses to where it lets go, confirms the new gun,
/// and taps where the hand points, into level 1.
/// </summary>
public class TutorialWindowTests
{
    private sealed record Hint(string Name, double X, double Y);

    private static List<Hint> Hints(JsonElement d) => d.GetProperty("hints").EnumerateArray()
        .Select(h => new Hint(h.GetProperty("name").GetString()!, h.GetProperty("point")[0].GetDouble(), h.GetProperty("point")[1].GetDouble()))
        .ToList();

    private static Hint? Finger(JsonElement d, string name) => Hints(d).FirstOrDefault(h => h.Name == name);

    private static int PrefInt(JsonElement d, string key) => d.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static int Guns(JsonElement d) => d.GetProperty("board").GetProperty("slots").EnumerateArray().Count(s => s.GetProperty("piece").GetInt32() > 0);

    private static bool Within(JsonElement d, string list, string name, Hint at)
    {
        var r = d.GetProperty(list).EnumerateArray().First(e => e.GetProperty("name").GetString() == name)
            .GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return at.X >= r[0] && at.X <= r[0] + r[2] && at.Y >= r[1] && at.Y <= r[1] + r[3];
    }

    /// <summary>The board slot whose rectangle holds a point.</summary>
    private static int SlotAt(JsonElement d, Hint at) => d.GetProperty("board").GetProperty("slots").EnumerateArray()
        .Where(s =>
        {
            var r = s.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            return at.X >= r[0] && at.X <= r[0] + r[2] && at.Y >= r[1] && at.Y <= r[1] + r[3];
        })
        .Select(s => s.GetProperty("slot").GetInt32()).DefaultIfEmpty(-1).First();

    private static string At(Hint h) => $"{h.X.ToString("0.#", CultureInfo.InvariantCulture)} {h.Y.ToString("0.#", CultureInfo.InvariantCulture)}";

    [Fact]
    public void A_new_player_follows_the_finger_from_the_first_board_to_a_merge_and_the_hand_into_level_one()
    {
        using var game = new GameProcess();
        using var run = new WindowPlayer(game);

        // The first launch plays the training level; won by aiming, then home to the board.
        var d = run.Until(d => Scene(d) == "Map1" && Targets(d).Count > 0, "the training level", 15, 0.5);
        Assert.True(new AimingPlayer(run).PlayToTheEnd(60).Won, "the training is won");
        run.Send("+0.05 tap @HomeButton");
        d = run.Until(d => Scene(d) == "Merge" || Has(d, "AdClose"), "the board or an advertisement", 15, 0.5);
        if (Has(d, "AdClose"))
        {
            run.After(6.0);
            run.Send("+0.05 tap @AdClose");
            d = run.Until(d => Scene(d) == "Merge" && !Has(d, "AdClose"), "the board after the advertisement", 15, 0.5);
        }

        // From the board's first frame the finger taps on BUY, and nothing else points anywhere.
        d = run.Until(d => Finger(d, "TutorialHint") != null, "the finger on the board", 2, 0.1);
        var tap = Finger(d, "TutorialHint")!;
        Assert.True(Within(d, "buttons", "BuyButton", tap), $"the finger {tap} taps on BUY");
        Assert.Single(Hints(d));
        Assert.Equal(1, Guns(d));
        run.Screenshot("finger-on-buy");
        run.Send($"+0.05 tap {At(tap)}");
        d = run.After(0.3);
        Assert.Equal(2, Guns(d));
        Assert.Equal(3, PrefInt(d, "Hint"));
        Assert.Null(Finger(d, "TutorialHint"));

        // The finger then presses on a gun and slides onto its twin: follow it from where it first
        // presses to where it lifts, then drag the same way.
        var path = new List<Hint>();
        d = run.Until(d => Finger(d, "TutorialHint") != null, "the finger on a gun", 2, 0.05);
        while (Finger(d, "TutorialHint") is { } seen)
        {
            path.Add(seen);
            if (path.Count == 10) run.Screenshot("finger-dragging");
            d = run.After(0.05);
        }
        var (from, to) = (SlotAt(d, path[0]), SlotAt(d, path[^1]));
        Assert.True(from >= 0 && to >= 0 && from != to, $"the finger went from one slot to another: {string.Join(" ", path)}");
        var board = d.GetProperty("board").GetProperty("slots").EnumerateArray().ToDictionary(s => s.GetProperty("slot").GetInt32(), s => s.GetProperty("piece").GetInt32());
        Assert.Equal((1, 1), (board[from], board[to]));
        run.Send($"+0.05 drag {At(path[0])} {At(path[^1])} 0.5");
        d = run.After(1.0);
        Assert.Equal(2, PrefInt(d, "MaxProp"));
        Assert.Equal(5, PrefInt(d, "Hint"));
        Assert.Empty(Hints(d));

        // The new gun's reveal: its OK is what the screen asks for.
        d = run.Until(d => Has(d, "RevealOk"), "the new gun's OK", 5, 0.1);
        run.Screenshot("new-gun");
        run.Send("+0.05 tap @RevealOk");
        d = run.After(0.6);
        if (Has(d, "LaterButton"))
        {
            run.Send("+0.05 tap @LaterButton");
            d = run.After(0.6);
        }

        // The hand points at PLAY; a tap where it points starts level 1.
        d = run.Until(d => Finger(d, "PlayHand") != null, "the hand towards PLAY", 4, 0.1);
        var hand = Finger(d, "PlayHand")!;
        Assert.True(Within(d, "buttons", "PlayButton", hand), $"the hand {hand} points at PLAY");
        Assert.Single(Hints(d));
        run.Screenshot("hand-on-play");
        run.Send($"+0.05 tap {At(hand)}");
        d = run.Until(d => Has(d, "StartButton"), "level 1's start panel", 20, 0.5);
        Assert.Equal("LEVEL 1", Label(d, "LevelTitle"));
        run.Screenshot("level-one");
        run.Quit();
    }
}
