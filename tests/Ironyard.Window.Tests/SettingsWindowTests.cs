/*
 * Starts the real game on a throwaway profile, feeds it timed script lines, and checks the result
 * twice: in JSON dumps of prefs, labels and buttons, and in screenshot pixels. Each test first
 * calls PastTraining, because only a later launch on the same GameProcess opens on the board.
 * Script sends the output to the test's folder, Find picks an element out of a dump, and Fractions
 * turns its rectangle into the region to sample in the picture. Dump and screenshot therefore have
 * to be taken at the same script time, or the rectangle may not match what was drawn.
 */
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>The settings panel and a coin reward, in the real game window.</summary>
public class SettingsWindowTests
{
    /// <summary>
    /// The list argument is a dump property such as "buttons" or "labels"; the first entry with the
    /// name wins. A missing element fails the test with the whole dump in the message.
    /// </summary>
    private static JsonElement Find(JsonElement dump, string list, string name)
    {
        foreach (var e in dump.GetProperty(list).EnumerateArray())
            if (e.GetProperty("name").GetString() == name) return e;
        throw new Xunit.Sdk.XunitException($"no {list} entry '{name}' in {dump}");
    }

    /// <summary>An element's rectangle as fractions of the picture (canvas 1080 x 1920, top-left origin).</summary>
    private static (double X0, double Y0, double X1, double Y1) Fractions(JsonElement element)
    {
        // The rect holds x, y, width and height, so the far corner is a sum: [540, 960, 108, 192]
        // gives (0.5, 0.5, 0.6, 0.6).
        var r = element.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return (r[0] / 1080, r[1] / 1920, (r[0] + r[2]) / 1080, (r[1] + r[3]) / 1920);
    }

    /// <summary>
    /// Green must beat both other channels by a margin, so grey or white fails: (60, 180, 90)
    /// passes, (200, 200, 200) does not.
    /// </summary>
    private static bool IsGreen((double R, double G, double B) c) => c.G > c.R + 50 && c.G > c.B + 20;

    /// <summary>Script lines whose screenshots and dumps are written into the test's folder.</summary>
    private static string Script(GameProcess game, params string[] lines) =>
        string.Join('\n', lines.Select(l => l.Split(' ') is [var t, var cmd and ("screenshot" or "dump"), var file] ? $"{t} {cmd} {game.PathOf(file)}" : l)) + "\n";

    /// <summary>The first launch plays the training level; the board comes from the second.</summary>
    private static void PastTraining(GameProcess game)
    {
        var r = game.Run("3.0 quit\n", headless: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
    }

    [Fact]
    public void Sound_and_music_switched_off_on_the_panel_stay_off_after_a_restart()
    {
        using var game = new GameProcess();
        PastTraining(game);

        var first = game.Run(Script(game,
            "3.0 tap @SettingsButton",
            "3.5 screenshot panel.png",
            "3.5 dump panel.json",
            "3.6 tap @SoundSwitch",
            "3.8 tap @MusicOff",
            "4.4 screenshot off.png",
            "4.4 dump off.json",
            "4.5 quit"));
        Assert.True(first.ExitCode == 0, first.Stderr);

        var panel = game.ReadDump("panel.json");
        var shot = Picture.Load(game.PathOf("panel.png"));
        // This baseline shows that the switches start green, so a later non-green reading comes
        // from the taps.
        foreach (var name in new[] { "SoundSwitch", "MusicSwitch", "VibrationSwitch" })
        {
            var (x0, y0, x1, y1) = Fractions(Find(panel, "buttons", name));
            Assert.True(IsGreen(shot.Mean(x0, y0, x1, y1)), $"{name} is on (green) on a fresh profile, got {shot.Mean(x0, y0, x1, y1)}");
        }
        var title = Fractions(Find(panel, "labels", "SettingsTitle"));
        // Antialiased lettering yields many shades, where a flat or empty patch yields few.
        Assert.True(shot.DistinctColours(title.X0, title.Y0, title.X1, title.Y1) > 40, "the title is drawn text");

        var off = game.ReadDump("off.json");
        Assert.Equal(0, off.GetProperty("prefs").GetProperty("SoundStatus").GetDouble());
        Assert.Equal(0, off.GetProperty("prefs").GetProperty("MusicStatus").GetDouble());

        // A new process on the same game object, so the zeros must come from what the first run
        // saved.
        var second = game.Run(Script(game, "3.0 tap @SettingsButton", "3.5 screenshot again.png", "3.5 dump again.json", "3.6 quit"));
        Assert.True(second.ExitCode == 0, second.Stderr);
        var again = game.ReadDump("again.json");
        Assert.Equal(0, again.GetProperty("prefs").GetProperty("SoundStatus").GetDouble());
        Assert.Equal(0, again.GetProperty("prefs").GetProperty("MusicStatus").GetDouble());
        var shot2 = Picture.Load(game.PathOf("again.png"));
        // Vibration was not tapped and must still be green, which rules out a panel that merely
        // lost its colours.
        foreach (var (name, on) in new[] { ("SoundSwitch", false), ("MusicSwitch", false), ("VibrationSwitch", true) })
        {
            var (x0, y0, x1, y1) = Fractions(Find(again, "buttons", name));
            var c = shot2.Mean(x0, y0, x1, y1);
            Assert.True(IsGreen(c) == on, $"{name} should be {(on ? "on" : "off")} after the restart, got {c}");
        }
    }

    [Fact]
    public void A_coin_reward_flies_gold_coins_to_the_balance_which_then_counts_up()
    {
        using var game = new GameProcess();
        // The pref below is written between two launches, and its using statement closes the store
        // before the next process starts.
        PastTraining(game);
        // No gun on the board, so no payout moves the balance during the reward.
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(game.Profile)) store.SetInt("SlotState1", 0);
        var r = game.Run(Script(game,
            "2.9 screenshot before.png",
            "3.0 reward coins 5000 540 1300",
            "3.3 screenshot flight.png",
            "3.3 dump flight.json",
            "5.0 dump after.json",
            "5.1 quit"));
        Assert.True(r.ExitCode == 0, r.Stderr);

        var flight = game.ReadDump("flight.json");
        // The reward is saved at once, 100 + 5000 = 5100, while the label lags until the coins
        // land.
        Assert.Equal("5100", flight.GetProperty("prefs").GetProperty("Currency").GetString());
        Assert.Equal("100", Find(flight, "labels", "CoinText").GetProperty("text").GetString()); // held back during the flight
        Assert.Equal("+5K", Find(flight, "labels", "TextUp").GetProperty("text").GetString());
        Assert.Equal("5.1K", Find(game.ReadDump("after.json"), "labels", "CoinText").GetProperty("text").GetString());

        // Between the reward's point and the coin display (below the gold income pill), the board is dark blue until coins cross it.
        static int Gold(Picture p)
        {
            int n = 0;
            // On a 1920-pixel-high picture this scans rows 384 to 1151, above the reward's point
            // at 1300.
            for (int y = (int)(0.2 * p.Height); y < (int)(0.6 * p.Height); y++) // under the income pill's row (it ends at 0.19)
                for (int x = 0; x < p.Width / 2; x++)
                {
                    var (cr, cg, cb) = p.At(x, y);
                    // Low blue separates gold from white: (230, 180, 60) counts, (230, 230, 230)
                    // does not.
                    if (cr > 200 && cg > 140 && cb < 110) n++;
                }
            return n;
        }
        int before = Gold(Picture.Load(game.PathOf("before.png")));
        int during = Gold(Picture.Load(game.PathOf("flight.png")));
        // Both limits are pixel counts, not fractions, so they depend on the screenshot's size.
        Assert.True(before < 50, $"no gold on the board before the reward, got {before} pixels");
        Assert.True(during > 1500, $"coins in flight should show as gold, got {during} pixels");
    }
}
