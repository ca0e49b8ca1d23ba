using Ironyard.Game.Tests.Effects;
using Ironyard.Engine.Platform;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Tests.Ads;
using Ironyard.Game.Level;

namespace Ironyard.Game.Tests.Merge;

/// <summary>The upgrade offer in the shop: which purchases it counts, when it opens, and that every
/// answer (the decline, the back key, a watched video, a reward that comes too late) buys exactly once.</summary>
public class UpgradeTests
{
    /// <summary>A returning player with the best gun 8 (default level 2), rich in coins and gems.</summary>
    private static Board Open(int maxProp = 8, Action<MemoryPreferenceStore>? seed = null, IAdService? ads = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("MaxProp", maxProp);
        store.SetInt("SlotState0", maxProp);
        store.SetString("Currency", "100000000");
        store.SetString("Gems", "100000000");
        seed?.Invoke(store);
        return Board.Open(store, ads == null ? null : () => AdController.ServiceFactory = _ => ads);
    }

    private static GunItem[] OpenShop(Board b)
    {
        if (!HomeSceneManager.IsShown(b.Game.Runtime.Find("ShopPanel"))) b.Host.Pointer.Tap("ShopButton");
        b.Host.Settle(); // the sheet slides up
        return b.All<GunItem>().OrderBy(r => r.id).ToArray();
    }

    /// <summary>Taps a row's buy button the way its option sells (the button bound to it).</summary>
    private static void Buy(GunItem row)
    {
        switch (row.buyOption)
        {
            case 1: row.BuyByDefaultCoins(); break;
            case 2: row.BuyByCoins(); break;
            case 3: row.BuyByVideo(); break;
            case 4: row.Buy(); break;
            default: throw new InvalidOperationException($"row {row.id} is locked");
        }
    }

    private static Upgrade Offer => Upgrade.me!;

    private static bool OfferShown => HomeSceneManager.IsShown(Offer.upgrade);

    /// <summary>How many guns of each level the saved board holds.</summary>
    private static string Guns(Board b) => string.Join(" ", Enumerable.Range(0, 16).Select(b.State).Where(l => l > 0).Order());

    /// <summary>Four purchases of the default gun, then a fifth of level 3 for gems that stops for the offer.</summary>
    private static GunItem OpenOffer(Board b)
    {
        var rows = OpenShop(b);
        for (int i = 0; i < 4; i++) Buy(rows[1]);
        Assert.False(OfferShown);
        Buy(rows[2]);
        Assert.True(OfferShown, "the fifth purchase near the default opens the offer");
        b.Host.Step(2f); // every part shown
        return rows[2];
    }

    [Fact]
    public void Only_purchases_near_the_default_count_and_the_count_survives_a_trip_to_a_level()
    {
        var b = Open();
        Assert.Equal(2, BuyHome.id);
        GunItem.ShowRewardVideo = done => done(); // the video row's video, watched at once
        var rows = OpenShop(b);
        Assert.Equal(new[] { 2, 1, 4, 4, 3, 4 }, rows.Take(6).Select(r => r.buyOption));

        Buy(rows[1]);                       // the default level for coins: counts (1)
        Buy(rows[0]);                       // a lower level for coins: never counts
        b.Host.Pointer.Tap("CloseShop");
        b.Host.Pointer.Tap("BuyButton");    // the big button: not a shop row
        rows = OpenShop(b);
        Buy(rows[4]);                       // the video row: does not pass the offer
        Buy(rows[5]);                       // gems, four above the default: too far up
        Buy(rows[2]);                       // gems, one above: counts (2)
        Buy(rows[3]);                       // gems, two above and still three below the best: counts (3)
        Assert.Equal(3, Upgrade.count);
        Assert.False(OfferShown);
        Assert.Equal("1 2 2 3 4 5 6 8", Guns(b)); // each bought at once

        // A level and back: the board is built again, the count is the app's.
        SelectLevel.Load(SceneNames.Map1);
        Assert.True(b.Game.RunUntilScene(SceneNames.Map1, 15f));
        SelectLevel.Load(SceneNames.Merge);
        Assert.True(b.Game.RunUntilScene(SceneNames.Merge, 15f));
        b.Host.RunFrames(2);
        rows = OpenShop(b);
        Buy(rows[1]);                       // (4) at once
        Assert.False(OfferShown);
        ulong gems = GemsManager.Value;
        Buy(rows[3]);                       // (5): the offer of the new board opens
        Assert.True(OfferShown);
        Assert.True(Upgrade.me!.IsAlive);
        Assert.Equal((5, 4), (Upgrade.count, Offer.id));
        Assert.Equal(gems, GemsManager.Value);
        Assert.Equal("1 2 2 2 3 4 5 6 8", Guns(b)); // the fifth waits for the answer
    }

    [Theory]
    // Default 2 under best 6: levels 2 and 3 qualify; 4 does not, being less than three below the best.
    [InlineData(6, 2, true)]
    [InlineData(6, 3, true)]
    [InlineData(6, 4, false)]
    [InlineData(8, 4, true)]
    [InlineData(8, 6, false)]
    // Default 10 under best 20: 10 to 12 qualify, a lower level for coins never does.
    [InlineData(20, 12, true)]
    [InlineData(20, 9, false)]
    public void The_fifth_request_opens_the_offer_only_for_levels_near_the_default(int best, int level, bool offers)
    {
        var b = Open(best);
        var row = OpenShop(b)[level - 1];
        for (int i = 0; i < 4; i++) Buy(row);
        Assert.False(OfferShown);
        Buy(row);
        Assert.Equal(offers, OfferShown);
        Assert.Equal(offers ? 4 : 5, Enumerable.Range(0, 16).Count(s => b.State(s) == level));
    }

    [Theory]
    [InlineData("no thanks")]
    [InlineData("back key")]
    public void A_decline_places_the_gun_bought_once_and_a_reward_that_comes_after_it_buys_nothing(string how)
    {
        var ads = new ScriptedAdService();
        var b = Open(ads: ads);
        ads.LastRewarded.FireLoaded();
        b.Host.RunFrames(1);
        OpenOffer(b);
        ulong gems = GemsManager.Value, coins = CurrencyManager.Value;

        // The player asks for the video and closes it early: no reward, the offer stays open.
        var video = ads.LastRewarded;
        b.Host.Pointer.Tap("UpgradeVideo");
        Assert.Equal(1, video.Shows);
        video.FireClosed();
        b.Host.Step(0.3f);
        Assert.True(OfferShown);
        Assert.Equal("2 2 2 2 8", Guns(b));

        if (how == "no thanks") b.Host.Pointer.Tap("UpgradeNo");
        else b.Host.Pointer.PressKey(Key.Escape);
        b.Host.RunFrames(1);
        Assert.False(OfferShown);
        Assert.Equal("2 2 2 2 3 8", Guns(b));
        Assert.Equal(gems - GunDiscription.Price(3), GemsManager.Value);
        Assert.True(HomeSceneManager.IsShown(b.Game.Runtime.Find("ShopPanel")), "back to the shop");

        // The closed video's reward is reported late: nothing more is placed, charged or counted.
        ulong after = GemsManager.Value;
        video.FireRewardEarned();
        b.Host.Step(0.3f);
        Offer.Cancel(); // and an answer with nothing waiting does nothing either
        Assert.Equal("2 2 2 2 3 8", Guns(b));
        Assert.Equal(after, GemsManager.Value);
        Assert.True(CurrencyManager.Value >= coins);
        Assert.Equal(0, b.Store.GetInt("TotalVideo"));
    }

    [Fact]
    public void A_watched_video_places_the_next_gun_at_the_price_of_the_one_bought_once()
    {
        var b = Open();
        var rows = OpenShop(b);
        for (int i = 0; i < 4; i++) Buy(rows[1]);
        Buy(rows[2]);

        // The three parts show half a second apart, on the unscaled clock.
        string Shown() => string.Concat(Offer.list.Select(p => p!.ActiveSelf ? "1" : "0"));
        var seen = new List<string>();
        foreach (float t in new[] { 0.4f, 0.2f, 0.3f, 0.2f, 0.3f, 0.2f })
        {
            b.Host.Step(t);
            seen.Add(Shown());
        }
        Assert.Equal(new[] { "000", "100", "100", "110", "110", "111" }, seen);

        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 8f), "a video should load");
        b.Host.RunFrames(1);
        ulong gems = GemsManager.Value;
        b.Host.Pointer.Tap("UpgradeVideo");
        b.Host.Step(SimulatedAdService.VideoSeconds + 0.2f);
        b.Host.Pointer.Tap("AdClose");
        b.Host.RunFrames(2);
        Assert.False(OfferShown);
        Assert.Equal("2 2 2 2 4 8", Guns(b));
        Assert.Equal(gems - GunDiscription.Price(3), GemsManager.Value);
        Assert.Equal(1, b.Store.GetInt("TotalVideo"));

        // A second reward step or a decline afterwards buys nothing more.
        Offer.Action();
        Offer.Cancel();
        Assert.Equal("2 2 2 2 4 8", Guns(b));
        Assert.Equal(gems - GunDiscription.Price(3), GemsManager.Value);
        Assert.Equal(1, b.Store.GetInt("TotalVideo"));
    }

    [Theory]
    [InlineData("board full")]
    [InlineData("gems spent")]
    public void The_answer_checks_the_board_and_the_balance_again(string meanwhile)
    {
        var b = Open();
        OpenOffer(b);
        if (meanwhile == "board full")
        {
            for (int s = 0; s < 16; s++)
                if (b.State(s) == 0) Assert.True(b.Slot(s).Add(1, false));
        }
        else GemsManager.Value = 3;
        ulong gems = GemsManager.Value;
        string guns = Guns(b);

        b.Host.Pointer.Tap("UpgradeNo");
        Assert.False(OfferShown);
        Assert.Equal(guns, Guns(b));
        Assert.Equal(gems, GemsManager.Value);
        Assert.Equal(meanwhile == "board full" ? BuyHome.SlotsFull : BuyHome.NotEnoughGems, b.Toast);
    }

    [Fact]
    public void A_request_while_an_offer_waits_buys_at_once_and_the_offer_keeps_its_own_purchase()
    {
        var b = Open();
        OpenOffer(b);
        var placed = new List<int>();
        Offer.Request(placed.Add, 2);
        Assert.Equal(new[] { 2 }, placed);
        Assert.Equal((true, 3), (OfferShown, Offer.id));
        Assert.Equal(5, Upgrade.count);

        b.Host.Pointer.Tap("UpgradeNo");
        Assert.Equal("2 2 2 2 3 8", Guns(b));
    }
}
