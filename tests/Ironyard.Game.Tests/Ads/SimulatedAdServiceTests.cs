/*
 * Checks the timing of the simulated service: its notices are raised on a worker thread, yet land
 * in a frame fixed by the loop clock. One test ticks a bare service by hand in an empty scene; the
 * other plays a whole rewarded video twice and compares the logs.
 */
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Resources;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform.Ads;

namespace Ironyard.Game.Tests.Ads;

public class SimulatedAdServiceTests
{
    [Fact]
    public void Notices_come_from_a_worker_thread_in_the_frame_the_loop_clock_makes_them_due()
    {
        var host = new HeadlessHost(assetsFolder: AssetFolder.Find(), frameStep: 0.1f);
        host.Runtime.Scenes.Register("Empty", () => new EmptyScene());
        host.Runtime.StartWith("Empty");
        host.RunFrames(1); // a scene's first frame advances no time
        var service = new SimulatedAdService(host.Runtime, AdMode.Fill);
        var ad = service.CreateRewardedAd("test-unit");
        var threads = new List<int>();
        long loadedAt = -1;
        ad.Loaded += () =>
        {
            // The handler runs on a worker thread, so access to the list is guarded.
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            loadedAt = host.Runtime.Clock.FrameCount;
        };
        long start = host.Runtime.Clock.FrameCount;
        ad.Load();
        // Twelve frames go four past the due one, so a notice raised twice would break the
        // single-entry check.
        for (int i = 0; i < 12; i++)
        {
            host.RunFrames(1);
            service.Tick();
        }

        Assert.Single(threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads[0]);
        // 0.8 s at 0.1 s a frame: due on the eighth frame, raised before that frame's Tick returned.
        Assert.Equal(start + 8, loadedAt);
    }

    private sealed class EmptyScene : Engine.SceneDefinition
    {
        public override void Build(Engine.Runtime runtime)
        {
        }
    }

    [Theory]
    [InlineData(AdMode.Fill)]
    [InlineData(AdMode.Slow)]
    public void The_same_input_gives_the_same_frames_on_every_run_despite_the_worker(AdMode mode)
    {
        // Plays load, showing, close and reload in a new game, logging frame numbers so that a
        // shift of one frame makes two runs differ.
        static List<string> Run(AdMode mode)
        {
            var g = AdGame.Simulated(mode);
            var log = new List<string>();
            AdController.onVideoState += () => log.Add($"{g.Runtime.Clock.FrameCount} ready={AdController.reward_video_ready}");
            g.WaitForVideo();
            g.Ads.ShowRewardVideo(g.Requester.Action);
            g.Host.Step(SimulatedAdService.VideoSeconds + 0.5f);
            g.Close();
            log.Add($"{g.Runtime.Clock.FrameCount} paid={g.Requester.Paid}");
            g.WaitForVideo();
            return log;
        }

        var first = Run(mode);
        var second = Run(mode);
        Assert.Equal(first, second);
        // Two logs that merely agree prove little; this makes sure the reward was really paid.
        Assert.Contains(first, l => l.EndsWith(" paid=1", StringComparison.Ordinal));
    }
}
