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

    internal void Advance(float unscaledSeconds, bool firstFrameOfScene)
    {
        float dt = firstFrameOfScene || float.IsNaN(unscaledSeconds) ? 0f : Math.Clamp(unscaledSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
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
