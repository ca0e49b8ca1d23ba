using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Core.Progress;

namespace Ironyard.Game.Tests.Merge;

/// <summary>The board pays one gun a second, in turn, for the time that gun waited.</summary>
public class PayoutTests
{
    private static List<ulong> RecordPayouts()
    {
        var payouts = new List<ulong>();
        ulong last = CurrencyManager.Value;
        CurrencyManager.onChange += () =>
        {
            ulong now = CurrencyManager.Value;
            if (now > last) payouts.Add(now - last);
            last = now;
        };
        return payouts;
    }

    [Fact]
    public void Over_ten_seconds_three_guns_are_paid_in_turn_for_about_three_seconds_each()
    {
        // Levels 1, 2, 3 earn 1, 3 and 7 coins a second.
        var b = Board.Open(new Dictionary<int, int> { [0] = 1, [1] = 2, [2] = 3 });
        Assert.Equal([1UL, 3UL, 7UL], Prop.allProps.Select(p => p.myProfit));
        var payouts = RecordPayouts();

        b.Host.Step(10.2f);

        // The first round pays 1, 2 and 3 seconds of waiting; after that each gun has waited 3 s.
        Assert.Equal([1UL, 6UL, 21UL, 3UL, 9UL, 21UL, 3UL, 9UL, 21UL, 3UL], payouts);
        Assert.Equal(1, Prop.index);
        Assert.Equal(100UL + payouts.Aggregate(0UL, (a, p) => a + p), CurrencyManager.Value);
        Assert.Contains(b.All<Text>(), t => t.Name == "TextUp" && t.Value == "+3");
    }

    [Fact]
    public void Double_speed_doubles_every_payout_and_the_income_label()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 4 }, seed: s => s.SetString("IncomePS", "1500"));
        BoardLinks.HasDoubleSpeed = () => true;
        DoubleSpeed.onChange?.Invoke();
        Assert.Equal("3K/S", b.Game.Runtime.Find("IncomeText")!.GetComponent<Text>()!.Value);
        var payouts = RecordPayouts();
        b.Host.Step(3.1f);
        Assert.Equal([30UL, 30UL, 30UL], payouts);
    }

    [Fact]
    public void A_gun_paid_early_still_earns_one_second_and_owes_the_rest()
    {
        Board.Open(new Dictionary<int, int> { [0] = 5 });
        var gun = Prop.allProps[0];
        ulong before = CurrencyManager.Value;
        gun.time = 0.3f;
        gun.AddCoins();
        Assert.Equal(before + 32, CurrencyManager.Value);
        Assert.Equal(-0.7f, gun.time, 0.0001f);

        gun.time = 2.5f; // halves round to even: two seconds
        gun.AddCoins();
        Assert.Equal(before + 32 + 64, CurrencyManager.Value);
        Assert.Equal(0.5f, gun.time, 0.0001f);
    }

    [Fact]
    public void Removing_the_gun_next_in_turn_makes_the_following_one_next_and_the_last_wraps_to_the_first()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1, [1] = 2, [2] = 3 });
        var props = Prop.allProps.ToArray();

        Prop.index = 1;
        b.Game.Runtime.Destroy(props[1].GameObject);
        b.Host.RunFrames(1);
        Assert.Same(props[2], Prop.allProps[Prop.index]);

        b.Game.Runtime.Destroy(props[2].GameObject);
        b.Host.RunFrames(1);
        Assert.Equal(0, Prop.index);
        Assert.Same(props[0], Prop.allProps[0]);

        // A gun before the one next in turn moves the turn down with the list.
        var c = Board.Open(new Dictionary<int, int> { [0] = 1, [1] = 2, [2] = 3 });
        var more = Prop.allProps.ToArray();
        Prop.index = 2;
        c.Game.Runtime.Destroy(more[0].GameObject);
        c.Host.RunFrames(1);
        Assert.Same(more[2], Prop.allProps[Prop.index]);
    }

    [Fact]
    public void An_empty_board_pays_nothing_and_keeps_its_clock_running()
    {
        var b = Board.Open();
        b.Store.SetInt("SlotState1", 0);
        b = b.Restart();
        Assert.Empty(Prop.allProps);
        ulong coins = CurrencyManager.Value;
        b.Host.Step(3.5f);
        Assert.Equal(coins, CurrencyManager.Value);
        var income = b.Game.Runtime.Find("IncomeText")!.GetComponent<IncomePS>()!;
        Assert.True(income.IsInvoking(income.AddMoney));
    }
}
