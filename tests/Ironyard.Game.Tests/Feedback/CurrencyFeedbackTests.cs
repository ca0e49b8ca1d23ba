/*
 * Checks what the player sees when coins or gems are paid: a result counter that steps up, a burst
 * of icons that flies to the display, a floating text, and the full reward that joins them. Each
 * test opens the board, starts one effect and steps the host through it. Several set TimeScale to
 * 0, because these effects have to run while the game clock stands still. Bursts are reached
 * through the static me of their class, so a second Show works on the same icons as the first.
 */
using System.Numerics;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Tests.Settings;
using Ironyard.Game.Core.Feedback;

namespace Ironyard.Game.Tests.Feedback;

public class CurrencyFeedbackTests
{
    /// <summary>
    /// Builds a result counter on the board's canvas. The Text is added before the AnimateCurrency
    /// that writes to it, and one frame runs so that the counter has started when the test gets it.
    /// </summary>
    private static AnimateCurrency Counter(GameHost game, ulong shown = 0)
    {
        var go = Game.UI.Ui.Element("RewardText", game.Runtime.Find("Canvas")!.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        go.AddComponent(new Text());
        var counter = go.AddComponent(new AnimateCurrency { current = shown });
        game.Host.RunFrames(1);
        return counter;
    }

    /// <summary>
    /// A step is a fifth of the distance: 0 to 1000 moves by 200. For 0 to 4 a fifth is less than
    /// 1, so it moves by 1 and repeats 4 at the end. From 1000 to 400 it moves down by 120, where a
    /// plain unsigned subtraction would wrap to a huge number.
    /// </summary>
    [Theory]
    [InlineData(0UL, 1000UL, new[] { "200", "400", "600", "800", "1K" })]
    [InlineData(0UL, 4UL, new[] { "1", "2", "3", "4", "4" })]
    [InlineData(0UL, 2UL, new[] { "1", "2", "2", "2", "2" })]         // the smallest step never passes the target
    [InlineData(1000UL, 2000UL, new[] { "1.2K", "1.4K", "1.6K", "1.8K", "2K" })] // a doubled reward counts on
    [InlineData(1000UL, 400UL, new[] { "880", "760", "640", "520", "400" })]   // a lower target counts down, never wraps
    public void A_result_count_moves_in_five_steps_to_the_exact_target_on_the_unscaled_clock(ulong from, ulong to, string[] steps)
    {
        var game = OnTheBoard.Open();
        var counter = Counter(game, from);
        // Takes away the start delay, so that the five steps fit into the 60 frames watched below.
        counter.startTime = 0f;
        game.Runtime.Clock.TimeScale = 0f;
        var label = counter.GetComponent<Text>()!;
        game.Runtime.Audio.RecentlyPlayed.Clear();

        counter.SetTarget(to);
        // Each step plays one soft coin tick; read the label at every tick.
        var changes = new List<string>();
        var played = game.Runtime.Audio.RecentlyPlayed;
        for (int i = 0; i < 60; i++)
        {
            // Compares the number of ticks before and after a single frame, so the label is read
            // in the very frame of its step. A step that leaves the text unchanged, as in 0 to 2,
            // is recorded too.
            int ticks = played.Count(p => p == "Cues/CoinPassive");
            game.Host.RunFrames(1);
            if (played.Count(p => p == "Cues/CoinPassive") > ticks) changes.Add(label.Value);
        }
        Assert.Equal(steps, changes);
        Assert.Equal(to, counter.current);
        Assert.False(counter.updateText);
    }

    [Fact]
    public void A_result_count_shows_zero_and_holds_for_its_start_delay()
    {
        var game = OnTheBoard.Open();
        var counter = Counter(game);
        var label = counter.GetComponent<Text>()!;
        Assert.Equal("0", label.Value);
        counter.SetTarget(500);
        // 0.6 seconds is still within the delay, and 1.8 in all is enough for the delay and the
        // whole count.
        game.Host.Step(0.6f);
        Assert.Equal("0", label.Value);
        game.Host.Step(1.2f);
        Assert.Equal("500", label.Value);
    }

    [Fact]
    public void A_burst_flies_every_coin_to_the_display_the_slowest_first_coin_landing_last_after_one_second()
    {
        var game = OnTheBoard.Open();
        game.Runtime.Clock.TimeScale = 0f;
        var from = new Vector3(540, 700, 0);
        var to = new Vector3(120, 1800, 0);
        ShowCoinAdded.Show(from, to);
        var burst = ShowCoinAdded.me;
        Assert.Equal(10, burst.allParticle.Count);
        Assert.All(burst.allParticle, p => Assert.True(p.ActiveSelf));
        // The coins start scattered around the given point, not stacked on it, so only a distance
        // can be checked.
        Assert.All(burst.allOrigin, o => Assert.InRange(Vector3.Distance(o, from), 0f, 29f));

        game.Host.Step(0.45f);
        Assert.True(burst.play);
        Assert.False(burst.allParticle[9].ActiveSelf); // 5/14 s: the fastest has landed
        Assert.True(burst.allParticle[0].ActiveSelf);
        // After 0.9 seconds the first coin is still in the air. It has about 1177 units to fly, so
        // being within 300 means that most of the way is done, and 0.2 more takes it past its one
        // second.
        game.Host.Step(0.45f);
        Assert.True(burst.allParticle[0].ActiveSelf);
        Assert.True(Vector3.Distance(burst.allParticle[0].Transform.Position, to) < 300f);
        game.Host.Step(0.2f);
        Assert.False(burst.play);
        Assert.All(burst.allParticle, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_second_burst_while_one_flies_starts_every_coin_again_from_the_new_point()
    {
        var game = OnTheBoard.Open();
        ShowGemsAdded.Show(new Vector3(100, 100, 0), new Vector3(800, 1800, 0));
        game.Host.Step(0.6f);
        var again = new Vector3(900, 400, 0);
        ShowGemsAdded.Show(again, new Vector3(800, 1800, 0));
        var burst = ShowGemsAdded.me;
        // The second call has to reset the progress of all icons, including those that had already
        // landed and been hidden.
        Assert.All(burst.allValues, v => Assert.Equal(0f, v));
        Assert.All(burst.allParticle, p => Assert.True(p.ActiveSelf && Vector3.Distance(p.Transform.Position, again) < 29f));
        // If the first burst's 0.6 seconds still counted, everything would have landed after 0.4
        // more. Playing on at 0.95 shows a full new second.
        game.Host.Step(0.95f);
        Assert.True(burst.play);
        game.Host.Step(0.1f);
        Assert.False(burst.play);
    }

    [Fact]
    public void A_floating_text_rises_fades_and_goes_after_one_second_of_unscaled_time()
    {
        var game = OnTheBoard.Open();
        game.Runtime.Clock.TimeScale = 0f;
        var go = textUp.Spawn("+1.5K", new Vector3(540, 900, 0));
        var label = go.GetComponent<Text>()!;
        Assert.Equal("+1.5K", label.Value);
        // The starting height is read after a first frame, so that the text's start-up does not
        // count as rise.
        game.Host.RunFrames(1);
        float y0 = go.Transform.Position.Y;
        game.Host.Step(0.5f);
        // Half of its second brings a rise of about 250 units and an opacity of about one half.
        Assert.InRange(go.Transform.Position.Y - y0, 230f, 270f);
        Assert.InRange(label.Color.a, 0.4f, 0.6f);
        game.Host.Step(0.55f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void The_floating_text_templates_are_there_for_the_board_to_make()
    {
        var game = OnTheBoard.Open();
        // The board makes these texts by path, so each template must carry both the label and the
        // component that moves it.
        foreach (var path in new[] { textUp.CoinTemplate, textUp.GemTemplate })
        {
            var go = game.Runtime.Instantiate(path, game.Runtime.Find("Canvas")!.Transform);
            Assert.NotNull(go.GetComponent<textUp>());
            Assert.NotNull(go.GetComponent<Text>());
        }
    }

    [Fact]
    public void A_reward_flies_waits_then_counts_to_the_exact_balance_with_the_game_clock_stopped()
    {
        var game = OnTheBoard.Open();
        game.Host.Step(3.5f); // past the display's change window
        game.Runtime.Clock.TimeScale = 0f;
        var coins = game.Runtime.FindObjectOfType<CurrencyManager>()!;
        var label = coins.GetComponent<Text>()!;
        ulong before = CurrencyManager.Value;

        CurrencyFeedback.RewardCoins(123_457, new Vector3(540, 900, 0), wait: 1f);
        // The balance is credited at once, and only the display waits. Leaving the scene during
        // the animation therefore cannot lose the reward.
        Assert.Equal(before + 123_457, CurrencyManager.Value);
        // The short form cuts off and does not round: 123,457 is 123.457K and shows as 123.45K.
        Assert.Contains(game.Runtime.FindObjectsOfType<textUp>(), t => t.GetComponent<Text>()!.Value == "+123.45K");
        Assert.True(ShowCoinAdded.me.play);
        game.Host.Step(0.9f);
        Assert.Equal(CurrencyManager.SLong(before), label.Value); // held back while the coins fly
        // 2.1 seconds after the reward, the wait of 1 and the count that follows are both over.
        game.Host.Step(1.2f);
        Assert.Equal(before + 123_457, coins.current);
        Assert.Equal(CurrencyManager.SLong(before + 123_457), label.Value);
        // The coin sound belongs to the reward as a whole, so it may be played only once, however
        // many coins fly.
        Assert.Single(game.Runtime.Audio.RecentlyPlayed, "Cues/Coin");
    }

    [Fact]
    public void A_burst_in_a_scene_without_an_effects_layer_makes_one_and_lands_on_the_gem_display()
    {
        var game = OnTheBoard.Open();
        var gems = game.Runtime.FindObjectOfType<GemsManager>()!;
        var icon = gems.Transform.Parent!.Find("Icon")!;
        // No target is given, so the burst has to find the icon beside the gem counter by itself,
        // and it must create the layer it draws on.
        ShowGemsAdded.Show(new Vector3(540, 900, 0));
        Assert.Equal(icon.Position, ShowGemsAdded.me.target);
        Assert.NotNull(game.Runtime.Find(FeedbackLayer.Name));
    }
}
