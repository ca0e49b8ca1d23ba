using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Tests.Progress;
using Ironyard.Game.Rewards.Wheel;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>Random numbers handed out in a fixed order, so each spin's landing segment is chosen by the test.</summary>
internal sealed class ScriptedRandom(params int[] picks) : IRandomSource
{
    private readonly Queue<int> queue = new(picks);
    public float Value => 0.5f;
    public int Range(int min, int maxExclusive) => queue.Count > 0 ? Math.Clamp(queue.Dequeue(), min, maxExclusive - 1) : min;
    public float Range(float min, float max) => (min + max) / 2f;
}

public class WheelTests
{
    /// <summary>The board with two small guns and the given saved values.</summary>
    private static ProgressGame Open(Action<Ironyard.Game.Platform.MemoryPreferenceStore>? seed = null) =>
        ProgressGame.Open(seed: s =>
        {
            s.SetInt("SlotState1", 1);
            s.SetInt("SlotState2", 2);
            s.SetInt("oldDate", 20260501); // the daily spin of the opening day already given
            seed?.Invoke(s);
        });

    private static void Pick(ProgressGame g, params int[] picks) => g.Host.Runtime.Random = new ScriptedRandom(picks);

    /// <summary>Waits for the wheel to stop, at most a long spin's time and a little more.</summary>
    private static void UntilStopped(ProgressGame g) =>
        Assert.True(g.Host.RunUntil(() => WheelManager.me is { spin: false }, 8f), "the wheel stopped");

    [Fact]
    public void Free_gem_and_video_spins_pay_their_segments_and_use_up_the_spin()
    {
        var g = Open(s => { s.SetInt("spin", 1); s.SetString("Gems", "1000"); s.SetString("IncomePS", "1000"); });
        var wheel = WheelManager.me!;
        Assert.True(g.Shown("SpinBadge"));
        g.Tap("WheelButton");
        Assert.True(g.Shown("SpinPanel"));
        Assert.True(g.Shown("SpinFree"));
        Assert.False(g.Shown("SpinGems") || g.Shown("SpinVideo"));
        ulong cost = GunDiscription.Price(BuyHome.id + 3), lowGems = GunDiscription.Price(BuyHome.id + 2);
        Assert.Equal(CurrencyManager.SLong(cost), wheel.txt!.Value);
        string[] labels = Enumerable.Range(0, 9).Select(k => g.Label("SegmentLabel" + k)!).ToArray();
        Assert.Equal(new[] { "1 min", CurrencyManager.SLong(lowGems), CurrencyManager.SLong(3 * lowGems),
            CurrencyManager.SLong(4 * BuyHome.cost), CurrencyManager.SLong(8 * BuyHome.cost), "8X", "1", "3 min", "15X" }, labels);

        // Free spin, 2 segments on: the high gem prize. The wheel turns 720 + 80 degrees and stops there.
        Pick(g, 2);
        ulong gems = g.Gems;
        g.Tap("SpinFree", 0.1f);
        Assert.True(wheel.spin);
        Assert.False(g.Shown("SpinFree") || g.Shown("SpinGems") || g.Shown("SpinVideo"));
        // A second tap while it turns starts nothing: the buttons are gone and the spin is guarded.
        wheel.Spin();
        Assert.Equal(800f, wheel.degree);
        UntilStopped(g);
        Assert.Equal(2, wheel.collected);
        Assert.Equal(800f, wheel.passed);
        Assert.Equal(-800f, wheel.angle, 3);
        Assert.Equal(gems + 3 * lowGems, g.Gems);
        Assert.Equal(0, WheelManager.total);
        Assert.Equal(0, g.Store.GetInt("spin", -1));
        g.Host.Step(0.3f);
        Assert.False(g.Shown("SpinBadge"));
        Assert.True(g.Shown("SpinGems") && g.Shown("SpinVideo"));
        Assert.False(g.Shown("SpinFree"));

        // Gems, 3 on from segment 2: segment 5, labelled "8X", pays ten times the income.
        gems = g.Gems;
        // The saved income total is 1000, far above what the two small guns pay meanwhile.
        Assert.Equal(1000UL, IncomePS.total);
        ulong coins = g.Coins;
        Pick(g, 3);
        g.Tap("SpinGems", 0.1f);
        Assert.Equal(gems - cost, g.Gems);
        Assert.Equal(1, WheelManager.total); // held as a free spin while it turns
        UntilStopped(g);
        Assert.Equal(5, wheel.collected);
        ulong paid = g.Coins - coins;
        // Ten times the income, neither eight nor fifteen; the board's payouts meanwhile are a few coins.
        Assert.InRange(paid, 10_000UL, 10_100UL);
        Assert.Equal(0, WheelManager.total);

        // A video, 6 on from segment 5: (5 + 6) mod 9 = 2, the high gem prize again, and the video counted.
        gems = g.Gems;
        int videos = g.Store.GetInt("TotalVideo", 0);
        Assert.True(g.Host.RunUntil(() => Ironyard.Game.Services.Ads.AdController.reward_video_ready, 5f));
        Pick(g, 6);
        g.WatchVideo("SpinVideo");
        UntilStopped(g);
        Assert.Equal(2, wheel.collected);
        Assert.Equal(gems + 3 * lowGems, g.Gems);
        Assert.Equal(videos + 1, g.Store.GetInt("TotalVideo", 0));
        Assert.Equal(0, WheelManager.total);
    }

    [Fact]
    public void Too_few_gems_refuse_the_spin_with_a_toast_and_take_nothing()
    {
        var g = Open(s => s.SetString("Gems", "3"));
        g.Tap("WheelButton");
        var wheel = WheelManager.me!;
        Assert.True(wheel.cost > 3);
        Assert.False(wheel.btn!.Interactable);
        g.Tap("SpinGems");
        Assert.False(wheel.spin);
        Assert.Equal(3UL, g.Gems);
        Assert.Equal(0, WheelManager.total);
        Assert.Equal("NOT ENOUGH GEMS!", MessageSystem.me!.Current);
        // Called past the button, too: no wrap below zero, no spin.
        wheel.SpinGems();
        Assert.Equal(3UL, g.Gems);
        Assert.False(wheel.spin);

        // Gems that arrive while the panel is open light the button; a price raised at the next showing dims it again.
        GemsManager.Value = wheel.cost;
        Assert.True(wheel.btn.Interactable);
        g.Tap("PanelClose");
        BuyHome.id += 3;
        g.Tap("WheelButton");
        Assert.True(wheel.cost > GemsManager.Value);
        Assert.False(wheel.btn.Interactable);
    }

    [Theory]
    [InlineData(0, 720f)]
    [InlineData(8, 1040f)]
    public void A_spin_turns_two_turns_plus_its_segments_and_stops_exactly_there(int selected, float degrees)
    {
        var g = Open(s => s.SetInt("spin", 1));
        g.Tap("WheelButton");
        Pick(g, selected);
        g.Tap("SpinFree", 0.1f);
        var wheel = WheelManager.me!;
        Assert.Equal(degrees, wheel.degree);
        // Full volume and speed until the last half turn, then both fall away.
        Assert.Equal(1f, wheel.asc!.Volume);
        UntilStopped(g);
        Assert.Equal(-degrees, wheel.angle, 3);
        Assert.Equal(selected, wheel.collected);
        Assert.False(wheel.asc.IsPlaying);
    }

    [Theory]
    [InlineData(400f, 0f, 1f)]
    [InlineData(720f, 630f, 0.5f)]
    [InlineData(720f, 720f, 0f)]
    public void The_speed_eases_over_the_last_half_turn(float degree, float passed, float speed)
    {
        float step = WheelManager.Step(degree, passed, 1f, out float f);
        Assert.Equal(speed, f, 4);
        Assert.Equal(20f + 340f * speed, step, 3);
    }

    [Fact]
    public void The_free_spin_prize_keeps_the_count_and_says_so_and_a_closed_panel_keeps_a_turning_spin()
    {
        var g = Open(s => s.SetInt("spin", 1));
        g.Tap("WheelButton");
        Pick(g, 6);
        g.Tap("SpinFree");
        UntilStopped(g);
        Assert.Equal(6, WheelManager.me!.collected);
        Assert.Equal(1, WheelManager.total);
        Assert.Equal("FREE SPIN ADDED", MessageSystem.me!.Current);

        // Closing mid-turn pays nothing and keeps the spin; the wheel is back at rest when reopened.
        ulong coins = g.Coins;
        g.Tap("SpinFree", 0.5f);
        g.Back();
        Assert.False(g.Shown("SpinPanel"));
        Assert.False(WheelManager.me.spin);
        Assert.Equal(1, WheelManager.total);
        g.Tap("WheelButton");
        Assert.Equal(0f, WheelManager.me.angle);
        Assert.Equal(0, WheelManager.me.collected);
        Assert.True(g.Shown("SpinFree"));
        Assert.InRange(g.Coins - coins, 0UL, 50UL); // the board's own payouts, no prize
    }

    [Fact]
    public void The_double_speed_prizes_add_one_and_three_minutes()
    {
        var g = Open(s => s.SetInt("spin", 2));
        g.Tap("WheelButton");
        Pick(g, 0);
        g.Tap("SpinFree");
        UntilStopped(g);
        Assert.True(DoubleSpeed.has2xSpeed);
        Assert.InRange(DoubleSpeed.timer, 55f, 60f);
        g.Host.Step(0.3f);
        Pick(g, 7);
        g.Tap("SpinFree");
        UntilStopped(g);
        Assert.Equal(7, WheelManager.me!.collected);
        Assert.InRange(DoubleSpeed.timer, 230f, 240f);
        Assert.Equal(0, WheelManager.total);
    }
}
