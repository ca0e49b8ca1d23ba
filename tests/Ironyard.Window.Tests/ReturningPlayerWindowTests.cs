using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>A player who comes back after two hours: the offline earnings, the level-up and double speed, by taps.</summary>
public class ReturningPlayerWindowTests
{
    private const string Left = "2026-05-01T09:30:00";
    private const string Back = "2026-05-01T11:30:30"; // two hours after the first visit ended (it lasted under half a minute)

    private static string? Label(JsonElement dump, string name)
    {
        foreach (var l in dump.GetProperty("labels").EnumerateArray())
            if (l.GetProperty("name").GetString() == name) return l.GetProperty("text").GetString();
        return null;
    }

    private static ulong Money(JsonElement dump, string key) => ulong.Parse(dump.GetProperty("prefs").GetProperty(key).GetString()!, CultureInfo.InvariantCulture);

    [Fact]
    public void Two_hours_away_pay_the_offline_offer_a_video_doubles_it_then_a_merge_levels_up_and_double_speed_doubles_the_income()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        using (var store = SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("MaxProp", 5);
            store.SetInt("SlotState0", 3);
            store.SetInt("SlotState5", 3);
            store.SetString("IncomePS", "5");
            store.SetString("Gems", "500");
            store.SetInt("XP_FILL", 19);
        }

        // The first visit: the board stamps the time it was last seen running.
        var first = game.Run($"4.5 dump {game.PathOf("left.json")}\n4.6 quit\n", extra: new[] { "--now", Left });
        Assert.True(first.ExitCode == 0, first.Stderr);
        var left = game.ReadDump("left.json");
        Assert.Null(Label(left, "OfflineAmount"));
        Assert.True(left.GetProperty("prefs").TryGetProperty("Offline", out _), "the board stamped the time");

        string script = string.Join("\n",
            $"2.6 dump {game.PathOf("offer.json")}",
            $"2.6 screenshot {game.PathOf("offer.png")}",
            "2.8 tap @OfflineDouble",
            "8.6 tap @AdClose",
            $"9.4 dump {game.PathOf("doubled.json")}",
            $"9.4 screenshot {game.PathOf("doubled.png")}",
            "9.6 tap @OfflineClaim",
            $"11.2 dump {game.PathOf("claimed.json")}",
            "11.4 drag @Slot0 @Slot5 0.4",
            $"13.0 dump {game.PathOf("levelup.json")}",
            $"13.0 screenshot {game.PathOf("levelup.png")}",
            "13.2 tap @XpClaimButton",
            "13.3 tap @XpClaimButton",
            $"14.6 dump {game.PathOf("level2.json")}",
            "14.8 tap @SpeedButton",
            "15.4 tap @SpeedGems",
            "16.0 key escape",
            $"16.6 dump {game.PathOf("speed.json")}",
            $"16.6 screenshot {game.PathOf("speed.png")}",
            "16.8 quit", "");
        var second = game.Run(script, extra: new[] { "--now", Back });
        Assert.True(second.ExitCode == 0, second.Stderr);

        // Away at least two hours (the cap) at 5 coins a second: 5 × 72.
        var offer = game.ReadDump("offer.json");
        Assert.Equal("360", Label(offer, "OfflineAmount"));
        Assert.Equal("WELCOME BACK", Label(offer, "Title"));
        var doubled = game.ReadDump("doubled.json");
        Assert.Equal("720", Label(doubled, "OfflineAmount"));
        Assert.DoesNotContain(doubled.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "OfflineDouble");
        var claimed = game.ReadDump("claimed.json");
        Assert.Null(Label(claimed, "OfflineAmount"));
        ulong coinsBefore = Money(offer, "Currency");
        Assert.InRange(Money(claimed, "Currency") - coinsBefore, 720UL, 720UL + 80); // plus the board's payouts meanwhile

        // The merge is the twentieth point: the level-up offers gems and ten seconds of income; a double tap pays once.
        var levelup = game.ReadDump("levelup.json");
        Assert.Equal("2", Label(levelup, "NewLevel"));
        Assert.Equal(20, levelup.GetProperty("prefs").GetProperty("XP_FILL").GetInt32());
        var level2 = game.ReadDump("level2.json");
        Assert.Equal(2, level2.GetProperty("prefs").GetProperty("XP_LEVEL_CLAIMED").GetInt32());
        Assert.Equal("2", Label(level2, "XpLevel"));
        ulong gemReward = ulong.Parse(Label(levelup, "GemRewardAmount")!, CultureInfo.InvariantCulture);
        Assert.Equal(500UL + gemReward, Money(level2, "Gems"));
        Assert.True(gemReward > 0, "the level-up pays gems");

        // Double speed bought with gems: the income label doubles and the 2X countdown shows on the board.
        var speed = game.ReadDump("speed.json");
        Assert.Equal("10/S", Label(speed, "IncomeText"));
        Assert.Matches("^01:5[0-9]$", Label(speed, "SpeedTimer"));
        Assert.True(Money(speed, "Gems") < Money(level2, "Gems"), "the gems paid for it");

        // Pictures: the doubled offer shows its crate of coins; the level-up dims the board, and once it is
        // claimed and the double-speed panel closed, the board is bright again.
        var doubledShot = Picture.Load(game.PathOf("doubled.png"));
        var crate = doubledShot.Mean(0.42, 0.38, 0.58, 0.46);
        Assert.True(crate.R > crate.B + 60, $"the crate is drawn in wood and gold, got {crate}");
        double Brightness((double R, double G, double B) c) => c.R + c.G + c.B;
        var dimmed = Picture.Load(game.PathOf("levelup.png")).Mean(0.04, 0.3, 0.09, 0.6);
        var bright = Picture.Load(game.PathOf("speed.png")).Mean(0.04, 0.3, 0.09, 0.6);
        Assert.True(Brightness(bright) > Brightness(dimmed) + 30, $"the board is no longer dimmed: {bright} against {dimmed}");
    }
}
