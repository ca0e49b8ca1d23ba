using System.Diagnostics;
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Resources;
using Ironyard.Game;
using Ironyard.Game.Platform;
using Ironyard.Game.Scenes.Maps;
using Ironyard.Game.Core;

namespace Ironyard.Bench.Figures;

/// <summary>
/// How long each map takes to read its files, inflate its meshes and build its world, headless, each
/// time in a fresh runtime so nothing is cached. The budget is a fifth of a second: the loading scene
/// hides a switch for at least a second, and the level's layout, enemies and panels follow the map.
/// </summary>
public static class MapBuild
{
    public const double BudgetMs = 200;

    public static int Run(int runs)
    {
        bool over = false;
        for (int id = 1; id <= SceneNames.MapCount; id++)
        {
            var times = new List<double>();
            for (int i = 0; i <= runs; i++)
            {
                Prefs.Use(new MemoryPreferenceStore());
                var host = new HeadlessHost(1, assetsFolder: AssetFolder.Find());
                IronyardGame.Register(host.Runtime);
                host.Runtime.StartWith(SceneNames.Splash);
                host.RunFrames(1);
                var clock = Stopwatch.StartNew();
                var data = MapWorld.Read(host.Runtime, id) ?? throw new InvalidDataException($"map {id} has no data");
                foreach (var path in data.Meshes) _ = host.Runtime.Assets.Mesh(path);
                MapWorld.Build(host.Runtime, data);
                clock.Stop();
                if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds); // the first run warms the JIT
            }
            times.Sort();
            double median = times[times.Count / 2], worst = times[^1];
            over |= median > BudgetMs;
            Console.WriteLine($"map {id}: build median {median:0.0} ms, worst {worst:0.0} ms over {runs} runs; median {median / BudgetMs:P0} of the {BudgetMs:0} ms budget");
        }
        return over ? 1 : 0;
    }
}
