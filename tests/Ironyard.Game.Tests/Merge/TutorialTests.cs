using Ironyard.Game.Tests.Effects;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Tests.Merge;

/// <summary>
/// The first-time player's guide on the board (buy, merge, then PLAY) with the saved step across
/// restarts, and the recycle hint, driven by taps and drags on the headless board.
/// </summary>
public class TutorialTests
{
    /// <summary>The board a new player meets after the training level: the one starting gun in slot 1.</summary>
    private static Board Fresh(Action<MemoryPreferenceStore>? seed = null) =>
        Board.Open(new Dictionary<int, int> { [1] = 1 }, maxProp: 1, seed: seed);

    private static Tutorial Guide(Board b) => b.Game.Runtime.FindObjectOfType<Tutorial>(includeHidden: true)!;

    private static GameObject PlayHand(Board b) => Guide(b).hand!;

    private static int Hint(Board b) => b.Store.GetInt("Hint");

    private static Vector3 At(Board b, string name) => b.Game.Runtime.Find(name)!.Transform.Position;

    private static float Scale(Tutorial t) => t.myImage!.Transform.LocalScale.X;

    /// <summary>The slot the purchase put the second gun in, beside the first one's.</summary>
    private static int SecondGun(Board b, int first) => Enumerable.Range(0, 16).Single(i => i != first && b.State(i) == 1);

    /// <summary>How far along the drag from <c>a</c> to <c>b</c> the finger is (0 to 1).</summary>
    private static float Along(Tutorial t) => Vector3.Dot(t.Transform.Position - t.a, t.b - t.a) / (t.b - t.a).LengthSquared();

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.5f, $"{what}: expected {expected}, got {actual}");

    /// <summary>The player buys the second gun with a tap on BUY, under the tapping finger.</summary>
    private static int Buy(Board b, int first = 1)
    {
        b.Host.Pointer.Tap("BuyButton");
        return SecondGun(b, first);
    }

    [Fact]
    public void A_new_player_is_shown_buy_then_the_drag_between_the_two_guns_and_after_the_first_merge_PLAY()
    {
        var b = Fresh();
        var guide = Guide(b);
        Assert.Equal(Tutorial.BuyHint, guide.state);
        Assert.False(b.Store.HasKey("Hint"), "the buy hint is not saved");

        // The tap on BUY: pressed at 1, grown to 1.2 in 0.4 s, hidden half a second, again.
        AssertNear(At(b, "BuyHome"), guide.Transform.Position, "the finger on BUY");
        Assert.True(guide.Showing);
        Assert.True(b.Host.RunUntil(() => !guide.Showing, 0.5f), "hidden once lifted");
        b.Host.Step(0.45f);
        Assert.False(guide.Showing, "still in the half-second pause");
        Assert.True(b.Host.RunUntil(() => guide.Showing, 0.1f), "tapping again");
        b.Host.RunFrames(1);
        Assert.Equal(1f, Scale(guide), 2);
        b.Host.Step(0.2f);
        Assert.InRange(Scale(guide), 1.05f, 1.15f);

        // The purchase (under the finger: the hints never take the pointer) is saved as step 3 and the
        // finger goes; a second later the merge hint starts on the first gun in board order.
        int second = Buy(b);
        Assert.Equal(2UL, IncomePS.total);
        Assert.Equal(Tutorial.Bought, Hint(b));
        Assert.False(guide.Showing);
        b.Host.Step(0.8f);
        Assert.Equal(Tutorial.Bought, guide.state);
        b.Host.Step(0.3f);
        Assert.Equal(Tutorial.MergeHint, Hint(b));
        var (from, to) = (Math.Min(1, second), Math.Max(1, second));
        Assert.Equal((b.Slot(from), b.Slot(to)), guide.Pair);
        AssertNear(b.Position(from), guide.a, "the drag starts on the first gun");
        AssertNear(b.Position(to), guide.b, "and ends on its twin");

        // Pressed on the first gun, slid onto the second in a second with a copy of the gun under it,
        // lifted, hidden a second, and again from the first.
        b.Host.Step(0.5f);
        Assert.True(guide.Showing && HintVisibility.IsShown(guide.ghost!.GameObject), "the finger carries the gun");
        Assert.InRange(Along(guide), 0.4f, 0.6f);
        b.Host.Step(0.55f);
        AssertNear(guide.b, guide.Transform.Position, "on the twin");
        Assert.False(HintVisibility.IsShown(guide.ghost.GameObject), "the copy is let go");
        b.Host.Step(0.45f);
        Assert.False(guide.Showing);
        b.Host.Step(0.75f);
        Assert.False(guide.Showing, "a second's pause");
        // Meanwhile the rings keep the pair marked.
        Assert.All(guide.marks, m => Assert.True(HintVisibility.IsShown(m)));
        AssertNear(guide.a, guide.marks[0].Transform.Position, "a ring round the first gun");
        AssertNear(guide.b, guide.marks[1].Transform.Position, "and round its twin");
        Assert.True(b.Host.RunUntil(() => guide.Showing, 0.3f));
        AssertNear(guide.a, guide.Transform.Position, "back on the first gun");

        // The merge ends the guide (saved as 5); two seconds later the hand points at PLAY, out of
        // sight while the new gun's reveal is over the board and in sight once it is confirmed.
        b.Drag(from, to);
        b.Host.RunFrames(1); // the new gun raises the best level on its first frame
        Assert.Equal(Tutorial.Finished, Hint(b));
        Assert.False(guide.Showing);
        Assert.All(guide.marks, m => Assert.False(HintVisibility.IsShown(m)));
        b.Host.Step(1.8f);
        Assert.False(PlayHand(b).ActiveSelf);
        b.Host.Step(0.3f);
        Assert.True(PlayHand(b).ActiveSelf);
        Assert.NotNull(HomeSceneManager.me!.Top);
        Assert.Equal(0f, PlayHand(b).GetComponent<CanvasGroup>()!.Alpha);
        b.Host.Step(1.2f);
        b.Host.Pointer.Tap("RevealOk");
        b.Host.Step(0.5f);
        Assert.Null(HomeSceneManager.me.Top);
        Assert.Equal(1f, PlayHand(b).GetComponent<CanvasGroup>()!.Alpha);

        // Finished for good: after a restart nothing shows, neither the finger nor the hand.
        var again = b.Restart();
        again.Host.Step(3f);
        Assert.Equal(Tutorial.Finished, Guide(again).state);
        Assert.False(Guide(again).Showing);
        Assert.False(PlayHand(again).ActiveSelf);
    }

    /// <summary>A restart in each step: what the guide shows on the board it finds, the saved step kept.</summary>
    [Theory]
    // Not started, or a saved 4 with the starting gun only (an income of 1): the buy hint.
    [InlineData(0, "1", 1, Tutorial.BuyHint, "buy")]
    [InlineData(4, "1", 1, Tutorial.BuyHint, "buy")]
    // A saved 3 goes straight to the merge hint on the two guns, rebuilt on the same first frame.
    [InlineData(3, "2", 2, Tutorial.MergeHint, "drag")]
    // A saved 4 passes the buy hint at once (the income is above 1) and drags a second later.
    [InlineData(4, "2", 2, Tutorial.MergeHint, "drag")]
    // A saved 3 with no pair to drag between (the second gun went before the restart): the finger
    // taps on BUY for a second gun instead of aiming at nothing.
    [InlineData(3, "2", 1, Tutorial.MergeHint, "buy")]
    [InlineData(5, "2", 2, Tutorial.Finished, "nothing")]
    public void A_restart_resumes_the_guide_at_its_saved_step(int saved, string income, int guns, int state, string shows)
    {
        var b = Board.Open(Enumerable.Range(0, guns).ToDictionary(i => 5 + 7 * i, _ => 1), maxProp: 1, seed: s =>
        {
            s.SetInt("Hint", saved);
            s.SetString("IncomePS", income);
        });
        var guide = Guide(b);
        b.Host.Step(1.1f);
        Assert.Equal(state, guide.state);
        // Passing a step again never writes it over a later one.
        Assert.Equal(saved, Hint(b));
        b.Host.RunUntil(() => guide.Showing, 2f);
        switch (shows)
        {
            case "buy":
                Assert.True(guide.Showing);
                AssertNear(At(b, "BuyHome"), guide.Transform.Position, "the finger on BUY");
                Assert.Null(guide.Pair);
                break;
            case "drag":
                Assert.True(guide.Showing);
                Assert.Equal((b.Slot(5), b.Slot(12)), guide.Pair);
                break;
            default:
                b.Host.Step(3f);
                Assert.False(guide.Showing);
                Assert.False(PlayHand(b).ActiveSelf);
                break;
        }
    }

    [Fact]
    public void The_merge_hint_waits_for_two_equal_guns_tapping_on_BUY_and_aims_once_a_second_one_stands()
    {
        var b = Board.Open(new Dictionary<int, int> { [2] = 1 }, maxProp: 1, seed: s =>
        {
            s.SetInt("Hint", 3);
            s.SetString("IncomePS", "2");
        });
        var guide = Guide(b);
        Assert.Equal(Tutorial.MergeHint, guide.state);
        Assert.Null(guide.Pair);
        AssertNear(At(b, "BuyHome"), guide.Transform.Position, "the finger on BUY");
        Assert.All(guide.marks, m => Assert.False(HintVisibility.IsShown(m)));
        int second = Buy(b, first: 2);
        b.Host.Step(0.2f);
        Assert.Equal((b.Slot(Math.Min(2, second)), b.Slot(Math.Max(2, second))), guide.Pair);
        AssertNear(b.Position(Math.Min(2, second)), guide.a, "from the first gun");
    }

    [Fact]
    public void Moving_a_gun_during_the_merge_hint_re_aims_the_finger_a_tenth_of_a_second_after_it_is_lifted()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1, [5] = 1 }, maxProp: 1, seed: s =>
        {
            s.SetInt("Hint", 3);
            s.SetString("IncomePS", "2");
        });
        var guide = Guide(b);
        Assert.Equal((b.Slot(0), b.Slot(5)), guide.Pair);
        b.Host.Step(0.6f); // mid-slide

        b.Drag(0, 15);
        Assert.Equal(1, b.State(15));
        AssertNear(b.Position(0), guide.a, "not yet: still the old place");
        b.Host.Step(0.12f);
        Assert.Equal((b.Slot(5), b.Slot(15)), guide.Pair);
        AssertNear(b.Position(5), guide.Transform.Position, "pressing on the first gun where it now stands");
        Assert.Equal(1f, Scale(guide), 2);
    }

    /// <summary>The first merge made before the merge hint began ends the guide quietly: the hand
    /// towards PLAY comes only after a merge the finger led to.</summary>
    [Fact]
    public void A_merge_before_the_merge_hint_ends_the_guide_without_scheduling_the_hand()
    {
        var b = Fresh();
        var guide = Guide(b);
        int second = Buy(b);
        Assert.Equal(Tutorial.Bought, guide.state);
        b.Drag(1, second); // within the second after the purchase
        b.Host.RunFrames(1); // the new gun raises the best level on its first frame
        // Finished in the frames the merge itself saves in, so a kill never keeps the merge without it.
        Assert.Equal(Tutorial.Finished, guide.state);
        Assert.Equal(Tutorial.Finished, Hint(b));
        Assert.False(guide.IsInvoking(guide.ShowPlayLevel));
        b.Host.Step(3f);
        Assert.False(PlayHand(b).ActiveSelf);
        Assert.False(guide.Showing);
    }

    [Fact]
    public void A_panel_over_the_board_fades_the_finger_out_of_sight_and_the_board_brings_it_back()
    {
        var b = Fresh();
        var layer = b.Game.Runtime.Find("Hints")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, layer.Alpha);
        b.Host.Pointer.Tap("ShopButton");
        b.Host.Settle();
        Assert.Equal(0f, layer.Alpha);
        b.Host.Pointer.Tap("CloseShop");
        b.Host.Settle();
        Assert.Equal(1f, layer.Alpha);
    }

    private static ShowDeleteTutorial RecycleHint(Board b) => b.Game.Runtime.FindObjectOfType<ShowDeleteTutorial>(includeHidden: true)!;

    [Fact]
    public void A_tap_on_the_recycle_slot_shows_the_lowest_gun_dragged_there_once()
    {
        var b = Board.Open(new Dictionary<int, int> { [3] = 4, [6] = 2, [9] = 2 }, maxProp: 5, seed: s => s.SetInt("Hint", 5));
        var hint = RecycleHint(b);
        var image = hint.myImage!;
        b.Host.Pointer.Tap("RecycleSlot");
        Assert.True(hint.isPlaying && image.GameObject.ActiveSelf);
        AssertNear(b.Position(6), hint.ori, "the first of the two lowest guns");
        AssertNear(At(b, "RecycleSlot"), hint.dest, "the recycle slot");

        // Pressed from 1.2 to 1 in a third of a second, on the gun.
        b.Host.Step(0.2f);
        Assert.Equal(0, hint.state);
        Assert.InRange(image.Transform.LocalScale.X, 1.01f, 1.15f);
        AssertNear(hint.ori, hint.Transform.Position, "pressing on the gun");
        // A second call while it runs changes nothing.
        b.Host.Pointer.Tap("RecycleSlot");
        b.Host.Step(0.2f);
        Assert.Equal(1, hint.state);
        // Dragged to the recycle slot in a second, then let go in a third of a second and hidden.
        b.Host.Step(0.45f);
        var mid = hint.Transform.Position;
        Assert.True(Vector3.Distance(mid, hint.ori) > 100f && Vector3.Distance(mid, hint.dest) > 100f, $"on its way: {mid}");
        Assert.True(HintVisibility.IsShown(hint.ghost!.GameObject), "carrying a copy of the gun");
        Assert.Same(b.Slot(6).iHave!.myImage!.Picture, hint.ghost.Picture);
        b.Host.Step(0.6f);
        Assert.Equal(2, hint.state);
        AssertNear(hint.dest, hint.Transform.Position, "on the recycle slot");
        b.Host.Step(0.4f);
        Assert.False(hint.isPlaying);
        Assert.False(image.GameObject.ActiveSelf || HintVisibility.IsShown(hint.ghost.GameObject));
        Assert.Equal(2, b.State(6)); // only shown: the gun stays

        // Nothing to show on an empty board.
        var empty = Board.Open(maxProp: 5, seed: s => s.SetInt("Hint", 5));
        RecycleHint(empty).Play();
        Assert.False(RecycleHint(empty).isPlaying);
    }
}
