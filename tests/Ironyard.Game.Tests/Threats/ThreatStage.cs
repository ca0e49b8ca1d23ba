using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Threats;

/// <summary>
/// A flat floor, the player at the origin (its view 1.6 above the floor, looking up +z) with plenty of
/// health, the level's blast effect and tracer, and the real enemy templates, on the headless host at
/// 30 frames a second. No level driver: kills are followed on the combatants themselves.
/// </summary>
public sealed class ThreatStage
{
    public const string DoubleLauncher = "Test/DoubleLauncher";

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PlayerStats Stats { get; private set; } = null!;
    public Transform View { get; private set; } = null!;

    public ThreatStage(float enemyStrength = 1f, float attackRate = 1f, float damageRatio = 1f, int playerDamage = 10)
    {
        Prefs.Use(new MemoryPreferenceStore());
        Host = new HeadlessHost(seed: 5, assetsFolder: AssetFolder.Find());
        EnemyTemplates.Register(Runtime);
        Runtime.Templates.Register(DoubleLauncher, rt => ThreatTemplates.Launcher(rt, ThreatTemplates.LauncherName, isDouble: true));
        Runtime.Scenes.Register("Stage", () => new Scene(this));
        Runtime.StartWith("Stage");
        SelectLevel.enemyStrength = enemyStrength;
        GameSettings.me.enemyAttackRate = attackRate;
        GameSettings.me.enemyDamageRatio = damageRatio;
        WeaponManager.playerdamage = playerDamage;
        GamePlayManager.isGameOver = false;
        LevelTask.me = null;
        Host.RunFrames(1);
    }

    private sealed class Scene(ThreatStage stage) : SceneDefinition
    {
        public override void Build(Runtime runtime)
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            runtime.Add(floor);
            var player = new GameObject("Player") { Tag = LevelTask.PlayerTag };
            player.Transform.Position = new Vector3(0, 0.8f, 0);
            var view = GameObject.Create("View", player.Transform, new Vector3(0, 0.8f, 0));
            view.Tag = "MainCamera";
            view.AddComponent(new Camera());
            stage.Stats = player.AddComponent(new PlayerStats { health = 100000 });
            stage.View = view.Transform;
            runtime.Add(player);
            BombEffect.Build(runtime);
            MyLine.Build(runtime);
        }
    }

    public int Health => Stats.health;

    /// <summary>A helicopter on the floor at <paramref name="at"/> with its way points (at floor height).</summary>
    public Chopper Chopper(Vector3 at, int health, params Vector3[] wayPoints)
    {
        var go = Runtime.Templates.Create(EnemyTemplates.Folder + "HAA", Runtime);
        go.SetActive(false);
        Runtime.Instantiate(go, at, VectorMath.Euler(0, 180, 0));
        var chopper = go.GetComponent<Chopper>()!;
        chopper.health = health;
        chopper.wayPoints = wayPoints;
        go.SetActive(true);
        return chopper;
    }

    public MissileHandler Launcher(Vector3 at, int health = 150, bool isDouble = false)
    {
        var go = Runtime.Instantiate(isDouble ? DoubleLauncher : EnemyTemplates.Folder + ThreatTemplates.LauncherName, at, VectorMath.Euler(0, 180, 0));
        var launcher = go.GetComponent<MissileHandler>()!;
        launcher.health = health;
        return launcher;
    }

    /// <summary>A soldier that is already at its spot, facing the player.</summary>
    public NPC Soldier(string name, Vector3 at, int health = 40)
    {
        var marker = new GameObject("Point " + name);
        marker.Transform.Position = at;
        Runtime.Add(marker);
        var enemy = Runtime.Instantiate(EnemyTemplates.Folder + name, at, VectorMath.Euler(0, 180, 0));
        enemy.GetComponent<SetPlayer>()!.SetChar(marker.Transform);
        var npc = enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>()!;
        npc.health = health;
        return npc;
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.Step(s);

    /// <summary>Runs until the player's health changes; returns the seconds it took (or a negative number when it did not within the limit).</summary>
    public float UntilHurt(float maxSeconds)
    {
        int before = Health;
        double start = Runtime.Clock.Time;
        return Host.RunUntil(() => Health != before, maxSeconds) ? (float)(Runtime.Clock.Time - start) : -1f;
    }
}
