using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>The upgrade offer in the real window, by taps only: five purchases in the shop, the offer of
/// the gun one level up, the video watched to its end and the better gun on the board.</summary>
public class UpgradeWindowTests
{
    private static string? Label(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name)
            .Select(l => l.GetProperty("text").GetString()).FirstOrDefault();

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    /// <summary>How many guns of each level the saved board holds.</summary>
    private static Dictionary<int, int> Guns(JsonElement dump)
    {
        var guns = new Dictionary<int, int>();
        foreach (var p in dump.GetProperty("prefs").EnumerateObject())
            if (p.Name.StartsWith("SlotState", StringComparison.Ordinal) && p.Value.GetInt32() is > 0 and var level)
                guns[level] = guns.GetValueOrDefault(level) + 1;
        return guns;
    }

    private static ulong Money(JsonElement dump, string key) =>
        ulong.Parse(dump.GetProperty("prefs").GetProperty(key).GetString()!, CultureInfo.InvariantCulture);

    /// <summary>Pixels of the frame's gold in a region (fractions of the picture).</summary>
    private static int Gold(Picture shot, double x0, double y0, double x1, double y1)
    {
        int n = 0;
        for (int y = (int)(y0 * shot.Height); y < (int)(y1 * shot.Height); y++)
            for (int x = (int)(x0 * shot.Width); x < (int)(x1 * shot.Width); x++)
                if (shot.At(x, y) is var (r, g, b) && r > 200 && g > 150 && b < 110) n++;
        return n;
    }

    [Fact]
    public void The_fifth_shop_purchase_offers_the_next_gun_and_a_watched_video_places_it()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        // A returning player: best gun 8, so the shop's default level is 2 and sells near it.
        using (var store = SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("MaxProp", 8);
            store.SetInt("SlotState0", 8);
            store.SetString("Currency", "100000");
        }
        string P(string name) => game.PathOf(name);
        var lines = new List<string> { "3.0 tap @ShopButton" };
        for (int i = 0; i < 4; i++) lines.Add($"{(3.6 + i * 0.4).ToString("0.0", CultureInfo.InvariantCulture)} tap @BuyDefaultCoins");
        lines.AddRange(new[]
        {
            $"5.1 dump {P("four.json")}",
            "5.2 tap @BuyDefaultCoins",
            $"5.5 dump {P("opening.json")}",
            $"7.2 screenshot {P("offer.png")}",
            $"7.2 dump {P("offer.json")}",
            "7.3 tap @UpgradeVideo",
            $"8.5 dump {P("video.json")}",
            // The simulated video lasts five seconds; its close button pays once it has run out.
            "13.4 tap @AdClose",
            $"14.4 dump {P("after.json")}",
            $"14.4 screenshot {P("after.png")}",
            "14.5 quit",
        });
        var run = game.Run(string.Join('\n', lines) + "\n", timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        // Four purchases went straight through: four level-2 guns beside the level-8 one.
        var four = game.ReadDump("four.json");
        Assert.Equal(new Dictionary<int, int> { [8] = 1, [2] = 4 }, Guns(four));

        // The fifth stops for the offer: nothing placed or paid yet, and the parts not all shown at once.
        var opening = game.ReadDump("opening.json");
        Assert.Equal(Guns(four), Guns(opening));
        Assert.True(Money(opening, "Currency") >= Money(four, "Currency"), "the fifth purchase has not been paid yet");
        Assert.False(HasButton(opening, "UpgradeVideo"), "the answers show last");

        var offer = game.ReadDump("offer.json");
        Assert.Equal("LV. 2", Label(offer, "UpgradeOldLevel"));
        Assert.Equal("LV. 3", Label(offer, "UpgradeNewLevel"));
        Assert.False(string.IsNullOrEmpty(Label(offer, "UpgradeOldName")));
        Assert.NotEqual(Label(offer, "UpgradeOldName"), Label(offer, "UpgradeNewName"));
        Assert.True(HasButton(offer, "UpgradeVideo") && HasButton(offer, "UpgradeNo"), "both answers are on screen");
        ulong price = Money(offer, "DefaultCost");

        var video = game.ReadDump("video.json");
        Assert.True(video.GetProperty("ads").GetProperty("frozen").GetBoolean(), "the video plays over the frozen game");

        // The better gun is on the board, paid once at the level-2 price, and the offer has gone.
        var after = game.ReadDump("after.json");
        Assert.Equal(new Dictionary<int, int> { [8] = 1, [2] = 4, [3] = 1 }, Guns(after));
        Assert.Equal(1, after.GetProperty("ads").GetProperty("rewardsPaid").GetInt32());
        Assert.Equal(1, after.GetProperty("prefs").GetProperty("TotalVideo").GetInt32());
        Assert.Null(Label(after, "UpgradeOldLevel"));
        // Paid once: the balance fell by the price, give or take the board's few seconds of payouts.
        ulong income = Money(after, "IncomePS");
        long fell = (long)Money(offer, "Currency") - (long)Money(after, "Currency");
        Assert.InRange(fell, (long)price - 4 * (long)income, (long)price);

        // The offer as drawn: the dim over the board, the card, the new gun's gold frame on the right.
        var shot = Picture.Load(game.PathOf("offer.png"));
        var edge = shot.Mean(0.0, 0.05, 0.03, 0.95);
        Assert.True(edge.R + edge.G + edge.B < 60, $"the board behind is dimmed, got {edge}");
        Assert.True(Gold(shot, 0.85, 0.30, 0.95, 0.62) > 100, "the gold frame of the new gun on the right");
        Assert.True(Gold(shot, 0.05, 0.30, 0.15, 0.62) < 10, "and none round the gun being bought");
        var watch = shot.Mean(0.25, 0.64, 0.35, 0.69);
        Assert.True(watch.G > watch.R + 30 && watch.G > watch.B + 30, $"the green video button, got {watch}");
        Assert.True(shot.DistinctColours(0.12, 0.30, 0.48, 0.55) > 30, "the old gun's picture is drawn");
        Assert.True(shot.DistinctColours(0.52, 0.30, 0.88, 0.55) > 30, "the new gun's picture is drawn");
    }
}
