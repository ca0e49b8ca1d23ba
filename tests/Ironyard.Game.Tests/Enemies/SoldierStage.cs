/*
 * Prepares the common ground for the soldier tests. The constructor starts a headless host,
 * registers the enemy and muzzle flash templates, opens a small scene and writes the settings that
 * soldiers read; Spawn then adds soldiers, and Frames or Seconds let time pass. Those settings are
 * static and shared by the whole process, so a newer stage also changes them for an older one.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Resources;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Enemies;

/// <summary>
/// A flat floor, a player 12 units up the z axis with its health, and soldiers made from the real
/// templates, on the headless host at 30 frames a second.
/// </summary>
public sealed class SoldierStage
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameObject Player { get; private set; } = null!;
    public PlayerStats Stats { get; private set; } = null!;

    public SoldierStage(float enemyStrength = 1f, float attackRate = 1f, float damageRatio = 1f, int playerDamage = 7)
    {
        // Comes before the host is built, so that start-up code already finds the in-memory store.
        Prefs.Use(new MemoryPreferenceStore());
        Host = new HeadlessHost(seed: 3, assetsFolder: AssetFolder.Find());
        EnemyTemplates.Register(Runtime);
        MuzzleFlash.EnsureRegistered(Runtime);
        Runtime.Scenes.Register("Stage", () => new Scene(this));
        Runtime.StartWith("Stage");
        SelectLevel.enemyStrength = enemyStrength;
        GameSettings.me.enemyAttackRate = attackRate;
        GameSettings.me.enemyDamageRatio = damageRatio;
        WeaponManager.playerdamage = playerDamage;
        GamePlayManager.isGameOver = false;
        // Scene.Build fills Player and Stats, so it has to have run before the constructor
        // returns. The settings above are in place by this frame.
        Host.RunFrames(1);
    }

    private sealed class Scene(SoldierStage stage) : SceneDefinition
    {
        public override void Build(Runtime runtime)
        {
            var floor = new GameObject("Floor");
            // The box is 1 high, so its centre at -0.5 puts the top of the floor at height 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            runtime.Add(floor);
            var player = new GameObject("Player") { Tag = LevelTask.PlayerTag };
            player.Transform.Position = new Vector3(0, 1.6f, 12f);
            // Enough health for long firing tests: a full magazine at 5 a shot takes only 150.
            stage.Stats = player.AddComponent(new PlayerStats { health = 10000 });
            runtime.Add(player);
            stage.Player = player;
        }
    }

    /// <summary>Makes a soldier at <paramref name="at"/> facing the player; its marker is where it should walk (its own spot when not given).</summary>
    public NPC Spawn(string name, Vector3 at, Vector3? walkTo = null, int health = 40)
    {
        var marker = new GameObject("Point " + name);
        marker.Transform.Position = walkTo ?? at;
        Runtime.Add(marker);
        var enemy = Runtime.Instantiate(EnemyTemplates.Folder + name, at, Quaternion.Identity);
        enemy.GetComponent<SetPlayer>()!.SetChar(marker.Transform);
        var npc = enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>()!;
        // Set before the soldier's first frame, because a shield works out its own health from
        // this number.
        npc.health = health;
        return npc;
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.Step(s);
}
