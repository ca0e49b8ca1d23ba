using Ironyard.Engine;

namespace Ironyard.Game.Core;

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

/// <summary>The energy meter's clock (the meter itself is in progress/).</summary>
public sealed partial class EnergyFill : Component
{
    /// <summary>The current timestamp: seconds since 1 January 2020 on the local clock.</summary>
    public static int TotalSeconds() => WallClockStamps.Seconds(WallClockStamps.Now);
}

/// <summary>The offline earnings' clock (the earnings themselves are in progress/).</summary>
public sealed partial class OfflineEarning : Component
{
    /// <summary>Today's day stamp.</summary>
    public static int GetDay() => WallClockStamps.Day(WallClockStamps.Now);
}
