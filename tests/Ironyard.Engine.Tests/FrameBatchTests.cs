/*
 * Checks the begin and end marks the runtime sends to an IFrameBatch, and the flag that the end
 * mark carries. Recorder turns both into text, and in the first test the probe of the newly made
 * object writes to the same list, so one comparison fixes where its steps fall between the marks.
 * The recorder is attached only after the scene is built, so nothing from the build reaches its
 * log.
 */
using Ironyard.Engine.Platform;

namespace Ironyard.Engine.Tests;

/// <summary>The frame loop marks each frame's bounds for the saved state, and says when objects a frame
/// made still have their first frame to come (their writes belong to the same action).</summary>
public class FrameBatchTests
{
    private sealed class Recorder : IFrameBatch
    {
        public readonly List<string> Log = new();

        public void BeginFrame() => Log.Add("begin");

        public void EndFrame(bool objectsWaitingToStart) => Log.Add(objectsWaitingToStart ? "end, more to start" : "end");
    }

    [Fact]
    public void A_frame_that_makes_an_object_ends_saying_so_and_the_next_one_after_it_has_started_does_not()
    {
        var log = new List<string>();
        var recorder = new Recorder();
        var host = Hosts.WithScene(rt =>
        {
            var maker = new GameObject("maker");
            int frames = 0;
            maker.AddProbe(log, "maker").OnUpdate = p =>
            {
                // The counter runs on past 2, so a single object is made, in the second of the
                // four frames. Its created and shown steps run inside that frame, its start only
                // in the third.
                if (++frames != 2) return;
                var made = new GameObject("made");
                made.AddProbe(recorder.Log, "made");
                rt.Add(made);
            };
            rt.Add(maker);
        });
        host.Runtime.FrameBatch = recorder;
        host.RunFrames(4);

        Assert.Equal(new[]
        {
            "begin", "end",
            "begin", "made:created", "made:shown", "end, more to start",
            "begin", "made:start", "made:update", "made:late", "end",
            "begin", "made:update", "made:late", "end",
        }, recorder.Log);
    }

    [Fact]
    public void While_frozen_only_what_runs_while_frozen_counts_as_waiting_to_start()
    {
        var recorder = new Recorder();
        int frame = 0;
        var host = Hosts.WithScene(rt =>
        {
            var overlay = new GameObject("overlay") { RunsWhileFrozen = true };
            overlay.AddProbe(new List<string>(), "overlay").OnUpdate = _ =>
            {
                frame++;
                // First an object behind the overlay (it waits for the thaw), then one of the overlay's own.
                if (frame == 2) rt.Add(Probed(new GameObject("behind")));
                if (frame == 3) rt.Add(Probed(new GameObject("kept") { RunsWhileFrozen = true }));
            };
            rt.Add(overlay);
        });
        var runtime = host.Runtime;
        runtime.FrameBatch = recorder;
        runtime.Freeze();
        // This frame takes the overlay through its own start and brings the counter to 1. Its
        // marks are then cleared, so the log holds frames 2 and 3 alone.
        host.RunFrames(1);
        recorder.Log.Clear();
        host.RunFrames(2);

        Assert.Equal(new[] { "begin", "end", "begin", "end, more to start" }, recorder.Log);
    }

    private static GameObject Probed(GameObject go)
    {
        go.AddProbe(new List<string>(), go.Name);
        return go;
    }
}
