/*
 * Seeds a profile that is one merge short of a mission's goal, then plays a single timed script
 * that merges, claims the reward and closes the panel. The script writes dumps and pictures as it
 * goes, and the assertions read them only after the game has exited. Expected gem totals are
 * worked out from the reward shown in the panel, so they follow whatever amount the game offers.
 */
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>The quests in the real window: a merge completes a mission, the badge lights, the player opens the panel by its button, claims, and the gems fly to the balance.</summary>
public class QuestWindowTests
{
    /// <summary>
    /// Gives null when no label has the name, which is how the test tells that the badge is not
    /// showing.
    /// </summary>
    private static string? LabelText(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name)
            .Select(l => l.GetProperty("text").GetString()).FirstOrDefault();

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    [Fact]
    public void A_merge_lights_the_badge_and_the_claimed_mission_pays_its_gems_into_the_balance()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        // The block closes the store before the game starts on the same profile.
        using (var store = SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("continue", 2);
            store.SetInt("CompletedLevels", 1);
            store.SetInt("MaxProp", 3);
            // Two equal guns in neighbouring slots give the drag below something to merge.
            store.SetInt("SlotState0", 2);
            store.SetInt("SlotState1", 2);
            // One merge takes this from 11 to the 12 that the mission asks for.
            store.SetInt("TotalMerge", 11);
            store.SetString("Gems", "10");
        }
        string P(string name) => game.PathOf(name);
        // Times without a plus count from the start of the run, so a picture and a dump with the
        // same time show the same moment.
        var run = game.Run(string.Join('\n',
            $"2.5 dump {P("before.json")}",
            "2.6 drag @Slot0 @Slot1 0.4",
            $"3.5 dump {P("merged.json")}",
            "3.6 tap @QuestButton",
            $"4.2 screenshot {P("panel.png")}",
            $"4.2 dump {P("panel.json")}",
            "4.3 tap @QuestClaim5",
            $"4.6 screenshot {P("flying.png")}",
            $"6.5 screenshot {P("claimed.png")}",
            $"6.5 dump {P("claimed.json")}",
            "6.6 key escape",
            $"7.2 dump {P("after.json")}",
            "7.3 quit") + "\n", timeoutSeconds: 90, extra: new[] { "--now", "2026-05-01T09:30:00" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        Assert.Null(LabelText(game.ReadDump("before.json"), "QuestBadgeMark"));
        var merged = game.ReadDump("merged.json");
        Assert.Equal(12, merged.GetProperty("prefs").GetProperty("TotalMerge").GetInt32());
        Assert.Equal("!", LabelText(merged, "QuestBadgeMark"));

        var panel = game.ReadDump("panel.json");
        Assert.Equal("Merge 12 guns", LabelText(panel, "QuestText5"));
        Assert.Equal("100%", LabelText(panel, "QuestPercent5"));
        Assert.True(HasButton(panel, "QuestClaim5"));
        // Read before the claim, because claiming replaces this mission with the next one.
        ulong reward = ulong.Parse(LabelText(panel, "QuestRewardAmount5")!, System.Globalization.CultureInfo.InvariantCulture);

        var claimed = game.ReadDump("claimed.json");
        var prefs = claimed.GetProperty("prefs");
        // Gems are stored as text, so the sum is compared as text: 10 and a reward of 5 would give
        // "15".
        Assert.Equal((10 + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.GetProperty("Gems").GetString());
        // The claim moves the goal from 12 to 22; with 12 merges done the mission is unfinished
        // again, so its claim button must be gone.
        Assert.Equal(22, prefs.GetProperty("TargetTotalMerge").GetInt32());
        Assert.Equal("Merge 22 guns", LabelText(claimed, "QuestText5"));
        Assert.False(HasButton(claimed, "QuestClaim5"));

        // The panel closed, the gem balance shows the reward and the badge is out.
        var after = game.ReadDump("after.json");
        Assert.Equal((10 + reward).ToString(System.Globalization.CultureInfo.InvariantCulture), LabelText(after, "GemText"));
        Assert.Null(LabelText(after, "QuestBadgeMark"));

        // Mid-flight the gems are drawn between the claim button and the gem balance, over the panel.
        var flying = Picture.Load(P("flying.png"));
        // Taken about two seconds after the claim, this is the baseline: the same area must hold
        // more colours while the gems cross it.
        var still = Picture.Load(P("claimed.png"));
        Assert.True(flying.DistinctColours(0.55, 0.02, 0.95, 0.5) > still.DistinctColours(0.55, 0.02, 0.95, 0.5),
            "gem sprites cross the panel's upper right on their way to the balance");
    }
}
