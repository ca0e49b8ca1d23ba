/*
 * Taps the on-screen RELOAD button in a running level and follows the reload through frames run by
 * the level's host. Both tests get their gun from Armed and wait for its reloading flag to turn
 * true before they judge anything. From there one measures when the flag drops under repeated
 * taps, and the other collects the sound cues in the order they are first heard.
 */
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Tests.Weapons;

/// <summary>The gun in the player's hands in a level: the RELOAD button and the reload's sounds.</summary>
public class GunInHandTests
{
    /// <summary>
    /// Weapon.me is static and is read only after Begin, so the gun is the one this level put in
    /// hand. A very short reload could end between two taps and prove nothing, hence the check on
    /// its length.
    /// </summary>
    private static (LevelFixture Level, Weapon Gun) Armed()
    {
        var level = new LevelFixture();
        level.Open(2).Begin();
        var gun = Weapon.me!;
        Assert.True(gun.reloadTime > 0.5f, "a reload long enough to tap during it");
        return (level, gun);
    }

    [Fact]
    public void Tapping_reload_again_and_again_lets_the_running_reload_finish_on_time()
    {
        var (level, gun) = Armed();
        var clock = level.Runtime.Clock;
        level.Host.Pointer.Tap("ReloadButton");
        double asked = clock.Time;
        Assert.True(level.Host.RunUntil(() => gun.reloading, 2f), "RELOAD starts a reload");

        // Impatient taps through the reload and beyond it.
        double? done = null;
        // The tapping goes on 1.5 s past the expected end, so a reload that each tap restarted
        // would show up as late or never done.
        double until = asked + gun.newRate + gun.reloadTime + 1.5;
        while (clock.Time < until)
        {
            level.Host.Pointer.Tap("ReloadButton");
            level.Host.RunFrames(4);
            // Only the first end counts; later taps must not move it.
            if (done == null && !gun.reloading) done = clock.Time;
        }
        Assert.True(done != null, "the reload never ended while RELOAD was tapped");
        // The reload is due one firing interval plus the reload time after the tap. The flag is
        // looked at once every four frames, so the upper bound is looser than the lower.
        Assert.InRange(done!.Value - asked, gun.newRate + gun.reloadTime - 0.01, gun.newRate + gun.reloadTime + 0.3);
        Assert.Equal(gun.maxAmmo, gun.currentAmmo);
    }

    [Fact]
    public void A_reload_sounds_the_magazine_out_the_magazine_in_and_the_refill_in_that_order()
    {
        var (level, gun) = Armed();
        level.Host.Pointer.Tap("ReloadButton");
        Assert.True(level.Host.RunUntil(() => gun.reloading, 2f));
        var heard = new List<string>();
        Assert.True(level.Host.RunUntil(() =>
        {
            // The condition runs repeatedly while the reload lasts, so it also records each cue
            // once, when first heard. The cues are looked at before the reloading flag, so one
            // played as the reload ends is still caught.
            foreach (var cue in new[] { "ClipOut", "ClipIn", "Refill" })
                if (level.Played(cue) && !heard.Contains(cue)) heard.Add(cue);
            return !gun.reloading;
        }, gun.reloadTime + 1f));
        Assert.Equal(new[] { "ClipOut", "ClipIn", "Refill" }, heard);
        // The family's whole reload clip would be a second magazine out and in over these.
        Assert.DoesNotContain("Fire/" + gun.reloadClip, level.Runtime.Audio.RecentlyPlayed);

        // The gun's own source follows the scene's world-sound switch.
        SoundResolver.play = false;
        level.Host.RunFrames(1);
        Assert.False(gun.source!.Enabled);
        SoundResolver.play = true;
        level.Host.RunFrames(1);
        Assert.True(gun.source.Enabled);
    }
}
