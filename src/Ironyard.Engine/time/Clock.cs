namespace Ironyard.Engine;

/// <summary>
/// The two clocks. The game clock is the unscaled clock times <see cref="TimeScale"/>; a scene's first
/// frame advances neither; a long frame is capped at <see cref="MaximumDeltaTime"/>.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Seconds of game time this frame (scaled, capped).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of real (or fixed-step) time this frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game-clock seconds since start.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Seconds this frame on the frame loop's own clock: the unscaled clock, except that it keeps
    /// running while the game is frozen behind an overlay.</summary>
    public float LoopDeltaTime { get; private set; }
    /// <summary>Loop-clock seconds since start: the time base of overlays that run while the game is frozen.</summary>
    public double LoopTime { get; private set; }

    /// <summary>The global time scale; 0 stops the game clock, 0.2 is slow motion.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float MaximumDeltaTime { get; set; } = 0.1f;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game-clock time that fixed steps have not consumed yet.</summary>
    internal double FixedAccumulator;

    internal void Advance(float unscaledSeconds, bool firstFrameOfScene, bool frozen = false)
    {
        float raw = float.IsNaN(unscaledSeconds) ? 0f : Math.Clamp(unscaledSeconds, 0f, MaximumDeltaTime);
        FrameCount++;
        if (frozen)
        {
            // The game behind an overlay stands still: no game, unscaled or physics time passes.
            LoopDeltaTime = raw;
            LoopTime += raw;
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }
        float dt = firstFrameOfScene ? 0f : raw;
        LoopDeltaTime = dt;
        LoopTime += dt;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}

/// <summary>The clocks of the running game, for components (the runtime sets which game is current).</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    public static float deltaTime => C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float time => (float)C.Time;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static double timeAsDouble => C.Time;
    public static double unscaledTimeAsDouble => C.UnscaledTime;
    public static long frameCount => C.FrameCount;
    public static float fixedDeltaTime => C.FixedDeltaTime;

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
