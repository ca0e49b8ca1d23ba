/*
 * Plays drags on the headless merge board and compares three views of the result: the saved slot
 * levels, the live pieces and what the screen shows. A test lays out guns by slot and level, opens
 * the board with a best level and sometimes an income total, then drags or presses through the
 * pointer. State is usually checked straight after the drop, since saving does not wait for the
 * animation, and frames are stepped before effects are examined. BoardLinks callbacks, Prop and
 * Places are static, so handlers are attached after Open and those classes refer to the board
 * opened last.
 */
using System.Numerics;
using Ironyard.Game.Core;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Merge.Shop;

namespace Ironyard.Game.Tests.Merge;

/// <summary>The drops of a dragged gun: merge, swap, move, recycle, select, and the board's restore.</summary>
public class BoardTests
{
    /// <summary>
    /// Slots must be distinct, as ToDictionary throws on a repeated key.
    /// </summary>
    private static Dictionary<int, int> Guns(params (int Slot, int Level)[] guns) => guns.ToDictionary(g => g.Slot, g => g.Level);

    /// <summary>
    /// Throws with the slot number when the slot is empty, so a failed drop is reported there and
    /// not as a null reference later on.
    /// </summary>
    private static Prop PieceAt(Board b, int slot) => b.Slot(slot).iHave ?? throw new InvalidOperationException($"slot {slot} is empty");

    [Fact]
    public void Two_level_3_guns_merge_into_a_level_4_that_is_saved_counted_and_animated()
    {
        var b = Board.Open(Guns((0, 3), (5, 3)), maxProp: 10, seed: s => s.SetString("IncomePS", "14"));
        var merged = new List<Vector3>();
        // Attached after Open, because building the host resets the game's statics.
        BoardLinks.Merged = merged.Add;
        b.Drag(0, 5);
        Assert.Equal(0, b.State(0));
        Assert.Equal(4, b.State(5));
        Assert.Null(b.Slot(0).iHave);
        Assert.Equal(4, PieceAt(b, 5).id);
        Assert.Equal(b.Position(5), PieceAt(b, 5).Transform.Position);
        Assert.Equal([b.Position(5)], merged);
        Assert.Equal(1, b.Store.GetInt("TotalMerge"));
        // The income total keeps its seeded value: a merge adds nothing to it.
        Assert.Equal("14", b.Store.GetString("IncomePS"));
        Assert.Equal(10, Prop.MaxProp);

        // Not a new best: the halves of the old gun play the merge animation, then the new gun bounces in.
        b.Host.RunFrames(1);
        Assert.Single(Prop.allProps);
        var anim = PieceAt(b, 5).GetComponent<MergeNow>();
        Assert.NotNull(anim);
        // The animation carries the old level, 3, because it shows halves of the gun that was
        // merged, while the piece itself is already a 4.
        Assert.Equal(3, anim!.id);
        // The new gun is scaled to zero while the halves play, so the two are not seen together;
        // it is back to full size once the animation ends.
        Assert.Equal(Vector3.Zero, PieceAt(b, 5).Transform.LocalScale);
        Assert.Single(b.All<MergeNow>());
        b.Host.Step(1f);
        Assert.Empty(b.All<MergeNow>());
        Assert.Null(b.Game.Runtime.Find("MergeEffect"));
        Assert.Equal(Vector3.One, PieceAt(b, 5).Transform.LocalScale);
        Assert.Contains("Cues/Fuse", b.Game.Runtime.Audio.RecentlyPlayed);
    }

    [Fact]
    public void Merging_two_guns_of_the_best_level_raises_it_and_opens_the_reveal_instead_of_the_animation()
    {
        // Both guns are at the best level, so the merged 4 exceeds the saved 3 and takes the
        // reveal path.
        var b = Board.Open(Guns((2, 3), (3, 3)), maxProp: 3);
        var reveals = new List<int>();
        BoardLinks.RevealNewBest = (level, _, _) => reveals.Add(level);
        int raised = 0;
        Prop.OnMaxProp += () => raised++;
        b.Drag(2, 3);
        b.Host.RunFrames(2);
        Assert.Equal(4, Prop.MaxProp);
        Assert.Equal(4, b.Store.GetInt("MaxProp"));
        // The event must fire once per new best, since a second call would repeat whatever its
        // listeners do.
        Assert.Equal(1, raised);
        Assert.Equal([4], reveals);
        Assert.Empty(b.All<MergeNow>());
        Assert.Equal("LV. 4", b.Game.Runtime.Find("UserLevel")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Different_levels_swap_and_a_gun_dropped_on_an_empty_slot_moves_there()
    {
        var b = Board.Open(Guns((0, 2), (1, 5)));
        var two = PieceAt(b, 0);
        var five = PieceAt(b, 1);

        b.Drag(0, 1);
        Assert.Equal((5, 2), (b.State(0), b.State(1)));
        Assert.Same(five, b.Slot(0).iHave);
        Assert.Same(two, b.Slot(1).iHave);
        // The dragged gun is put in its new slot at once, while the one it displaced gets a Move
        // and slides over, arriving within the 0.6 s stepped below.
        Assert.Equal(b.Position(1), two.Transform.Position);
        Assert.NotNull(five.GetComponent<Move>());
        b.Host.Step(0.6f);
        Assert.Equal(b.Position(0), five.Transform.Position);
        Assert.All(new[] { two, five }, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));

        b.Drag(1, 15);
        Assert.Equal((0, 2), (b.State(1), b.State(15)));
        Assert.Same(two, b.Slot(15).iHave);
        Assert.Null(b.Slot(1).iHave);
        Assert.Equal(b.Position(15), two.Transform.Position);
        Assert.Equal(2, Prop.allProps.Count);
    }

    [Fact]
    public void Two_top_level_guns_change_places_instead_of_merging()
    {
        // 46 is the top level, so two equal guns have nothing to become and are treated like guns
        // of different levels.
        var b = Board.Open(Guns((4, 46), (9, 46)), maxProp: 46);
        var first = PieceAt(b, 4);
        b.Drag(4, 9);
        Assert.Equal((46, 46), (b.State(4), b.State(9)));
        // The saved levels read 46 and 46 whether or not anything happened, so the identity of the
        // piece is what proves the swap.
        Assert.Same(first, b.Slot(9).iHave);
        Assert.Equal(0, b.Store.GetInt("TotalMerge"));
        Assert.Equal(2, Prop.allProps.Count);
    }

    [Fact]
    public void Dropping_outside_every_slot_or_on_its_own_slot_keeps_the_gun_where_it_was()
    {
        var b = Board.Open(Guns((6, 4)));
        var piece = PieceAt(b, 6);
        // Held over the gap between the two pills for longer than the 0.1 s a left slot stays the target.
        b.Host.Pointer.Press(b.Centre("Slot6"));
        b.Host.Pointer.Move(new Vector2(540, 1670));
        b.Host.Step(0.2f);
        b.Host.Pointer.Release();
        Assert.Equal(4, b.State(6));
        // A refused drop still bounces the gun, even though its slot and saved level are
        // unchanged.
        Assert.NotNull(piece.GetComponent<DropEffect>());
        b.Drag(6, 6);
        Assert.Equal(4, b.State(6));
        Assert.Same(piece, b.Slot(6).iHave);
        b.Host.Step(0.6f);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.Equal(b.Position(6), piece.Transform.Position);
    }

    [Fact]
    public void A_gun_two_levels_below_the_best_recycles_for_its_price_in_gems_and_leaves_the_income()
    {
        ulong price = 0;
        // With a best of 10 the limit for recycling is level 8, so slot 3 qualifies and the 9 in
        // slot 7 does not.
        var b = Board.Open(Guns((3, 8), (7, 9)), maxProp: 10, seed: s => s.SetString("IncomePS", "5000"));
        price = GunDiscription.Price(8);
        // Read before the drag, because the refund is checked as a difference from this balance.
        ulong gems = GemsManager.Value;

        // The lid opens (and the slot pulses) only while a recyclable gun is held.
        var trash = b.Game.Runtime.Find("RecycleSlot")!;
        b.Host.Pointer.Press(b.Centre("Slot7"));
        // The highlight component stays on the recycle slot and is switched by its Enabled flag,
        // unlike the pulse on guns, which is added and removed.
        Assert.False(trash.GetComponent<HighLight>()!.Enabled);
        b.Host.Pointer.Release();
        b.Host.Pointer.Press(b.Centre("Slot3"));
        Assert.True(trash.GetComponent<HighLight>()!.Enabled);
        Assert.True(Places.me!.lid!.IsOpen);
        b.Host.Pointer.Release();
        Assert.False(trash.GetComponent<HighLight>()!.Enabled);
        b.Host.Step(0.6f);

        b.Drag(3, "RecycleSlot");
        Assert.Equal(0, b.State(3));
        Assert.Null(b.Slot(3).iHave);
        Assert.Equal(gems + price, GemsManager.Value);
        // The gun's price leaves the income total as it enters the gem balance, so 5000 drops by
        // exactly that price in the saved text.
        Assert.Equal((5000UL - price).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Store.GetString("IncomePS"));
        Assert.Equal(10010UL, BuyHome.cost); // the buy price does not follow a recycle
        Assert.False(IncomePS.shopPurchase);
        var text = b.Game.Runtime.Find("TextUp2")!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("+" + CurrencyManager.SLong(price), text.Value);
        Assert.Contains("Cues/Been", b.Game.Runtime.Audio.RecentlyPlayed);
        Assert.Single(Prop.allProps);
        // The refund flies to the gem balance in the header.
        b.Host.RunFrames(1);
        Assert.True(ShowGemsAdded.me.play);
        Assert.Equal(b.Game.Runtime.Find("GemPill")!.Transform.Position, ShowGemsAdded.me.target);
    }

    [Fact]
    public void A_gun_within_two_levels_of_the_best_is_refused_with_a_message_and_stays()
    {
        // Level 9 is one below the best of 10, inside the protected range, so the drop must change
        // neither gems, income nor slot.
        var b = Board.Open(Guns((7, 9)), maxProp: 10, seed: s => s.SetString("IncomePS", "5000"));
        ulong gems = GemsManager.Value;
        b.Drag(7, "RecycleSlot");
        Assert.Equal(9, b.State(7));
        Assert.NotNull(b.Slot(7).iHave);
        Assert.Equal(gems, GemsManager.Value);
        Assert.Equal("5000", b.Store.GetString("IncomePS"));
        Assert.Equal(Slot.CannotRecycle, b.Toast);
        // Three seconds is long enough for the message to expire, after which no toast is current.
        b.Host.Step(3f);
        Assert.Null(b.Toast);
    }

    [Fact]
    public void Recycling_a_gun_worth_more_than_the_income_total_stops_the_total_at_zero()
    {
        // Merges add nothing to the total, so a merged gun can be worth more than the whole figure.
        var b = Board.Open(Guns((0, 8)), maxProp: 10, seed: s => s.SetString("IncomePS", "3"));
        b.Drag(0, "RecycleSlot");
        Assert.Equal(0, b.State(0));
        // The total is unsigned, so taking the price from 3 without a limit would wrap round to a
        // huge number instead of going below zero.
        Assert.Equal(0UL, IncomePS.total);
        Assert.Equal("0", b.Store.GetString("IncomePS"));
        Assert.Equal("0/S", b.Game.Runtime.Find("IncomeText")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Dropping_on_the_selection_slot_selects_the_level_and_keeps_the_gun()
    {
        var b = Board.Open(Guns((10, 6)));
        int signals = 0;
        // Counts calls, so that one drop on the selection slot raises the signal exactly once.
        BoardLinks.SelectionChanged += () => signals++;
        b.Drag(10, "SelectSlot");
        Assert.Equal(6, b.Store.GetInt("SelectedGun"));
        Assert.Equal(6, b.State(10));
        Assert.Equal(1, signals);
        Assert.Equal("LV. 6", b.Game.Runtime.Find("SelectedLevel")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Theory]
    [InlineData(null, 7)] // nothing chosen yet: the level takes the best gun
    [InlineData(3, 3)] // a gun chosen on the board
    [InlineData(20, 7)] // a choice above the best level (a stale save) is not what the level loads
    public void The_selection_slot_shows_the_gun_the_level_will_take(int? saved, int shown)
    {
        // With null the pattern does not match and the key stays unset, which is a different case
        // from saving a zero.
        var b = Board.Open(Guns((0, 2)), maxProp: 7, seed: s => { if (saved is int level) s.SetInt("SelectedGun", level); });
        // The function that picks the gun and the label on the slot are checked against the same
        // number, so the screen cannot promise a different gun from the one taken.
        Assert.Equal(shown, SelectNewGun.SelectedGun());
        Assert.Equal("LV. " + shown, b.Game.Runtime.Find("SelectedLevel")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void With_nothing_chosen_the_selection_slot_follows_a_new_best_level()
    {
        // No SelectedGun is seeded, so the slot shows the best gun; merging 7 + 7 raises the best
        // to 8 and the label has to follow.
        var b = Board.Open(Guns((0, 7), (1, 7)), maxProp: 7);
        b.Drag(0, 1);
        b.Host.RunFrames(3);
        Assert.Equal(8, b.State(1));
        Assert.Equal("LV. 8", b.Game.Runtime.Find("SelectedLevel")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void While_a_gun_is_held_its_twins_pulse_and_glow_and_they_settle_on_release()
    {
        var b = Board.Open(Guns((0, 2), (1, 2), (2, 2), (3, 5)));
        // Kept now because the gun ends in slot 8, and PieceAt would throw for slot 0 after the
        // release.
        var held = PieceAt(b, 0);
        b.Host.Pointer.Press(b.Centre("Slot0"));
        b.Host.Pointer.Move(b.Centre("Slot8"));
        // Several frames let the drag image appear and the pulse grow past its starting size,
        // which the scale check below depends on.
        b.Host.RunFrames(5);
        Assert.True(b.Game.Runtime.Find("DragImage")!.ActiveInHierarchy);
        // The gun left in the slot is drawn at half opacity while its drag image follows the
        // pointer.
        Assert.Equal(0.5f, PieceAt(b, 0).myImage!.Color.a);
        Assert.All(new[] { 1, 2 }, s =>
        {
            Assert.NotNull(PieceAt(b, s).GetComponent<HighLight>());
            // The slot's first child is its glow, which is shown and hidden together with the
            // pulse on the gun.
            Assert.True(b.Slot(s).Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.True(PieceAt(b, s).Transform.LocalScale.X > 1f);
        });
        Assert.Null(PieceAt(b, 3).GetComponent<HighLight>());
        // The held gun has the same level as its twins but must not pulse itself.
        Assert.Null(PieceAt(b, 0).GetComponent<HighLight>());

        b.Host.Pointer.Release();
        b.Host.RunFrames(1);
        Assert.Null(b.Game.Runtime.Find("DragImage"));
        Assert.Equal(1f, held.myImage!.Color.a);
        Assert.All(new[] { 1, 2 }, s =>
        {
            Assert.Null(PieceAt(b, s).GetComponent<HighLight>());
            Assert.False(b.Slot(s).Transform.GetChild(0).GameObject.ActiveSelf);
            // Removing the pulse has to restore the exact size, or a gun would keep whatever scale
            // it had at the moment of release.
            Assert.Equal(Vector3.One, PieceAt(b, s).Transform.LocalScale);
        });
        // Let go over an empty slot: the gun moved there.
        Assert.Equal(2, b.State(8));
    }

    [Fact]
    public void After_a_restart_every_slot_shows_its_saved_gun_without_animation()
    {
        var b = Board.Open(Guns((0, 1), (1, 1), (4, 7), (15, 12)), maxProp: 12);
        // The two level 1 guns become a 2 in slot 1, and the next drag moves the 7 to slot 9; the
        // 12 in slot 15 is left alone. Those three are what the restart must bring back.
        b.Drag(0, 1);
        b.Drag(4, 9);
        b.Host.Step(1f);

        var again = b.Restart();
        again.Host.RunFrames(1);
        // Single throws unless exactly one slot holds the piece, so a stray gun or one shared by
        // two slots fails here before the dictionaries are compared.
        var shown = again.All<Prop>().ToDictionary(p => Places.me!.allSlots.Single(s => s.iHave == p).id, p => p.id);
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [9] = 7, [15] = 12 }, shown);
        Assert.All(again.All<Prop>(), p =>
        {
            Assert.Equal(0, p.effect);
            Assert.Null(p.GetComponent<DropEffect>());
            Assert.Null(p.GetComponent<MergeNow>());
            Assert.Equal(Vector3.One, p.Transform.LocalScale);
            // The picture is compared by reference: a restored gun must show the very image that
            // its level looks up.
            Assert.Same(GunDiscription.MyImage(p.id), p.myImage!.Picture);
        });
        Assert.Equal(again.Position(9), again.Slot(9).iHave!.Transform.Position);
    }

    [Fact]
    public void An_empty_slot_is_found_at_random_the_only_one_always_and_none_on_a_full_board()
    {
        // Fills the sixteen slots except 11, so any correct random choice has one possible answer,
        // and twenty tries would expose a pick of an occupied slot.
        var guns = Enumerable.Range(0, 16).Where(i => i != 11).ToDictionary(i => i, _ => 1);
        var b = Board.Open(guns);
        for (int i = 0; i < 20; i++) Assert.Same(b.Slot(11), Places.empty());
        Assert.True(b.Slot(11).Add(3, false));
        // A full board gives null, so callers have to check the result before using it.
        Assert.Null(Places.empty());

        var half = Board.Open(Enumerable.Range(0, 8).ToDictionary(i => i, _ => 1));
        // Slots 8 to 15 are free. With an even draw the chance of missing a given one in 200 tries
        // is (7/8)^200, about 2.5 in a trillion, so the set comparison is random in form but
        // stable in practice.
        var picked = Enumerable.Range(0, 200).Select(_ => Places.empty()!.id).ToHashSet();
        Assert.Equal(Enumerable.Range(8, 8).ToHashSet(), picked);
    }
}
