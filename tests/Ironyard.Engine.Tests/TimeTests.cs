/*
 * Checks delayed calls, coroutines and the clock by stepping a headless host through chosen
 * amounts of time. Setup provides one Caller whose counter shows how many delayed calls have
 * fired. Host.Step and RunFrame take unscaled seconds, while Invoke and WaitForSeconds count on
 * the game clock, so the time scale decides how far those get.
 */
using System.Collections;

namespace Ironyard.Engine.Tests;

public class TimeTests
{
    private sealed class Caller : Component
    {
        public int Fired;
        public void Step() => Fired++;
    }

    private static (Engine.Hosting.HeadlessHost Host, Caller Caller) Setup()
    {
        // Assigned inside the scene lambda, which must have run by the time WithScene returns for
        // the result to be non-null.
        Caller? caller = null;
        var host = Hosts.WithScene(rt =>
        {
            var go = new GameObject("caller");
            caller = go.AddComponent<Caller>();
            rt.Add(go);
        });
        return (host, caller!);
    }

    [Fact]
    public void Every_pending_call_of_one_step_runs_and_they_fire_while_the_object_is_hidden()
    {
        var (host, caller) = Setup();
        caller.Invoke(caller.Step, 0.5f);
        caller.Invoke(caller.Step, 0.5f);
        caller.Invoke(caller.Step, 1.0f);
        caller.GameObject.SetActive(false);

        // Passes both calls due at 0.5 but not the one due at 1.0; the next step brings the total
        // to 1.1 and fires it.
        host.Step(0.6f);
        Assert.Equal(2, caller.Fired);
        host.Step(0.5f);
        Assert.Equal(3, caller.Fired);
    }

    [Fact]
    public void Cancelling_or_destroying_drops_pending_calls()
    {
        var (host, caller) = Setup();
        caller.Invoke(caller.Step, 0.2f);
        caller.Invoke(caller.Step, 0.3f);
        Assert.True(caller.IsInvoking(caller.Step));
        // One cancel removes both pending calls of the method, not just the earliest.
        caller.CancelInvoke(caller.Step);
        Assert.False(caller.IsInvoking(caller.Step));
        host.Step(1f);
        Assert.Equal(0, caller.Fired);

        caller.Invoke(caller.Step, 0.2f);
        host.Runtime.Destroy(caller.GameObject);
        host.Step(1f);
        Assert.Equal(0, caller.Fired);
        // The entry is gone from the queue, not merely skipped when due.
        Assert.Equal(0, host.Runtime.Invoker.Count);
    }

    [Fact]
    public void Time_scale_zero_stops_game_clock_calls_but_not_unscaled_sequences()
    {
        var (host, caller) = Setup();
        int unscaledSteps = 0;
        // Waits once on real time and once on the game clock, so the counter tells which of the
        // two clocks moved.
        IEnumerator Unscaled()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            unscaledSteps++;
            yield return new WaitForSeconds(0.5f);
            unscaledSteps++;
        }

        caller.Invoke(caller.Step, 0.5f);
        caller.StartCoroutine(Unscaled());
        host.Runtime.Clock.TimeScale = 0f;
        host.Step(2f);

        Assert.Equal(0, caller.Fired);
        Assert.Equal(1, unscaledSteps); // the second wait is on the stopped game clock
        Assert.Equal(0f, host.Runtime.Clock.DeltaTime);
        Assert.True(host.Runtime.Clock.UnscaledDeltaTime > 0f);

        host.Runtime.Clock.TimeScale = 1f;
        // Game time has stood still until now, so 0.6 s is enough for both the call and the second
        // wait of 0.5 s.
        host.Step(0.6f);
        Assert.Equal(1, caller.Fired);
        Assert.Equal(2, unscaledSteps);
    }

    [Fact]
    public void Slow_motion_scales_the_game_clock()
    {
        var (host, caller) = Setup();
        host.Runtime.Clock.TimeScale = 0.2f;
        caller.Invoke(caller.Step, 0.5f);
        // 2.4 s at a scale of 0.2 is 0.48 s of game time, just short of 0.5; the next 0.2 s adds
        // 0.04 and passes it.
        host.Step(2.4f);
        Assert.Equal(0, caller.Fired);
        host.Step(0.2f);
        Assert.Equal(1, caller.Fired);
    }

    [Fact]
    public void Long_frames_are_capped_and_a_scenes_first_frame_has_zero_delta()
    {
        var (host, _) = Setup();
        host.Runtime.RunFrame(0.016f);
        Assert.Equal(0f, host.Runtime.Clock.DeltaTime); // first frame of the scene
        // A 5 s frame reaches the game as MaximumDeltaTime; the scale is 1 here, so the two can be
        // compared directly.
        host.Runtime.RunFrame(5f);
        Assert.Equal(host.Runtime.Clock.MaximumDeltaTime, host.Runtime.Clock.DeltaTime);
    }

    [Fact]
    public void Sequences_wait_a_frame_for_null_stop_when_hidden_and_resume_end_of_frame_after_late_steps()
    {
        var (host, caller) = Setup();
        var log = new List<string>();
        IEnumerator Seq()
        {
            log.Add("begin");
            yield return null;
            log.Add("next frame");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
            yield return null;
            log.Add("never");
        }

        var co = caller.StartCoroutine(Seq());
        // Starting a coroutine runs it at once up to its first yield, before any frame.
        Assert.Equal(new[] { "begin" }, log);
        host.RunFrames(1);
        // One frame covers two resumptions: the null wait ends in it, and the end-of-frame wait
        // finishes within the same frame.
        Assert.Equal(new[] { "begin", "next frame", "end of frame" }, log);
        // Hiding ends the coroutine for good, unlike a delayed call, which still fires on a hidden
        // object.
        caller.GameObject.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(3, log.Count);
        Assert.True(co.IsDone);
    }
}
