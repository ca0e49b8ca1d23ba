/*
 * Stages one scripted fight of 13.5 simulated seconds and either photographs it or measures it.
 * Run opens the window and picks Shots or TimeWindow; both get a ready Stage from Build and then
 * step its runtime by the fixed Step, so the script follows simulated time, not the wall clock.
 * Both loops call ShootDown once t reaches ShootDownAt, and the ShotDown flag keeps it to one
 * call. Shots renders just the frames it saves, while TimeWindow renders after every step because
 * drawing is part of the measured cost.
 */
using System.Diagnostics;
using System.Numerics;
using Ironyard.Backend.Raylib;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Combat.Player;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Bench.Scenes;

/// <summary>
/// The other threats on a test field: a helicopter lifts off and flies in, a missile launcher counts
/// down and fires, a bomb thrower throws; then the helicopter and the launcher are shot down.
/// Screenshots of each moment, and the frame cost in the window.
/// </summary>
public static class ThreatsScene
{
    private const float Step = 1f / 30f;
    public const float ShootDownAt = 9.5f;

    public static void Run(string[] args, bool msaa)
    {
        // The exact word time selects the measurement; a missing or different mode takes pictures.
        // A third argument that starts with -- counts as an option, not a folder, so the pictures
        // then go to /tmp.
        string mode = args.Length > 1 ? args[1] : "shots";
        using var backend = Harness.Open(antialias: msaa);
        if (mode == "time") TimeWindow(backend);
        else Shots(backend, args.Length > 2 && !args[2].StartsWith("--") ? args[2] : "/tmp");
    }

    private sealed record Stage(Runtime Runtime, Chopper Chopper, MissileHandler Launcher, BombHandler Bomb, Transform View)
    {
        public bool ShotDown { get; set; }

        public void ShootDown()
        {
            // The hit is one more than the health left, so a target at 500 takes 501. ShotDown is
            // set even when both targets were already gone, so the loops do not call again.
            if (Chopper.IsAlive) Chopper.ApplyHit(Chopper.health + 1, isHeadShot: false);
            if (Launcher.IsAlive) Launcher.Hit(Launcher.health + 1);
            ShotDown = true;
        }
    }

    private static Stage Build(IBackend backend)
    {
        var rt = new Runtime(backend, random: new SeededRandom(11), assetsFolder: AssetFolder.Find());
        EnemyTemplates.Register(rt);
        MuzzleFlash.EnsureRegistered(rt);
        rt.Scenes.Register("Threats", () => new EmptyScene());
        rt.StartWith("Threats");
        SelectLevel.enemyStrength = 1f;
        GameSettings.me.enemyAttackRate = 0.5f; // a brisk launcher for the pictures: 4 s countdowns
        GameSettings.me.enemyDamageRatio = 1f;
        WeaponManager.playerdamage = 10;

        DemoField.Light(rt, 30, 110);
        DemoField.Ground(rt, 30, 120, 120);
        DemoField.Crates(rt, new Vector3(1.4f, 1.2f, 1.4f), solid: false, new Vector3(-4, 0.6f, 12), new Vector3(5, 0.6f, 16), new Vector3(-6, 0.6f, 26), new Vector3(10, 0.6f, 30));

        var player = new GameObject("Player") { Tag = LevelTask.PlayerTag };
        player.Transform.Position = new Vector3(0, 0.8f, 0);
        player.AddComponent(new PlayerStats { health = 100000 });
        // The eye is 0.8 above a player placed at 0.8, so it starts at height 1.6. Shots restores
        // this same local offset after its side picture, so change the two together.
        var view = GameObject.Create("View", player.Transform, new Vector3(0, 0.8f, 0));
        view.Tag = "MainCamera";
        view.Transform.LocalRotation = VectorMath.Euler(-6, 0, 0);
        view.AddComponent(new Camera { FieldOfView = 62, Background = Color.Hex("#b0c4d6") });
        rt.Add(player);
        ThreatScene.AddTo(rt);

        var chopperGo = rt.Templates.Create(EnemyTemplates.Folder + "HAA", rt);
        // The helicopter stays inactive until its place, health and route are set, so it becomes
        // active with these values and not with the template's own.
        chopperGo.SetActive(false);
        rt.Instantiate(chopperGo, new Vector3(9, 0, 40), VectorMath.Euler(0, 200, 0));
        var chopper = chopperGo.GetComponent<Chopper>()!;
        chopper.health = 500;
        chopper.wayPoints = [new Vector3(8, 0, 30), new Vector3(3, 0, 21)];
        chopperGo.SetActive(true);

        var launcher = rt.Instantiate(EnemyTemplates.Folder + ThreatTemplates.LauncherName, new Vector3(-13, 0, 27), VectorMath.Euler(0, 155, 0)).GetComponent<MissileHandler>()!;
        launcher.health = 500;

        var marker = new GameObject("Point GAA");
        marker.Transform.Position = new Vector3(-2.5f, 0, 11);
        rt.Add(marker);
        var bomber = rt.Instantiate(EnemyTemplates.Folder + "GAA", marker.Transform.Position, VectorMath.Euler(0, 180, 0));
        bomber.GetComponent<SetPlayer>()!.SetChar(marker.Transform);
        var npc = bomber.Transform.GetChild(0).GameObject.GetComponent<NPC>()!;
        npc.health = 500;
        // A frame of zero length runs before granide is read, which gives the new objects one pass
        // without using up any of the script's time.
        rt.RunFrame(0f);
        return new Stage(rt, chopper, launcher, (BombHandler)npc.granide!, view.Transform);
    }

    private sealed class EmptyScene : SceneDefinition
    {
        public override void Build(Runtime runtime) { }
    }

    private static void Shots(RaylibBackend backend, string folder)
    {
        var stage = Build(backend);
        var rt = stage.Runtime;
        var frame = new RenderFrame();
        var cam = stage.View;
        var front = cam.LocalRotation;
        var taken = new HashSet<string>();
        float t = 0f;
        float missileAt = -1f;
        int landings = 0;
        float landedAt = -1f;

        void Shot(string name)
        {
            // Add returns false for a name already taken, so the time tests in the loop can stay
            // true for the rest of the run and still give one picture, from the first frame that
            // passes.
            if (!taken.Add(name)) return;
            Save(backend, rt, frame, Path.Combine(folder, $"ironyard-threats-{name}.png"));
        }

        while (t < ShootDownAt + 4f)
        {
            // The hit lands before RunFrame, so the same step already plays out its effects. With
            // the mark at 9.5, shot-down is due from 9.7 and wreck from 12.0, both inside the 13.5
            // second run.
            if (!stage.ShotDown && t >= ShootDownAt) stage.ShootDown();
            rt.RunFrame(Step);
            t += Step;
            if (t >= 1.0f) Shot("takeoff");
            if (t >= 4.0f) Shot("chopper-flight");
            if (stage.Launcher.IsAlive && stage.Launcher.launched && missileAt < 0f) missileAt = t;
            // The test on taken guards the camera work as well as the picture; without it every
            // later frame would read the rocket and turn the view again.
            if (missileAt > 0f && t >= missileAt + 0.45f && !taken.Contains("missile"))
            {
                // Look across the field at the rocket on its way in.
                var rocket = stage.Launcher.rocket!.Transform.Position;
                // The aim is three tenths of the way from the rocket back to its launcher. The
                // view can be turned back right after Shot, because the picture is rendered and
                // saved within that call.
                cam.Rotation = VectorMath.LookRotation(Vector3.Lerp(rocket, stage.Launcher.Transform.Position, 0.3f) - cam.Position);
                Shot("missile");
                cam.LocalRotation = front;
            }
            if (stage.Bomb.IsAlive && stage.Bomb.Landings > landings)
            {
                landings = stage.Bomb.Landings;
                landedAt = t;
                Shot("bomb-blast");
            }
            if (landedAt > 0f && t >= landedAt + 0.25f && !taken.Contains("bomb-blast-side"))
            {
                // From the side, without the flash over the view: the fireball at the player's feet.
                var flash = BombEffect.me?.blastEffect;
                // The flash may already be off, so its state is remembered and put back after the
                // picture; with no flash at all, nothing is switched.
                bool shown = flash?.ActiveSelf ?? false;
                flash?.SetActive(false);
                var eye = cam.Position;
                // With the eye at (0, 1.6, 0) the camera moves to (5, 3.1, 4) and looks at (0,
                // 0.6, 0), one unit below the eye.
                cam.Position = eye + new Vector3(5f, 1.5f, 4f);
                cam.Rotation = VectorMath.LookRotation(eye + new Vector3(0, -1f, 0) - cam.Position);
                Shot("bomb-blast-side");
                cam.LocalPosition = new Vector3(0, 0.8f, 0);
                cam.LocalRotation = front;
                flash?.SetActive(shown);
            }
            if (stage.ShotDown && t >= ShootDownAt + 0.2f) Shot("shot-down");
            if (stage.ShotDown && t >= ShootDownAt + 2.5f) Shot("wreck");
        }
        Console.WriteLine($"took {taken.Count} pictures: {string.Join(", ", taken)}");
    }

    private static void Save(RaylibBackend backend, Runtime rt, RenderFrame frame, string file)
    {
        rt.BuildFrame(frame);
        backend.Renderer.Render(frame);
        backend.Window.Present();
        backend.Window.SaveScreenshot(file);
        Console.WriteLine($"wrote {file}");
    }

    private static void TimeWindow(RaylibBackend backend)
    {
        var stage = Build(backend);
        var frame = new RenderFrame();
        var ms = new List<double>();
        float t = 0f;
        while (t < ShootDownAt + 4f)
        {
            if (!stage.ShotDown && t >= ShootDownAt) stage.ShootDown();
            long start = Stopwatch.GetTimestamp();
            stage.Runtime.RunFrame(Step);
            stage.Runtime.Render(frame);
            ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            t += Step;
        }
        // Skip comes before the sort, so it drops the first ten frames in time, not the ten
        // fastest. About 405 steps leave 395 samples, which puts the median at index 197 and p95
        // at index 375.
        var sorted = ms.Skip(10).OrderBy(x => x).ToArray();
        Console.WriteLine($"threats (window, {Harness.Width} x {Harness.Height}, uncapped): helicopter, launcher, bomb thrower, blasts: median {sorted[sorted.Length / 2]:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms, worst {sorted[^1]:0.000} ms");
    }
}
