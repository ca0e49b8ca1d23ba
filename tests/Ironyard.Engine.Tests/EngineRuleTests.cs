using Ironyard.Engine.Hosting;

namespace Ironyard.Engine.Tests;

/// <summary>
/// The engine's timing rules as one table: which clock runs (the game clock at half speed, the game
/// clock stopped while unscaled calls run, or the whole game frozen behind an overlay), what state the
/// object is in, and which kind of call is asked for. Every row runs the same two seconds.
/// </summary>
public class EngineRuleTests
{
    public enum ClockMode { Scaled, Unscaled, Frozen }
    public enum State { Shown, Hidden, Disabled, Destroyed }
    public enum Kind { PerFrame, FixedStep, Delayed, Repeating, TimedDestroy }

    private sealed class Counter : Component
    {
        public int Updates, FixedSteps, Calls, Destroyed;
        public void Call() => Calls++;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => FixedSteps++;
        protected internal override void OnDestroyed() => Destroyed++;
    }

    // Frames of 0.04 s: at half speed each is exactly one fixed step (0.02 s) of game time.
    private const float Frame = 0.04f;
    private const int Frames = 50; // two seconds of the unscaled clock

    // Over the two seconds: game time 1 s (Scaled), 0 s with 2 s unscaled (Unscaled), nothing (Frozen).
    // Delayed: one call after 1.5 s. Repeating: first after 0.25 s, then every 0.5 s. Timed destroy after 0.75 s.
    // The delayed and repeating calls ask for the unscaled clock in the Unscaled rows.
    public static TheoryData<ClockMode, State, Kind, int> Table => new()
    {
        { ClockMode.Scaled, State.Shown, Kind.PerFrame, 50 },
        { ClockMode.Scaled, State.Shown, Kind.FixedStep, 50 },
        { ClockMode.Scaled, State.Shown, Kind.Delayed, 0 }, // 1 s of game time is short of 1.5 s
        { ClockMode.Scaled, State.Shown, Kind.Repeating, 2 }, // 0.25, 0.75
        { ClockMode.Scaled, State.Shown, Kind.TimedDestroy, 1 },
        { ClockMode.Scaled, State.Hidden, Kind.PerFrame, 0 },
        { ClockMode.Scaled, State.Hidden, Kind.FixedStep, 0 },
        { ClockMode.Scaled, State.Hidden, Kind.Delayed, 0 },
        { ClockMode.Scaled, State.Hidden, Kind.Repeating, 2 }, // delayed calls fire while hidden
        { ClockMode.Scaled, State.Hidden, Kind.TimedDestroy, 1 },
        { ClockMode.Scaled, State.Disabled, Kind.PerFrame, 0 },
        { ClockMode.Scaled, State.Disabled, Kind.FixedStep, 0 },
        { ClockMode.Scaled, State.Disabled, Kind.Repeating, 2 }, // and on a disabled component
        { ClockMode.Scaled, State.Disabled, Kind.TimedDestroy, 1 },
        { ClockMode.Scaled, State.Destroyed, Kind.PerFrame, 0 },
        { ClockMode.Scaled, State.Destroyed, Kind.FixedStep, 0 },
        { ClockMode.Scaled, State.Destroyed, Kind.Repeating, 0 },
        { ClockMode.Scaled, State.Destroyed, Kind.TimedDestroy, 0 }, // its destroy step ran once, before

        { ClockMode.Unscaled, State.Shown, Kind.PerFrame, 50 }, // per-frame steps run with the game clock stopped
        { ClockMode.Unscaled, State.Shown, Kind.FixedStep, 0 }, // physics is on the game clock
        { ClockMode.Unscaled, State.Shown, Kind.Delayed, 1 },
        { ClockMode.Unscaled, State.Shown, Kind.Repeating, 4 }, // 0.25, 0.75, 1.25, 1.75
        { ClockMode.Unscaled, State.Shown, Kind.TimedDestroy, 0 }, // a timed destroy waits for the game clock
        { ClockMode.Unscaled, State.Hidden, Kind.PerFrame, 0 },
        { ClockMode.Unscaled, State.Hidden, Kind.Delayed, 1 },
        { ClockMode.Unscaled, State.Hidden, Kind.Repeating, 4 },
        { ClockMode.Unscaled, State.Disabled, Kind.PerFrame, 0 },
        { ClockMode.Unscaled, State.Disabled, Kind.Delayed, 1 },
        { ClockMode.Unscaled, State.Disabled, Kind.Repeating, 4 },
        { ClockMode.Unscaled, State.Destroyed, Kind.Delayed, 0 },
        { ClockMode.Unscaled, State.Destroyed, Kind.Repeating, 0 },

        { ClockMode.Frozen, State.Shown, Kind.PerFrame, 0 },
        { ClockMode.Frozen, State.Shown, Kind.FixedStep, 0 },
        { ClockMode.Frozen, State.Shown, Kind.Delayed, 0 },
        { ClockMode.Frozen, State.Shown, Kind.Repeating, 0 },
        { ClockMode.Frozen, State.Shown, Kind.TimedDestroy, 0 },
        { ClockMode.Frozen, State.Hidden, Kind.Repeating, 0 },
        { ClockMode.Frozen, State.Disabled, Kind.Repeating, 0 },
        { ClockMode.Frozen, State.Destroyed, Kind.Repeating, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Two_seconds_of_one_kind_of_call(ClockMode clock, State state, Kind kind, int expected)
    {
        var (host, counter) = Setup();
        var rt = host.Runtime;
        bool unscaled = clock == ClockMode.Unscaled;
        switch (kind)
        {
            case Kind.Delayed: counter.Invoke(counter.Call, 1.5f, unscaled); break;
            case Kind.Repeating: counter.InvokeRepeating(counter.Call, 0.25f, 0.5f, unscaled); break;
            case Kind.TimedDestroy: rt.Destroy(counter.GameObject, 0.75f); break;
        }
        switch (state)
        {
            case State.Hidden: counter.GameObject.SetActive(false); break;
            case State.Disabled: counter.Enabled = false; break;
            case State.Destroyed:
                rt.Destroy(counter.GameObject);
                rt.RunFrame(0f);
                Assert.Equal(1, counter.Destroyed);
                break;
        }
        rt.Clock.TimeScale = clock == ClockMode.Scaled ? 0.5f : 0f;
        if (clock == ClockMode.Frozen)
        {
            rt.Clock.TimeScale = 1f;
            rt.Freeze();
        }
        counter.Updates = counter.FixedSteps = 0;
        int destroyedBefore = counter.Destroyed;

        for (int i = 0; i < Frames; i++) rt.RunFrame(Frame);

        int seen = kind switch
        {
            Kind.PerFrame => counter.Updates,
            Kind.FixedStep => counter.FixedSteps,
            Kind.Delayed or Kind.Repeating => counter.Calls,
            _ => counter.Destroyed - destroyedBefore,
        };
        Assert.Equal(expected, seen);
        if (kind == Kind.TimedDestroy) Assert.Equal(expected == 1 || state == State.Destroyed, !counter.GameObject.IsAlive);
    }

    [Fact]
    public void Fixed_steps_run_before_the_per_frame_steps_at_most_eight_a_frame_and_the_rest_is_dropped()
    {
        var log = new List<string>();
        var host = Hosts.WithScene(rt => rt.Add(new GameObject("ordered")).AddComponent(new Ordered { Log = log }));
        var rt = host.Runtime;
        host.RunFrames(2);

        // A capped frame (0.1 s) at four times speed holds 20 fixed steps of game time.
        rt.Clock.TimeScale = 4f;
        log.Clear();
        rt.RunFrame(5f);
        Assert.Equal([.. Enumerable.Repeat("fixed", 8), "update"], log);

        // What was left over is gone, not caught up: a frame of exactly one step's game time runs one.
        log.Clear();
        rt.RunFrame(0.005f);
        Assert.Equal(["fixed", "update"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repeating_call_after_a_long_pause_keeps_its_beat_with_no_burst_of_catching_up(bool unscaled)
    {
        var (host, counter) = Setup();
        var rt = host.Runtime;
        counter.InvokeRepeating(counter.Call, 0.5f, 0.5f, unscaled);
        host.Step(1.01f);
        Assert.Equal(2, counter.Calls);

        // Paused for ten minutes: the level's pause (game clock stopped) for a game-clock call, an overlay
        // freezing the game for an unscaled one; then a frame of a whole minute, as after the machine slept.
        if (unscaled) rt.Freeze();
        else rt.Clock.TimeScale = 0f;
        for (int i = 0; i < 600; i++) rt.RunFrame(1f);
        Assert.Equal(2, counter.Calls);
        if (unscaled) rt.Thaw();
        else rt.Clock.TimeScale = 1f;
        rt.RunFrame(60f);
        Assert.Equal(2, counter.Calls); // the long frame counts as 0.1 s

        host.Step(1f);
        Assert.Equal(4, counter.Calls);
    }

    private sealed class Ordered : Component
    {
        public List<string> Log = null!;
        protected internal override void Update() => Log.Add("update");
        protected internal override void FixedUpdate() => Log.Add("fixed");
    }

    private static (HeadlessHost Host, Counter Counter) Setup()
    {
        Counter? counter = null;
        var host = Hosts.WithScene(rt => counter = rt.Add(new GameObject("counter")).AddComponent<Counter>());
        host.RunFrames(2); // past the scene's first frame, which advances no clock
        return (host, counter!);
    }
}
