using Ironyard.Engine;

namespace Ironyard.Game.Platform;

/// <summary>The two encodings of the local wall clock that saved waits use.</summary>
public static class WallClockStamps
{
    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole seconds from 1 January 2020 00:00 to <paramref name="local"/>, truncated toward zero.</summary>
    public static int Seconds(DateTime local)
    {
        double s = (local - Epoch).TotalSeconds;
        return (int)Math.Clamp(Math.Truncate(s), int.MinValue, int.MaxValue);
    }

    /// <summary>year × 10000 + month × 100 + day.</summary>
    public static int Day(DateTime local) => local.Year * 10000 + local.Month * 100 + local.Day;

    public static DateTime Now => Runtime.Current.WallClock.Now;
}
