/*
 * Runs launchers and helicopters through the real level flow, where ThreatStage has no level
 * driver. Each test registers a threat under the template name the level uses for its enemy, opens
 * a one-wave level, kills the threat and reads the level's kill count and game-over flag.
 */
using Ironyard.Game.Level;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat.Threats;

namespace Ironyard.Game.Tests.Threats;

/// <summary>Helicopters and launchers in a real level: the driver gives them their health and way points, and counts each kill once.</summary>
public class ThreatLevelTests
{
    [Fact]
    public void A_launcher_shot_down_in_a_level_counts_one_kill_and_clears_the_level()
    {
        var level = new LevelFixture();
        // Registered before the level opens, so that the enemy it creates is this launcher.
        level.Runtime.Templates.Register(LevelTask.EnemyFolder + TestEnemy.TargetName, rt => ThreatTemplates.Launcher(rt, ThreatTemplates.LauncherName, isDouble: false));
        level.Define(1, new LevelSpec { Waves = new[] { new[] { 1 } } }).Open(1).Begin();
        // The search includes inactive objects, because the launcher exists before the level
        // releases it.
        var launcher = level.Runtime.FindObjectOfType<MissileHandler>(true)!;
        Assert.True(launcher.health > 0);
        Assert.True(level.Host.RunUntil(() => launcher.GameObject.ActiveSelf, 3f));
        launcher.Hit(launcher.health);
        // The launcher is already a wreck, so this hit must not count as a second kill.
        launcher.Hit(launcher.health + 10);
        level.Host.Step(0.5f);
        Assert.Equal(1, level.Task.current);
        Assert.True(GamePlayManager.isGameOver);
    }

    [Fact]
    public void A_helicopter_in_a_level_flies_its_spawn_points_path_and_its_kill_counts_once()
    {
        var level = new LevelFixture();
        level.Runtime.Templates.Register(LevelTask.EnemyFolder + TestEnemy.TargetName,
            rt => ThreatTemplates.Chopper(rt, "HAA", ThreatTemplates.ChopperDodge("HAA")!.Value));
        // Two enemies in the wave, so that one kill is counted without ending the level.
        level.Define(1, new LevelSpec { Waves = new[] { new[] { 1, 1 } } }).Open(1).Begin();
        var choppers = level.Task.allEnemies[0].Select(e => e!.GetComponent<Chopper>()!).ToArray();
        Assert.Equal(2, choppers[0].wayPoints.Length);
        Assert.True(choppers[0].health > 0);
        Assert.True(level.Host.RunUntil(() => choppers[0].hasReached, 20f));
        // Exactly its full health, so the 5 that follows strikes a helicopter already shot down.
        choppers[0].ApplyHit(choppers[0].health, isHeadShot: false);
        choppers[0].ApplyHit(5, isHeadShot: false);
        level.Host.Step(0.2f);
        Assert.Equal(1, level.Task.current);
        Assert.False(GamePlayManager.isGameOver);
    }
}
