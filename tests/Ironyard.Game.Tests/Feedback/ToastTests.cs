/*
 * Checks the toast queue of MessageSystem by running the real game frame by frame. A test opens
 * the board, asks for messages with Show or ShowLater, advances the headless host and compares
 * what is on screen with what it expects. For the tests about order, Watch turns the frames into a
 * list of texts with times. MessageSystem.me belongs to the open board, so it is read after
 * OnTheBoard.Open and again after a scene change.
 */
using Ironyard.Game.Tests.Settings;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Feedback;

public class ToastTests
{
    /// <summary>Runs frames and records each toast seen on screen with the unscaled times it appeared and left.</summary>
    private static List<(string Text, double From, double To)> Watch(GameHost game, float seconds)
    {
        var seen = new List<(string Text, double From, double To)>();
        string? showing = null;
        double since = 0;
        var toasts = MessageSystem.me!;
        for (int i = 0; i < seconds * 30; i++)
        {
            game.Host.RunFrames(1);
            string? now = toasts.Current;
            double t = game.Runtime.Clock.UnscaledTime;
            // An entry is closed by a change of text, at the first frame that no longer shows it.
            // A toast still up when the time runs out is left out of the list, so callers watch
            // until the last one has gone.
            if (now == showing) continue;
            if (showing != null) seen.Add((showing, since, t));
            showing = now;
            since = t;
        }
        return seen;
    }

    [Fact]
    public void Toasts_asked_for_together_follow_one_another_in_order_each_for_its_full_time_on_the_unscaled_clock()
    {
        var game = OnTheBoard.Open();
        game.Runtime.Clock.TimeScale = 0f;
        var toasts = MessageSystem.me!;
        toasts.Show("GUN SLOTS ARE FULL!");
        toasts.Show("THIS GUN CAN NOT RECYCLED NOW");
        toasts.Show("FREE SPIN ADDED");

        var seen = Watch(game, 10f);
        Assert.Equal(new[] { "GUN SLOTS ARE FULL!", "THIS GUN CAN NOT RECYCLED NOW", "FREE SPIN ADDED" }, seen.Select(s => s.Text));
        foreach (var (text, from, to) in seen)
            Assert.InRange(to - from, MessageSystem.ShowSeconds + MessageSystem.FadeSeconds - 0.05, MessageSystem.ShowSeconds + MessageSystem.FadeSeconds + 0.1);
        // Each appears a frame after the one before has gone.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].From - seen[i - 1].To, 0.03, 0.04);
    }

    [Fact]
    public void A_toast_asked_for_while_one_fades_out_waits_its_turn_behind_those_already_queued()
    {
        var game = OnTheBoard.Open();
        var toasts = MessageSystem.me!;
        toasts.Show("FIRST");
        toasts.Show("SECOND");
        Assert.True(game.Host.RunUntil(() => toasts.timer <= 0f && toasts.IsShowing, 4f)); // FIRST is fading out
        toasts.Show("THIRD");
        Assert.Equal("FIRST", toasts.Current);

        // FIRST is still fading when the watch starts, so its recorded time is cut short; only the
        // order is compared.
        var seen = Watch(game, 8f);
        Assert.Equal(new[] { "FIRST", "SECOND", "THIRD" }, seen.Select(s => s.Text));
    }

    [Fact]
    public void A_toast_asked_for_in_the_gap_between_two_queued_ones_goes_to_the_back()
    {
        var game = OnTheBoard.Open();
        var toasts = MessageSystem.me!;
        toasts.Show("FIRST");
        toasts.Show("SECOND");
        Assert.True(game.Host.RunUntil(() => !toasts.IsShowing, 4f)); // FIRST has gone, SECOND comes next frame
        // The screen is empty now but SECOND is still queued, so THIRD must not take the free
        // place.
        toasts.Show("THIRD");
        var seen = Watch(game, 6f);
        Assert.Equal(new[] { "SECOND", "THIRD" }, seen.Select(s => s.Text));
    }

    [Fact]
    public void ShowLater_with_nothing_showing_waits_its_time_then_shows_the_message()
    {
        var game = OnTheBoard.Open();
        var toasts = MessageSystem.me!;
        toasts.ShowLater("FREE SPIN ADDED", 2f);
        game.Host.Step(1.9f);
        Assert.Null(toasts.Current);
        game.Host.Step(0.2f);
        Assert.Equal("FREE SPIN ADDED", toasts.Current);
    }

    [Fact]
    public void ShowLater_while_a_toast_shows_replaces_its_time_left()
    {
        var game = OnTheBoard.Open();
        var toasts = MessageSystem.me!;
        toasts.Show("2X SPEED ADDED FOR 120");
        game.Host.Step(0.5f);
        // After 0.35 s of these 0.4 s the old toast still shows; 0.75 s after this call both the
        // wait and the fade are over.
        toasts.ShowLater("FREE SPIN ADDED", 0.4f);
        game.Host.Step(0.35f);
        Assert.Equal("2X SPEED ADDED FOR 120", toasts.Current);
        game.Host.Step(0.4f); // its time left ran out, then the fade
        Assert.Equal("FREE SPIN ADDED", toasts.Current);
    }

    [Fact]
    public void Messages_waiting_when_the_board_is_left_are_dropped()
    {
        var game = OnTheBoard.Open();
        MessageSystem.me!.Show("ONE");
        MessageSystem.me.Show("TWO");
        Game.Level.SelectLevel.Load(SceneNames.Merge);
        // Loading the board passes through the splash scene, where MessageSystem.me is null, so it
        // must be read afresh on the new board.
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Splash, 1f));
        Assert.Null(MessageSystem.me);
        Assert.True(game.RunUntilScene(SceneNames.Merge));
        game.Host.RunFrames(2);
        Assert.Null(MessageSystem.me!.Current);
        Assert.Empty(MessageSystem.me.remain);
    }
}
