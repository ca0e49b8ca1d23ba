using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Tests.Player;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Threats;

/// <summary>
/// Helicopters and launchers in a real level, shot down the way a player does it: the view dragged until
/// the crosshair sits on them, the gun firing by itself. No hit entry is called.
/// </summary>
public class ThreatsUnderFireTests
{
    /// <summary>A level of one enemy, played with gun <paramref name="gun"/> and the difficulty of a level of the campaign that fields it.</summary>
    private static LevelFixture Level(Func<Runtime, GameObject> enemy, int gun, float timeDifficulty, int[]? wave = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("MaxProp", gun);
        store.SetInt("SelectedGun", gun);
        var level = new LevelFixture(store: store);
        level.Runtime.Templates.Register(LevelTask.EnemyFolder + TestEnemy.TargetName, enemy);
        level.Define(1, new LevelSpec { Waves = new[] { wave ?? new[] { 1 } }, TimeDifficulty = timeDifficulty, MinimumGun = gun }).Open(1).Begin();
        Assert.Equal(gun, WeaponManager.selected);
        return level;
    }

    /// <summary>
    /// How long a gun needs at most, firing without a miss, to take <paramref name="health"/>: the
    /// first-shot wait, every shot at the lower damage, a reload for each magazine emptied, and a second
    /// for the target's dodges to be followed.
    /// </summary>
    private static float Allowed(Weapon gun, float health)
    {
        int shots = (int)MathF.Ceiling(health / gun.damageMin);
        int reloads = (shots - 1) / gun.maxAmmo;
        return (shots + 1) * gun.newRate + reloads * (gun.reloadTime + gun.newRate) + 1f;
    }

    /// <summary>Aims at a target until the gun has fired at it, then until it is down; returns the seconds it was under fire.</summary>
    private static double ShootDown(LevelFixture level, Func<Vector3> aim, Func<bool> down, string what)
    {
        var gun = Weapon.me!;
        var finger = new AimingFinger(level.Host);
        Assert.True(finger.AimUntil(() => aim(), () => gun.ShotsFired > 0, 8f), $"the gun fires once the {what} is under the crosshair");
        double firstShot = level.Runtime.Clock.Time;
        Assert.True(finger.AimUntil(() => aim(), down, 30f), $"the {what} falls to the gun after {gun.ShotsFired} shots");
        return level.Runtime.Clock.Time - firstShot;
    }

    // The weakest gun of the first level with a helicopter (5), of the first with a launcher (6), of the last (20).
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1.08f)]
    [InlineData(26, 1.38f)]
    public void A_helicopter_under_the_crosshair_is_fired_at_and_falls_in_the_time_its_health_takes(int gunLevel, float timeDifficulty)
    {
        // A second helicopter a minute behind the first keeps the level going after the first falls.
        var level = Level(rt => ThreatTemplates.Chopper(rt, "HAA", ThreatTemplates.ChopperDodge("HAA")!.Value), gunLevel, timeDifficulty, new[] { 30, 1 });
        var chopper = level.Task.allEnemies[0][0]!.GetComponent<Chopper>()!;
        // A path of some length (the test layout's is one unit), so that the wreck flies home for a while.
        chopper.SetWayPoints(new[] { new Vector3(-12, 0, 34), new Vector3(0, 0, 18) });
        float health = chopper.health;
        Assert.True(health > 0);
        Assert.True(level.Host.RunUntil(() => chopper.hasReached, 20f), "the helicopter takes its position");

        double underFire = ShootDown(level, () => chopper.Transform.Position, () => chopper.health <= 0, "helicopter");
        Assert.True(underFire <= Allowed(Weapon.me!, health), $"it took {underFire:0.00} s of fire for {health} health");
        Assert.Equal(1, level.Task.current);
        Assert.False(GamePlayManager.isGameOver);
        Assert.True(chopper.driveBackWord, "shot down, it flies home");

        // The wreck flying home draws no more fire, however long the crosshair follows it.
        int shots = Weapon.me!.ShotsFired;
        new AimingFinger(level.Host).AimUntil(() => chopper.IsAlive ? chopper.Transform.Position : null, () => false, 2f);
        Assert.Equal(shots, Weapon.me.ShotsFired);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(6, 1.1f)]
    [InlineData(26, 1.38f)]
    public void A_launcher_under_the_crosshair_is_fired_at_and_destroyed_in_the_time_its_health_takes(int gunLevel, float timeDifficulty)
    {
        var level = Level(rt => ThreatTemplates.Launcher(rt, ThreatTemplates.LauncherName, isDouble: false), gunLevel, timeDifficulty);
        var launcher = level.Runtime.FindObjectOfType<MissileHandler>(true)!;
        float health = launcher.health;
        Assert.True(level.Host.RunUntil(() => launcher.GameObject.ActiveInHierarchy, 5f), "the launcher is released");

        // The middle of its base, where a player puts the crosshair.
        double underFire = ShootDown(level, () => launcher.Transform.Position + new Vector3(0, 0.6f, 0), () => launcher.killed, "launcher");
        Assert.True(underFire <= Allowed(Weapon.me!, health), $"it took {underFire:0.00} s of fire for {health} health");
        Assert.Equal(1, level.Task.current);
        Assert.True(GamePlayManager.isGameOver, "its kill ends the level");
    }
}
