using System.Diagnostics;
using Ironyard.Backend.Raylib;
using Ironyard.Engine.Rendering;

namespace Ironyard.Bench;

/// <summary>Opens an uncapped window, renders a scene for a number of frames and reports frame times.</summary>
public static class Harness
{
    public const int Width = 540, Height = 960;

    public static RaylibBackend Open(int width = Width, int height = Height, bool antialias = false)
    {
        if (!RaylibBackend.DisplayAvailable(out string reason))
        {
            Console.Error.WriteLine(reason);
            Environment.Exit(2);
        }
        return new RaylibBackend(width, height, "Ironyard bench", vsync: false, antialias: antialias);
    }

    public static void Time(string name, Action<RenderFrame, int> fill, int warmup = 60, int frames = 400, bool antialias = false)
    {
        using var backend = Open(antialias: antialias);
        var frame = new RenderFrame();
        var times = new double[frames];
        var renderTimes = new double[frames];
        for (int i = 0; i < warmup + frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            fill(frame, i);
            backend.Renderer.Render(frame);
            double rendered = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            backend.Window.Present();
            if (i >= warmup)
            {
                times[i - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                renderTimes[i - warmup] = rendered;
            }
        }
        Array.Sort(times);
        Array.Sort(renderTimes);
        double median = times[frames / 2], p95 = times[(int)(frames * 0.95)];
        Console.WriteLine($"{name}: {Width} x {Height}, msaa {(antialias ? "4x" : "off")}, {frames} frames after {warmup} warm-up: median {median:0.00} ms, p95 {p95:0.00} ms (building the draw lists and batches: median {renderTimes[frames / 2]:0.00} ms)");
    }
}
