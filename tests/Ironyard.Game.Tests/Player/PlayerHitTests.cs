/*
 * Fires single hits at spawned soldiers and checks the damage, the surface chosen for the effect
 * and the sound that follows. A Range sets up a stage with a camera, audio, effects and a gun; a
 * test spawns a soldier, runs two frames, casts a ray to obtain a real hit and hands it to the
 * gun's ApplyHit. The trigger and the aiming are left out, so the result depends only on which
 * volume the ray struck and where. Damage numbers arrive through a static callback that each new
 * Range takes over.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Tests.Enemies;
using Ironyard.Game.Combat.Weapons;
using Ironyard.Game.Level;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Tests.Player;

/// <summary>Real soldiers struck by the player's gun: body and head damage, the numbers, blood on flesh and sparks and the metal cue on armour.</summary>
public class PlayerHitTests
{
    /// <summary>
    /// Rays see only these two layers, so a test can hit nothing on any other.
    /// </summary>
    private static readonly int Shots = Layers.Mask("Default", "HitCollider");

    private sealed class Range
    {
        public readonly SoldierStage Stage = new();
        public readonly Weapon Gun;
        public readonly HitEffects Effects;
        /// <summary>
        /// Texts gather in the order of the hits, which lets a test check both the values and their
        /// sequence.
        /// </summary>
        public readonly List<string> Numbers = new();

        public Range()
        {
            var rt = Stage.Runtime;
            var audio = new GameObject("AudioManager");
            audio.AddComponent<AudioSource>();
            audio.AddComponent<AudioManager>();
            rt.Add(audio);
            var camera = new GameObject("View") { Tag = "MainCamera" };
            camera.AddComponent(new Engine.Rendering.Camera());
            // The camera stands behind the firing side at eye height; the burst test repeats this
            // exact position to work out where a burst must face.
            camera.Transform.Position = new Vector3(0, 1.6f, -5);
            rt.Add(camera);
            var fx = new GameObject("HitEffects");
            Effects = fx.AddComponent<HitEffects>();
            rt.Add(fx);
            // The numbers go to the gameplay manager in a level; here the test reads them.
            Weapon.HitText = (_, text) => Numbers.Add(text);
            var go = new GameObject("Gun");
            Gun = go.AddComponent(new Weapon { weaponSetting = new WeaponSettings { fireRate = 0.2f, damageMaximum = 20 }, maxAmmo = 30, currentAmmo = 30 });
            rt.Add(go);
            Stage.Frames(2);
        }

        /// <summary>The ray's hit on the first volume along +z at a height, from in front of the soldier.</summary>
        public RaycastHit At(float x, float y)
        {
            // A miss fails here with the height in the message, instead of handing an empty hit to
            // the gun.
            Assert.True(Physics.Raycast(new Vector3(x, y, -5), Vector3.UnitZ, out var hit, 100f, Shots), $"nothing at height {y}");
            return hit;
        }
    }

    [Fact]
    public void A_body_hit_deals_the_lower_damage_and_a_hit_above_the_neck_the_upper_and_counts_as_a_head_shot()
    {
        var range = new Range();
        var npc = range.Stage.Spawn("AE", new Vector3(0, 0, 5), health: 1000);
        range.Stage.Frames(2);
        // The setting of 20 comes out as a spread of 17 to 23, three either way. The two ends are
        // what the tests below subtract.
        Assert.Equal(17, range.Gun.damageMin);
        Assert.Equal(23, range.Gun.damageMax);

        // Aiming 0.3 below the neck keeps the hit on the body side of the dividing height, so the
        // lower figure applies: 1000 - 17 = 983.
        var body = range.At(0f, npc.neck!.Position.Y - 0.3f);
        Assert.True(body.GameObject.CompareTag(MobileInputRig.FleshTag), "the trigger fires only at flesh");
        range.Gun.ApplyHit(body);
        Assert.Equal(1000 - 17, npc.health);
        Assert.False(LevelTask.isHeadShot);

        var head = range.At(0f, npc.allTransform[10].Position.Y + 0.1f);
        range.Gun.ApplyHit(head);
        // The damage adds up on the same soldier: 983 - 23 = 960.
        Assert.Equal(1000 - 17 - 23, npc.health);
        Assert.Equal(new[] { "17", "23" }, range.Numbers);
        Assert.True(range.Gun.isNpc);
        Assert.Equal(HitSurface.Flesh, range.Effects.LastSurface);
        Assert.True(range.Effects.bloodEffect!.Playing);
        // Flesh must leave the metal cue unplayed, the counterpart of the armour and shield tests.
        Assert.DoesNotContain("Cues/Metal", range.Stage.Runtime.Audio.RecentlyPlayed);
    }

    [Fact]
    public void A_killing_head_shot_is_counted_and_a_hit_on_the_armoured_trooper_sparks_and_rings()
    {
        var range = new Range();
        // With 20 health, the upper damage of 23 kills in one hit, while the lower 17 would leave
        // him alive with 3.
        var npc = range.Stage.Spawn("AE", new Vector3(0, 0, 5), health: 20);
        range.Stage.Frames(2);
        range.Gun.ApplyHit(range.At(0f, npc.allTransform[10].Position.Y + 0.1f));
        Assert.True(npc.dead);
        Assert.True(LevelTask.isHeadShot);

        // A second range has its own runtime, so its sounds and effects can only come from the
        // trooper's hit.
        var range2 = new Range();
        var trooper = range2.Stage.Spawn("XAA", new Vector3(0, 0, 5), health: 1000);
        range2.Stage.Frames(2);
        // This soldier may have no neck transform; a fixed height of 1.7 then serves for the ray.
        var hit = range2.At(0f, trooper.neck is { } n ? n.Position.Y + 0.15f : 1.7f);
        Assert.Equal("m", hit.GameObject.Name);
        range2.Gun.ApplyHit(hit);
        // Any hit on a machine takes the upper damage and is never a head shot.
        Assert.Equal(1000 - 23, trooper.health);
        // The hit is high on the figure, yet the gun must not record it as striking a person.
        Assert.False(range2.Gun.isNpc);
        Assert.Equal(HitSurface.Metal, range2.Effects.LastSurface);
        Assert.True(range2.Effects.metalEffect!.Playing);
        Assert.Contains("Cues/Metal", range2.Stage.Runtime.Audio.RecentlyPlayed);
    }

    [Fact]
    public void A_shield_takes_the_upper_damage_on_its_own_health_and_sparks()
    {
        var range = new Range();
        var bearer = range.Stage.Spawn("SAA", new Vector3(0, 0, 5), health: 1000);
        range.Stage.Frames(2);
        var shield = bearer.Transform.Parent!.GameObject.GetComponentInChildren<Shield>()!;
        // The starting health is read from the shield rather than assumed, so the check holds
        // whatever the shield is given.
        int before = shield.health;
        // The bearer faces +z, so the shot comes from that side, at the middle of the shield.
        var centre = shield.Transform.Position;
        // The helper for rays shoots along +z and would meet the bearer's back. This one starts at
        // z = 15, beyond the bearer at 5, and travels towards -z.
        Assert.True(Physics.Raycast(new Vector3(centre.X, centre.Y, 15f), -Vector3.UnitZ, out var hit, 100f, Shots));
        Assert.Same(shield.GameObject, hit.GameObject);
        Assert.True(hit.GameObject.CompareTag(MobileInputRig.FleshTag));
        range.Gun.ApplyHit(hit);
        Assert.Equal(before - 23, shield.health);
        // The shield absorbs the whole hit: nothing passes through to the bearer's 1000.
        Assert.Equal(1000, bearer.health);
        Assert.Equal(HitSurface.Metal, range.Effects.LastSurface);
        Assert.Contains("Cues/Metal", range.Stage.Runtime.Audio.RecentlyPlayed);
    }

    [Fact]
    public void A_burst_faces_the_camera_at_the_hit_and_fades_out()
    {
        var range = new Range();
        var point = new Vector3(0.5f, 1.2f, 4f);
        range.Effects.Play(HitSurface.Flesh, point);
        var burst = range.Effects.bloodEffect!;
        Assert.Equal(point, burst.Transform.Position);
        // A dot product above 0.99 between unit vectors allows about eight degrees of error.
        var toCamera = Vector3.Normalize(new Vector3(0, 1.6f, -5) - point);
        Assert.True(Vector3.Dot(burst.Transform.Forward, toCamera) > 0.99f, "the burst should face the camera");
        Assert.True(burst.Playing);
        range.Stage.Seconds(0.6f);
        Assert.False(burst.Playing);
        // Ending the effect must also switch its billboards off, or the last picture would stay
        // hanging in the air.
        Assert.All(burst.GameObject.GetComponentsInChildren<Engine.Rendering.Billboard>(), b => Assert.False(b.GameObject.ActiveSelf));
    }
}
