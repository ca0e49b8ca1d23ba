/*
 * Drives the merge board's buy button and shop list through a headless board, mostly with pointer
 * taps and sometimes by calling a row's buy method directly. A test seeds the preference store and
 * starting guns through Board.Open, acts, then compares coins or gems, slot states, labels and
 * saved keys. Prices, balances and slots are read through static members such as BuyHome.cost,
 * CurrencyManager.Value and Places.me, so assertions on one board belong before the next is
 * opened. A slot's State holds the level of its gun, with 0 for a free slot, which is why tests
 * count slots by level.
 */
using Ironyard.Game.Services.Home;
using Ironyard.Game.Tests.Effects;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Tests.Merge;

/// <summary>The big buy button, the default level and its price, and the shop list's rows.</summary>
public class ShopTests
{
    private static BuyHome Button(Board b) => b.Game.Runtime.FindObjectOfType<BuyHome>()!;

    private static string Label(Board b, string name) => b.Game.Runtime.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Frees a slot directly, without a drag or a sale, so a test can reopen one place on a full
    /// board. The gun's object, the slot's reference and its State are cleared together, since a
    /// leftover State would still mark the slot as taken. A slot that holds no gun passes through
    /// unharmed.
    /// </summary>
    private static void Empty(Board b, int slot)
    {
        var s = b.Slot(slot);
        if (s.iHave != null) b.Game.Runtime.Destroy(s.iHave.GameObject);
        s.iHave = null;
        s.State = 0;
    }

    /// <summary>
    /// Sorting by id makes the index predictable: rows[n] is level n + 1, so rows[9] sells level
    /// 10. The tap is unconditional, and each test calls this once per board, with the list still
    /// closed.
    /// </summary>
    private static GunItem[] OpenShop(Board b)
    {
        b.Host.Pointer.Tap("ShopButton");
        b.Host.Settle(); // the sheet slides up
        return b.All<GunItem>().OrderBy(r => r.id).ToArray();
    }

    /// <summary>
    /// Closing has two stages that must not be confused: IsShown turns false at once, while the
    /// panel stays active in the hierarchy until its slide ends. The tap on BUY falls between the
    /// two, and the count of 2 is the seeded gun plus the one bought.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_shop_list_and_the_board_takes_the_pointer_again()
    {
        var b = Board.Open(new Dictionary<int, int> { [1] = 1 }, maxProp: 1);
        OpenShop(b);
        var panel = b.Game.Runtime.Find("ShopPanel")!;
        b.Host.Pointer.PressKey(Ironyard.Engine.Platform.Key.Escape);
        b.Host.RunFrames(1);
        // Closed from the first frame of its slide down: the board under the sheet takes the tap.
        Assert.False(HomeSceneManager.IsShown(panel));
        Assert.True(panel.ActiveInHierarchy, "still sliding out");
        b.Host.Pointer.Tap("BuyButton");
        Assert.Equal(2, Places.me!.allSlots.Count(s => s.State == 1));
        b.Host.Settle();
        Assert.False(panel.ActiveInHierarchy);
    }

    /// <summary>
    /// The expected prices follow income total × m + 10. The seeded gun gives 1 × 2 + 10 = 12, and
    /// the bought one raises the total to 2, giving 14. The starting balance of 100 less 12 leaves
    /// 88.
    /// </summary>
    [Fact]
    public void On_a_fresh_install_the_first_default_gun_costs_12_because_the_seeded_gun_already_earns()
    {
        var b = Board.Open(new Dictionary<int, int> { [1] = 1 }, maxProp: 1);
        Assert.Equal((1, 12UL, 2UL), (BuyHome.id, BuyHome.cost, BuyHome.m));
        Assert.Equal("12", Label(b, "BuyPrice"));
        Assert.True(b.Game.Runtime.Find("BuyButton")!.GetComponent<Button>()!.Interactable);

        b.Host.Pointer.Tap("BuyButton");
        Assert.Equal(88UL, CurrencyManager.Value);
        Assert.Equal(2UL, IncomePS.total);
        Assert.Equal(2, Places.me!.allSlots.Count(s => s.State == 1));
        Assert.Equal(14UL, BuyHome.cost);
        Assert.Equal("14", b.Store.GetString("DefaultCost"));
        Assert.Equal(1, b.Store.GetInt("TotalGun"));
        // The drop effect is looked for only after a frame has run, unlike the coins, price and
        // saved values, which are already right when the tap returns.
        b.Host.RunFrames(1);
        Assert.Contains(Prop.allProps, p => p.effect == 1 && p.GetComponent<DropEffect>() != null);
    }

    /// <summary>
    /// With 20 coins the first tap pays 12 and leaves 8, short of the next price of 14, so the
    /// second tap must find the button already off.
    /// </summary>
    [Fact]
    public void A_double_tap_with_coins_for_one_gun_buys_one_and_a_refused_buy_changes_nothing_and_is_silent()
    {
        var b = Board.Open(new Dictionary<int, int> { [1] = 1 }, maxProp: 1, seed: s => s.SetString("Currency", "20"));
        var centre = b.Centre("BuyButton");
        // Two press and release pairs are queued before any frame runs, so the second tap follows
        // the first with no settling in between.
        b.Host.Script.Enqueue(centre, true);
        b.Host.Script.Enqueue(centre, false);
        b.Host.Script.Enqueue(centre, true);
        b.Host.Script.Enqueue(centre, false);
        b.Host.RunFrames(5);

        Assert.Equal(8UL, CurrencyManager.Value);
        Assert.Equal(2, Prop.allProps.Count);
        Assert.False(b.Game.Runtime.Find("BuyButton")!.GetComponent<Button>()!.Interactable);
        Assert.Null(b.Game.Runtime.Find("Affordable"));

        int sounds = b.Game.Runtime.Audio.RecentlyPlayed.Count;
        // Calling Buy directly goes round the disabled button, so this checks the refusal inside
        // the method itself and not just the button's state.
        Button(b).Buy();
        b.Host.RunFrames(2);
        Assert.Equal(8UL, CurrencyManager.Value);
        Assert.Equal(2, Prop.allProps.Count);
        Assert.Equal(sounds, b.Game.Runtime.Audio.RecentlyPlayed.Count);
    }

    [Fact]
    public void On_a_full_board_the_buy_button_says_so_and_charges_nothing()
    {
        // Level 2 guns fill slots 0 to 15, which is the whole board.
        var b = Board.Open(Enumerable.Range(0, 16).ToDictionary(i => i, _ => 2), maxProp: 2);
        ulong coins = CurrencyManager.Value;
        b.Host.Pointer.Tap("BuyButton");
        Assert.Equal(coins, CurrencyManager.Value);
        Assert.Equal(BuyHome.SlotsFull, b.Toast);
    }

    /// <summary>
    /// The balance of 20 covers the opening price of 12 but not the later 32. As the coins never
    /// move, the button has to react to the price as well as to the balance.
    /// </summary>
    [Fact]
    public void The_price_rising_past_the_balance_turns_the_button_off_without_any_change_of_coins()
    {
        var b = Board.Open(new Dictionary<int, int> { [1] = 1 }, maxProp: 1, seed: s => s.SetString("Currency", "20"));
        var button = b.Game.Runtime.Find("BuyButton")!.GetComponent<Button>()!;
        Assert.True(button.Interactable);
        IncomePS.Add(10); // a free gun: the income total rises, the price follows it to 11 × 2 + 10
        Assert.Equal(32UL, BuyHome.cost);
        Assert.False(button.Interactable);
        Assert.Equal(20UL, CurrencyManager.Value);
    }

    /// <summary>
    /// The cases sit on the edges of the rule: 5 to 6 and 11 to 12 are steps up, while 12 and 13
    /// share level 3. Best 14 and 20 give a default ten lower, but 46 gives 35, not 36.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(11, 2)]
    [InlineData(12, 3)]
    [InlineData(13, 3)]
    [InlineData(14, 4)]
    [InlineData(20, 10)]
    [InlineData(46, 35)]
    public void The_default_level_follows_the_best_level(int best, int expected)
    {
        Board.Open(maxProp: best);
        Assert.Equal(expected, BuyHome.id);
    }

    /// <summary>
    /// Extreme inputs must neither overflow nor leave the range: int.MinValue gives the same result
    /// as 0, and int.MaxValue the same 35 as a best level of 46. The result may be negative here,
    /// whereas BuyHome.id is 1 for a best level of 5.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, -9)]
    [InlineData(0, -9)]
    [InlineData(int.MaxValue, 35)]
    public void The_default_level_rule_holds_for_a_best_level_outside_the_catalogue(int best, int expected) =>
        Assert.Equal(expected, BuyHome.TargetLevel(best, 46));

    /// <summary>
    /// A level stops being the default when MaxProp rises, and its own price is then saved under
    /// CurrentCost plus the level. Half of 500 is 250 for level 1, and for levels 2 to 9 after the
    /// jump. Level 10 is the current default, so it gets no such key.
    /// </summary>
    [Fact]
    public void Each_level_the_default_leaves_gets_half_the_default_price_also_when_it_jumps_several()
    {
        var b = Board.Open(maxProp: 5, seed: s => s.SetString("DefaultCost", "500"));
        Prop.MaxProp = 6;
        Assert.Equal(2, BuyHome.id);
        Assert.Equal("250", b.Store.GetString("CurrentCost1"));
        Assert.Equal("2", b.Game.Runtime.Find("DefaultLevel")!.GetComponent<Text>()!.Value);

        Prop.MaxProp = 20; // straight from default level 2 to 10
        Assert.Equal(10, BuyHome.id);
        Assert.All(Enumerable.Range(2, 8), level => Assert.Equal("250", b.Store.GetString("CurrentCost" + level)));
        Assert.False(b.Store.HasKey("CurrentCost10"));
        Assert.Same(GunDiscription.MyImage(10), b.Game.Runtime.Find("DefaultGun")!.GetComponent<Image>()!.Picture);
    }

    [Fact]
    public void With_default_level_10_and_best_20_the_rows_sell_for_coins_default_price_gems_or_stay_locked()
    {
        var b = Board.Open(maxProp: 20, seed: s =>
        {
            // Level 10 is already the default that best 20 leads to, so opening the board leaves
            // no level behind and the seeded prices of 77 stay in place.
            s.SetInt("DefaultID", 10);
            for (int l = 1; l < 10; l++) s.SetString("CurrentCost" + l, "77");
        });
        var rows = OpenShop(b);
        Assert.Equal(46, rows.Length);
        Assert.Equal(Enumerable.Range(1, 46), rows.Select(r => r.id));
        // The order of the conditions matters: 10 and 13 are picked out before the range test, so
        // option 4 (gems) covers 11, 12 and 14 to 18. Option 2 is coins, 1 the default price, 3
        // the video, and 0 is locked, from 19 up.
        var expected = Enumerable.Range(1, 46).Select(l => l < 10 ? 2 : l == 10 ? 1 : l == 13 ? 3 : l <= 18 ? 4 : 0);
        Assert.Equal(expected, rows.Select(r => r.buyOption));
        Assert.All(rows, r => Assert.Equal(r.buyOption == 0, r.lockObject!.ActiveSelf));
        Assert.Equal("77", rows[0].coinCostText!.Value);
        Assert.Equal(CurrencyManager.SLong(BuyHome.cost), rows[9].coinDefaultCostText!.Value);
        Assert.Equal(CurrencyManager.SLong(GunDiscription.Price(14)), rows[13].gunCost!.Value);
        Assert.Equal("LV. 12", rows[11].gunLevel!.Value);
    }

    [Fact]
    public void The_video_row_places_its_gun_for_free_once_the_video_was_watched()
    {
        var b = Board.Open(maxProp: 20, seed: s => s.SetInt("DefaultID", 10));
        AdController.OnLoad? watched = null;
        // Keeps the completion callback instead of playing a video, so the test can look at the
        // board between the request and the reward. The board starts without guns, which lets an
        // empty Prop.allProps prove that nothing was placed early.
        GunItem.ShowRewardVideo = done => watched = done;
        var row = OpenShop(b)[12];
        Assert.Equal(3, row.buyOption);
        ulong coins = CurrencyManager.Value, gems = GemsManager.Value;
        row.BuyByVideo();
        Assert.Empty(Prop.allProps);
        watched!();
        Assert.Equal(1, Places.me!.allSlots.Count(s => s.State == 13));
        Assert.Equal((coins, gems), (CurrencyManager.Value, GemsManager.Value));
        Assert.Equal(1, b.Store.GetInt("TotalVideo"));
    }

    [Fact]
    public void The_video_row_through_the_ads_controller_pays_only_a_video_watched_to_the_end()
    {
        var b = Board.Open(maxProp: 20, seed: s => s.SetInt("DefaultID", 10));
        OpenShop(b);
        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 8f), "a video should load");
        // The ready flag alone is not enough for a tap: a frame runs first so that the row's
        // button can become interactable.
        b.Host.RunFrames(1);
        Assert.True(b.Game.Runtime.Find("BuyVideo")!.GetComponent<Button>()!.Interactable);

        b.Host.Pointer.Tap("BuyVideo");
        b.Host.Step(1f);
        b.Host.Pointer.Tap("AdClose"); // closed early: nothing placed
        b.Host.RunFrames(2);
        Assert.DoesNotContain(Places.me!.allSlots, s => s.State == 13);

        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 8f));
        b.Host.RunFrames(1);
        b.Host.Pointer.Tap("BuyVideo");
        // Six seconds lets the video finish before it is closed, against one second in the first
        // attempt. The single level 13 gun and the count of 1 show that the early close earned
        // nothing.
        b.Host.Step(6f);
        b.Host.Pointer.Tap("AdClose");
        b.Host.RunFrames(2);
        Assert.Single(Places.me!.allSlots, s => s.State == 13);
        Assert.Equal(1, b.Store.GetInt("TotalVideo"));
    }

    [Fact]
    public void A_coin_purchase_of_a_lower_level_keeps_the_default_price_and_reprices_the_row()
    {
        var b = Board.Open(maxProp: 20, seed: s =>
        {
            s.SetInt("DefaultID", 10);
            s.SetString("DefaultCost", "90000");
            s.SetString("IncomePS", "4000");
            s.SetString("Currency", "100000");
            s.SetString("CurrentCost4", "700");
        });
        var row = OpenShop(b)[3];
        // Read before the purchase, as buying a lower level must leave the default price where it
        // was.
        ulong defaultPrice = BuyHome.cost;
        row.BuyByCoins();
        Assert.Equal(100000UL - 700, CurrencyManager.Value);
        Assert.Equal(1, Places.me!.allSlots.Count(s => s.State == 4));
        Assert.Equal(defaultPrice, BuyHome.cost);
        // Dividing before multiplying is deliberate here: the whole-number division rounds down
        // first, so swapping the two steps could give a different price. rawCost is read after the
        // purchase, matching the moment at which the row is repriced.
        ulong expected = BuyHome.rawCost() / GunDiscription.Price(10) * GunDiscription.Price(4);
        Assert.Equal(expected, row.MyPrice);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Store.GetString("CurrentCost4"));
        Assert.Equal(CurrencyManager.SLong(expected), row.coinCostText!.Value);
    }

    [Fact]
    public void A_row_price_never_falls_to_zero_coins()
    {
        // A small income against a dear default gun makes rawCost ÷ price round down to 0.
        var b = Board.Open(maxProp: 20, seed: s =>
        {
            s.SetInt("DefaultID", 10);
            s.SetString("IncomePS", "1");
            s.SetString("CurrentCost2", "5");
        });
        var row = OpenShop(b)[1];
        row.BuyByCoins();
        Assert.Equal(1UL, row.MyPrice);
        Assert.Equal("1", b.Store.GetString("CurrentCost2"));

        // Level 3 has no saved CurrentCost3 on this new board, so the price comes from the lower
        // limit and not from a repricing after a purchase.
        var fresh = OpenShop(Board.Open(maxProp: 20, seed: s => s.SetInt("DefaultID", 10)))[2];
        Assert.Equal(1UL, fresh.MyPrice); // a level that was never priced still costs a coin
    }

    /// <summary>
    /// Fourteen guns leave two slots free. RequestUpgrade is replaced by a list that holds each
    /// purchase back, so the board or the balance can change between the row's Buy and the moment
    /// the purchase is completed.
    /// </summary>
    [Fact]
    public void A_deferred_purchase_finds_another_slot_or_reports_a_full_board_and_rechecks_the_balance()
    {
        var guns = Enumerable.Range(0, 14).ToDictionary(i => i, _ => 1);
        var b = Board.Open(guns, maxProp: 20, seed: s =>
        {
            s.SetInt("DefaultID", 10);
            s.SetString("Gems", "100000");
        });
        var pending = new List<(Action<int> Buy, int Level)>();
        BoardLinks.RequestUpgrade = (buy, level) => pending.Add((buy, level));
        var row = OpenShop(b)[11];
        row.Buy();
        var chosen = row.s!;
        Assert.True(chosen.Add(2, false)); // something else fills the chosen slot meanwhile
        pending[0].Buy(13);                 // the offer was taken: one level up
        var other = Places.me!.allSlots.Single(s => s.State == 13);
        Assert.NotSame(chosen, other);
        Assert.Equal(2, chosen.State);
        // The charge is for level 12, the level asked for, although a level 13 gun was placed.
        Assert.Equal(100000UL - GunDiscription.Price(12), GemsManager.Value);

        // The board is full by the time the second purchase goes through: reported, nothing charged.
        Empty(b, 15);
        row.Buy();
        Assert.True(b.Slot(15).Add(1, false));
        ulong gems = GemsManager.Value;
        pending[1].Buy(12);
        Assert.Equal(gems, GemsManager.Value);
        Assert.Equal(BuyHome.SlotsFull, b.Toast);

        // And a purchase whose balance went meanwhile places nothing.
        Empty(b, 15);
        row.Buy();
        // Set after the row accepted the purchase, so only a second balance check on completion
        // can stop it.
        GemsManager.Value = 3;
        pending[2].Buy(12);
        Assert.Equal(0, b.Slot(15).State);
        Assert.Equal(3UL, GemsManager.Value);
    }

    /// <summary>
    /// The balance of 60 covers the saved price of 50. Adding 100 to an income of 10 makes the
    /// price 110 × 2 + 10 = 230, and the open row must update both its label and its button without
    /// being reopened.
    /// </summary>
    [Fact]
    public void A_row_button_turns_off_when_its_price_rises_past_the_balance()
    {
        var b = Board.Open(maxProp: 20, seed: s =>
        {
            s.SetInt("DefaultID", 10);
            s.SetString("DefaultCost", "50");
            s.SetString("IncomePS", "10");
            s.SetString("Currency", "60");
        });
        var row = OpenShop(b)[9];
        Assert.Equal(1, row.buyOption);
        Assert.True(row.buyByDefaultCoinsButton!.Interactable);
        IncomePS.Add(100);
        Assert.Equal(230UL, BuyHome.cost);
        Assert.Equal("230", row.coinDefaultCostText!.Value);
        Assert.False(row.buyByDefaultCoinsButton.Interactable);
    }
}
