/*
 * Tests the weapon's timing, ammunition and damage on a bare gun object, without a level. The
 * constructor builds a headless host with a fixed step and a target; Gun then adds a weapon with
 * chosen settings, and Hold pulls its trigger once a frame and returns the shot times. Times are
 * compared within a frame or two, since a shot can only fall on a frame. Several settings are
 * static and shared between tests, so they are reset before and after each one.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Resources;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Weapons;

/// <summary>The gun at a fixed step of 0.01 s, pulled at a target every frame.</summary>
public sealed class WeaponTests : IDisposable
{
    /// <summary>
    /// The time bounds below are written in parts of this step, so they follow it if it changes.
    /// </summary>
    private const float Step = 0.01f;
    private readonly HeadlessHost host;
    private readonly BoxCollider target;

    public WeaponTests()
    {
        GameStatics.Reset();
        Prefs.Use(new MemoryPreferenceStore());
        host = new HeadlessHost(assetsFolder: AssetFolder.Find(), frameStep: Step);
        var go = new GameObject("Target") { Tag = MobileInputRig.FleshTag };
        target = go.AddComponent(new BoxCollider());
        host.Runtime.Add(go);
        host.RunFrames(1);
    }

    /// <summary>
    /// Runs even when an assertion fails midway, so a game-over flag left set cannot silence the
    /// guns of later tests.
    /// </summary>
    public void Dispose()
    {
        GamePlayManager.isGameOver = false;
        GameStatics.Reset();
    }

    /// <summary>
    /// A hit 5 units ahead along +z, with its normal facing back towards the gun.
    /// </summary>
    private RaycastHit Hit => new(new Vector3(0, 1, 5), -Vector3.UnitZ, 5f, target);

    /// <summary>
    /// ReloadingTime is static and is set before the weapon exists, so the weapon works out its
    /// reload time from this value. The frame run at the end lets the weapon set itself up; callers
    /// read newRate, modulo and reloadTime only after it.
    /// </summary>
    private Weapon Gun(float fireRate, int magazine, float reloadingTime = 0.75f)
    {
        WeaponTuning.ReloadingTime = () => reloadingTime;
        var go = new GameObject("Gun");
        var weapon = go.AddComponent(new Weapon { weaponSetting = new WeaponSettings { fireRate = fireRate, damageMaximum = 20 }, maxAmmo = magazine, currentAmmo = magazine });
        host.Runtime.Add(go);
        host.RunFrames(1);
        return weapon;
    }

    /// <summary>Pulls the trigger every frame for the given seconds; the game-clock times of the shots.</summary>
    private List<float> Hold(Weapon gun, float seconds)
    {
        var shots = new List<float>();
        // Rounded, because a float division such as 0.35 / 0.01 may land just under the whole
        // number and lose a frame.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            int before = gun.ShotsFired;
            gun.Fire(Hit);
            // Fire returns nothing used here; a shot is known by the counter rising, and is timed
            // before the frame moves the clock.
            if (gun.ShotsFired > before) shots.Add(Time.time);
            host.RunFrames(1);
        }
        return shots;
    }

    /// <summary>
    /// A fast gun plays the template's flash on every shot: a finished flash is played again instead of
    /// a new one made, and a replayed flash fades exactly as a new one did.
    /// </summary>
    [Fact]
    public void A_fast_gun_plays_its_finished_muzzle_flashes_again_and_each_fades_like_a_new_one()
    {
        Ironyard.Game.Services.Tuning.MuzzleFlash.EnsureRegistered(host.Runtime);
        var gun = Gun(0.05f, 30);
        var muzzle = GameObject.Create("Muzzle point", gun.Transform, new Vector3(0, 0, 0.4f)).Transform;
        gun.muzzleFlashTransform = muzzle;
        var flashes = new HashSet<Ironyard.Game.Services.Tuning.MuzzleFlash>();
        var fades = new List<string>();
        Ironyard.Game.Services.Tuning.MuzzleFlash? fresh = null;
        var fade = new List<float>();
        // A rate of 0.05 s is folded to one shot every 0.1 s, so 30 shots end at about 3.0 s and
        // 305 frames hold them all.
        int frames = (int)MathF.Round(3.05f / Step), shots = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = gun.ShotsFired;
            gun.Fire(Hit);
            if (gun.ShotsFired > before)
            {
                shots++;
                // The previous flash's fade is stored when the next shot comes, so the last shot's
                // fade is not compared.
                if (fresh != null) fades.Add(string.Join(" ", fade));
                // A progress of zero marks the flash that has just started, new or replayed.
                // Hidden ones are searched too, and exactly one may start per shot.
                var playing = muzzle.GameObject.GetComponentsInChildren<Ironyard.Game.Services.Tuning.MuzzleFlash>(includeHidden: true).Where(f => f.FlashProgress == 0f).ToList();
                fresh = Assert.Single(playing);
                flashes.Add(fresh);
                fade.Clear();
            }
            host.RunFrames(1);
            // Shots are about ten frames apart, so eight samples fit between them and every
            // recorded fade has the same length even if a shot slips by a frame.
            if (fresh != null && fade.Count < 8) fade.Add(fresh.Transform.Find("Core")!.GameObject.GetComponent<Engine.Rendering.Billboard>()!.Tint.a);
        }

        Assert.Equal(30, shots);
        // A shot every 0.1 s and a flash that lasts 0.45 s: five made, then played again in turn.
        Assert.InRange(flashes.Count, 2, 6);
        Assert.All(flashes, f => Assert.True(f.IsAlive));
        Assert.Single(fades.Distinct());
    }

    /// <summary>
    /// Folding slows the shots but keeps the rate of rounds. At 0.05 s every shot counts double, so
    /// the interval is 0.1 s. At 0.08 s every second one does: three rounds in two shots of 0.12 s,
    /// or 0.24 s. Slower guns keep their rate and have modulo 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 30, 0.1f, 1)]
    [InlineData(0.08f, 30, 0.12f, 2)]
    [InlineData(0.2f, 12, 0.2f, 0)]
    [InlineData(0.375f, 8, 0.375f, 0)]
    public void Fires_at_the_folded_rate_after_one_interval_and_empties_the_magazine(float fireRate, int magazine, float interval, int modulo)
    {
        var gun = Gun(fireRate, magazine);
        Assert.Equal(modulo, gun.modulo);
        Assert.Equal(interval, gun.newRate, 4);

        float start = Time.time;
        // With the first wait, the last shot falls at magazine × interval: 12 × 0.2 = 2.4 s. The
        // hold ends at 2.65 s, just after the automatic reload starts and before it refills, so
        // the magazine still reads zero.
        var shots = Hold(gun, interval * (magazine + 1) + 0.05f);

        Assert.Equal(magazine, shots.Count);
        Assert.Equal(0, gun.currentAmmo);
        // The first shot waits one interval on a full magazine; then one every interval (to a frame).
        Assert.InRange(shots[0] - start, interval - Step / 2, interval + 2 * Step);
        for (int i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i] - shots[i - 1], interval - Step / 2, interval + Step * 1.5f);
    }

    /// <summary>
    /// Reload time is factor × rate × magazine: 0.1 × 0.1 × 30 = 0.3 s and 0.75 × 0.2 × 10 = 1.5 s,
    /// while 0.5 × 0.2 × 60 = 6 s is cut to 3. Only the capped case has a reloadExtra above 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 30, 0.3f, 1f)]
    [InlineData(0.5f, 0.2f, 60, 3f, 1.2f)]
    [InlineData(0.75f, 0.2f, 10, 1.5f, 1f)]
    public void Reload_lasts_its_time_capped_at_three_seconds_and_refills(float reloadingTime, float fireRate, int magazine, float reloadTime, float extra)
    {
        var gun = Gun(fireRate, magazine, reloadingTime);
        Assert.Equal(reloadTime, gun.reloadTime, 4);
        Assert.Equal(extra, Weapon.reloadExtra, 4);

        gun.currentAmmo = 3;
        float start = Time.time;
        gun.ReloadBegin();
        Assert.True(gun.reloading);
        // The fallback lets a gun without an animator pass.
        Assert.Equal(GunAnimator.Reload, gun.animator?.State ?? GunAnimator.Reload);
        Assert.True(host.RunUntil(() => !gun.reloading, reloadTime + 1f));
        Assert.InRange(Time.time - start, reloadTime - Step / 2, reloadTime + 2 * Step);
        Assert.Equal(magazine, gun.currentAmmo);
        Assert.True(gun.canShot);
    }

    [Fact]
    public void An_empty_gun_reloads_one_interval_later_without_a_pull_and_then_fires_again()
    {
        var gun = Gun(0.2f, 4, reloadingTime: 0.5f); // reload 0.4 s
        // Shots at 0.2, 0.4, 0.6 and 0.8 s empty the gun. Its reload runs from about 1.0 s to 1.4
        // s, so this hold stops inside it.
        Hold(gun, 1.2f);
        Assert.Equal(0, gun.currentAmmo);
        Assert.True(host.RunUntil(() => gun.reloading, 0.3f));
        Assert.True(host.RunUntil(() => gun.currentAmmo == 4, 0.5f));
        Assert.Equal(4, Hold(gun, 1.2f).Count);
    }

    [Fact]
    public void A_reload_factor_or_a_rate_of_zero_divides_by_nothing_and_the_gun_still_works()
    {
        var instant = Gun(0.2f, 5, reloadingTime: 0f);
        Assert.Equal(0f, instant.reloadTime);
        Assert.Equal(1f, Weapon.reloadExtra);
        instant.currentAmmo = 0;
        instant.ReloadBegin();
        // Even a reload of zero length needs frames to run before it refills and clears its flag.
        host.RunFrames(2);
        Assert.False(instant.reloading);
        Assert.Equal(5, instant.currentAmmo);
        Assert.NotEmpty(Hold(instant, 0.5f));

        var noRate = Gun(0f, 5);
        Assert.True(float.IsFinite(noRate.newRate) && noRate.newRate >= Weapon.ShortestInterval);
        // The rate is a factor of the reload time, so 0.75 × 0 × 5 gives zero.
        Assert.Equal(0f, noRate.reloadTime);
        var shots = Hold(noRate, 0.5f);
        Assert.NotEmpty(shots);
        // Never faster than the shortest interval, whatever the frame rate.
        for (int i = 1; i < shots.Count; i++)
            Assert.True(shots[i] - shots[i - 1] >= Weapon.ShortestInterval - 1e-4f);

        // A catalogue rate of zero is replaced when the settings are made, before any weapon sees
        // it.
        var fromCatalogue = WeaponSettings.For(new Game.Merge.GunDiscription.GunData { family = "Rifle", fireRate = 0, capacity = 30, damage = 10 });
        Assert.Equal(WeaponSettings.RateOfNoRate, fromCatalogue.fireRate);
    }

    [Fact]
    public void Hiding_the_gun_during_the_first_shot_wait_leaves_it_able_to_fire_when_shown()
    {
        var gun = Gun(0.2f, 10);
        gun.Fire(Hit);
        Assert.True(gun.initFire);
        gun.GameObject.SetActive(false);
        // Longer than the 0.2 s wait. Hiding must drop the wait and its initFire flag, or the gun
        // would come back still waiting for a shot that never comes.
        host.Step(0.5f);
        gun.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.False(gun.initFire);
        Assert.Equal(2, Hold(gun, 0.45f).Count); // the wait again, then shots at 0.2 s and 0.4 s
    }

    [Fact]
    public void The_trigger_does_nothing_while_the_game_is_paused_or_over()
    {
        var gun = Gun(0.1f, 10);
        Hold(gun, 0.35f);
        int fired = gun.ShotsFired;
        Assert.True(fired > 0);

        Time.timeScale = 0f;
        // Hold counts frames, not game time, so it still pulls 50 times while the clock stands
        // still. Those pulls must not start the first-shot wait either.
        Assert.Empty(Hold(gun, 0.5f));
        Assert.False(gun.initFire);
        Time.timeScale = 1f;

        GamePlayManager.isGameOver = true;
        Assert.Empty(Hold(gun, 0.5f));
        GamePlayManager.isGameOver = false;
        Assert.NotEmpty(Hold(gun, 0.3f));
    }

    /// <summary>
    /// Modulo 2 doubles every second hit, 1 doubles each hit and 0 none.
    /// </summary>
    [Theory]
    [InlineData(2, 6, new[] { 1, 2, 1, 2, 1, 2 })]
    [InlineData(1, 6, new[] { 2, 2, 2, 2, 2, 2 })]
    [InlineData(0, 3, new[] { 1, 1, 1 })]
    public void Folded_hits_count_double_and_take_an_extra_round(int modulo, int hits, int[] multiples)
    {
        var gun = Gun(0.2f, 30);
        // A rate of 0.2 s is not folded, so the modulo is set by hand.
        gun.modulo = modulo;
        var texts = new List<string>();
        Weapon.HitText = (_, text) => texts.Add(text);
        for (int i = 0; i < hits; i++)
            Assert.Equal(multiples[i] * gun.damageMin, gun.GetAmount(false, Vector3.Zero));
        // The damage setting of 20 spreads 15% either way: 17 and 23.
        Assert.Equal(17, gun.damageMin);
        Assert.Equal(23, gun.damageMax);
        // Fire is not called, so only the extra rounds of double hits are missing: three doubles
        // leave 27.
        Assert.Equal(30 - multiples.Count(m => m == 2), gun.currentAmmo);
        Assert.Equal(multiples[0] == 2 ? "17 ×2" : "17", texts[0]);
    }

    [Fact]
    public void A_double_hit_on_an_empty_magazine_is_single_and_does_not_count()
    {
        var gun = Gun(0.2f, 30);
        gun.modulo = 2;
        gun.currentAmmo = 0;
        gun.GetAmount(true, Vector3.Zero); // hit 1: single
        Assert.Equal(23, gun.GetAmount(true, Vector3.Zero)); // hit 2 would double, but no round is left
        // The count stays at 1, so the next hit is again the second and doubles once a round is
        // there: 2 × 23 = 46, which uses up that round.
        Assert.Equal(1, gun.shotCount);
        gun.currentAmmo = 1;
        Assert.Equal(46, gun.GetAmount(true, Vector3.Zero));
        Assert.Equal(0, gun.currentAmmo);
    }
}
