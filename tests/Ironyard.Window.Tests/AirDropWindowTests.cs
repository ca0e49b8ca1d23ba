using System.Globalization;
using System.Text;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>The free guns and the air drop in the real window, by taps: a queued gun placed with "n FREE",
/// the crate watched coming down on its parachute, caught, opened with a video and claimed.</summary>
public class AirDropWindowTests
{
    private static JsonElement? Find(JsonElement dump, string list, string name)
    {
        foreach (var e in dump.GetProperty(list).EnumerateArray())
            if (e.GetProperty("name").GetString() == name) return e;
        return null;
    }

    private static double[] Rect(JsonElement e) => e.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    [Fact]
    public void A_queued_gun_is_placed_by_its_free_button_and_the_crate_falls_is_caught_and_pays_its_gun()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        using (var store = SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("MaxProp", 8);
            store.SetInt("SlotState0", 3);
            store.SetString("freeItemData", "4 4");
        }
        // Frames of a tenth of a second keep the minute's wait for the crate short in the window.
        var script = new StringBuilder();
        script.AppendLine($"3 tap @FreeButton");
        script.AppendLine($"3.5 dump {game.PathOf("free.json")}");
        var moments = Enumerable.Range(0, 10).Select(i => 61.0 + i * 0.5).ToArray();
        foreach (var t in moments)
        {
            string at = t.ToString("0.0", CultureInfo.InvariantCulture);
            script.AppendLine($"{at} screenshot {game.PathOf($"fall-{at}.png")}");
            script.AppendLine($"{at} dump {game.PathOf($"fall-{at}.json")}");
        }
        script.AppendLine("66.5 tap @AirDropCrate");
        script.AppendLine($"67.5 dump {game.PathOf("panel.json")}");
        script.AppendLine("67.6 tap @AirDropVideo");
        script.AppendLine("73.8 tap @AdClose");
        script.AppendLine($"76.5 dump {game.PathOf("reveal.json")}");
        script.AppendLine($"76.5 screenshot {game.PathOf("reveal.png")}");
        script.AppendLine("76.6 tap @AirDropClaim");
        script.AppendLine($"77.6 dump {game.PathOf("claimed.json")}");
        script.AppendLine("77.7 quit");
        var r = game.Run(script.ToString(), fixedStep: 0.1f, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.Stderr);

        // "2 FREE" became "1 FREE" and the gun is on the board, for no coins.
        var free = game.ReadDump("free.json");
        Assert.Equal("4", free.GetProperty("prefs").GetProperty("freeItemData").GetString());
        Assert.Equal("1 FREE", Find(free, "labels", "FreeCount")?.GetProperty("text").GetString());
        int fours = Enumerable.Range(0, 16).Count(i => free.GetProperty("prefs").TryGetProperty("SlotState" + i, out var v) && v.GetInt32() == 4);
        Assert.Equal(1, fours);

        // The crate comes down: its bottom edge moves down the screen from one moment to the next, then rests.
        var bottoms = new List<(double At, double Bottom)>();
        foreach (var t in moments)
        {
            string at = t.ToString("0.0", CultureInfo.InvariantCulture);
            if (Find(game.ReadDump($"fall-{at}.json"), "buttons", "AirDropButton") is { } crate)
            {
                var rc = Rect(crate);
                bottoms.Add((t, rc[1] + rc[3]));
            }
        }
        Assert.True(bottoms.Count >= 4, $"the crate was on the screen at {bottoms.Count} moments");
        double rest = bottoms[^1].Bottom;
        Assert.InRange(rest, 860 + 75 - 5, 860 + 75 + 5); // landed at its place over the board's right edge
        var falling = bottoms.Where(b => b.Bottom < rest - 150).ToList();
        Assert.NotEmpty(falling);
        Assert.True(bottoms.Zip(bottoms.Skip(1)).All(p => p.Second.Bottom >= p.First.Bottom - 20), "it only goes down (a small hop at landing aside)");

        // In the picture of the fall, the canopy (white and red) is drawn above the wooden crate.
        var (when, bottom) = falling[^1];
        var shot = Picture.Load(game.PathOf($"fall-{when.ToString("0.0", CultureInfo.InvariantCulture)}.png"));
        var wood = shot.Mean((430 + 540 - 60) / 1080.0, (bottom - 110) / 1920, (430 + 540 + 60) / 1080.0, (bottom - 40) / 1920);
        Assert.True(wood.R > wood.B + 40, $"the crate is drawn in wood, got {wood}");
        var canopy = shot.Mean((430 + 540 - 100) / 1080.0, (bottom - 150 - 260) / 1920, (430 + 540 + 100) / 1080.0, (bottom - 150 - 180) / 1920);
        Assert.True(canopy.R > 150 && canopy.R > canopy.B, $"the canopy is drawn above it, got {canopy}");

        // Caught: the panel offers the video; after it, the gun is revealed and claimed onto the board.
        Assert.NotNull(Find(game.ReadDump("panel.json"), "buttons", "AirDropVideo"));
        var reveal = game.ReadDump("reveal.json");
        int level = reveal.GetProperty("prefs").GetProperty("GiftID").GetInt32();
        Assert.InRange(level, 5, 6); // default 2, three or four up
        Assert.Equal("LV. " + level, Find(reveal, "labels", "AirDropLevelText")?.GetProperty("text").GetString());
        var claimed = game.ReadDump("claimed.json").GetProperty("prefs");
        Assert.Equal(0, claimed.GetProperty("GiftID").GetInt32());
        Assert.Equal(1, Enumerable.Range(0, 16).Count(i => claimed.TryGetProperty("SlotState" + i, out var v) && v.GetInt32() == level));
    }
}
