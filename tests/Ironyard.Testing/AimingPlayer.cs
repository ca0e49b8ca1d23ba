using System.Text.Json;
using static Ironyard.Testing.LevelView;

namespace Ironyard.Testing;

/// <summary>How a level played by <see cref="AimingPlayer"/> ended.</summary>
public sealed record LevelOutcome(
    bool Won,
    double Seconds,
    double HealthLeft,
    double MaxHealth,
    bool HadHostage,
    bool HostageLost,
    int Kills,
    int Total,
    int ContinuesTaken,
    IReadOnlySet<string> Downed,
    double NearestHostage,
    JsonElement Last)
{
    /// <summary>The player's health left as a fraction of the start (0 when lost).</summary>
    public double HealthFraction => MaxHealth > 0 ? Math.Clamp(HealthLeft / MaxHealth, 0, 1) : 0;

    public override string ToString()
    {
        string text = FormattableString.Invariant($"{(Won ? "won" : "lost")} in {Seconds:0.0} s, health {HealthLeft:0}/{MaxHealth:0}, kills {Kills}/{Total}");
        if (HadHostage) text += (HostageLost ? ", hostage lost" : ", hostage saved") + FormattableString.Invariant($" (came within {NearestHostage:0.00})");
        if (ContinuesTaken > 0) text += FormattableString.Invariant($", {ContinuesTaken} continue");
        if (!Won) text += "; still standing: " + string.Join(", ", LevelView.Enemies(Last).Where(e => e.Alive).Select(Where));
        return text;
    }

    private static string Where(EnemyView e) => FormattableString.Invariant(
        $"{e.Name} of wave {e.Wave + 1} ") + (e.X is { } x ? FormattableString.Invariant($"at {x:0},{e.Y:0}{(e.Visible ? "" : " out of sight")}") : FormattableString.Invariant($"behind, bearing {e.Bearing:0}"));
}

/// <summary>
/// A player who aims, in lock step with the real game: reads the enemies' canvas points from the dump,
/// drags the view until the crosshair rests on the nearest living enemy (a launcher or helicopter in
/// view first, as they hit hardest), lets the gun fire by itself, taps RELOAD when the magazine is empty,
/// and answers the end panels. Only taps and drags: it never reaches into the game.
/// </summary>
public sealed class AimingPlayer(ILockStep game)
{
    private const double CentreX = 540, CentreY = 960;
    /// <summary>Where a new drag starts: the middle of the view, below the crosshair and clear of the buttons.</summary>
    private const double HomeX = 540, HomeY = 1250;
    /// <summary>Canvas units of drag per canvas unit the target should move on the screen (a little under one:
    /// the view's smoothing still carries the last move when the next is read).</summary>
    private const double Gain = 0.55;
    /// <summary>Seconds of play between two looks at the screen.</summary>
    public double Step { get; init; } = 0.1;

    /// <summary>Watches the continue video when the health runs out (else NO THANKS).</summary>
    public bool TakeContinue { get; init; }

    private bool pressed;
    private double fingerX = HomeX, fingerY = HomeY;
    /// <summary>Enemies the gun would not fire at though the crosshair rested on them (a shield or a wall in
    /// the way), left alone for a while: enemy key to the time they may be tried again.</summary>
    private readonly Dictionary<string, double> blocked = new(StringComparer.Ordinal);
    private string? onTarget;
    private double onTargetSince, now;
    private int? roundsWhenOn;

    private JsonElement Read(double seconds) => game.After(seconds) ?? throw new InvalidOperationException("the game ended in the middle of a level");

    /// <summary>Plays the level now running until its end panel shows, at most <paramref name="limit"/> seconds of play.</summary>
    public LevelOutcome PlayToTheEnd(double limit = 300)
    {
        var d = Read(Step);
        // Time is the game's own loop clock, so the finger's extra lines between two looks count too.
        double start = Clock(d), t = 0, health = Health(d) ?? 0, maxHealth = MaxHealth(d) ?? 0, lastReload = -10;
        bool hadHostage = false, hostageLost = false;
        double nearestHostage = double.MaxValue;
        int continues = 0;
        var downed = new HashSet<string>(StringComparer.Ordinal);
        var seenAlive = new Dictionary<string, EnemyView>(StringComparer.Ordinal);
        while (t < limit)
        {
            // An enemy seen alive that is now dead or gone (a helicopter flies off, a wreck is cleared) is down.
            var aliveNow = Enemies(d).Where(e => e.Alive).Select(e => e.Wave + ":" + e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var e in Enemies(d).Where(e => e.Alive)) seenAlive[e.Wave + ":" + e.Name] = e;
            foreach (var (key, e) in seenAlive)
                if (!aliveNow.Contains(key)) downed.Add(e.Name);
            if (HostageDistance(d) is { } near) nearestHostage = Math.Min(nearestHostage, near);
            if (HostageHealth(d) is { } hostage)
            {
                hadHostage = true;
                if (hostage <= 0) hostageLost = true;
            }
            if (Health(d) is { } h)
            {
                health = h;
                maxHealth = Math.Max(maxHealth, MaxHealth(d) ?? 0);
            }

            if (PanelShown(d))
            {
                Lift();
                if (Has(d, "ContinueButton") && TakeContinue && continues == 0)
                {
                    continues++;
                    d = WatchContinue();
                    now = t = Clock(d) - start;
                    continue;
                }
                if (Has(d, "NoThanksButton"))
                {
                    game.Send("+0.05 tap @NoThanksButton");
                    d = Until(x => Has(x, "RetryButton"), 10);
                }
                // The end: RETRY after a loss; NEXT or the doubled reward after a win (the last level has no
                // next), or HOME alone after the training level.
                if (Has(d, "RetryButton") || Has(d, "NextButton") || Has(d, "DoubleButton") || Has(d, "OkButton")
                    || Has(d, "HomeButton") && !Has(d, "ResumeButton") && !Has(d, "CloseButton"))
                {
                    bool won = !Has(d, "RetryButton");
                    var kills = KillCount(d) ?? (0, 0);
                    return new LevelOutcome(won, t, won ? health : 0, maxHealth, hadHostage, hostageLost, kills.Kills, kills.Total, continues, downed, nearestHostage, d);
                }
                if (Has(d, "ResumeButton")) game.Send("+0.05 tap @ResumeButton");
                d = Read(Step);
                now = t = Clock(d) - start;
                continue;
            }

            if (Ammo(d) is { Rounds: 0 } && t - lastReload > 2.5)
            {
                // An empty magazine: lift the finger and tap RELOAD, as a player does.
                Lift();
                game.Send("+0.02 tap @ReloadButton");
                lastReload = t;
            }
            else Aim(d);
            d = Read(Step);
            now = t = Clock(d) - start;
        }
        var k = KillCount(d) ?? (0, 0);
        return new LevelOutcome(false, t, health, maxHealth, hadHostage, hostageLost, k.Kills, k.Total, continues, downed, nearestHostage, d);
    }

    private static double Clock(JsonElement d) => d.GetProperty("time").GetDouble();

    /// <summary>The enemy to aim at: a machine in view first, else the living enemy nearest the crosshair
    /// (one in sight before one behind cover), else the one the view must turn least to face.</summary>
    public static EnemyView? Choose(List<EnemyView> enemies, Func<EnemyView, bool>? avoid = null)
    {
        var alive = enemies.Where(e => e.Alive).ToList();
        if (avoid != null && alive.Any(e => !avoid(e))) alive = alive.Where(e => !avoid(e)).ToList();
        if (alive.Count == 0) return null;
        static double Off(EnemyView e) => e.X is { } x && e.Y is { } y ? (x - CentreX) * (x - CentreX) + (y - CentreY) * (y - CentreY) : double.MaxValue;
        var onScreen = alive.Where(e => e.X is >= 0 and <= 1080 && e.Y is >= 0 and <= 1920 && e.Visible).ToList();
        var machine = onScreen.Where(e => e.IsMachine).OrderBy(Off).FirstOrDefault();
        if (machine != null) return machine;
        return alive.OrderBy(e => e.Visible ? 0 : 1).ThenBy(e => e.X == null ? 1 : 0).ThenBy(e => e.X == null ? Math.Abs(e.Bearing) : Off(e)).First();
    }

    private void Aim(JsonElement d)
    {
        var target = Choose(Enemies(d), e => blocked.TryGetValue(Key(e), out double until) && until > now);
        if (target == null)
        {
            Lift();
            return;
        }
        bool onIt = target.X is { } tx && target.Y is { } ty && Math.Abs(tx - CentreX) < 30 && Math.Abs(ty - CentreY) < 30;
        int? rounds = Ammo(d)?.Rounds;
        if (!onIt || Key(target) != onTarget || rounds != roundsWhenOn)
        {
            onTarget = onIt ? Key(target) : null;
            onTargetSince = now;
            roundsWhenOn = rounds;
        }
        else if (now - onTargetSince > 1.5)
        {
            // The crosshair rests on it and the gun stays silent: something is in the way. Try another.
            blocked[Key(target)] = now + 3;
            onTarget = null;
        }
        double dx, dy;
        if (target.X is { } x && target.Y is { } y && x is > -1500 and < 2580)
        {
            dx = x - CentreX;
            dy = y - CentreY;
            if (Math.Abs(dx) < 6 && Math.Abs(dy) < 6) return; // on it: hold still and let the gun fire
            dx = Math.Clamp(dx * Gain, -220, 220);
            dy = Math.Clamp(dy * Gain, -220, 220);
        }
        else
        {
            // Off to the side or behind: turn towards it, a long sweep at a time.
            dx = Math.Sign(target.Bearing == 0 ? 1 : target.Bearing) * 220;
            dy = 0;
        }
        if (!pressed)
        {
            fingerX = HomeX;
            fingerY = HomeY;
            game.Send(FormattableString.Invariant($"+0.01 press {fingerX:0} {fingerY:0}"));
            pressed = true;
        }
        if (fingerX + dx is < 120 or > 960 || fingerY + dy is < 520 or > 1700)
        {
            // Out of room on the screen: lift the finger and start again from the middle.
            game.Send("+0.01 release");
            fingerX = HomeX;
            fingerY = HomeY;
            game.Send(FormattableString.Invariant($"+0.01 press {fingerX:0} {fingerY:0}"));
        }
        fingerX += dx;
        fingerY += dy;
        game.Send(FormattableString.Invariant($"+0.01 move {fingerX:0} {fingerY:0}"));
    }

    private static string Key(EnemyView e) => e.Wave + ":" + e.Name;

    private void Lift()
    {
        if (!pressed) return;
        game.Send("+0.01 release");
        pressed = false;
    }

    /// <summary>CONTINUE • VIDEO: the video watched to its end, then back to the fight. When no video comes
    /// (none to be had), the offer is still up afterwards and is answered with NO THANKS.</summary>
    private JsonElement WatchContinue()
    {
        game.Send("+0.05 tap @ContinueButton");
        var d = Until(x => Has(x, "AdClose") || !PanelShown(x), 10);
        if (Has(d, "AdClose"))
        {
            d = Read(6.0);
            game.Send("+0.05 tap @AdClose");
            d = Until(x => !Has(x, "AdClose"), 10);
        }
        return d;
    }

    /// <summary>Plays on until <paramref name="reached"/> holds or <paramref name="limit"/> seconds have passed; the last state either way.</summary>
    private JsonElement Until(Func<JsonElement, bool> reached, double limit)
    {
        var d = Read(0.25);
        for (double t = 0.25; t < limit && !reached(d); t += 0.25) d = Read(0.25);
        return d;
    }
}
