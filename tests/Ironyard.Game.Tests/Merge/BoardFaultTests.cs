/*
 * Starts a second action on the merge board while the effect of the first is still running, then
 * checks the saved state, the pieces and the scene for leftovers. Boards come from Board.Open with
 * guns given as slot to level, and drags last 0.07 s so that the next one begins inside the
 * running animation. Each overlap is followed by enough stepped time or frames for effects to
 * finish before the final checks. MergeEffects searches the whole scene tree, so an orphaned
 * effect is found wherever it hangs.
 */
using System.Numerics;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;

namespace Ironyard.Game.Tests.Merge;

/// <summary>Drags and effects that overlap: nothing may be left behind, pulled back, overwritten or shrunk away.</summary>
public class BoardFaultTests
{
    private static int MergeEffects(Board b) =>
        b.Game.Runtime.SceneRoots.Sum(root => Count(root, "MergeEffect"));

    /// <summary>
    /// Counts the object itself and then its descendants, so several effects at different depths
    /// add up instead of stopping at the first match.
    /// </summary>
    private static int Count(Engine.GameObject go, string name) =>
        (go.Name == name ? 1 : 0) + go.Transform.Children.Sum(c => Count(c.GameObject, name));

    [Fact]
    public void A_fresh_merge_merged_again_within_its_animation_leaves_no_half_guns_behind()
    {
        // The first drag turns 3 + 3 into a 4 in slot 1, and the second joins that 4 with the one
        // in slot 2 to make a 5.
        var b = Board.Open(new Dictionary<int, int> { [0] = 3, [1] = 3, [2] = 4 });
        b.Drag(0, 1, 0.07f);
        b.Host.RunFrames(1);
        Assert.NotNull(b.Slot(1).iHave!.GetComponent<MergeNow>());
        Assert.Equal(1, MergeEffects(b));

        b.Drag(1, 2, 0.07f); // well inside the 0.4 s of the animation
        Assert.Equal(5, b.State(2));
        // One second outlasts the 0.4 s animation, so anything still present afterwards has lost
        // its owner.
        b.Host.Step(1f);
        Assert.Equal(0, MergeEffects(b));
        Assert.Equal(b.Position(2), b.Slot(2).iHave!.Transform.Position);
    }

    [Fact]
    public void A_fresh_merge_recycled_within_its_animation_leaves_no_half_guns_behind()
    {
        // The merge gives a level 4, far enough below the helper's default best of 10 to be
        // recycled.
        var b = Board.Open(new Dictionary<int, int> { [4] = 3, [5] = 3 });
        b.Drag(4, 5, 0.07f);
        b.Host.RunFrames(1);
        b.Drag(5, "RecycleSlot", 0.07f);
        Assert.Equal(0, b.State(5));
        b.Host.Step(1f);
        Assert.Equal(0, MergeEffects(b));
        Assert.Empty(Prop.allProps);
    }

    [Fact]
    public void Picking_up_a_gun_mid_slide_puts_it_in_place_without_a_bounce_and_it_stays_where_dropped()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 2, [1] = 5 });
        var five = b.Slot(1).iHave!;
        // Levels 2 and 5 differ, so the drop swaps them and the displaced 5 starts sliding to slot
        // 0.
        b.Drag(0, 1, 0.07f);
        Assert.NotNull(five.GetComponent<Move>());

        b.Host.Pointer.Press(b.Centre("Slot0"));
        // Checked before another frame runs: the press itself must snap the gun to its slot, or
        // the slide would go on pulling at a held gun.
        Assert.Equal(b.Position(0), five.Transform.Position);
        b.Host.RunFrames(1);
        Assert.Null(five.GetComponent<Move>());
        Assert.Null(five.GetComponent<DropEffect>());

        b.Host.Pointer.Move(b.Centre("Slot12"));
        b.Host.RunFrames(2);
        b.Host.Pointer.Release();
        b.Host.Step(0.8f);
        Assert.Equal(5, b.State(12));
        Assert.Equal(b.Position(12), five.Transform.Position);
    }

    [Fact]
    public void Adding_into_a_slot_that_holds_a_gun_by_now_is_refused_and_overwrites_nothing()
    {
        var b = Board.Open(new Dictionary<int, int> { [3] = 2 });
        var piece = b.Slot(3).iHave;
        ulong income = IncomePS.total;
        // Add reports refusal by returning false. The checks after it cover the saved level, the
        // piece, the list of pieces and the income, as a half-done add could change one and not
        // the others.
        Assert.False(b.Slot(3).Add(7, false));
        b.Host.RunFrames(2);
        Assert.Equal(2, b.State(3));
        Assert.Same(piece, b.Slot(3).iHave);
        Assert.Equal(2, piece!.id);
        Assert.Same(piece, Assert.Single(Prop.allProps));
        Assert.Equal(income, IncomePS.total);
    }

    [Fact]
    public void A_pulse_or_a_bounce_removed_before_its_first_frame_leaves_the_gun_its_size()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 2, [1] = 2 });
        var twin = b.Slot(1).iHave!;

        // Press and release within one frame: the twin's pulse is added and removed before it starts.
        Places.me!.HighLightState(2);
        Places.me.NormalState(2);
        b.Host.RunFrames(3);
        Assert.Equal(Vector3.One, twin.Transform.LocalScale);
        Assert.Null(twin.GetComponent<HighLight>());

        var bounce = DropEffect.Play(twin.GameObject);
        b.Game.Runtime.Destroy(bounce);
        b.Host.RunFrames(3);
        // An effect that restores a size it had not yet recorded would shrink the gun to nothing,
        // so the scale has to read exactly one.
        Assert.Equal(Vector3.One, twin.Transform.LocalScale);
        Assert.True(twin.Transform.GetChild(0).GameObject.ActiveSelf, "the level badge shows");
    }
}
