/*
 * Drives levels through the real game on a headless host and checks how the level driver releases
 * enemies, counts kills, sets health and moves from wave to wave. LevelFixture.Define stores a
 * record and layout, Open starts the level from the board, and Begin leaves the loadout so that
 * the clock runs. Host.Step then advances game time, while test enemies log their release and
 * report their kills to LevelTask. Record, gun and store values must be set before Open, because
 * health and layout are worked out there. Much of the state is static, such as LevelTask.me and
 * TestEnemy.Log, which each new fixture clears.
 */
using System.Numerics;
using Ironyard.Game.Core;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.LevelFlow;

public class LevelDriverTests
{
    /// <summary>
    /// The start enemy moves to the front and the others keep their order: start 2 turns 0, 1, 2, 3
    /// into 2, 0, 1, 3, and start 0 changes nothing. The rule is checked on ReleaseIndex alone and
    /// then in a running level.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2, 0, 1, 3 })]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(3, new[] { 3, 0, 1, 2 })]
    public void A_wave_releases_its_start_enemy_first_then_the_others_in_spawn_order(int start, int[] expected)
    {
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(n => LevelTask.ReleaseIndex(n, start)));

        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1, 1, 1, 1 } }, Start = new[] { start } }).Open(1).Begin();
        // Four enemies of weight 1 appear at about 1, 3, 5 and 7 seconds, so 8 seconds covers the
        // whole wave.
        level.Host.Step(8f);
        var spawns = level.Task.allEnemies[0];
        // The log holds enemies in release order; looking each one up in the spawn array turns it
        // back into its spawn index.
        Assert.Equal(expected, TestEnemy.Log.Select(r => Array.IndexOf(spawns, r.Enemy.GameObject)));
    }

    [Fact]
    public void Enemies_are_released_after_their_weights_and_nothing_runs_before_the_start()
    {
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1, 3, 2 } } }).Open(1);
        level.Host.Step(5f);
        Assert.Empty(TestEnemy.Log); // the loadout holds the clock
        Assert.All(level.Task.allEnemies[0], e => Assert.False(e!.ActiveSelf));

        level.Begin();
        double begun = level.Runtime.Clock.Time;
        level.Host.Step(12f);
        // The gap after an enemy is twice that enemy's own weight: weight 1 gives 2 seconds before
        // the second, weight 3 gives 6 before the third. The last release comes about 9 seconds
        // after the start, inside the 12 stepped.
        var times = TestEnemy.Log.Select(r => r.At).ToArray();
        Assert.Equal(3, times.Length);
        Assert.Equal(1.0, times[0] - begun, 1);
        Assert.Equal(2.0, times[1] - times[0], 1);
        Assert.Equal(6.0, times[2] - times[1], 1);
        // With the wave fully released, the release index is back at 0 and no further release is
        // pending, although no enemy has been killed.
        Assert.Equal(0, level.Task.loopIndex);
        Assert.False(level.Task.IsInvoking(level.Task.CreateNewWave));
    }

    [Fact]
    public void Kills_count_on_every_counter_and_the_last_one_completes_the_level_once()
    {
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1, 1, 1, 1, 1, 1 }, new[] { 1, 1, 1, 1, 1, 1 } } }).Open(1);
        var counter = level.Runtime.Find("KillCount")!.GetComponent<Engine.UI.Text>()!;
        Assert.Equal("0/12", counter.Value);
        level.Begin();

        level.ClearWave();
        Assert.Equal("6/12", counter.Value);
        Assert.Equal(1, level.Task.waveIndex);
        // ClearWave returns as soon as the wave index changes, so nearly the whole one-second
        // pause is still left here.
        Assert.Equal(1f, level.Task.wait, 1);
        Assert.False(GamePlayManager.isGameOver);

        level.ClearWave();
        Assert.Equal("12/12", counter.Value);
        Assert.True(GamePlayManager.isGameOver);
        Assert.True(level.Manager.completed!.ActiveSelf);
        Assert.True(level.Task.wait <= 0f); // no pause after the last wave
        // The fixture made a new store, so 1 means a single count; finishing twice must not raise
        // it.
        Assert.Equal(1, level.Store.GetInt("TotalPlay"));
    }

    [Fact]
    public void Clearing_a_wave_that_is_not_the_last_reloads_at_once_and_calls_the_position_after_a_moment()
    {
        int reloads = 0;
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1 }, new[] { 1 } } }).Open(1).Begin();
        // The hook is replaced only after Begin, so reloads made while the level was opening are
        // not counted.
        LevelLinks.ReloadNow = () => reloads++;
        level.ClearWave();
        Assert.Equal(1, reloads);
        Assert.False(level.Played("GetPosition"));
        level.Host.Step(0.9f);
        Assert.True(level.Played("GetPosition"));
    }

    [Fact]
    public void The_kill_greeting_follows_the_streak_and_holds_back_repeated_head_shot_lines()
    {
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { Enumerable.Repeat(1, 8).ToArray() } }).Open(1).Begin();
        // Eight enemies of weight 1 need about 15 seconds to appear. The list is taken once, so
        // index k keeps meaning the same enemy while killed ones are hidden.
        level.Host.Step(20f);
        var enemies = level.Shown;

        // The flag must be set before the kill, because Kill reports to LevelTask.Register at
        // once. The 0.6 seconds between kills are short enough to keep the streak going.
        void Kill(int k, bool head)
        {
            LevelTask.isHeadShot = head;
            enemies[k].Kill();
            level.Host.Step(0.6f);
        }

        Kill(0, false);
        Assert.False(level.Played("DoubleKill"));
        Kill(1, false);
        Assert.True(level.Played("DoubleKill"));
        Kill(2, false);
        Assert.True(level.Played("TripleKill"));
        Kill(3, true);
        Assert.True(level.Played("PlayHeadShot"));
        Assert.Equal(1, level.CountPlayed("HeadShot"));
        Assert.False(LevelTask.isHeadShot);
        // Three more head shots bring PlayHeadShot to four while the HeadShot line stays at one.
        // The eighth enemy is left alive so that the level does not end during the check.
        for (int k = 4; k < 7; k++) Kill(k, true);
        Assert.Equal(1, level.CountPlayed("HeadShot"));
        Assert.Equal(4, level.CountPlayed("PlayHeadShot"));
    }

    [Fact]
    public void The_head_shot_flag_is_cleared_when_a_level_is_made_and_when_the_greeting_returns_early()
    {
        var level = new LevelFixture().Define(1, new LevelSpec { Waves = new[] { new[] { 1, 1 } } });
        LevelTask.isHeadShot = true; // left over from a level that ended on a head shot
        level.Open(1);
        Assert.False(LevelTask.isHeadShot);

        level.Begin();
        level.Host.Step(4f);
        // Failing the level first makes the greeting return early; the flag must still be cleared,
        // or it would carry over to a later kill.
        level.Manager.Failed();
        LevelTask.isHeadShot = true;
        level.Shown[0].Kill();
        Assert.False(LevelTask.isHeadShot);
        Assert.False(level.Played("PlayHeadShot"));
    }

    [Fact]
    public void Health_and_strength_come_from_the_record_and_the_gun()
    {
        var level = new LevelFixture().Define(1, new LevelSpec
        {
            Waves = new[] { new[] { 1, 2 } },
            Grades = new[] { new[] { 3, 1 } },
            TimeDifficulty = 1.5f,
            Soldiers = true,
        });
        // The gun is replaced before Open because enemy health and player damage are already fixed
        // when the map comes up; Begin is not needed here.
        LevelLinks.Gun = _ => (35, 12);
        level.Open(1);

        Assert.Equal(new[] { 4, 8, 12 }, LevelTask.EnemyHealth);
        Assert.Equal(4, WeaponManager.playerdamage);
        var soldiers = level.Task.allEnemies[0].Select(e => e!.Transform.GetChild(0).GameObject.GetComponent<TestSoldier>()!).ToArray();
        // Health is the grade's entry in EnemyHealth times TimeDifficulty: grade 3 gives 12 × 1.5
        // = 18 and grade 1 gives 4 × 1.5 = 6. The weights 1 and 2 play no part in it.
        Assert.Equal(18f, soldiers[0].health);
        Assert.Equal(6f, soldiers[1].health);
        Assert.Equal("Fire/M6", soldiers[0].fireClip!.Path);
        Assert.Equal("Fire/P1", soldiers[1].fireClip!.Path);
        Assert.Equal((0, 1), (soldiers[1].i, soldiers[1].j));
        Assert.NotNull(level.Task.ragDolls[0][1]);
        Assert.False(level.Task.ragDolls[0][1]!.ActiveSelf);
        // The fixture puts spawn 1 at (2, 0, 20), with Start two units nearer and End one unit to
        // the side, so these are world positions, not local offsets.
        Assert.Equal(new Vector3(2, 0, 18), soldiers[1].From);
        Assert.Equal(new Vector3(3, 0, 18), soldiers[1].To);
        Assert.Equal("Start", level.Task.allEnemies[0][0]!.GetComponent<TestEnemy>()!.Followed!.GameObject.Name);

        // Budget: weights 3 at 4 damage = 12, ×1.1 for a level up to 10 = 13.
        Assert.Equal(13, level.Player.health);
        // For level 1 of 21 records this is 1 + 0.5 / 20 = 1.025.
        Assert.Equal(1f + 0.5f / (LevelFixture.Count - 1), SelectLevel.enemyStrength, 4);
    }

    /// <summary>
    /// With gun 2 selected, a minimum of 1 costs nothing, while a minimum of 3 leaves 80% at level
    /// 1 and 60% at levels 15 and 16.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1.0)]
    [InlineData(3, 1, 0.8)]
    [InlineData(3, 15, 0.6)]
    [InlineData(3, 16, 0.6)]
    public void A_gun_below_the_recommended_one_costs_health(int minimum, int levelNumber, double share)
    {
        var level = new LevelFixture().Define(levelNumber, new LevelSpec { Waves = new[] { new[] { 10 } }, MinimumGun = minimum });
        LevelLinks.Gun = _ => (10, 100); // c = 10 for every gun
        level.Store.SetInt("SelectedGun", 2);
        level.Open(levelNumber);
        float scale = levelNumber <= 10 ? 1.1f : levelNumber <= 15 ? 0.9f : 0.8f;
        // Weight 10 at damage 10 gives the base of 100. The budget is rounded before the share is
        // applied: level 1 gives 110, then 88; level 15 gives 90, then 54; level 16 gives 80, then
        // 48.
        int budget = (int)MathF.Round(scale * 100f, MidpointRounding.ToEven);
        Assert.Equal((int)Math.Round(budget * share, MidpointRounding.ToEven), level.Player.health);
    }

    [Fact]
    public void Points_are_put_on_the_floor_below_them_and_left_alone_where_there_is_none()
    {
        var level = new LevelFixture().Open(2);
        var ground = new Engine.GameObject("Ground");
        ground.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(10, 1, 10) });
        ground.Transform.Position = new Vector3(100, 1.5f, 100);
        level.Runtime.Add(ground);
        level.Host.RunFrames(1);
        // The box is centred at 1.5 and 1 high, so its top is at 2. The point at 1.8 lies just
        // inside it and must still be lifted onto the top.
        Assert.Equal(new Vector3(100, 2f, 100), LevelTask.GetFloor(new Vector3(100, 1.8f, 100)));
        Assert.Equal(new Vector3(300, 7f, 300), LevelTask.GetFloor(new Vector3(300, 7f, 300)));
    }

    /// <summary>
    /// Uses GameHost directly, since LevelFixture would replace the shipped catalogue and enemy
    /// templates. Levels count from 1 and records from 0, so level 1 is allLevels[0].
    /// </summary>
    [Fact]
    public void A_shipped_level_loads_its_stored_layout_with_an_enemy_for_every_record_entry()
    {
        var store = new Game.Platform.MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("continue", 2);
        var game = new GameHost(store).Launch();
        Assert.True(game.RunUntilScene(SceneNames.Merge));
        SelectLevel.Level(1);
        Assert.True(game.RunUntilScene(SceneNames.Map1, 5f));
        var record = LevelDescription.me!.allLevels[0];
        int enemies = record.allEnemyData.Sum(w => w.enemyTypeInWave.Length);
        Assert.True(enemies > 0);
        Assert.Equal(enemies, LevelTask.me!.Total);
        Assert.Equal(record.waveId.Length, LevelTask.me.allWaves.Length);
        Assert.True(LevelTask.me.character!.GetComponent<PlayerStats>()!.health > 0);
    }

    [Fact]
    public void An_enemy_the_game_cannot_make_is_left_out_and_a_wave_of_only_such_enemies_passes_at_once()
    {
        var level = new LevelFixture().Define(1, new LevelSpec
        {
            Waves = new[] { new[] { 1, 1 }, new[] { 1 }, new[] { 1 } },
            Missing = new[] { (0, 1), (1, 0) },
        }).Open(1).Begin();
        // Four enemies are listed and two cannot be made, so the total is 2. A missing one keeps
        // its slot as null, which leaves the other spawn indexes unchanged.
        Assert.Equal(2, level.Task.Total);
        Assert.Null(level.Task.allEnemies[0][1]);
        level.ClearWave();
        // Nothing is killed while waiting, so the driver itself has to move past the empty second
        // wave.
        Assert.True(level.Host.RunUntil(() => level.Task.waveIndex == 2, 30f), "the empty wave held the level up");
        level.ClearWave();
        Assert.True(GamePlayManager.isGameOver);
        Assert.True(level.Manager.completed!.ActiveSelf);
    }
}
