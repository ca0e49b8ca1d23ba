/*
 * Checks how coin and gem balances are written and how their labels count towards a new value.
 * Board launches the game twice to get a quiet merge board with 100 coins, and the tests then
 * assign the static Value and read the label text as frames pass. The static wait and tuneCount
 * shape the coin count: they are shared by the coin displays and must be set before Value, since a
 * change without a wait takes its first step at once.
 */
using Ironyard.Engine.UI;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Core;

public class CurrencyTests
{
    /// <summary>
    /// Digits are cut, not rounded, and trailing zeros are dropped: 1999 gives 1.99K, and 1009
    /// gives 1K because its second decimal is still 0. Q is the last unit, so larger values just
    /// grow in front of it, up to the largest ulong.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1K")]
    [InlineData(1009UL, "1K")]
    [InlineData(1050UL, "1.05K")]
    [InlineData(1500UL, "1.5K")]
    [InlineData(1999UL, "1.99K")]
    [InlineData(12345UL, "12.34K")]
    [InlineData(100500UL, "100.5K")]
    [InlineData(999999UL, "999.99K")]
    [InlineData(1000000UL, "1M")]
    [InlineData(1234567UL, "1.23M")]
    [InlineData(999999999UL, "999.99M")]
    [InlineData(2500000000UL, "2.5B")]
    [InlineData(1000000000000UL, "1T")]
    [InlineData(999999999999999UL, "999.99T")]
    [InlineData(1000000000000000UL, "1Q")]
    [InlineData(1000000000000000000UL, "1000Q")]
    [InlineData(18446744073709551615UL, "18446.74Q")]
    public void The_short_number_format_truncates_to_two_decimals(ulong value, string shown) =>
        Assert.Equal(shown, CurrencyManager.SLong(value));

    /// <summary>
    /// The first launch gets through the training level, the store is edited, and Restart brings
    /// the game up again on that saved state.
    /// </summary>
    private static (GameHost Game, CurrencyManager Coins, GemsManager Gems) Board()
    {
        var game = new GameHost().Launch();
        game.RunUntilScene(SceneNames.Map1);
        game.Store.SetInt("SlotState1", 0); // no gun on the board, so no payouts move the balance
        game = game.Restart();
        game.RunUntilScene(SceneNames.Merge);
        game.Host.Step(4f); // past the change window of any start-up write
        return (game, game.Runtime.FindObjectOfType<CurrencyManager>()!, game.Runtime.FindObjectOfType<GemsManager>()!);
    }

    private static string Shown(Engine.Component display) => display.GetComponent<Text>()!.Value;

    [Fact]
    public void A_reward_waits_then_counts_to_the_exact_balance_in_three_steps_on_the_unscaled_clock()
    {
        var (game, coins, _) = Board();
        game.Runtime.Clock.TimeScale = 0f; // the game clock stopped, as behind a panel
        CurrencyManager.wait = 2f;
        CurrencyManager.tuneCount = 3;
        CurrencyManager.Value = 100 + 900;

        var shown = new List<string>();
        for (int i = 0; i < 90; i++)
        {
            game.Host.RunFrames(1);
            // Only changes of the text are kept, so the list holds the steps and not the frames.
            if (shown.Count == 0 || shown[^1] != Shown(coins)) shown.Add(Shown(coins));
        }
        // From 100 to 1000: 900 / 3 gives 400, then 600 / 3 gives 600, and the last step goes
        // straight to the balance.
        Assert.Equal(new[] { "100", "400", "600", "1K" }, shown); // a third of what is left at each step
        Assert.Equal(1000UL, coins.current);
        Assert.Equal(0, CurrencyManager.tuneCount);
    }

    [Fact]
    public void Coin_and_gem_labels_step_by_a_third_of_what_is_left()
    {
        var (game, coins, gems) = Board();
        GemsManager.Value = 100;
        game.Host.Step(4f); // both labels settled at 100, outside the change window
        CurrencyManager.Value = 132;
        GemsManager.Value = 132;
        // Read before any frame has run, so the first entry is already the first step, 110.
        var coinSteps = new List<string> { Shown(coins) };
        var gemSteps = new List<string> { Shown(gems) };
        for (int i = 0; i < 60; i++)
        {
            game.Host.RunFrames(1);
            if (coinSteps[^1] != Shown(coins)) coinSteps.Add(Shown(coins));
            if (gemSteps[^1] != Shown(gems)) gemSteps.Add(Shown(gems));
        }
        // Division is whole: 32 / 3 adds 10, then 22 / 3 adds 7. The last step takes the remaining
        // 15 at once, so no remainder is lost.
        Assert.Equal(new[] { "110", "117", "132" }, coinSteps);
        Assert.Equal(new[] { "110", "117", "132" }, gemSteps);
    }

    [Fact]
    public void The_wait_holds_the_count_back_for_its_seconds()
    {
        var (game, coins, _) = Board();
        CurrencyManager.wait = 2f;
        CurrencyManager.Value = 400;
        // Just short of the 2 seconds, so the label must not have moved.
        game.Host.Step(1.8f);
        Assert.Equal("100", Shown(coins));
        game.Host.Step(1.1f); // the wait, then three steps 0.2 s apart
        Assert.Equal("400", Shown(coins));
    }

    [Fact]
    public void Two_live_displays_count_the_shared_wait_down_once_per_frame()
    {
        var (game, coins, _) = Board();
        var second = Ui.UiClone(game, coins);
        CurrencyManager.wait = 1f;
        CurrencyManager.Value = 700;
        game.Host.Step(0.7f);
        Assert.Equal("100", Shown(coins));
        // One countdown leaves about 0.3 of the second. If each display took its own share, 1.4
        // seconds would have been counted and the wait would be over.
        Assert.InRange(CurrencyManager.wait, 0.2f, 0.45f);
        Assert.Equal("100", Shown(second));
    }

    [Fact]
    public void A_display_without_animation_shows_each_balance_at_once_and_ignores_the_wait()
    {
        var (game, coins, _) = Board();
        coins.Animate = false;
        CurrencyManager.wait = 2f;
        CurrencyManager.Value = 5000;
        game.Host.RunFrames(1);
        Assert.Equal("5K", Shown(coins));
        Assert.Equal(0f, coins.ZOOM);
    }

    [Fact]
    public void A_gem_display_finishes_its_count_and_noReset_keeps_a_running_count()
    {
        var (game, _, gems) = Board();
        GemsManager.Value = 40;
        game.Host.Step(1f);
        Assert.Equal("40", Shown(gems)); // timed steps continue the count instead of restarting it

        gems.noReset = true;
        GemsManager.Value = 100;
        game.Host.RunFrames(1);
        // Taken in the middle of the count, to compare with the state after the next assignment.
        int counterAfterFirst = gems.counter;
        ulong diffAfterFirst = gems.diff;
        // This assignment takes a step itself, before any frame runs. The count keeps its step
        // size, yet its end must still land on the new balance of 130.
        GemsManager.Value = 130;
        Assert.Equal(counterAfterFirst - 1, gems.counter); // carried on, not restarted at three
        Assert.Equal(diffAfterFirst, gems.diff);
        game.Host.Step(1f);
        Assert.Equal("130", Shown(gems));
    }

    [Fact]
    public void Passive_coin_sound_plays_for_plain_gains_but_not_for_rewards()
    {
        var (game, _, _) = Board();
        // Sounds from launching the board would otherwise be searched as well.
        game.Runtime.Audio.RecentlyPlayed.Clear();
        CurrencyManager.Value = 150;
        Assert.Contains("Cues/CoinPassive", game.Runtime.Audio.RecentlyPlayed);

        game.Runtime.Audio.RecentlyPlayed.Clear();
        // A tuneCount above zero marks the gain as a reward: the passive sound is left out and the
        // coin sound comes with the count.
        CurrencyManager.tuneCount = 3;
        CurrencyManager.Value = 300;
        Assert.DoesNotContain("Cues/CoinPassive", game.Runtime.Audio.RecentlyPlayed);
        game.Host.Step(1f);
        // Demands exactly one coin sound for the whole count and ignores other cues.
        Assert.Single(game.Runtime.Audio.RecentlyPlayed, "Cues/Coin");
    }
}

internal static class Ui
{
    /// <summary>A second coin display on the same canvas.</summary>
    public static CurrencyManager UiClone(GameHost game, CurrencyManager original)
    {
        var go = Game.UI.Ui.Element("SecondCoins", original.Transform.Parent!, new(0.5f, 0.5f), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(200, 80));
        go.AddComponent(new Text());
        var display = go.AddComponent(new CurrencyManager());
        // The new display gets one frame in the loop before the test uses it.
        game.Host.RunFrames(1);
        return display;
    }
}
