using System.Diagnostics;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Hosting;

namespace Ironyard.Bench;

/// <summary>
/// Headless cost of one engine frame with 1,000 shown objects, each with a per-frame component
/// that moves its object: the floor under every scene the game builds.
/// </summary>
public static class EngineBenchmark
{
    private const int Objects = 1000;

    /// <summary>Per-frame steps run since the last reset, so the figure is known to cover every object.</summary>
    private static long updates;

    private sealed class Spinner : Component
    {
        private float phase;

        protected override void Start() => phase = Transform.Position.X;

        protected override void Update()
        {
            updates++;
            phase += Time.deltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase) * 3f, MathF.Cos(phase * 0.7f), Transform.LocalPosition.Z);
            Transform.LocalRotation = VectorMath.Euler(0, phase * 40f, 0);
        }
    }

    private sealed class Scene1000 : SceneDefinition
    {
        public override void Build(Runtime runtime)
        {
            for (int i = 0; i < Objects; i++)
            {
                var go = GameObject.Create($"o{i}", null, new Vector3(i * 0.01f, 0, i));
                go.AddComponent<Spinner>();
                runtime.Add(go);
            }
        }
    }

    public static int Run(int frames = 3000)
    {
        var host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Runtime.Scenes.Register("Bench", () => new Scene1000());
        host.Runtime.StartWith("Bench");
        // Warm-up by time as well as frames: tiered compilation promotes hot code only after about 100 ms
        // without new first calls, and a few hundred of these frames take less than that.
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warmFrames < 300 || warm.Elapsed.TotalSeconds < 1.0)
        {
            host.Runtime.RunFrame(1f / 30f);
            warmFrames++;
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        updates = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Runtime.RunFrame(1f / 30f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        if (updates != (long)frames * Objects)
        {
            Console.Error.WriteLine($"engine: expected {Objects} per-frame steps a frame, ran {updates / (double)frames:0.#}");
            return 1;
        }
        var p = Percentiles.Of(times);
        Console.WriteLine($"engine: 1000 objects with a per-frame component, headless, {frames} frames after {warmFrames} warm-up: median {p.Median:0.000} ms, p95 {p.P95:0.000} ms, worst {p.Worst:0.000} ms; {allocated / frames:N0} bytes allocated a frame, {collections} collections");
        return 0;
    }
}
