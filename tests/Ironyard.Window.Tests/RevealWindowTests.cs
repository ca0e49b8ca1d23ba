/*
 * Plays one scripted session of the game in its own process and checks what it left behind. The
 * test first writes a save with two equal guns, then hands the game a timed list of drags, taps,
 * keys, dumps and screenshots, and reads the results only after the process has exited. Label,
 * HasButton and Pref look up one entry in a JSON dump, so each assertion is about the moment its
 * dump was taken. The picture checks cover what the dumps are not asked about: that the guns are
 * drawn.
 */
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>A merge to a new best gun in the real window: the reveal, the selection that follows it, the
/// rating prompt, the showcase and the gem offer, all opened by the player's own drags and taps.</summary>
public class RevealWindowTests
{
    /// <summary>
    /// Gives null when no label has the name, which the test reads as a closed panel; of several
    /// with one name, only the first counts.
    /// </summary>
    private static string? Label(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name)
            .Select(l => l.GetProperty("text").GetString()).FirstOrDefault();

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    /// <summary>
    /// A missing or non-numeric preference gives -1, so an expected 0 passes only if a 0 was really
    /// stored.
    /// </summary>
    private static int Pref(JsonElement dump, string key) =>
        dump.GetProperty("prefs").TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : -1;

    [Fact]
    public void A_merge_to_a_new_best_reveals_the_gun_and_the_selection_follows_it()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        // The block disposes the store before the game starts on the same profile.
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("continue", 2);
            store.SetInt("CompletedLevels", 1);
            store.SetInt("MaxProp", 7);
            // Slots 0 and 1 hold the pair to merge: 7 equals MaxProp, so the resulting 8 is a new
            // best.
            store.SetInt("SlotState0", 7);
            store.SetInt("SlotState1", 7);
            store.SetInt("SlotState5", 3);
            store.SetString("Currency", "500");
        }
        string P(string name) => game.PathOf(name);
        // Steps build on each other: LaterButton must dismiss the prompt before SelectSlot is
        // tapped. Dumps come 0.6 or 0.7 s after the input they check, such as 5.0 then 5.7, so
        // shifting one time means shifting those after it.
        var run = game.Run(string.Join('\n',
            $"2.9 dump {P("before.json")}",
            "3.0 drag @Slot0 @Slot1 0.4",
            $"3.75 screenshot {P("flying.png")}",
            $"4.9 screenshot {P("reveal.png")}",
            $"4.9 dump {P("reveal.json")}",
            "5.0 tap @RevealOk",
            $"5.7 dump {P("after.json")}",
            $"5.7 screenshot {P("rate.png")}",
            "5.8 tap @LaterButton",
            $"6.5 screenshot {P("board.png")}",
            "6.6 tap @SelectSlot",
            $"7.3 screenshot {P("showcase.png")}",
            $"7.3 dump {P("showcase.json")}",
            "7.4 key escape",
            "8.0 tap @GemPlus",
            $"8.7 screenshot {P("gems.png")}",
            $"8.7 dump {P("gems.json")}",
            "8.8 key escape",
            $"9.4 dump {P("end.json")}",
            "9.5 quit") + "\n", timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        var before = game.ReadDump("before.json");
        Assert.Equal("LV. 7", Label(before, "SelectedLevel"));

        var reveal = game.ReadDump("reveal.json");
        Assert.Equal("LV. 8", Label(reveal, "RevealLevel"));
        Assert.False(string.IsNullOrEmpty(Label(reveal, "RevealName")), "the new gun's name is shown");
        Assert.True(HasButton(reveal, "RevealOk"), "the reveal waits for OK");
        Assert.Equal(8, Pref(reveal, "MaxProp"));

        var after = game.ReadDump("after.json");
        Assert.Null(Label(after, "RevealLevel"));
        Assert.Equal(8, Pref(after, "SelectedGun"));
        Assert.Equal("LV. 8", Label(after, "SelectedLevel"));
        // A gun of level 8 is the kind that asks for a rating, once.
        Assert.True(HasButton(after, "RateNowButton"), "the rating prompt follows the reveal");
        Assert.Equal(1, Pref(after, "Rate"));

        var showcase = game.ReadDump("showcase.json");
        Assert.True(Label(showcase, "ShowcaseTitle") == "ALL GUNS", "a tap on the selection slot opens the showcase");
        // Searches all the labels because Label would return only the first one named "Label".
        Assert.Contains(showcase.GetProperty("labels").EnumerateArray(), l => l.GetProperty("name").GetString() == "Label" && l.GetProperty("text").GetString() == "IN USE");

        var gems = game.ReadDump("gems.json");
        Assert.Equal("FREE GEMS", Label(gems, "GemShopTitle"));
        Assert.False(string.IsNullOrEmpty(Label(gems, "GemAmount")) || Label(gems, "GemAmount") == "0", "the offer shows its amount");
        var end = game.ReadDump("end.json");
        Assert.Null(Label(end, "GemShopTitle"));
        // Rate was 1 while the prompt was up; after LaterButton it must be a stored 0.
        Assert.Equal(0, Pref(end, "Rate"));

        // The pictures: light behind the new gun, and copies of the old gun apart while flying.
        var shot = Picture.Load(P("reveal.png"));
        // Bounds are fractions of the picture, so the region spans the middle 60% of its width.
        Assert.True(shot.DistinctColours(0.2, 0.25, 0.8, 0.45) > 60, "the new gun is drawn in the middle of the reveal");
        var flying = Picture.Load(P("flying.png"));
        // The two regions mirror each other about the centre, and both must pass, so a single copy
        // is not enough.
        Assert.True(flying.DistinctColours(0.05, 0.3, 0.35, 0.45) > 30 && flying.DistinctColours(0.65, 0.3, 0.95, 0.45) > 30, "the two copies fly out to both sides");
    }
}
