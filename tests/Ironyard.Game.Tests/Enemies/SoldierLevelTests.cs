/*
 * Runs real soldiers through a level to check that their arrival, their shots and their deaths
 * drive the level's count and its win. The fixture opens a level with one wave of two, and the
 * test waits until both have arrived and fired. It then kills them one at a time and reads the
 * level task after a frame.
 */
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Tests.LevelFlow;

namespace Ironyard.Game.Tests.Enemies;

public class SoldierLevelTests
{
    [Fact]
    public void Real_soldiers_in_a_level_walk_out_fire_at_the_player_and_their_deaths_count_until_the_level_is_won()
    {
        var level = new LevelFixture();
        // The real soldier, named ahead of the fixture's stand-ins.
        level.Runtime.Templates.Register(EnemyTemplates.Folder + "AE", _ => EnemyTemplates.Build(SoldierSpec.Parse("AE")!.Value));
        level.Define(1, new LevelSpec { Waves = new[] { new[] { 1, 1 } }, Soldiers = true });
        level.Open(1).Begin();
        // The player holds fire: this test kills the soldiers itself.
        level.Player.GetComponent<Game.Combat.Weapons.MobileInputRig>()!.Enabled = false;

        var enemies = level.Task.allEnemies[0];
        // The enemy list holds the spawned roots, and the NPC sits on each root's first child.
        var soldiers = enemies.Select(e => e!.Transform.GetChild(0).GameObject.GetComponent<NPC>()!).ToArray();
        Assert.All(soldiers, s => Assert.NotNull(s));
        Assert.All(level.Task.ragDolls[0], d => Assert.NotNull(d!.GetComponent<MakeMe>()));
        Assert.True(level.Host.RunUntil(() => soldiers.All(s => s.hasReached), 20f), "both soldiers reach their start points");

        int health = level.Player.health;
        Assert.True(level.Host.RunUntil(() => level.Player.health < health, 10f), "they fire at the player");

        soldiers[0].GetHit(soldiers[0].health, headShoot: false);
        // The count and the ragdoll in the same slot are read after a frame has passed. One death
        // of two must not end the game.
        level.Host.RunFrames(1);
        Assert.Equal(1, level.Task.current);
        Assert.True(level.Task.ragDolls[0][0]!.ActiveSelf);
        Assert.False(GamePlayManager.isGameOver);
        soldiers[1].GetHit(soldiers[1].health, headShoot: true);
        level.Host.RunFrames(1);
        Assert.Equal(2, level.Task.current);
        Assert.True(GamePlayManager.isGameOver, "the last death wins the level");
    }
}
