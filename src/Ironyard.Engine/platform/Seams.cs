namespace Ironyard.Engine.Platform;

/// <summary>The local date and time of the machine; a seam so tests and scripts can move it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that stands still unless moved, or advances with a game's unscaled clock.</summary>
public sealed class FakeWallClock(DateTime start) : IWallClock
{
    private double offsetSeconds;

    public DateTime Start { get; set; } = start;

    /// <summary>When set, the clock also advances with this source of seconds (the unscaled game clock).</summary>
    public Func<double>? Follow { get; set; }

    public DateTime Now => Start.AddSeconds(offsetSeconds + (Follow?.Invoke() ?? 0));

    public void Advance(TimeSpan by) => offsetSeconds += by.TotalSeconds;

    public void Set(DateTime now)
    {
        Start = now;
        offsetSeconds = -(Follow?.Invoke() ?? 0);
    }
}

/// <summary>
/// The bounds of one player action in the saved state. The frame loop opens a batch when a frame
/// begins, so everything that frame runs (input events, delayed calls, sequences and every step) writes
/// into it, and closes it when the frame ends, saying whether objects that the frame made are still
/// waiting for their first frame: what they write there belongs to the same action.
/// </summary>
public interface IFrameBatch
{
    void BeginFrame();

    void EndFrame(bool objectsWaitingToStart);
}
