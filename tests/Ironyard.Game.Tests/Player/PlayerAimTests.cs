/*
 * Drives a level on the headless host to check how drags and touches become turns of the view, and
 * which gun the player brings. The view tests first reach a quiet moment through Still, then send
 * pointer or touch input, let frames run and read the look angles back from the controller. The
 * gun tests seed a preference store before anything reads it, since the choice depends on the
 * saved level and the saved best. Input, the time scale, the preferences and the current weapon
 * are reached through static members, so order matters within a test.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Level;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Player;

/// <summary>Looking by dragging, the touch panel, the drag hint and the gun the player carries in.</summary>
public class PlayerAimTests
{
    /// <summary>A started level whose driver is waiting on its wave, so nothing steers the view.</summary>
    private static LevelFixture Still(LevelSpec? spec = null)
    {
        // A custom definition must be in place before level 2 is opened. The wait then ends only
        // when no wave is pending, no look target is set and no hostage is present, as each of
        // these could move the view and spoil a before-and-after comparison.
        var level = new LevelFixture();
        if (spec != null) level.Define(2, spec);
        level.Open(2).Begin();
        Assert.True(level.Host.RunUntil(() => !level.Task.nextWave && !LevelTask.LookTarget && !level.Task.hasHostage, 10f));
        return level;
    }

    private static FPSController Look(LevelFixture level) => level.Player.GetComponent<FPSController>()!;

    [Fact]
    public void Dragging_turns_the_view_with_the_drag_and_a_paused_game_holds_it()
    {
        var level = Still();
        var look = Look(level);
        var view = level.Player.Transform.GetChild(0);
        var before = look.MouseAbsolute;
        // The finger goes 400 units right but only 100 up, which is why the sideways turn must
        // come out larger than the upward one.
        level.Host.Pointer.Drag(new Vector2(300, 1300), new Vector2(700, 1400), 0.5f);
        level.Host.RunFrames(10); // the smoothing settles
        var turned = look.MouseAbsolute - before;
        Assert.True(turned.X > 5f, $"a drag to the right turns right, got {turned}");
        Assert.True(turned.Y > 0f && turned.Y < turned.X, $"and a little up, got {turned}");
        // Taken in the player's own space, the direction does not depend on which way the player
        // stands in the level: positive X is right of the body, positive Y is up.
        var forward = level.Player.Transform.InverseTransformDirection(view.Forward);
        Assert.True(forward.X > 0.05f && forward.Y > 0f, $"the view faces right and up, got {forward}");

        Time.timeScale = 0f;
        var held = look.MouseAbsolute;
        var rotation = view.Rotation;
        // Both ways in are tried while time stands still: a real drag, then a look value written
        // straight to the input manager. Neither may change the angles or the rotation by any
        // amount.
        level.Host.Pointer.Drag(new Vector2(300, 1300), new Vector2(900, 1300), 0.5f);
        InputManager.touchPanelLook = new Vector2(400, 0);
        level.Host.RunFrames(5);
        Assert.Equal(held, look.MouseAbsolute);
        Assert.Equal(rotation, view.Rotation);
    }

    [Fact]
    public void A_finger_is_found_by_its_id_not_by_its_place_among_the_touches()
    {
        var level = Still();
        var field = level.Runtime.FindObjectOfType<TouchField>()!;
        // Finger 0 is put second on purpose. Found by id it has moved from (200, 200) to (210,
        // 200), a distance of (10, 0); taken by place, the entry at (900, 900) would give (700,
        // 700).
        InputManager.touches.Add(new PlayerTouch(5, new Vector2(900, 900)));
        InputManager.touches.Add(new PlayerTouch(0, new Vector2(210, 200)));
        field.Press(0, new Vector2(200, 200));
        level.Host.RunFrames(1);
        Assert.Equal(new Vector2(10, 0), TouchField.TouchDist);
        Assert.Equal(new Vector2(10, 0), InputManager.touchPanelLook);

        // Finger 7 is not down (though the list has a third place): nothing moves and the panel lets go.
        InputManager.touches.Add(new PlayerTouch(2, new Vector2(500, 500)));
        field.Press(7, new Vector2(100, 100));
        level.Host.RunFrames(1);
        // The distance was (10, 0) a moment ago, so zero shows that a lost finger clears it rather
        // than leaving the view turning.
        Assert.Equal(Vector2.Zero, TouchField.TouchDist);
        Assert.False(field.Pressed);
        // The touch list is static and would otherwise carry these fingers into later tests.
        InputManager.touches.Clear();
    }

    [Fact]
    public void While_the_driver_steers_a_drag_does_not_turn_the_view()
    {
        // Plays the same stretch in a fresh level with or without a drag and returns the final
        // look angles, so the steering itself cancels out of the comparison.
        Vector2 Steered(bool drag)
        {
            // A second wave is needed: clearing the first must leave the driver somewhere to go.
            var level = Still(new LevelSpec { Waves = new[] { new[] { 1 }, new[] { 1 } } });
            level.ClearWave();
            // The driver now walks the player to the next fighting position.
            Assert.True(level.Host.RunUntil(() => level.Task.nextWave, 10f));
            if (drag) level.Host.Pointer.Drag(new Vector2(200, 1300), new Vector2(900, 1300), 0.3f);
            else level.Host.RunFrames((int)MathF.Round(0.3f / level.Host.FrameStep) + 2);
            return Look(level).MouseAbsolute;
        }
        // The angles can match only if both runs cover equal time. The run without a drag
        // therefore steps 0.3 seconds' worth of frames and two more; at 60 frames a second that
        // would be 18 + 2 = 20.
        Assert.Equal(Steered(drag: false), Steered(drag: true));
    }

    [Theory]
    [InlineData(new float[] { 3, 3, 3, 3 }, 0f, true)]    // 12 sideways in small moves
    [InlineData(new float[] { 2, 2, 2, 2, 2 }, 0f, false)] // 10 is not more than 10
    [InlineData(new float[] { 0, 0, 0, 0 }, 60f, false)]  // straight up, however far
    public void The_drag_hint_goes_for_good_after_more_than_ten_units_sideways(float[] moves, float up, bool learnt)
    {
        var level = Still();
        // The hint is looked up before the drag, because once it is destroyed only a reference
        // already held can tell that it is gone.
        var hint = level.Runtime.Find("DragToAim")!;
        var at = new Vector2(300, 1300);
        level.Host.Pointer.Press(at);
        foreach (float dx in moves)
        {
            // The upward travel is shared evenly among the moves: 60 over four moves is 15 each,
            // with nothing sideways.
            at += new Vector2(dx, up / moves.Length);
            level.Host.Pointer.Move(at);
        }
        level.Host.Pointer.Release();
        // Learning has two effects that must agree: the saved flag becomes 1 and the hint object
        // is destroyed.
        Assert.Equal(learnt, SavedKeys.DragToAim.ReadInt() == 1);
        Assert.Equal(learnt, !hint.IsAlive);
    }

    [Theory]
    [InlineData(null, 5, 5)]  // never chosen: the best level reached
    [InlineData(3, 5, 3)]     // a level the player has
    [InlineData(0, 5, 5)]     // below the catalogue
    [InlineData(47, 46, 46)]  // above the catalogue
    [InlineData(-2, 7, 7)]
    [InlineData(9, 5, 5)]     // above the best level reached
    [InlineData(4, 60, 1)]    // a damaged best level reads as its default, the first level
    [InlineData(null, 60, 1)]
    public void The_gun_taken_in_is_the_chosen_one_or_else_the_best_reached(int? chosen, int best, int expected)
    {
        // The empty store goes in and the statics are reset before the values are written, so no
        // earlier choice can answer for this one.
        Prefs.Use(new MemoryPreferenceStore());
        GameStatics.Reset();
        Prefs.Store.SetInt("MaxProp", best);
        // A null choice leaves the key unwritten, which is a different case from a stored 0. In
        // the row (4, 60), the best reads as 1, so the chosen 4 is above it and the result is 1.
        if (chosen is { } c) Prefs.Store.SetInt("SelectedGun", c);
        Assert.Equal(expected, SelectNewGun.SelectedGun());
    }

    [Fact]
    public void The_selected_gun_is_held_in_the_view_in_the_active_slot_and_is_what_the_trigger_fires()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("MaxProp", 12);
        store.SetInt("SelectedGun", 7);
        var level = new LevelFixture(store: store).Open(2).Begin();
        var holder = level.Player.GetComponent<WeaponManager>()!;
        Assert.Equal(7, WeaponManager.selected);
        var gun = holder.DefaultWeapon!;
        Assert.Equal(GunDiscription.Data(7).gunName, holder.GunName);
        Assert.Equal(GunDiscription.Data(7).displayName, gun.weaponName);
        // The holder's default, its active slot and the static current weapon must be one and the
        // same object, or the trigger would fire a gun other than the one on view.
        Assert.Same(gun, holder.ActiveWeapon);
        Assert.Same(gun, Weapon.me);
        var view = level.Player.Transform.GetChild(0);
        Assert.True(gun.Transform.IsChildOf(view), "the gun is carried by the view");
        Assert.NotNull(gun.GetComponentInParent<WeaponSway>());
        Assert.Equal(WeaponHolderAnimator.ObjectName, gun.Transform.Parent!.Parent!.GameObject.Name);
        // The counter opens on a full magazine, so both of its figures are the gun's maximum.
        Assert.Equal($"{gun.maxAmmo}/{gun.maxAmmo}", level.Runtime.Find("AmmoText")!.GetComponent<Engine.UI.Text>()!.Value);
    }
}
