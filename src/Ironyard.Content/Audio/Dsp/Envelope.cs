namespace Ironyard.Content.Audio.Dsp;

/// <summary>Amplitude shapes as functions of the time since the sound started (seconds).</summary>
public static class Envelope
{
    /// <summary>Exponential decay that falls by 60 dB after <paramref name="t60"/> seconds.</summary>
    public static double Decay(double t, double t60) => t < 0 ? 0 : Math.Exp(-6.9078 * t / t60);

    /// <summary>A raised-cosine rise over <paramref name="attack"/>, then an exponential decay.</summary>
    public static double AttackDecay(double t, double attack, double t60)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Decay(t - attack, t60);
    }

    /// <summary>A smooth 0→1 step over [start, end].</summary>
    public static double Ramp(double t, double start, double end)
    {
        if (t <= start)
            return 0;
        if (t >= end)
            return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * (t - start) / (end - start));
    }

    /// <summary>A hump that rises over [start, peak] and falls back over [peak, end].</summary>
    public static double Hump(double t, double start, double peak, double end) =>
        t < peak ? Ramp(t, start, peak) : 1 - Ramp(t, peak, end);

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, held after.</summary>
    public static double Sweep(double t, double from, double to, double seconds)
    {
        double k = Math.Clamp(t / seconds, 0, 1);
        return from * Math.Pow(to / from, k);
    }

    /// <summary>Glide that approaches <paramref name="to"/> with time constant <paramref name="tau"/> (a fast drop that settles).</summary>
    public static double Settle(double t, double from, double to, double tau) => to + (from - to) * Math.Exp(-Math.Max(t, 0) / tau);
}

/// <summary>Attack, decay, sustain level and release of a held note.</summary>
public sealed record Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Level at time t of a note held for <paramref name="gate"/> seconds.</summary>
    public double Level(double t, double gate)
    {
        if (t < 0)
            return 0;
        double held = HeldLevel(Math.Min(t, gate));
        if (t <= gate)
            return held;
        return held * Math.Exp(-6.9078 * (t - gate) / Math.Max(Release, 1e-4));
    }

    /// <summary>How long the note sounds after its gate closes (until −60 dB).</summary>
    public double Tail => Release;

    private double HeldLevel(double t)
    {
        if (t < Attack)
            return t / Attack;
        double d = t - Attack;
        return Sustain + (1 - Sustain) * Math.Exp(-5 * d / Math.Max(Decay, 1e-4));
    }
}
