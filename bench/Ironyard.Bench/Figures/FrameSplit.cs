using System.Diagnostics;
using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Bench.Figures;

/// <summary>
/// A window frame taken apart: the game's logic, building the draw list, submitting it to the driver
/// (the renderer's calls) and presenting (raylib's last batch and the swap, where llvmpipe finishes),
/// with what the frame drew and what the main thread allocated and collected meanwhile.
/// </summary>
public sealed class FrameSplit
{
    private readonly List<double> build = new(), submit = new(), present = new();
    private readonly List<int> drawCalls = new(), meshes = new(), vertices = new(), quads = new(), billboards = new(), lines = new(), ui = new();
    private readonly List<long> bytes = new();
    private long allocatedAtBegin;
    private int collectionsAtBegin = -1, collections;

    public void Begin()
    {
        if (collectionsAtBegin < 0) collectionsAtBegin = GC.CollectionCount(0);
        allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// What <see cref="Runtime.Render"/> does in a level, each step timed (its hand-over of a waiting
    /// scene's meshes has nothing to do once the level plays).
    /// </summary>
    public void Render(Runtime runtime, RenderFrame frame, long frameStart)
    {
        long t0 = Stopwatch.GetTimestamp();
        runtime.BuildFrame(frame);
        long t1 = Stopwatch.GetTimestamp();
        runtime.Backend.Renderer.Render(frame);
        long t2 = Stopwatch.GetTimestamp();
        runtime.Backend.Window.Present();
        long t3 = Stopwatch.GetTimestamp();
        build.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        submit.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        present.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        if (runtime.Backend.Renderer is RaylibRenderer r)
        {
            drawCalls.Add(r.DrawCalls3D);
            meshes.Add(r.MeshesDrawn);
            vertices.Add(r.VerticesDrawn);
            quads.Add(r.QuadsDrawn);
        }
        billboards.Add(frame.Billboards.Count);
        lines.Add(frame.Lines.Count);
        ui.Add(frame.Ui.Count);
        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedAtBegin);
        collections = GC.CollectionCount(0) - collectionsAtBegin;
    }

    public string Describe()
    {
        if (build.Count == 0) return "no window frames";
        static string M(List<double> v) => Percentiles.Of(v.ToArray()).Median.ToString("0.00");
        static string A(List<int> v) => v.Count == 0 ? "?" : v.Average().ToString("0");
        static string P(List<int> v) => v.Count == 0 ? "?" : v.Max().ToString("N0");
        return $"medians: build the draw list {M(build)} ms, submit {M(submit)} ms, present {M(present)} ms; " +
            $"a frame on average (most): {A(drawCalls)} ({P(drawCalls)}) 3D draw calls, {A(meshes)} meshes, {A(vertices)} vertices, " +
            $"{A(quads)} ({P(quads)}) effect quads drawn of {A(billboards)} ({P(billboards)}) billboards and {A(lines)} lines listed, {A(ui)} interface draws; " +
            $"{bytes.Average():N0} bytes allocated a frame, {collections} gen-0 collections in {build.Count} frames";
    }
}
