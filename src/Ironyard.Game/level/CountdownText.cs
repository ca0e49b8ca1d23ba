using System.Globalization;

namespace Ironyard.Game.Level;

/// <summary>
/// The minutes-and-seconds texts of a level's countdowns: the continue offer and the missile timers
/// pad the minutes ("01:05"), the playing time on the end panel does not ("1:05"). Seconds are
/// taken to the nearest whole number, halves to even; negative times read as zero.
/// </summary>
public static class CountdownText
{
    /// <summary>"mm:ss" with the minutes padded to at least two digits: 65 gives 01:05, 7200 gives 120:00.</summary>
    public static string Padded(float seconds)
    {
        var (m, s) = Split(seconds);
        return m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>"m:ss": 299.4 gives 4:59, 3600 gives 60:00.</summary>
    public static string Unpadded(float seconds)
    {
        var (m, s) = Split(seconds);
        return m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    private static (long Minutes, long Seconds) Split(float seconds)
    {
        long whole = float.IsNaN(seconds) || seconds <= 0f ? 0 : (long)Math.Round((double)seconds, MidpointRounding.ToEven);
        return (whole / 60, whole % 60);
    }
}
