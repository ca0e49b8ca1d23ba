/*
 * Runs one scripted fight in three ways: for screenshots, for frame times in a window, and for
 * timings without one. Run picks the mode, and each mode calls Build for a fresh Stage holding the
 * runtime and the soldiers. The mode then steps the runtime by a fixed sixtieth of a second and
 * counts its own time t. When t reaches KillAt it calls KillAll once, before that frame runs, and
 * carries on to watch the ragdolls. Describe turns the collected times into text.
 */
using System.Diagnostics;
using System.Numerics;
using Ironyard.Backend.Raylib;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Resources;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Bench.Scenes;

/// <summary>
/// A wave of enemy soldiers on a test floor: they walk in from their spawn points, turn to the camera,
/// fire, and at a set moment all die into ragdolls. Screenshots of each phase, the frame cost in the
/// window, and the animation and physics cost per frame with no window.
/// </summary>
public static class SoldiersScene
{
    /// <summary>A wave of eight: every body kind, the rifleman in all four grades.</summary>
    public static readonly string[] Wave = ["AE", "AM", "AH", "AA", "XAA", "SAA", "GAA", "KAA"];

    /// <summary>
    /// Seconds of scene time, not real time. The later screenshot moments and the length of both
    /// timing loops are set relative to it.
    /// </summary>
    public const float KillAt = 6f;
    private const float Step = 1f / 60f;

    /// <summary>
    /// The mode is the second argument and defaults to "shots". An unknown mode prints the usage
    /// and sets exit code 1.
    /// </summary>
    public static void Run(string[] args, bool msaa)
    {
        string mode = args.Length > 1 ? args[1] : "shots";
        switch (mode)
        {
            case "shots":
            {
                // A third argument starting with "--" is taken as an option, not as the folder.
                string folder = args.Length > 2 && !args[2].StartsWith("--") ? args[2] : "/tmp";
                using var backend = Harness.Open(antialias: msaa);
                Shots(backend, folder);
                break;
            }
            case "time":
            {
                using var backend = Harness.Open(antialias: msaa);
                TimeWindow(backend);
                break;
            }
            case "headless":
                TimeHeadless();
                break;
            default:
                Console.WriteLine("usage: Ironyard.Bench soldiers <shots [folder] | time | headless>");
                Environment.ExitCode = 1;
                break;
        }
    }

    /// <summary>
    /// Killed is the phase switch: the loops use it to trigger the deaths once and to sort samples
    /// into before and after.
    /// </summary>
    private sealed class Stage(Runtime runtime, List<NPC> soldiers)
    {
        public Runtime Runtime { get; } = runtime;
        public List<NPC> Soldiers { get; } = soldiers;
        public bool Killed { get; private set; }

        public void KillAll()
        {
            // Damage of one more than the current health is meant to kill in a single hit whatever
            // health is left; soldiers already dead are skipped.
            foreach (var s in Soldiers.Where(s => s.IsAlive)) s.GetHit(s.health + 1, headShoot: false);
            Killed = true;
        }
    }

    /// <summary>
    /// Registration has to come before Instantiate, which looks soldiers up by template name. The
    /// seeded random source starts each run from the same sequence.
    /// </summary>
    private static Stage Build(IBackend backend, string[] names, int seed = 7)
    {
        var rt = new Runtime(backend, random: new SeededRandom(seed), assetsFolder: AssetFolder.Find());
        EnemyTemplates.Register(rt);
        MuzzleFlash.EnsureRegistered(rt);
        // The runtime is started on a scene that adds nothing, and the field, camera, player and
        // soldiers are then added by hand.
        rt.Scenes.Register("Soldiers", () => new EmptyScene());
        rt.StartWith("Soldiers");

        DemoField.Light(rt, 18, 60);
        DemoField.Ground(rt, 10, 40, 60);
        DemoField.Crates(rt, new Vector3(1.2f, 1f, 1.2f), solid: true, new Vector3(-3.2f, 0.5f, 7), new Vector3(3.4f, 0.5f, 9.5f), new Vector3(-1.5f, 0.5f, 13));

        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.6f, -0.5f);
        cam.Transform.Rotation = VectorMath.Euler(8, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 55, Background = Color.Hex("#b0c4d6") });
        rt.Add(cam);
        var player = new GameObject("Player") { Tag = "Player" };
        // The player stands exactly at the camera, so soldiers aiming at the player also face the
        // lens.
        player.Transform.Position = cam.Transform.Position;
        rt.Add(player);

        var soldiers = new List<NPC>();
        for (int n = 0; n < names.Length; n++)
        {
            int row = n / 3, col = n % 3;
            // Rows of three, 2.6 apart, with odd rows shifted by 0.6 so they show between those in
            // front. For n = 4, row 1 and column 1 give x = 0.6 and z = 11.6.
            var spawn = new Vector3((col - 1) * 1.5f + (row % 2) * 0.6f, 0, 9f + row * 2.6f);
            var point = new GameObject("Point " + names[n]);
            // The walk target lies 4.5 nearer the camera than the spawn, so that soldier walks
            // from z = 11.6 to 7.1.
            point.Transform.Position = spawn + new Vector3(0, 0, -4.5f);
            rt.Add(point);
            var enemy = rt.Instantiate(EnemyTemplates.Folder + names[n], spawn, VectorMath.Euler(0, 180, 0));
            enemy.GetComponent<SetPlayer>()!.SetChar(point.Transform);
            // SetPlayer sits on the template's root but NPC on its first child, so a template with
            // another child order would break this line.
            var npc = enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>()!;
            npc.health = 50;
            soldiers.Add(npc);
        }
        return new Stage(rt, soldiers);
    }

    private sealed class EmptyScene : SceneDefinition
    {
        public override void Build(Runtime runtime) { }
    }

    private static void Shots(RaylibBackend backend, string folder)
    {
        var stage = Build(backend, Wave);
        var rt = stage.Runtime;
        var frame = new RenderFrame();
        // Times must rise, because the loop waits for one entry at a time and takes at most one of
        // these per frame. The last, at 8.5 seconds, ends the run.
        var moments = new (float At, string Name)[]
        {
            (0.03f, "lineup"), (0.05f, "idle"), (1.2f, "walk"), (4.6f, "aim"), (4.7f, "aim-side"), (KillAt + 0.25f, "falling"), (KillAt + 0.8f, "fallen"), (KillAt + 2.5f, "down"),
        };
        var cam = Camera.Main!.Transform;
        // The normal view is remembered because two of the moments move the camera.
        var front = (cam.Position, cam.Rotation);
        float t = 0f;
        int next = 0;
        bool firedShot = false;
        while (next < moments.Length)
        {
            if (!stage.Killed && t >= KillAt) stage.KillAll();
            rt.RunFrame(Step);
            t += Step;
            // One picture the moment a muzzle flash shows.
            if (!firedShot && t > 3.5f && rt.FindObjectOfType<MuzzleFlash>() is { FlashProgress: < 0.6f })
            {
                // Taken once, from the normal view, and separate from the list: if no early flash
                // is found after 3.5 seconds, the run still ends without this picture.
                firedShot = true;
                Save(backend, rt, frame, Path.Combine(folder, "ironyard-soldiers-fire.png"));
            }
            if (t >= moments[next].At)
            {
                // The side view looks along the line of fire, so the guns can be seen pointing at the player.
                if (moments[next].Name == "aim-side") cam.SetPositionAndRotation(new Vector3(8f, 1.5f, 4.5f), VectorMath.Euler(4, -90, 0));
                if (moments[next].Name == "lineup") cam.SetPositionAndRotation(new Vector3(0.4f, 1.5f, 5.2f), VectorMath.Euler(6, 0, 0));
                Save(backend, rt, frame, Path.Combine(folder, $"ironyard-soldiers-{moments[next].Name}.png"));
                // The camera goes back before the next RunFrame, so game logic does not run with
                // the moved view.
                cam.SetPositionAndRotation(front.Position, front.Rotation);
                next++;
            }
        }
    }

    private static void Save(RaylibBackend backend, Runtime rt, RenderFrame frame, string file)
    {
        // The draw list is built here, after any camera move, so the picture shows the new view
        // without advancing the game.
        rt.BuildFrame(frame);
        backend.Renderer.Render(frame);
        backend.Window.Present();
        backend.Window.SaveScreenshot(file);
        Console.WriteLine($"wrote {file}");
    }

    private static void TimeWindow(RaylibBackend backend)
    {
        var stage = Build(backend, Wave);
        var frame = new RenderFrame();
        var walk = new List<double>();
        var fall = new List<double>();
        float t = 0f;
        while (t < KillAt + 3f)
        {
            if (!stage.Killed && t >= KillAt) stage.KillAll();
            // The clock starts after KillAll, so the cost of dealing the hits is left out, while
            // the frame that follows counts as falling.
            long start = Stopwatch.GetTimestamp();
            stage.Runtime.RunFrame(Step);
            stage.Runtime.Render(frame);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The first half second is dropped as warm-up. About 330 walking and 180 falling
            // samples remain.
            if (t > 0.5f) (stage.Killed ? fall : walk).Add(ms);
            t += Step;
        }
        // The count of 8 is plain text and must be changed along with Wave.
        Console.WriteLine($"soldiers (window, {Harness.Width} x {Harness.Height}, uncapped): 8 soldiers walking and firing: {Describe(walk)}; falling as ragdolls: {Describe(fall)}");
    }

    private static void TimeHeadless()
    {
        var stage = Build(new NullBackend(), Wave);
        var rt = stage.Runtime;
        // Animation and physics report their own last durations in seconds, so both are multiplied
        // by 1000 to match the frame times.
        var anim = AnimationSystem.Of(rt);
        var frameMs = new List<double>();
        var animMs = new List<double>();
        var physicsMs = new List<double>();
        var fallFrameMs = new List<double>();
        var fallAnimMs = new List<double>();
        var fallPhysicsMs = new List<double>();
        float t = 0f;
        int bodies = 0;
        long walkBytes = 0, walkFrames = 0;
        while (t < KillAt + 3f)
        {
            if (!stage.Killed && t >= KillAt) stage.KillAll();
            // Read just before the frame and again right after it, ahead of the list additions, so
            // the sample lists' own growth is not counted. The counter covers this thread alone.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            rt.RunFrame(Step);
            if (t > 4f && !stage.Killed)
            {
                // Standing and firing: the steady state of a wave.
                walkBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                walkFrames++;
            }
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (t > 0.5f)
            {
                (stage.Killed ? fallFrameMs : frameMs).Add(ms);
                (stage.Killed ? fallAnimMs : animMs).Add(anim.LastFrameSeconds * 1000);
                (stage.Killed ? fallPhysicsMs : physicsMs).Add(rt.Physics.LastStepSeconds * 1000);
                // Keeps the highest body count seen after warm-up, not the count at the end.
                bodies = Math.Max(bodies, rt.Physics.BodyCount);
            }
            t += Step;
        }
        Console.WriteLine($"soldiers (headless, 60 frames a second): walking and firing: frame {Describe(frameMs)}, animation {Describe(animMs)}, physics step {Describe(physicsMs)}");
        // Whole-number division; Math.Max guards against dividing by zero if no frame was counted.
        Console.WriteLine($"soldiers (headless): standing and firing allocates {walkBytes / Math.Max(1, walkFrames)} bytes a frame");
        Console.WriteLine($"soldiers (headless): falling as ragdolls ({bodies} bodies): frame {Describe(fallFrameMs)}, animation {Describe(fallAnimMs)}, physics step {Describe(fallPhysicsMs)}");
    }

    /// <summary>
    /// Sorts a copy and picks by index, without interpolation. Ten values give index 5 for the
    /// median, the upper of the middle two, and index 9 for p95.
    /// </summary>
    private static string Describe(List<double> ms)
    {
        // An empty list must leave here, since the indexing below would throw.
        if (ms.Count == 0) return "no frames";
        var sorted = ms.OrderBy(x => x).ToArray();
        return $"median {sorted[sorted.Length / 2]:0.000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.000} ms";
    }
}
