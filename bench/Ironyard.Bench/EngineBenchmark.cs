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
    private sealed class Spinner : Component
    {
        private float phase;

        protected override void Start() => phase = Transform.Position.X;

        protected override void Update()
        {
            phase += Time.deltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase) * 3f, MathF.Cos(phase * 0.7f), Transform.LocalPosition.Z);
            Transform.LocalRotation = VectorMath.Euler(0, phase * 40f, 0);
        }
    }

    private sealed class Scene1000 : SceneDefinition
    {
        public override void Build(Runtime runtime)
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = GameObject.Create($"o{i}", null, new Vector3(i * 0.01f, 0, i));
                go.AddComponent<Spinner>();
                runtime.Add(go);
            }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        var host = new HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Runtime.Scenes.Register("Bench", () => new Scene1000());
        host.Runtime.StartWith("Bench");
        host.RunFrames(300); // warm-up: JIT and tiered compilation
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Runtime.RunFrame(1f / 30f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"engine: 1000 objects with a per-frame component, headless, {frames} frames");
        Console.WriteLine($"  median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, worst {times[^1]:0.000} ms");
        return 0;
    }
}
