namespace Ironyard.Game.Core;

/// <summary>Arithmetic on money that never wraps: gains stop at the largest value, losses never go below zero.</summary>
public static class Money
{
    public static ulong Add(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    public static ulong Multiply(ulong a, ulong b) => a != 0 && b > ulong.MaxValue / a ? ulong.MaxValue : a * b;

    /// <summary>a − b, or 0 when b is larger (for totals that must not go negative).</summary>
    public static ulong SubtractFloor(ulong a, ulong b) => b >= a ? 0 : a - b;

    /// <summary>An amount from a float computation: rounded to even, clamped into range.</summary>
    public static ulong FromDouble(double v)
    {
        if (double.IsNaN(v) || v <= 0) return 0;
        if (v >= 18446744073709551615.0) return ulong.MaxValue;
        return (ulong)Math.Round(v, MidpointRounding.ToEven);
    }
}
