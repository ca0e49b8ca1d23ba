using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Tests.Progress;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Tests.Quests;

/// <summary>The daily quests and missions on the merge screen, on the fake wall clock, driven by taps and drags.</summary>
public class QuestTests
{
    private static readonly DateTime Today = ProgressGame.Start;
    private static int Day(DateTime t) => WallClockStamps.Day(t);

    /// <summary>The board with quest counters seeded, the daily quests last reset on <paramref name="resetOn"/>.</summary>
    private static ProgressGame Open(DateTime now, DateTime? resetOn = null, Action<MemoryPreferenceStore>? seed = null) =>
        ProgressGame.Open(now, s =>
        {
            s.SetInt("MaxProp", 3);
            s.SetInt("oldDateQuest", Day(resetOn ?? now));
            seed?.Invoke(s);
        });

    private static Quest Panel(ProgressGame g) => g.Game.Runtime.FindObjectsOfType<Quest>(true).Single();

    private static void OpenPanel(ProgressGame g)
    {
        g.Tap("QuestButton");
        Assert.True(g.Shown("QuestPanel"), "the quests button opens the panel");
        Assert.Equal("QuestPanel", HomeSceneManager.me!.Top?.Name);
    }

    [Fact]
    public void First_run_targets_and_rewards_follow_the_gun_on_sale()
    {
        var g = Open(Today, seed: s => s.SetInt("DefaultID", 2));
        OpenPanel(g);
        Assert.Equal(new[] { "Play 5 levels", "Watch 3 videos", "Kill 15 enemies", "Get 25 guns", "Make 7 head shots", "Merge 12 guns" },
            Enumerable.Range(0, 6).Select(i => g.Label("QuestText" + i)).ToArray());
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal("0%", g.Label("QuestPercent" + i)));
        // Daily: the gun one level above the one on sale (level 3); missions: two above (level 4).
        Assert.Equal(CurrencyManager.SLong(Ironyard.Game.Merge.GunDiscription.Price(3)), g.Label("QuestRewardAmount0"));
        Assert.Equal(CurrencyManager.SLong(Ironyard.Game.Merge.GunDiscription.Price(4)), g.Label("QuestRewardAmount2"));
        Assert.Equal(Ironyard.Game.Merge.GunDiscription.Price(4).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Store.GetString("TotalKillPrice"));
    }

    [Fact]
    public void Near_the_top_of_the_catalogue_the_rewards_are_the_top_guns_value()
    {
        var g = Open(Today, seed: s => { s.SetInt("DefaultID", 46); s.SetInt("MaxProp", 46); });
        OpenPanel(g);
        ulong top = Ironyard.Game.Merge.GunDiscription.Price(46);
        Assert.Equal((top, top), (Quest.TotalPlayPrice, Quest.TotalMergePrice));
    }

    /// <summary>A day change, whether the board was started on it or stayed open past midnight.</summary>
    [Theory]
    [InlineData("2026-01-31T23:59:58", true)]   // into February
    [InlineData("2026-12-31T23:59:58", true)]   // into the new year
    [InlineData("2026-03-14T12:00:00", false)]  // the same day
    public void The_daily_quests_reset_at_midnight_with_the_panel_never_opened(string start, bool crossesMidnight)
    {
        var now = DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture);
        var g = Open(now, seed: s =>
        {
            s.SetInt("TotalPlay", 7); s.SetInt("OldTotalPlay", 2); s.SetInt("ClaimedPlay", 1);
            s.SetInt("TotalVideo", 4); s.SetInt("OldTotalVideo", 2);
        });
        g.Host.Step(3.5f);
        Assert.False(g.Shown("QuestPanel"));
        if (crossesMidnight)
        {
            Assert.Equal(Day(now.AddDays(1)), g.Store.GetInt("oldDateQuest"));
            Assert.Equal((0, 7, 4), (g.Store.GetInt("ClaimedPlay"), g.Store.GetInt("OldTotalPlay"), g.Store.GetInt("OldTotalVideo")));
        }
        else Assert.Equal((1, 2, 2), (g.Store.GetInt("ClaimedPlay"), g.Store.GetInt("OldTotalPlay"), g.Store.GetInt("OldTotalVideo")));

        // The panel then shows what the day holds: a fresh start, or today's claimed quest and 2 of 3 videos.
        OpenPanel(g);
        Assert.Equal(crossesMidnight ? "0%" : "100%", g.Label("QuestPercent0"));
        Assert.Equal(!crossesMidnight, g.Shown("QuestClaimed0"));
        Assert.Equal(crossesMidnight ? "0%" : "67%", g.Label("QuestPercent1"));
    }

    [Theory]
    [InlineData(-1, true)]   // yesterday: a new day, reset when the board loads
    [InlineData(-31, true)]  // a month away
    [InlineData(1, false)]   // the clock set back a day: not a new day
    public void The_board_runs_the_daily_reset_when_it_loads(int savedDayOffset, bool resets)
    {
        var g = Open(Today, Today.AddDays(savedDayOffset), s => { s.SetInt("ClaimedVideo", 1); s.SetInt("TotalVideo", 9); s.SetInt("OldTotalVideo", 1); });
        Assert.Equal(resets ? 0 : 1, g.Store.GetInt("ClaimedVideo"));
        Assert.Equal(resets ? 9 : 1, g.Store.GetInt("OldTotalVideo"));
        Assert.Equal(resets ? Day(Today) : Day(Today.AddDays(savedDayOffset)), g.Store.GetInt("oldDateQuest"));
    }

    [Fact]
    public void A_mission_claimed_twice_in_one_frame_pays_once_and_carries_no_extra_kills_over()
    {
        var g = Open(Today, seed: s => s.SetInt("TotalKill", 17));
        OpenPanel(g);
        ulong reward = Quest.TotalKillPrice, before = g.Gems;
        var claim = g.Game.Runtime.Find("QuestClaim2")!.GetComponent<Button>()!;
        claim.Click();
        claim.Click();
        Panel(g).Claim(Quest.KillRow); // a tap that reached the operation after the button hid
        g.Host.Step(2f);
        Assert.Equal(before + reward, g.Gems);
        Assert.Equal((25, 17), (g.Store.GetInt("TargetTotalKill"), g.Store.GetInt("OldTotalKill")));
        Assert.Equal("Kill 25 enemies", g.Label("QuestText2"));
        Assert.Equal("0%", g.Label("QuestPercent2"));
        Assert.False(g.Shown("QuestClaim2"));
        // A restart shows the same: nothing left to claim.
        var again = g.Restart(Today.AddMinutes(5));
        Assert.False(Quest.IsClaimable(Quest.KillRow));
        Assert.Equal(before + reward, again.Gems);
    }

    [Fact]
    public void Claimable_rows_come_first_and_todays_claimed_quest_goes_last()
    {
        var g = Open(Today, seed: s => { s.SetInt("TotalMerge", 12); s.SetInt("TotalPlay", 5); s.SetInt("TotalVideo", 1); s.SetInt("OldTotalPlay", 0); });
        OpenPanel(g);
        var panel = Panel(g);
        Assert.Equal(new[] { 0, 5, 1, 2, 3, 4 }, panel.Order());
        Assert.Equal(2, panel.count);
        Assert.Equal("33%", g.Label("QuestPercent1"));

        ulong before = g.Gems, daily = Quest.TotalPlayPrice;
        g.Tap("QuestClaim0", 1.5f);
        Assert.Equal(before + daily, g.Gems);
        Assert.Equal(new[] { 5, 1, 2, 3, 4, 0 }, panel.Order());
        Assert.True(g.Shown("QuestClaimed0"));
        Assert.Equal("100%", g.Label("QuestPercent0"));
        Assert.Equal(1, panel.count);

        // Progress made while the panel is open refreshes it at once: the 12th merge after the claim.
        g.Tap("QuestClaim5", 1.5f);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0 }, panel.Order());
        Assert.Equal("Merge 22 guns", g.Label("QuestText5"));
    }

    [Fact]
    public void A_merge_on_the_board_lights_the_badge_with_the_panel_closed_and_a_claim_puts_it_out()
    {
        var g = Open(Today, seed: s => { s.SetInt("TotalMerge", 11); s.SetInt("SlotState0", 2); s.SetInt("SlotState1", 2); });
        Assert.False(g.Shown("QuestBadge"));
        int merges = 0;
        Quest.OnTotalMerge += () => merges++;
        g.Host.Pointer.Drag("Slot0", "Slot1");
        g.Host.Step(0.5f);
        Assert.Equal(1, merges);
        Assert.Equal(12, g.Store.GetInt("TotalMerge"));
        Assert.True(g.Shown("QuestBadge"), "the badge lights while the panel has never been opened");
        Assert.False(g.Shown("QuestPanel"));

        OpenPanel(g);
        ulong before = g.Gems;
        g.Tap("QuestClaim5", 1.5f);
        Assert.True(g.Gems > before);
        Assert.False(g.Shown("QuestBadge"));
        g.Back();
        Assert.False(g.Shown("QuestPanel"));
    }
}
