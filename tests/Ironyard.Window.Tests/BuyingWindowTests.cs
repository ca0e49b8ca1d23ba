using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>
/// Buying in the real window, played in lock step: the game waits after each line until the test has read
/// its dump and decided what to send next.
/// </summary>
public class BuyingWindowTests
{
    private static JsonElement? Button(JsonElement dump, string name)
    {
        foreach (var b in dump.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("name").GetString() == name) return b;
        return null;
    }

    private static string LabelText(JsonElement dump, string name)
    {
        foreach (var l in dump.GetProperty("labels").EnumerateArray())
            if (l.GetProperty("name").GetString() == name) return l.GetProperty("text").GetString()!;
        throw new Xunit.Sdk.XunitException($"no label '{name}'");
    }

    private static Dictionary<int, int> Board(JsonElement dump)
    {
        var slots = new Dictionary<int, int>();
        foreach (var p in dump.GetProperty("prefs").EnumerateObject())
            if (p.Name.StartsWith("SlotState", StringComparison.Ordinal) && p.Value.GetInt32() > 0)
                slots[int.Parse(p.Name["SlotState".Length..], CultureInfo.InvariantCulture)] = p.Value.GetInt32();
        return slots;
    }

    /// <summary>The short number format read back ("2.55K" is about 2550), for comparisons with a margin.</summary>
    private static double Short(string text)
    {
        const string units = "KMBTQ";
        int u = units.IndexOf(text[^1], StringComparison.Ordinal);
        double v = double.Parse(u < 0 ? text : text[..^1], CultureInfo.InvariantCulture);
        return u < 0 ? v : v * Math.Pow(1000, u + 1);
    }

    private static ulong Coins(JsonElement dump) => ulong.Parse(dump.GetProperty("prefs").GetProperty("Currency").GetString()!, CultureInfo.InvariantCulture);

    [Fact]
    public void Coins_buy_guns_until_the_button_refuses_then_a_video_buys_one_and_two_bought_guns_merge()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        using (var store = SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("MaxProp", 20);
            store.SetInt("SlotState0", 1);
            store.SetString("Currency", "3000");
        }

        using var play = new WindowPlayer(game);
        var dump = play.After(3.0);
        Assert.Equal("Merge", dump.GetProperty("scene").GetString());

        // Coins: tap BUY until it refuses. Each purchase places one gun and costs the price shown.
        int bought = 0;
        while (Button(dump, "BuyButton")!.Value.GetProperty("interactable").GetBoolean())
        {
            Assert.True(bought < 15, "the buy button never refused");
            ulong before = Coins(dump);
            double price = Short(LabelText(dump, "BuyPrice"));
            int guns = Board(dump).Count;
            play.Send("+0.05 tap @BuyButton");
            dump = play.After(0.6);
            Assert.Equal(guns + 1, Board(dump).Count);
            Assert.True(Coins(dump) <= before - price * 0.99 + 20, $"a purchase costs its price ({before} -> {Coins(dump)}, price {price})");
            bought++;
        }
        Assert.True(bought >= 2, $"3000 coins bought {bought} guns");
        Assert.True(Coins(dump) < Short(LabelText(dump, "BuyPrice")) * 1.01, "the button refuses only when the coins fall short");

        // A video: open the shop, take the first row offered for a video, watch it to the end.
        play.Send("+0.05 tap @ShopButton");
        dump = play.After(0.8);
        Assert.NotNull(Button(dump, "BuyVideo"));
        int before2 = Board(dump).Count;
        play.Send("+0.05 tap @BuyVideo");
        dump = play.After(1.5);
        Assert.True(dump.GetProperty("ads").GetProperty("frozen").GetBoolean(), "the video is on screen and the game behind it frozen");
        play.Send($"+0.01 screenshot {game.PathOf("video.png")}");
        dump = play.After(6.0);
        Assert.NotNull(Button(dump, "AdClose"));
        play.Send("+0.05 tap @AdClose");
        dump = play.After(1.0);
        Assert.False(dump.GetProperty("ads").GetProperty("frozen").GetBoolean());
        Assert.Equal(1, dump.GetProperty("ads").GetProperty("rewardsPaid").GetInt32());
        Assert.Equal(before2 + 1, Board(dump).Count);

        // Merge two bought guns of one level.
        play.Send("+0.05 tap @CloseShop");
        dump = play.After(0.8);
        var twins = Board(dump).GroupBy(kv => kv.Value).First(g => g.Count() >= 2 && g.Key < 46).Select(kv => kv.Key).Take(2).ToArray();
        int level = Board(dump)[twins[0]];
        play.Send($"+0.05 drag @Slot{twins[0]} @Slot{twins[1]} 0.4");
        dump = play.After(1.5);
        var after = Board(dump);
        Assert.False(after.ContainsKey(twins[0]));
        Assert.Equal(level + 1, after[twins[1]]);
        play.Send($"+0.01 screenshot {game.PathOf("merged.png")}");
        play.After(0.1);
        play.Quit();

        // The video covers the screen: a bright card over the darkened shop and board, whose edges still show.
        var shot = Picture.Load(game.PathOf("video.png"));
        var margin = shot.Mean(0.0, 0.3, 0.04, 0.8);
        Assert.True(margin.R + margin.G + margin.B < 150, $"the shop behind the video is darkened, got {margin}");
        var card = shot.Mean(0.1, 0.2, 0.9, 0.25);
        Assert.True(card.R > 180 && card.B < 120, $"the video's card is drawn over it, got {card}");
        Assert.True(shot.DistinctColours(0.2, 0.35, 0.8, 0.65) > 30, "the card holds a picture");
    }
}
