/*
 * Exercises the overlays drawn over a running level: health bars, radar markers, countdown slots,
 * the hostage display, swinging signs and looping elements. Most tests open level 2 through Level,
 * place bare owner objects with Owner, and drive the singleton managers directly. Positions and
 * clocks change only as the host runs frames, so a test moves an owner or registers something,
 * steps the host, and then reads the result. Radar.Place is the exception, being checked as a pure
 * calculation.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Hostages;

namespace Ironyard.Game.Tests.LevelFlow;

public class OverlayTests
{
    private static LevelFixture Level() => new LevelFixture().Open(2).Begin();

    /// <summary>
    /// The owner is a bare object already added to the runtime, so the managers can follow it
    /// without a real enemy or hostage.
    /// </summary>
    private static Transform Owner(LevelFixture level, Vector3 at)
    {
        var go = new GameObject("Owner");
        level.Runtime.Add(go);
        go.Transform.Position = at;
        return go.Transform;
    }

    [Fact]
    public void Enemy_bars_are_coloured_by_the_hits_they_take_and_the_hostage_bar_is_green()
    {
        var level = Level();
        // The three entries act as upper bounds: 4 is cyan, 8 yellow, 12 orange, and 13 exceeds
        // them all and turns red. The 500 registered with the hostage flag is green whatever its
        // amount.
        LevelTask.EnemyHealth[0] = 4;
        LevelTask.EnemyHealth[1] = 8;
        LevelTask.EnemyHealth[2] = 12;
        var owner = Owner(level, new Vector3(0, 1, 10));
        var bars = HealthManager.Instance!.list;
        // The final comparison covers the whole list in order, so bars already there would break
        // it.
        bars.Clear();
        foreach (float h in new[] { 4f, 8f, 12f, 13f }) HealthManager.Register(h, owner, Vector3.Zero, false);
        HealthManager.Register(500, owner, Vector3.Zero, true);
        Assert.Equal(new[] { HealthManager.Cyan, HealthManager.Yellow, HealthManager.Orange, HealthManager.Red, HealthManager.Green }, bars.Select(b => b.Colour));
    }

    [Fact]
    public void A_bar_follows_its_owner_hides_behind_the_camera_and_comes_back_in_front()
    {
        var level = Level();
        var eye = Engine.Rendering.Camera.Main!.Transform.Position;
        var owner = Owner(level, eye + new Vector3(0, 0, 10));
        // The owner is level with the camera and straight ahead, so the half unit of vertical
        // offset alone lifts the bar above the screen centre.
        HealthManager.Register(10, owner, new Vector3(0, 0.5f, 0), false);
        var bar = HealthManager.Instance!.list[^1];
        level.Host.RunFrames(1);
        Assert.True(bar.gameObject.ActiveSelf);
        var centre = ((RectTransform)bar.gameObject.Transform).CanvasRect.Center;
        Assert.Equal(540f, centre.X, 1);
        Assert.True(centre.Y > 960f, "the bar should sit above the screen centre");

        // A point behind the camera can still project onto the screen, so the bar has to be
        // switched off rather than merely moved.
        owner.Position = eye + new Vector3(0, 0, -10);
        level.Host.RunFrames(1);
        Assert.False(bar.gameObject.ActiveSelf);

        owner.Position = eye + new Vector3(3, 0, 10);
        level.Host.RunFrames(1);
        Assert.True(bar.gameObject.ActiveSelf);
        Assert.True(((RectTransform)bar.gameObject.Transform).CanvasRect.Center.X > 600f);
    }

    [Fact]
    public void Two_bars_of_one_owner_both_fill_and_one_remove_takes_only_the_first()
    {
        var level = Level();
        var owner = Owner(level, new Vector3(0, 1, 10));
        var stranger = Owner(level, new Vector3(0, 1, 10));
        var bars = HealthManager.Instance!.list;
        bars.Clear();
        HealthManager.Register(10, owner, Vector3.Zero, false);
        HealthManager.Register(20, owner, Vector3.Zero, false);
        // One remaining amount is divided by each bar's own maximum: 5 of 10 gives 0.5 and 5 of 20
        // gives 0.25.
        HealthManager.UpdateFill(owner, 5);
        Assert.Equal(new[] { 0.5f, 0.25f }, bars.Select(b => b.Fill));
        // An owner without a bar stands at the same place as the real one, which shows that bars
        // are matched by owner and not by position, and that a failed match changes nothing.
        HealthManager.UpdateFill(stranger, 1);
        HealthManager.Remove(stranger);
        Assert.Equal(2, bars.Count);
        var second = bars[1];
        HealthManager.Remove(owner);
        Assert.Same(second, Assert.Single(bars));
    }

    /// <summary>
    /// Angles run from the right-hand axis, and an enemy in view gets no place: (6, 10) is about 31
    /// degrees off straight ahead and stays hidden, while (2, 1) is about 63 degrees off and is
    /// marked. The ring reaches 750, but where it passes 480 sideways the marker slides back along
    /// its ray, so (2, 1) lands at 480, 240 and keeps its angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0f, 0f, 0f)]
    [InlineData(2f, 1f, true, 480f, 240f, 26.565f)]
    [InlineData(0f, -5f, true, 0f, -750f, -90f)]
    [InlineData(-3f, 3f, true, -480f, 480f, 135f)]
    [InlineData(6f, 10f, false, 0f, 0f, 0f)]
    [InlineData(0f, 0f, false, 0f, 0f, 0f)]
    public void Radar_markers_sit_on_the_ring_cut_at_the_sides(float right, float ahead, bool shown, float x, float y, float angle)
    {
        var place = Radar.Place(new Vector2(right, ahead));
        Assert.Equal(shown, place.HasValue);
        if (!shown) return;
        Assert.Equal(x, place!.Value.Position.X, 2);
        Assert.Equal(y, place.Value.Position.Y, 2);
        Assert.Equal(angle, place.Value.Angle, 2);
    }

    [Fact]
    public void Radar_shows_a_marker_only_out_of_view_and_forgets_unknown_enemies_quietly()
    {
        var level = Level();
        var radar = Radar.me!;
        var enemy = Owner(level, new Vector3(0, 0.8f, 10));
        radar.Create(enemy);
        // A second Create for the same enemy must not add a second marker.
        radar.Create(enemy);
        Assert.Equal(1, radar.Count);
        level.Host.RunFrames(1);
        var marker = radar.MarkerOf(enemy)!;
        Assert.False(marker.ActiveSelf);

        enemy.Position = new Vector3(0, 0.8f, -10);
        level.Host.RunFrames(1);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector2(0, -750), ((RectTransform)marker.Transform).AnchoredPosition);

        // Removing an enemy that was never registered must neither throw nor disturb the existing
        // marker.
        radar.Remove(Owner(level, Vector3.Zero));
        Assert.Equal(1, radar.Count);
        radar.Remove(enemy);
        level.Host.RunFrames(1);
        Assert.Equal(0, radar.Count);
        Assert.False(marker.IsAlive);
    }

    [Fact]
    public void Countdown_slots_are_lent_reused_and_taken_over_and_count_on_the_game_clock()
    {
        var level = Level();
        var timers = TimerManager.me!;
        var a = Owner(level, Vector3.Zero);
        var b = Owner(level, Vector3.Zero);
        var c = Owner(level, Vector3.Zero);
        var d = Owner(level, Vector3.Zero);
        timers.Create(a, 5);
        timers.Create(b, 5);
        timers.Create(c, 2.5f);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { timers.SlotOf(a), timers.SlotOf(b), timers.SlotOf(c) });
        // The text drops the fraction, so 2.5 seconds reads as two.
        Assert.Equal("[00:02]", timers.allSlots[2].Value);
        timers.Remove(b);
        Assert.False(timers.allSlots[1].GameObject.ActiveSelf);
        timers.Create(d, 9);
        // The slot freed by b is lent out again, so d lands in slot 1.
        Assert.Equal(1, timers.SlotOf(d));
        timers.Create(a, 70);
        // An owner that already has a slot keeps it and only gets the new time; 70 seconds reads
        // as 01:10.
        Assert.Equal(0, timers.SlotOf(a));
        Assert.Equal("[01:10]", timers.allSlots[0].Value);

        level.Host.Step(1.5f);
        Assert.Equal("[00:01]", timers.allSlots[2].Value);
        level.Host.Step(2f);
        // By now 3.5 seconds have passed on a 2.5 second timer: the text stops at zero instead of
        // going negative, and the slot stays visible until it is removed or taken over.
        Assert.Equal("[00:00]", timers.allSlots[2].Value);
        Assert.True(timers.allSlots[2].GameObject.ActiveSelf);

        var e = Owner(level, Vector3.Zero);
        timers.Create(e, 3); // every slot busy: one owner loses its slot
        Assert.Equal(3, timers.activeSlots.Count);
        Assert.True(timers.SlotOf(e) >= 0);

        // The index is used directly, so d must have kept its slot when e took one; it had about
        // 5.5 of its 9 seconds left.
        float before = timers.allTimer[timers.SlotOf(d)];
        GamePlayManager.isGameOver = true;
        level.Host.Step(1f);
        Assert.Equal(before, timers.allTimer[timers.SlotOf(d)]);
    }

    [Fact]
    public void The_hostage_display_takes_damage_reports_emptying_once_and_refills_half()
    {
        var level = Level();
        var timers = TimerManager.me!;
        Assert.False(timers.UpdateFill(50)); // no display open: nothing to hurt
        Hostage.location = Owner(level, new Vector3(0, 0, 5));
        timers.CreateFill(100);
        timers.CreateFill(100); // opening again replaces, never doubles, the hostage's bar
        Assert.Single(HealthManager.Instance!.list);

        // Three hits of 30 leave 10 of 100, and none of them reports emptying. The next hit of 15
        // overshoots, so the fill stops at 0 and that one call returns true; a further hit on an
        // empty display returns false again.
        Assert.False(timers.UpdateFill(30));
        Assert.False(timers.UpdateFill(30));
        Assert.False(timers.UpdateFill(30));
        Assert.Equal(0.1f, timers.fill!.FillAmount, 3);
        Assert.True(timers.UpdateFill(15));
        Assert.Equal(0f, timers.fill.FillAmount);
        Assert.False(timers.UpdateFill(15));
        timers.Refill50();
        Assert.Equal(50f, timers.healthAmount);
        Assert.Equal(0.5f, timers.fill.FillAmount);

        timers.CloseFill();
        Assert.Empty(HealthManager.Instance.list);
        Assert.False(timers.UpdateFill(10));
    }

    [Fact]
    public void A_swing_goes_out_to_its_limit_and_back_on_the_unscaled_clock()
    {
        var level = Level();
        level.Runtime.Clock.TimeScale = 0f; // it keeps swinging while the level is paused
        var go = GameObject.Create("Sign");
        var wave = go.AddComponent<Wave>();
        level.Runtime.Add(go);
        var angles = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            level.Host.RunFrames(1);
            angles.Add(wave.Current);
        }
        Assert.Equal(20f, angles.Max(), 3);
        // IndexOf finds the first peak, and multiplying by the frame step turns its position into
        // seconds.
        int top = angles.IndexOf(angles.Max());
        Assert.InRange(top * level.Host.FrameStep, 0.15f, 0.3f);
        Assert.Contains(0f, angles.Skip(top));
        // Skips from the peak down to the first angle at or below zero; a positive angle after
        // that proves a second swing.
        Assert.True(angles.Skip(top).SkipWhile(a => a > 0f).Any(a => a > 0f), "the swing should start again");

        var once = GameObject.Create("Once");
        // Without repeat the swing rests after one round trip, at phase 10 with the angle back at
        // zero.
        var single = once.AddComponent(new Wave { repeat = false });
        level.Runtime.Add(once);
        level.Host.Step(1f);
        Assert.Equal(10, single.Phase);
        Assert.Equal(0f, single.Current);

        var snap = GameObject.Create("Snap");
        var climb = snap.AddComponent(new Wave { toggle = false });
        level.Runtime.Add(snap);
        var climbs = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            level.Host.RunFrames(1);
            climbs.Add(climb.Current);
        }
        Assert.DoesNotContain(climbs, a => a < 0f);
        // The first sample is skipped because the angle may still be zero at the start; a later
        // zero shows that it came back down.
        Assert.Contains(0f, climbs.Skip(1));
        Assert.True(climbs.Max() > 15f);
    }

    [Fact]
    public void A_looping_element_moves_toward_its_points_while_the_level_is_paused_and_advances_within_reach()
    {
        var level = Level();
        level.Runtime.Clock.TimeScale = 0f;
        var go = GameObject.CreateUi("Loop", level.Runtime.Find("LevelCanvas")!.Transform);
        var start = new Vector2(go.Transform.LocalPosition.X, go.Transform.LocalPosition.Y);
        // The first point is the element's own position, so index 2 is reached only after
        // travelling to the second point.
        var loop = go.AddComponent(new WayPoints { allPoints = new[] { start, start + new Vector2(10, 0), start + new Vector2(10, 10) }, speed = 100f });
        Assert.True(level.Host.RunUntil(() => loop.Index == 2, 3f), "the element never reached its second point");
        level.Host.Step(2f);
        Assert.NotEqual(start, new Vector2(go.Transform.LocalPosition.X, go.Transform.LocalPosition.Y));
    }
}
