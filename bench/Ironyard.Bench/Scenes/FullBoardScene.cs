using System.Diagnostics;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Game;
using Ironyard.Game.Effects;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Core;

namespace Ironyard.Bench.Scenes;

/// <summary>
/// The real merge screen with all 16 slots full and everything moving at once: a gun held and
/// circled over the board (drag image, twins pulsing and glowing, the recycle lid open), every other
/// gun pulsing, the payouts floating up once a second.
/// </summary>
public sealed class FullBoardScene
{
    private const float Step = 1f / 60f;
    private readonly Runtime runtime;
    private readonly ScriptedPointer pointer = new();
    private readonly Vector2 centre;

    public FullBoardScene(IBackend backend)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("MaxProp", 30);
        store.SetString("IncomePS", "123456789");
        for (int i = 0; i < 16; i++) store.SetInt("SlotState" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i % 4 == 0 ? 5 : 6 + i);
        Prefs.Use(store);

        runtime = new Runtime(backend, random: new SeededRandom(1));
        runtime.Input.Script = pointer;
        IronyardGame.Register(runtime);
        runtime.StartWith(SceneNames.Merge);
        runtime.RunFrame(Step);
        runtime.TargetFrameRate = 0;

        foreach (var prop in Prop.allProps)
            if (prop.id != 5) prop.GameObject.AddComponent(new HighLight { keepChildLoc = true, speed = 1.5f });
        var from = ((RectTransform)runtime.Find("Slot0")!.Transform).CanvasRect.Center;
        centre = ((RectTransform)runtime.Find("Slots")!.Transform).CanvasRect.Center;
        pointer.Enqueue(from, true);
        runtime.RunFrame(Step);
    }

    /// <summary>What is moving, for the report: the held gun and the number of pulsing pieces.</summary>
    private string Moving => $"gun held {(Overlay.me?.Dragging == true ? "yes" : "no")}, {runtime.FindObjectsOfType<HighLight>().Count(h => h.Enabled)} pulses";

    /// <summary>One frame of play: the held gun circles the board.</summary>
    public void Advance(int frame)
    {
        float a = frame * 0.05f;
        pointer.Enqueue(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 330f, true);
        runtime.RunFrame(Step);
    }

    /// <summary>Frame time in the window, uncapped: game logic, draw lists, raylib drawing and the swap.</summary>
    public static void Window(bool msaa, int warmup = 60, int frames = 600)
    {
        using var backend = Harness.Open(antialias: msaa);
        var scene = new FullBoardScene(backend);
        var frame = new RenderFrame();
        var total = new double[frames];
        var logic = new double[frames];
        for (int i = 0; i < warmup + frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Advance(i);
            double l = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            scene.runtime.Render(frame);
            if (i < warmup) continue;
            total[i - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            logic[i - warmup] = l;
        }
        Report("fullboard", $"{Harness.Width} x {Harness.Height}, msaa {(msaa ? "4x" : "off")}, {scene.Moving}, {frame.Ui.Count} interface draws a frame", total, logic);
    }

    /// <summary>The same frames with no window: the game's own cost per frame (logic plus building the draw list).</summary>
    public static void Headless(int warmup = 300, int frames = 3000)
    {
        var scene = new FullBoardScene(new NullBackend());
        var frame = new RenderFrame();
        var total = new double[frames];
        var logic = new double[frames];
        for (int i = 0; i < warmup + frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Advance(i);
            double l = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            scene.runtime.BuildFrame(frame);
            if (i < warmup) continue;
            total[i - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            logic[i - warmup] = l;
        }
        Report("fullboard-logic", $"headless, {scene.Moving}, {frame.Ui.Count} interface draws a frame", total, logic);
    }

    private static void Report(string name, string setting, double[] total, double[] logic)
    {
        Array.Sort(total);
        Array.Sort(logic);
        int n = total.Length;
        Console.WriteLine($"{name}: {setting}, {n} frames: median {total[n / 2]:0.000} ms, p95 {total[(int)(n * 0.95)]:0.000} ms (game logic alone: median {logic[n / 2]:0.000} ms, p95 {logic[(int)(n * 0.95)]:0.000} ms)");
    }
}
