using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Tests.Merge;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>The queue of free guns and the button that places them, driven by taps on the board.</summary>
public class FreeGunPackTests
{
    private static bool Shown(Board b, string name) => b.Game.Runtime.Find(name) is { ActiveInHierarchy: true };

    private static string? Label(Board b, string name) => b.Game.Runtime.Find(name)?.GetComponent<Engine.UI.Text>()?.Value;

    private static void TapFree(Board b)
    {
        b.Host.Pointer.Tap("FreeButton");
        b.Host.Step(0.3f);
    }

    private static int[] Levels(Board b) => Places.me!.allSlots.Select(s => s.State).Where(l => l > 0).OrderBy(l => l).ToArray();

    [Fact]
    public void Queued_guns_are_placed_oldest_first_one_a_tap_for_nothing_and_the_buy_button_comes_back()
    {
        // Three guns short of the first gun mission (25).
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 14, seed: s =>
        {
            s.SetString("Currency", "50");
            s.SetInt("TotalGun", 22);
        });
        Assert.True(Shown(b, "BuyButton"));
        Assert.False(Shown(b, "FreeButton"));
        Assert.False(Shown(b, "QuestBadgeMark"));

        ShowFreeGunPack.AddGun(11, 3);
        b.Host.Step(0.1f);
        Assert.Equal(("11 11 11", 3), (b.Store.GetString("freeItemData"), b.Store.GetInt("FreeItemCount")));
        Assert.True(Shown(b, "FreeButton"));
        Assert.False(Shown(b, "BuyButton"));
        Assert.Equal(("11", "3 FREE"), (Label(b, "FreeLevel"), Label(b, "FreeCount")));

        ShowFreeGunPack.AddGun(12, 2);
        Assert.Equal(("11 11 11 12 12", 5), (b.Store.GetString("freeItemData"), b.Store.GetInt("FreeItemCount")));
        Assert.Equal("5 FREE", Label(b, "FreeCount"));

        ulong income = IncomePS.total, coins = CurrencyManager.Value, price = BuyHome.cost;
        for (int i = 0; i < 3; i++) TapFree(b);
        Assert.Equal(("12 12", 2), (b.Store.GetString("freeItemData"), b.Store.GetInt("FreeItemCount")));
        Assert.Equal(("12", "2 FREE"), (Label(b, "FreeLevel"), Label(b, "FreeCount")));
        Assert.Equal(new[] { 1, 11, 11, 11 }, Levels(b));
        Assert.Equal(income + 3 * GunDiscription.Price(11), IncomePS.total);
        Assert.True(CurrencyManager.Value >= coins, "nothing was spent");
        Assert.Equal(price, BuyHome.cost); // a free gun does not raise the buy price
        // Each placed gun counts as a gun acquired, and the quests hear of it: the gun mission is claimable.
        Assert.Equal(25, b.Store.GetInt("TotalGun"));
        Assert.True(Shown(b, "QuestBadgeMark"), "the quest badge lit for the completed gun mission");

        TapFree(b);
        TapFree(b);
        Assert.Equal(("", 0), (b.Store.GetString("freeItemData"), b.Store.GetInt("FreeItemCount")));
        Assert.Equal(new[] { 1, 11, 11, 11, 12, 12 }, Levels(b));
        Assert.True(Shown(b, "BuyButton"));
        Assert.False(Shown(b, "FreeButton"));
    }

    [Theory]
    // The text is what counts: levels outside the catalogue and pieces that are not numbers are dropped,
    // and the saved count is ignored in favour of the text's length.
    [InlineData("3 0 47 x 5 -2  7", 9, "3 5 7", "3 FREE", 3)]
    [InlineData("46 1", 0, "46 1", "2 FREE", 46)]
    [InlineData("", 4, "", null, 0)]
    [InlineData("99999999999 abc", 2, "", null, 0)]
    public void A_saved_queue_is_read_from_its_text_alone(string text, int savedCount, string kept, string? label, int placed)
    {
        var b = Board.Open(new Dictionary<int, int>(), maxProp: 46, seed: s =>
        {
            s.SetString("freeItemData", text);
            s.SetInt("FreeItemCount", savedCount);
        });
        Assert.Equal(ShowFreeGunPack.Parse(text).Count, ShowFreeGunPack.itemCount);
        Assert.Equal(kept, ShowFreeGunPack.freeItemData);
        Assert.Equal(label != null, Shown(b, "FreeButton"));
        if (label == null) return;
        Assert.Equal(label, Label(b, "FreeCount"));
        TapFree(b);
        Assert.Equal(new[] { placed }, Levels(b));
        // The next write stores the cleaned queue and its true count.
        Assert.Equal(kept.Split(' ').Length - 1, b.Store.GetInt("FreeItemCount"));
        Assert.Equal(string.Join(' ', kept.Split(' ').Skip(1)), b.Store.GetString("freeItemData"));
    }

    [Fact]
    public void On_a_full_board_the_gun_stays_queued_with_a_message_and_is_placed_after_a_restart_once_a_slot_is_free()
    {
        var full = Enumerable.Range(0, 16).ToDictionary(i => i, i => 1 + i % 2);
        var b = Board.Open(full, maxProp: 8, seed: s => s.SetString("freeItemData", "6 7"));
        ulong income = IncomePS.total;
        TapFree(b);
        Assert.Equal(BuyHome.SlotsFull, b.Toast);
        Assert.Equal("6 7", b.Store.GetString("freeItemData"));
        Assert.Equal(income, IncomePS.total);
        Assert.Equal("2 FREE", Label(b, "FreeCount"));

        b.Drag(0, 2); // two level-1 guns merge and free a slot
        b.Host.Step(1f);
        var again = b.Restart();
        Assert.Equal(("6", "2 FREE"), (Label(again, "FreeLevel"), Label(again, "FreeCount")));
        TapFree(again);
        Assert.Contains(6, Levels(again));
        Assert.Equal("7", again.Store.GetString("freeItemData"));
    }

    /// <summary>Every saved slot level has its gun on the board and every empty slot has none.</summary>
    private static void AssertBoardMatchesSaves(Board b)
    {
        foreach (var s in Places.me!.allSlots)
        {
            bool piece = Engine.Component.Alive(s.iHave);
            Assert.True(s.State > 0 == piece, $"slot {s.id}: saved level {b.State(s.id)}, piece {(piece ? s.iHave!.id : 0)}");
            Assert.Equal(s.State, b.State(s.id));
            if (piece) Assert.Equal(s.State, s.iHave!.id);
        }
    }

    [Fact]
    public void A_tap_on_free_right_after_a_merge_or_a_recycle_fills_the_slot_just_emptied()
    {
        // A full board; the merged and the recycled pieces are destroyed at the end of the frame that
        // emptied their slots, and the very next tap on FREE must still place its gun there.
        var full = Enumerable.Range(0, 16).ToDictionary(i => i, i => 1 + i % 2);
        var b = Board.Open(full, maxProp: 8, seed: s => s.SetString("freeItemData", "5 5 5"));

        b.Drag(0, 2); // two level-1 guns merge: slot 0 is emptied
        b.Host.Pointer.Tap("FreeButton");
        Assert.Equal(5, b.State(0));
        Assert.Equal("5 5", b.Store.GetString("freeItemData"));
        AssertBoardMatchesSaves(b);

        b.Drag(1, "RecycleSlot"); // a level-2 gun recycled: slot 1 is emptied
        b.Host.Pointer.Tap("FreeButton");
        Assert.Equal(5, b.State(1));
        Assert.Equal("5", b.Store.GetString("freeItemData"));
        AssertBoardMatchesSaves(b);

        // Full again: refused with the message, the gun stays queued.
        b.Host.Step(2.5f);
        b.Host.Pointer.Tap("FreeButton");
        Assert.Equal(BuyHome.SlotsFull, b.Toast);
        Assert.Equal("5", b.Store.GetString("freeItemData"));
        b.Host.Step(0.5f);
        AssertBoardMatchesSaves(b);
        Assert.Equal(16, Prop.allProps.Count);
    }

    [Theory]
    // The shop's marker follows the video row: open from best level default + 5 on.
    [InlineData(6, 2, false)]
    [InlineData(7, 2, true)]
    [InlineData(14, 4, true)]
    [InlineData(3, 1, false)]
    public void The_shop_button_is_marked_while_its_video_row_is_open(int maxProp, int defaultId, bool marked)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: maxProp, seed: s => s.SetInt("DefaultID", defaultId));
        Assert.Equal(defaultId, BuyHome.id);
        Assert.Equal(marked, Shown(b, "ShopFree"));
    }

    [Fact]
    public void The_marker_appears_when_a_merge_opens_the_video_row()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 6, [1] = 6 }, maxProp: 6, seed: s => s.SetInt("DefaultID", 2));
        Assert.False(Shown(b, "ShopFree"));
        b.Drag(0, 1);
        b.Host.Step(1f);
        Assert.Equal(7, Prop.MaxProp);
        Assert.True(Shown(b, "ShopFree"));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_pointing_hand_shows_over_the_free_button_only_at_best_level_2(int maxProp, bool hand)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: maxProp, seed: s => s.SetString("freeItemData", "1 1 1"));
        Assert.True(Shown(b, "FreeButton"));
        Assert.Equal(hand, Shown(b, "ClaimHand"));
    }
}
