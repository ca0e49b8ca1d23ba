/*
 * Checks how soldiers deal damage, reload, die and carry shields, and what their deaths add to the
 * quest totals. Each test builds its own SoldierStage, spawns soldiers by template name, lets some
 * frames run so that they set themselves up, and then watches them fire or calls GetHit and
 * Shield.Hit directly. Time moves only through the stage's frame and second calls and
 * Host.RunUntil, whose result is asserted so that a state that does not come in time fails the
 * test. The quest totals are static, so they are compared with values read before the hits.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Rewards.Quests;

namespace Ironyard.Game.Tests.Enemies;

public class SoldierFightingTests
{
    [Theory]
    [InlineData("AM", 2f)]
    [InlineData("AE", 1f)]
    [InlineData("AA", 0.875f)]
    [InlineData("AH", 0.75f)]
    [InlineData("SAA", 0.875f)]
    [InlineData("KAA", 1f)] // no loose gun: the letter is not read
    public void The_last_letter_of_a_gunners_name_sets_its_pace_and_bite(string name, float k)
    {
        // Both settings are 1, so gt and gd hold nothing but the letter's own factor and can be
        // compared with the same k.
        var stage = new SoldierStage(attackRate: 1f, damageRatio: 1f);
        var npc = stage.Spawn(name, Vector3.Zero);
        stage.Frames(1);
        Assert.Equal(k, npc.gt);
        Assert.Equal(k, npc.gd);
    }

    [Fact]
    public void Each_shot_hurts_the_player_by_the_truncated_ratio_and_thirty_shots_bring_a_three_second_reload()
    {
        // gd 0.75 with a base damage of 7: trunc(5.25) = 5 a shot. A quick pace so the magazine runs dry.
        var stage = new SoldierStage(attackRate: 0.4f, damageRatio: 1f, playerDamage: 7);
        var npc = stage.Spawn("AH", Vector3.Zero);
        stage.Frames(1);
        // Written after the soldier's first frame, so that the value it works out from the
        // settings and its letter at start-up does not replace this one.
        npc.gt = 0.25f;
        int before = stage.Stats.health;
        Assert.True(stage.Host.RunUntil(() => stage.Stats.health < before, 3f));
        Assert.Equal(before - 5, stage.Stats.health);
        Assert.True(stage.Host.RunUntil(() => npc.ammo == 0f, 15f));
        // Leaves time for the last shot to take effect and for the animator to enter its reload
        // state before both are read.
        stage.Seconds(0.5f);
        Assert.True(npc.isReloading);
        Assert.Equal("Reload", npc.animator!.GetCurrentStateName(SoldierAnimation.UpperBody));
        Assert.Equal(0, (before - stage.Stats.health) % 5);
        // All thirty shots count here: 30 × 5 = 150. Rounding 5.25 at the end instead of
        // truncating each shot would give 157.
        Assert.Equal(30 * 5, before - stage.Stats.health);
        int dry = stage.Stats.health;
        // With the half second above this makes 2.5 seconds of reloading, still inside the three.
        // The next wait then has to see the end of it within 2 more.
        stage.Seconds(2f);
        Assert.Equal(dry, stage.Stats.health); // no shots while reloading
        Assert.True(stage.Host.RunUntil(() => !npc.isReloading, 2f));
        Assert.Equal(30f, npc.ammo, 0);
        Assert.True(stage.Host.RunUntil(() => stage.Stats.health < dry, 2f));
    }

    [Fact]
    public void A_hit_of_exactly_the_remaining_health_kills_and_a_killing_head_shot_counts_once()
    {
        var stage = new SoldierStage();
        var a = stage.Spawn("AE", new Vector3(-2, 0, 0), health: 30);
        var b = stage.Spawn("AE", new Vector3(2, 0, 0), health: 30);
        stage.Seconds(1f);
        // Static counts may already hold kills from other tests, so only the growth from here on
        // is checked.
        int kills = Quest.TotalKill, heads = Quest.TotalHeadShoot;

        // 30 - 10 leaves 20, so the next hit of 20 takes exactly what remains and must kill.
        a.GetHit(10, headShoot: true); // a head shot that does not kill
        Assert.Equal(heads, Quest.TotalHeadShoot);
        Assert.False(a.dead);
        a.GetHit(20, headShoot: true);
        Assert.True(a.dead);
        Assert.Equal(heads + 1, Quest.TotalHeadShoot);
        a.GetHit(20, headShoot: true); // already dead: nothing more
        Assert.Equal(heads + 1, Quest.TotalHeadShoot);
        b.GetHit(30, headShoot: false);
        Assert.Equal(kills + 2, Quest.TotalKill);
        Assert.Equal(heads + 1, Quest.TotalHeadShoot);

        // The root is fetched before the frame runs, because the soldier and its parent link go
        // with it in that frame.
        var root = a.Transform.Parent!.GameObject;
        stage.Frames(1);
        Assert.False(root.IsAlive); // the whole spawned enemy goes in the frame it dies
    }

    [Fact]
    public void A_non_human_never_scores_a_head_shot_or_a_kill_for_the_quests()
    {
        var stage = new SoldierStage();
        var trooper = stage.Spawn("XAA", Vector3.Zero, health: 10);
        stage.Seconds(1f);
        int kills = Quest.TotalKill, heads = Quest.TotalHeadShoot;
        // The damage equals the health and is flagged as a head shot, so the kill would count on
        // both totals if the soldier were human.
        trooper.GetHit(10, headShoot: true);
        Assert.True(trooper.dead);
        Assert.Equal(kills, Quest.TotalKill);
        Assert.Equal(heads, Quest.TotalHeadShoot);
    }

    [Fact]
    public void The_dead_fall_as_ragdolls_onto_the_floor_their_shadow_follows_the_hips_and_both_go_in_time()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("AM", new Vector3(0, 0, 0));
        stage.Seconds(1f);
        var shadow = npc.shadow!;
        // The soldier's allTransform and the ragdoll's allTransforms use the same order, so index
        // 4 names the same part before and after the death.
        float chestBefore = npc.allTransform[4].Position.Y;
        npc.GetHit(npc.health, false);
        stage.Frames(1);
        var doll = stage.Runtime.FindObjectOfType<MakeMe>()!;
        Assert.NotNull(doll);
        Assert.Equal(chestBefore, doll.allTransforms[4].Position.Y, 1); // it starts in the soldier's pose
        // The shadow is taken off the soldier and given the ragdoll's hips, index 5, to follow.
        // Without a parent it outlives the soldier's removal.
        Assert.Same(doll.allTransforms[5], shadow.GetComponent<FollowTarget>()!.targetToFollow);
        Assert.Null(shadow.Transform.Parent);

        stage.Seconds(1.5f);
        Assert.True(shadow.IsAlive);
        var hips = doll.allTransforms[5];
        Assert.Equal(hips.Position.X, shadow.Transform.Position.X, 3);
        Assert.True(hips.Position.Y < 0.5f, $"the body is on the floor (hips at {hips.Position.Y})");
        Assert.True(hips.Position.Y > -0.1f, "and not through it");
        // One frame, 1.5 and 0.6 seconds come to just over the two seconds that the shadow is
        // kept.
        stage.Seconds(0.6f);
        Assert.False(shadow.IsAlive); // two seconds after the death
        Assert.True(stage.Host.RunUntil(() => doll.Settled, 6f));
        // Once settled, the body no longer has rigidbodies to simulate, and it lies there for a
        // while before it is removed.
        Assert.Empty(doll.GameObject.GetComponentsInChildren<Rigidbody>());
        Assert.True(stage.Host.RunUntil(() => !doll.GameObject.IsAlive, 3.5f));
    }

    [Fact]
    public void A_shield_shows_its_marks_from_the_last_round_again_breaks_on_its_health_and_frees_its_bearer_to_fire()
    {
        var stage = new SoldierStage(enemyStrength: 1.5f);
        var npc = stage.Spawn("SAA", Vector3.Zero, health: 20);
        var shieldObject = npc.MyShield!;
        var shield = shieldObject.GetComponent<Shield>()!;
        var marks = Enumerable.Range(0, 10).Select(i => GameObject.Create("m" + i, shieldObject.Transform)).ToArray();
        // Hidden first, so that a mark found active later can only have been shown by a hit.
        foreach (var m in marks) m.SetActive(false);
        shield.allHits = marks;
        stage.Seconds(1f);
        Assert.Equal(30, shield.health); // round(lerp(1, 2, 0.5) × 20)
        Assert.True(npc.stopFiring, "a shield bearer holds fire behind its shield");

        var order = new List<int>();
        // Ten hits use the marks from 9 down to 0, and the eleventh starts again at 9 instead of
        // running off the array.
        for (int i = 0; i < 11; i++)
        {
            shield.Hit(new Vector3(0, 1, 0.5f), 1);
            order.Add(shield.HitMarkIndex);
        }
        Assert.Equal(new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 9 }, order);
        Assert.True(marks[9].ActiveSelf);
        // Eleven hits of 1 have left 30 - 11 = 19, so this one takes exactly the rest. Fire is
        // freed at once, while the object itself goes in the next frame.
        shield.Hit(Vector3.Zero, 19);
        Assert.False(npc.stopFiring);
        stage.Frames(1);
        Assert.False(shieldObject.IsAlive);
    }

    [Fact]
    public void A_shield_without_marks_still_takes_its_hits()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("SAA", Vector3.Zero, health: 20);
        var shield = npc.MyShield!.GetComponent<Shield>()!;
        shield.allHits = Array.Empty<GameObject>();
        stage.Seconds(1f);
        shield.Hit(Vector3.Zero, 5);
        // At the default strength of 1 the shield keeps the bearer's 20, since lerp(1, 2, 0) is 1,
        // and 20 - 5 = 15. The empty array must not stop the damage from being taken.
        Assert.Equal(15, shield.health);
    }

    [Fact]
    public void A_shield_bearers_death_throws_the_shield_away_from_the_camera_on_the_debris_layer()
    {
        var stage = new SoldierStage();
        // The push is worked out from the main camera, so the test has to supply one. It stands at
        // z -6, behind the soldier, which makes away from it +z.
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 1.6f, -6);
        stage.Runtime.Add(cam);
        var npc = stage.Spawn("SAA", Vector3.Zero, health: 20);
        var shield = npc.MyShield!;
        stage.Seconds(1f);
        float z = shield.Transform.Position.Z;
        npc.GetHit(20, false);
        stage.Frames(3);
        Assert.True(shield.IsAlive);
        // The object lives on as debris without its Shield component, so it can no longer take
        // hits for the bearer.
        Assert.Null(shield.GetComponent<Shield>());
        Assert.Equal(NPC.DebrisLayer, shield.Layer);
        Assert.True(shield.GetComponent<Rigidbody>()!.IsSimulated);
        stage.Seconds(0.5f);
        Assert.True(shield.Transform.Position.Z > z, "pushed away from the camera");
        Assert.True(stage.Host.RunUntil(() => !shield.IsAlive, 2f));
    }
}
