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

    /// <summary>
    /// Times whole frames (filling the frame, drawing it, presenting it) after a warm-up of at least
    /// <paramref name="warmup"/> frames and one second, so tiered compilation has settled.
    /// </summary>
    public static void Time(string name, Action<RenderFrame, int> fill, int warmup = 60, int frames = 400, bool antialias = false)
    {
        using var backend = Open(antialias: antialias);
        var frame = new RenderFrame();
        var times = new double[frames];
        var renderTimes = new double[frames];
        var warm = Stopwatch.StartNew();
        int index = 0;
        for (; index < warmup || warm.Elapsed.TotalSeconds < 1.0; index++) Frame(backend, frame, fill, index);
        int warmed = index;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        for (int i = 0; i < frames; i++, index++) (times[i], renderTimes[i]) = Frame(backend, frame, fill, index);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        process.Refresh();
        // Processor time of every thread (the software rasteriser's included): steadier than wall time on a busy machine.
        double cpuPerFrame = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        var total = Percentiles.Of(times);
        var building = Percentiles.Of(renderTimes);
        Console.WriteLine($"{name}: {Width} x {Height}, msaa {(antialias ? "4x" : "off")}, {frames} frames after {warmed} warm-up: {total} " +
            $"(building the draw lists and batches: median {building.Median:0.00} ms; processor time of all threads {cpuPerFrame:0.0} ms a frame; {allocated / frames:N0} bytes allocated a frame)");
    }

    private static (double Total, double Render) Frame(RaylibBackend backend, RenderFrame frame, Action<RenderFrame, int> fill, int index)
    {
        long start = Stopwatch.GetTimestamp();
        fill(frame, index);
        backend.Renderer.Render(frame);
        double rendered = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        backend.Window.Present();
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, rendered);
    }
}

/// <summary>Median, 95th percentile and worst of a set of timings in milliseconds.</summary>
public readonly record struct Percentiles(double Median, double P95, double Worst)
{
    public static Percentiles Of(double[] milliseconds)
    {
        if (milliseconds.Length == 0) throw new ArgumentException("No timings.", nameof(milliseconds));
        var sorted = (double[])milliseconds.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        // Nearest rank: the smallest value with at least 95 % of the timings at or below it.
        int p95 = Math.Clamp((int)Math.Ceiling(n * 0.95) - 1, 0, n - 1);
        return new Percentiles(sorted[(n - 1) / 2], sorted[p95], sorted[n - 1]);
    }

    public override string ToString() => $"median {Median:0.00} ms, p95 {P95:0.00} ms, worst {Worst:0.00} ms";
}
