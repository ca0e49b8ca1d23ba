/*
 * Turns the argument array into one immutable settings record that the start-up code reads. Parse
 * walks the arguments from left to right, replacing the record with an altered copy for each
 * option and handing the harder values to small parsers that check their range. Whatever fails a
 * check leaves as a UsageException, which Main prints with the usage text before returning 2. The
 * profile folder is not settled during parsing but worked out from the option and the environment
 * whenever it is read.
 */
using System.Globalization;

namespace Ironyard;

/// <summary>The command line of the game. Anything it cannot read is a usage error (exit code 2).</summary>
public sealed record Options
{
    public string? Profile { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null makes the frame loop advance by measured time; a set value becomes the length of every
    /// frame and also turns off the headless pacing sleep.
    /// </summary>
    public float? FixedStep { get; init; }
    public string? Script { get; init; }
    public int? Seed { get; init; }
    public DateTime? Now { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Ads { get; init; } = "fill";
    public bool Dev { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        usage: Ironyard [options]
          --profile DIR          folder of the saved state (default: $XDG_DATA_HOME/ironyard or ~/.local/share/ironyard)
          --headless             the real game with no window and no sound
          --fixed-step SECONDS   every frame advances the clock by exactly this much (headless: as fast as possible)
          --script FILE|-        timed input lines "<seconds>|+<seconds> <command> [args]" (- reads standard input)
          --seed N               seed of the game's random numbers
          --now YYYY-MM-DDTHH:MM:SS  start the wall clock at this local time
          --window WxH           window size in pixels (default 540x960)
          --ads fill|nofill|fail|slow  behaviour of the simulated advertising service (default fill)
          --dev                  developer aids: F9 shows a test video that pays nothing; in a level, D shows
                                 the layout, then Left/Right move between positions, Up/Down change level
          --help                 this text
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one, so "--seed 1 --seed 2" leaves 2. Help does not
    /// stop the walk: a bad argument after it still throws.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. With
            // "--seed 5 --dev", i goes from 0 to 1 here and the loop then steps to 2. The next
            // argument is taken whatever it looks like, even if it starts with dashes.
            string Value()
            {
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            o = a switch
            {
                "--profile" => o with { Profile = Value() is { Length: > 0 } dir ? dir : throw new UsageException("--profile takes a folder; an empty one would play on the default save") },
                "--headless" => o with { Headless = true },
                "--fixed-step" => o with { FixedStep = ParseStep(Value()) },
                "--script" => o with { Script = Value() },
                "--seed" => o with { Seed = int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : throw new UsageException("--seed takes a whole number") },
                "--now" => o with { Now = DateTime.TryParseExact(Value(), "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : throw new UsageException("--now takes a local time like 2026-05-01T09:30:00") },
                "--window" => ParseWindow(o, Value()),
                "--ads" => o with { Ads = ParseAds(Value()) },
                "--dev" => o with { Dev = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new UsageException($"unknown option '{a}'"),
            };
        }
        return o;
    }

    private static string ParseAds(string v) =>
        v is "fill" or "nofill" or "fail" or "slow" ? v : throw new UsageException("--ads takes fill, nofill, fail or slow");

    /// <summary>
    /// The invariant culture keeps the point as decimal mark under any locale. NaN fails both
    /// comparisons and is refused along with values out of range.
    /// </summary>
    private static float ParseStep(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= MinFixedStep && s <= 1f
            ? s : throw new UsageException("--fixed-step takes seconds from 0.001 to 1, like 0.0333");

    /// <summary>A shorter step would need more frames than a run can make to reach its next second.</summary>
    public const float MinFixedStep = 0.001f;

    private static Options ParseWindow(Options o, string v)
    {
        var parts = v.Split('x');
        // Split matches only a lower-case x, so "540X960" stays one part and is refused. "640x"
        // gives an empty second part, which does not parse.
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w is >= 160 and <= 8192 && h is >= 160 and <= 8192)
            return o with { WindowWidth = w, WindowHeight = h };
        throw new UsageException("--window takes WIDTHxHEIGHT, each from 160 to 8192, like 540x960");
    }

    /// <summary>The profile folder: the option, else the user's data folder.</summary>
    public string ProfileFolder
    {
        get
        {
            // A relative folder is resolved against the current directory at the time of the read.
            if (!string.IsNullOrEmpty(Profile)) return Path.GetFullPath(Profile);
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // With XDG_DATA_HOME set to /data the result is /data/ironyard; unset or empty falls
            // back to the home folder.
            string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "ironyard");
        }
    }
}

public sealed class UsageException(string message) : Exception(message);
