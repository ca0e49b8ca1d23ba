using System.Globalization;
using System.Text.Json;
using Ironyard.Testing;

namespace Ironyard.Window.Tests;

/// <summary>
/// A new player's first evening and the next morning, played by taps and drags from a fresh save, with
/// the wall clock set at each start: on the first day the training is won, the day's free spin spun and
/// the quests looked at; on the second (across the month's end) the daily quests have started again, a
/// new free spin waits and is spun, the boxes that filled overnight open, the crate drops and is caught.
/// </summary>
public class SecondDayWindowTests
{
    private const string FirstEvening = "2026-05-31T20:00:00";
    private const string NextMorning = "2026-06-01T09:30:00";

    /// <summary>One start of the game in lock step, with the wall clock at <paramref name="now"/>.</summary>
    private static WindowPlayer Visit(GameProcess files, string now, bool headless) => new(files, "5", headless, "--now", now);

    /// <summary>Taps a shown object by its name and plays <paramref name="wait"/> seconds.</summary>
    private static JsonElement Tap(WindowPlayer v, string name, double wait = 0.6, bool isButton = true)
    {
        if (isButton) Assert.True(Has(v.Last, name), $"{name} is on the screen to tap: {v.Last}");
        v.Send($"+0.05 tap @{name}");
        return v.After(wait);
    }

    private static JsonElement TapAt(WindowPlayer v, (double X, double Y) at, double wait = 0.6)
    {
        v.Send(FormattableString.Invariant($"+0.05 tap {at.X:0} {at.Y:0}"));
        return v.After(wait);
    }

    private static bool Has(JsonElement d, string button) =>
        d.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == button);

    private static string? Label(JsonElement d, string name) =>
        d.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name).Select(l => l.GetProperty("text").GetString()).FirstOrDefault();

    private static string Scene(JsonElement d) => d.GetProperty("scene").GetString()!;

    private static int Pref(JsonElement d, string key) => d.GetProperty("prefs").TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    private static string PrefText(JsonElement d, string key) => d.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";

    private static ulong Money(JsonElement d, string key) => ulong.TryParse(PrefText(d, key), NumberStyles.None, CultureInfo.InvariantCulture, out ulong m) ? m : 0;

    private static (double X, double Y, double W, double H) Rect(JsonElement e)
    {
        var r = e.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }

    private static List<(double X, double Y, double W, double H)> Buttons(JsonElement d, string name) =>
        d.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("name").GetString() == name).Select(Rect).OrderBy(r => r.Y).ToList();

    /// <summary>The board's guns as the pieces on it show them, checked against the saved slots.</summary>
    private static int[] Guns(JsonElement d)
    {
        var slots = d.GetProperty("board").GetProperty("slots").EnumerateArray().ToList();
        foreach (var s in slots)
        {
            int slot = s.GetProperty("slot").GetInt32();
            Assert.Equal(Pref(d, "SlotState" + slot), s.GetProperty("state").GetInt32());
            Assert.Equal(Pref(d, "SlotState" + slot), s.GetProperty("piece").GetInt32());
        }
        return slots.Select(s => s.GetProperty("state").GetInt32()).Where(l => l > 0).OrderBy(l => l).ToArray();
    }

    /// <summary>The board, once every panel that greets a returning player is answered.</summary>
    private static JsonElement Board(WindowPlayer v)
    {
        var d = v.Last;
        for (int i = 0; i < 6; i++)
        {
            d = v.Until(d => Has(d, "AdClose") || Scene(d) == "Merge" && (Has(d, "PlayButton") || Has(d, "OfflineClaim")), "the board", 30);
            if (Has(d, "AdClose"))
            {
                v.After(6.0); // an advertisement may be closed once its countdown is over
                Tap(v, "AdClose", 1.0);
            }
            else if (Has(d, "OfflineClaim")) Tap(v, "OfflineClaim", 2.0);
            else break;
        }
        Assert.True(Scene(d) == "Merge" && Has(d, "PlayButton"), $"the bare board: {d}");
        return d;
    }

    /// <summary>The free spin: tapped, watched turning, and its one prize paid; the panel closed again.</summary>
    private static JsonElement SpinTheFreeSpin(WindowPlayer v, string? screenshot)
    {
        var open = Tap(v, "WheelButton");
        Assert.True(Has(open, "SpinFree"), "the wheel offers its free spin");
        Assert.False(Has(open, "SpinGems") || Has(open, "SpinVideo"), "only the free spin while one waits");
        int spins = Pref(open, "spin");
        var turning = Tap(v, "SpinFree", 0.8);
        Assert.False(Has(turning, "SpinFree") || Has(turning, "SpinGems") || Has(turning, "SpinVideo"), "no spin button while it turns");
        Assert.Equal(spins, Pref(turning, "spin")); // used up only when its prize is paid
        if (screenshot != null) v.Screenshot(screenshot);
        var after = v.Until(d => Has(d, "SpinFree") || Has(d, "SpinGems"), "the wheel at rest with its buttons back", 15);

        // One prize of the nine: gems, coins (at least the smallest coin prize), the spin back, or double speed.
        ulong smallestCoins = ulong.Parse(Label(open, "SegmentLabel3")!, CultureInfo.InvariantCulture);
        bool spinBack = Pref(after, "spin") == spins;
        Assert.True(spinBack || Pref(after, "spin") == spins - 1, $"one spin used: {spins} -> {Pref(after, "spin")}");
        bool gems = Money(after, "Gems") > Money(turning, "Gems");
        bool coins = Money(after, "Currency") >= Money(turning, "Currency") + smallestCoins;
        bool speed = Label(after, "SpeedTimer") is { } t && t != "00:00";
        Assert.True(new[] { gems, coins, spinBack, speed }.Count(x => x) == 1, $"one prize: {after}");
        return Tap(v, "PanelClose");
    }

    [Fact]
    public void The_next_morning_the_quests_restart_a_new_free_spin_turns_the_boxes_open_and_the_crate_is_caught()
    {
        using var files = new GameProcess();

        // ---- The first evening: a fresh save, headless ----
        int spinsLeft, firstPlays;
        using (var day1 = Visit(files, FirstEvening, headless: true))
        {
            var d = day1.Until(d => Scene(d) == "Map1" && LevelView.Targets(d).Count > 0, "the training level", 20);
            var outcome = new AimingPlayer(day1).PlayToTheEnd(90);
            Assert.True(outcome.Won, $"the training was won: {outcome}");
            d = day1.Until(d => Has(d, "HomeButton"), "HOME on the training's end panel");
            d = Tap(day1, "HomeButton", 1.0);
            d = Board(day1);
            firstPlays = Pref(d, "TotalPlay");
            Assert.True(firstPlays >= 1, "the training counts as a level played");

            // The day's free spin, granted on the first start.
            Assert.Equal("1", Label(d, "SpinCount"));
            SpinTheFreeSpin(day1, screenshot: null);

            // A spin for a video: one of today's three videos for the quests (the training was played
            // before the day's quests began, so it is not one of today's levels).
            d = Tap(day1, "WheelButton");
            d = Tap(day1, "SpinVideo", 1.0);
            d = day1.After(6.0);
            d = Tap(day1, "AdClose", 1.0);
            d = day1.Until(d => Has(d, "SpinFree") || Has(d, "SpinGems"), "the video's spin at rest", 15);
            Assert.Equal(1, Pref(d, "TotalVideo"));
            d = Tap(day1, "PanelClose");
            d = Tap(day1, "QuestButton");
            Assert.Equal("33%", Label(d, "QuestPercent1"));
            d = Tap(day1, "QuestClose");
            spinsLeft = Pref(d, "spin");
            Assert.Equal(20260531, Pref(d, "oldDateQuest"));
            Assert.DoesNotContain("Exception", day1.Stderr, StringComparison.Ordinal);
            day1.Quit();
        }

        // ---- The next morning, across the month's end, in the window ----
        using var day2 = Visit(files, NextMorning, headless: false);
        var b = Board(day2);
        var guns = Guns(b);

        // The daily quests start again: the day is stamped, levels and videos count from 0.
        Assert.Equal(20260601, Pref(b, "oldDateQuest"));
        Assert.Equal(firstPlays, Pref(b, "TotalPlay"));
        Assert.Equal(firstPlays, Pref(b, "OldTotalPlay"));
        Assert.Equal(1, Pref(b, "OldTotalVideo"));
        var quests = Tap(day2, "QuestButton");
        Assert.Equal(("0%", "0%"), (Label(quests, "QuestPercent0"), Label(quests, "QuestPercent1")));
        Assert.False(Has(quests, "QuestClaim0") || Has(quests, "QuestClaim1"));
        Tap(day2, "QuestClose");

        // A new day's free spin waits on the wheel's badge; spun, it pays one prize and is used up.
        b = day2.After(0.1);
        Assert.Equal(spinsLeft + 1, Pref(b, "spin"));
        Assert.Equal((spinsLeft + 1).ToString(CultureInfo.InvariantCulture), Label(b, "SpinCount"));
        SpinTheFreeSpin(day2, "wheel-mid-spin");

        // Overnight the mini, classic and mega boxes filled (the daily box waits a whole day).
        b = day2.After(0.1);
        Assert.Equal("!", Label(b, "GiftBadgeMark"));
        var gift = Tap(day2, "GiftButton");
        var open = Buttons(gift, "OpenButton");
        Assert.Equal(3, open.Count);
        int spinsBefore = Pref(gift, "spin");
        var mega = open[2];
        var opened = TapAt(day2, (mega.X + mega.W / 2, mega.Y + mega.H / 2), 4.0);
        day2.Screenshot("mega-box-open");
        Assert.True(Has(opened, "MegaCollect"), "the mega box's cards are all up");
        Assert.Equal(spinsBefore + 1, Pref(opened, "spin"));
        int freeLevel = int.Parse(Label(opened, "GunLevel")!["LV. ".Length..], CultureInfo.InvariantCulture);
        Assert.Equal(string.Join(' ', Enumerable.Repeat(freeLevel.ToString(CultureInfo.InvariantCulture), 10)), PrefText(opened, "freeItemData"));
        Assert.Equal(guns, Guns(opened)); // queued, not placed
        Tap(day2, "MegaCollect");
        var closed = Tap(day2, "GiftClose");
        Assert.Equal(2, Buttons(Tap(day2, "GiftButton"), "OpenButton").Count);
        closed = Tap(day2, "GiftClose");

        // One of the ten free guns onto the board.
        Assert.Equal("10 FREE", Label(closed, "FreeCount"));
        var placed = Tap(day2, "FreeButton");
        Assert.Equal(guns.Append(freeLevel).OrderBy(l => l).ToArray(), Guns(placed));
        Assert.Equal("9 FREE", Label(placed, "FreeCount"));

        // The crate comes down on its parachute a minute into the visit; the player catches it.
        var shots = new List<(string File, double Bottom)>();
        var d2 = day2.Until(d => Has(d, "AirDropButton"), "the crate", 90, 1.0);
        for (int i = 0; i < 12; i++)
        {
            var crate = Rect(d2.GetProperty("buttons").EnumerateArray().First(x => x.GetProperty("name").GetString() == "AirDropButton"));
            shots.Add((day2.Screenshot($"crate-{i:00}"), crate.Y + crate.H));
            d2 = day2.After(0.25);
        }
        Assert.True(shots[0].Bottom < shots[^1].Bottom - 150, $"the crate came down: {string.Join(", ", shots.Select(s => s.Bottom))}");
        var reveal = Tap(day2, "AirDropCrate", 1.0, isButton: false);
        reveal = Tap(day2, "AirDropVideo", 1.0);
        Assert.True(Has(reveal, "AdClose") || reveal.GetProperty("ads").GetProperty("frozen").GetBoolean(), "the video is on");
        reveal = day2.After(6.0);
        reveal = Tap(day2, "AdClose", 1.0);
        reveal = day2.Until(d => Has(d, "AirDropClaim"), "the revealed gun", 10);
        int giftLevel = Pref(reveal, "GiftID");
        Assert.Equal("LV. " + giftLevel, Label(reveal, "AirDropLevelText"));
        var caught = Tap(day2, "AirDropClaim", 1.0);
        Assert.Equal(0, Pref(caught, "GiftID"));
        Assert.Equal(guns.Append(freeLevel).Append(giftLevel).OrderBy(l => l).ToArray(), Guns(caught));
        day2.Screenshot("board-after");
        Assert.DoesNotContain("Exception", day2.Stderr, StringComparison.Ordinal);
        day2.Quit();

        // The pictures: the wheel drawn mid-turn, the mega box's cards, the crate in the air.
        var wheel = Picture.Load(files.PathOf("01-wheel-mid-spin.png"));
        Assert.True(wheel.DistinctColours(0.2, 0.25, 0.8, 0.6) > 200, "the wheel is drawn");
        var box = Picture.Load(files.PathOf("02-mega-box-open.png"));
        var banner = box.Mean(0.3, 0.12, 0.7, 0.16);
        Assert.True(banner.B > banner.G + 40 && banner.R > banner.G + 20, $"the mega box's purple banner, got {banner}");
        Assert.True(box.DistinctColours(0.1, 0.25, 0.9, 0.6) > 40, "the cards are drawn");
        var (file, bottom) = shots.Last(s => s.Bottom < shots[^1].Bottom - 150);
        var falling = Picture.Load(file);
        var canopy = falling.Mean((430 + 540 - 100) / 1080.0, Math.Max(0, bottom - 150 - 260) / 1920, (430 + 540 + 100) / 1080.0, Math.Max(1, bottom - 150 - 180) / 1920);
        Assert.True(canopy.R > 150 && canopy.R > canopy.B, $"the canopy above the falling crate, got {canopy}");
    }
}
