using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;
using static Ironyard.Testing.LevelView;

namespace Ironyard.Testing;

/// <summary>
/// One level played from the board by the aiming player, in a fresh headless game: a profile that has
/// finished the levels before it and holds one gun, PLAY, START, then the fight to its end panel.
/// </summary>
public static class LevelRun
{
    /// <summary>The saved state of a player who has finished the levels before <paramref name="level"/>
    /// and selected a gun of level <paramref name="gun"/> (the only gun on the board).</summary>
    public static void SeedProfile(string profile, int level, int gun)
    {
        Directory.CreateDirectory(profile);
        using var store = SqlitePreferenceStore.Open(profile);
        store.SetInt("GunAdded", 1);
        store.SetInt("DragToAim", 1);
        store.SetInt("CompletedLevels", level - 1);
        store.SetInt("MaxProp", gun);
        store.SetInt("SelectedGun", gun);
        store.SetInt("SlotState3", gun);
        store.SetInt("TotalPlay", level + 1);
        store.SetInt("continue", 2);
        store.SetString("Currency", "500");
    }

    /// <summary>Plays level <paramref name="level"/> with a gun of level <paramref name="gun"/> and tells how it ended;
    /// in a window when <paramref name="screenshots"/> names a folder, with a picture of the fight's start and its end panel there.</summary>
    public static LevelOutcome Play(int level, int gun, int seed = 1, double limit = 400, string? screenshots = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"ironyard-level{level}-gun{gun}-{Guid.NewGuid().ToString("N")[..8]}");
        string profile = Path.Combine(folder, "profile");
        SeedProfile(profile, level, gun);
        try
        {
            using var game = new LockStepGame(profile, headless: screenshots == null, ["--seed", seed.ToString(CultureInfo.InvariantCulture)]);
            var d = Until(game, x => Scene(x) == "Merge" && Has(x, "PlayButton"), 15, "the board");
            string expected = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
            if (Label(d, "PlayLevel") != expected) throw new InvalidOperationException($"the board offers {Label(d, "PlayLevel")}, not {expected}");
            game.Send("+0.05 tap @PlayButton");
            d = Until(game, x => Has(x, "StartButton"), 20, "the level's start panel");
            game.Send("+0.05 tap @StartButton");
            Until(game, x => !Has(x, "StartButton"), 5, "the fight");
            string Shot(string what) => Path.GetFullPath(Path.Combine(screenshots!, FormattableString.Invariant($"level{level}-gun{gun}-{what}.png")));
            if (screenshots != null) game.Send($"+0.05 screenshot {Shot("fight")}");
            var outcome = new AimingPlayer(game).PlayToTheEnd(limit);
            if (screenshots != null)
            {
                game.Send($"+1.5 screenshot {Shot("end")}");
                game.After(0.1);
            }
            game.Quit();
            if (game.Stderr.Contains("Exception", StringComparison.Ordinal))
                throw new InvalidOperationException($"level {level} with gun {gun}: the game wrote an exception: {game.Stderr}");
            return outcome;
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("IRONYARD_KEEP_TEST_FILES") != "1")
            {
                try
                {
                    Directory.Delete(folder, true);
                }
                catch (IOException)
                {
                    // Left for the system's temp clean-up.
                }
            }
        }
    }

    private static JsonElement Until(ILockStep game, Func<JsonElement, bool> reached, double limit, string what)
    {
        JsonElement d = default;
        for (double t = 0; t < limit; t += 0.25)
        {
            d = game.After(0.25) ?? throw new InvalidOperationException($"the game ended before {what}");
            if (reached(d)) return d;
        }
        throw new InvalidOperationException($"{what} not reached within {limit} s; last state {d}");
    }
}
