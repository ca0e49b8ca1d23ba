/*
 * Boots the whole game against a seeded preference store and a fake wall clock, then checks
 * offline earnings, the daily spin, double speed, energy and experience through what the player
 * would see. Each test seeds saved values, opens the board, drives it with taps, back presses,
 * drags and stepped time, and compares labels, panels, stored keys and static game state. Seeding
 * has to come first, because catching up on time away happens as the board loads. Coins and
 * countdowns keep moving while a test steps the clock, so those values are checked as ranges.
 */
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform.Notifications;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;

using Ironyard.Game.Tests.Effects;

namespace Ironyard.Game.Tests.Progress;

/// <summary>Offline earnings, the daily spin and its notices, on the fake wall clock.</summary>
public class OfflineEarningTests
{
    /// <summary>
    /// Seeds an income and an "Offline" stamp that lies the given seconds before the start time; a
    /// negative value puts the stamp in the future, which is how a clock set back is played.
    /// "oldDate" stays unset, so the daily spin is due in these runs too.
    /// </summary>
    private static ProgressGame Away(double seconds, ulong income) => ProgressGame.Open(seed: s =>
    {
        s.SetString("IncomePS", income.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.SetInt("Offline", ProgressGame.Stamp(ProgressGame.Start.AddSeconds(-seconds)));
    });

    /// <summary>
    /// The amount is income × seconds away / 100, with the time capped at 7200 s: 300 s at 4 gives
    /// 3 × 4 = 12, and 36000 s counts as 7200, giving 72 × 4 = 288. A null means that no panel may
    /// open.
    /// </summary>
    [Theory]
    [InlineData(299, 4, null)]          // under five minutes: nothing
    [InlineData(300, 4, "12")]          // 4 × 3
    [InlineData(36000, 4, "288")]       // ten hours count as two: 4 × 72
    [InlineData(31536000, 4, "288")]    // a clock moved on a year still pays the two-hour cap
    [InlineData(-3600, 4, null)]        // a clock set back pays nothing
    [InlineData(900, 1, null)]          // 9 coins: too little to offer
    public void The_offer_is_the_income_times_a_hundredth_of_the_time_away(double away, ulong income, string? offered)
    {
        var g = Away(away, income);
        Assert.Equal(offered != null, g.Shown("OfflinePanel"));
        if (offered != null) Assert.Equal(offered, g.Label("OfflineAmount"));
        // Being visible is not enough: the panel must also be the top one the home screen manager
        // knows, and must not be there when nothing is offered.
        Assert.Equal(offered != null, HomeSceneManager_TopIs(g, "OfflinePanel"));
    }

    /// <summary>
    /// With no manager or no top panel the comparison is null against a name, so the answer is
    /// false and nothing throws.
    /// </summary>
    private static bool HomeSceneManager_TopIs(ProgressGame g, string name) => HomeSceneManager.me?.Top?.Name == name;

    [Fact]
    public void A_video_doubles_the_offer_once_and_the_claim_pays_it_with_the_panel_closing()
    {
        var g = Away(36000, 4);
        ulong before = g.Coins;
        g.WatchVideo("OfflineDouble");
        // Ten hours at income 4 offers 288, and the video turns it into 576.
        Assert.Equal("576", g.Label("OfflineAmount"));
        // The button goes away after one video, so the offer cannot be doubled again.
        Assert.False(g.Shown("OfflineDouble"));
        Assert.True(g.Shown("Crate"));
        g.Tap("OfflineClaim");
        Assert.False(g.Shown("OfflinePanel"));
        ulong paid = g.Coins - before;
        Assert.InRange(paid, 576UL, 576UL + 20); // the board's own payouts meanwhile are a few coins
        g.Back(); // with the panel gone the back key asks about quitting, and pays nothing more
        Assert.True(g.Shown("QuitPanel"));
        Assert.InRange(g.Coins - before, 576UL, 576UL + 25);
    }

    [Fact]
    public void The_offer_comes_once_a_run_and_the_board_stamps_the_time_every_second()
    {
        var g = Away(36000, 4);
        g.Back(); // the back key claims
        Assert.False(g.Shown("OfflinePanel"));
        g.Host.Step(3f);
        // After three seconds of play the stored stamp may trail the clock by one second at most,
        // which holds only if it is rewritten while the board runs.
        Assert.InRange(ProgressGame.Stamp(g.Game.Runtime.WallClock.Now) - g.Store.GetInt("Offline"), 0, 1);
        g.Revisit(); // back from a level in the same run
        Assert.False(g.Shown("OfflinePanel"));
    }

    [Fact]
    public void A_new_day_adds_one_free_spin_and_schedules_the_spin_and_reminder_notices()
    {
        var g = ProgressGame.Open();
        Assert.Equal(1, g.Store.GetInt("spin"));
        Assert.Equal(20260501, g.Store.GetInt("oldDate"));
        Assert.Equal(1, g.Store.GetInt("Reminder"));
        // ToDictionary throws on a repeated key, so this also requires that no two pending notices
        // share an id.
        var pending = LocalNotifications.Pending().ToDictionary(p => p.Id);
        // The spin notice falls due at the next midnight, whatever time of day the game was
        // opened.
        Assert.Equal(ProgressGame.Stamp(new DateTime(2026, 5, 2)), pending[0].Due);
        Assert.Equal("Daily spin is added!", pending[0].Text);
        // Stamps count seconds, so 259200 is three days (3 × 86400) after the start.
        Assert.Equal(ProgressGame.Stamp(ProgressGame.Start) + 259200, pending[2].Due);
        Assert.Equal("Collect more firearms!", pending[2].Text);

        // The same day again: nothing more.
        var later = g.Restart(ProgressGame.Start.AddHours(5));
        Assert.Equal(1, later.Store.GetInt("spin"));
        // The reminder still counts from the first opening, not from the restart five hours later;
        // Single also fails if the restart queued a second one.
        Assert.Equal(ProgressGame.Stamp(ProgressGame.Start) + 259200, LocalNotifications.Pending().Single(p => p.Id == 2).Due);

        // The next day: a second spin; the reminder is cancelled and set three days on from now.
        var tomorrow = later.Restart(new DateTime(2026, 5, 2, 8, 0, 0));
        // The unused spin from the first day is kept, so 1 + 1 = 2.
        Assert.Equal(2, tomorrow.Store.GetInt("spin"));
        Assert.Equal(20260502, tomorrow.Store.GetInt("oldDate"));
        var again = LocalNotifications.Pending().ToDictionary(p => p.Id);
        Assert.Equal(ProgressGame.Stamp(new DateTime(2026, 5, 3)), again[0].Due);
        Assert.Equal(ProgressGame.Stamp(new DateTime(2026, 5, 2, 8, 0, 0)) + 259200, again[2].Due);
    }

    [Fact]
    public void With_the_offline_panel_open_the_daily_spin_waits_for_the_claim()
    {
        // An hour at income 4 is worth 36 × 4 = 144, enough for the offline panel to open and hold
        // the daily spin back.
        var g = Away(3600, 4);
        Assert.True(g.Shown("OfflinePanel"));
        Assert.Equal(0, g.Store.GetInt("spin"));
        // The mega box's notice (1) is the boxes' own; the daily ones wait for the claim.
        Assert.DoesNotContain(LocalNotifications.Pending(), p => p.Id != 1);
        g.Tap("OfflineClaim");
        Assert.Equal(1, g.Store.GetInt("spin"));
        // Sorted before comparing, so the order in which notices were queued does not matter.
        Assert.Equal([0, 2], LocalNotifications.Pending().Where(p => p.Id != 1).Select(p => p.Id).Order());
    }
}

/// <summary>Double speed bought in its panel: slots, refusals, the income label and the clock on the board.</summary>
public class DoubleSpeedTests
{
    /// <summary>
    /// Income 7 gives the label an easy number to double, and "oldDate" set to the start day keeps
    /// the daily spin out of these tests.
    /// </summary>
    private static ProgressGame Board(ulong gems = 10) => ProgressGame.Open(seed: s =>
    {
        s.SetString("Gems", gems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.SetString("IncomePS", "7");
        s.SetInt("oldDate", 20260501);
    });

    /// <summary>
    /// Minutes do not roll over into hours, so 7200 s reads 120:00, and a part of a second below
    /// one shows as zero.
    /// </summary>
    [Theory]
    [InlineData(65f, "01:05")]
    [InlineData(600f, "10:00")]
    [InlineData(7200f, "120:00")]
    [InlineData(0.4f, "00:00")]
    public void The_countdown_pads_minutes_and_seconds_to_two_digits(float seconds, string text) =>
        Assert.Equal(text, DoubleSpeed.ToTime(seconds));

    /// <summary>
    /// A slot just begun counts whole: 240.2 / 120 is a little over 2, so 3. The result is not held
    /// to the five slots on screen, as 601 s gives 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(120f, 1)]
    [InlineData(240f, 2)]
    [InlineData(240.2f, 3)]
    [InlineData(601f, 6)]
    public void Slots_in_use_are_the_time_left_in_120_second_slots_rounded_up(float seconds, int slots) =>
        Assert.Equal(slots, DoubleSpeed.SlotsFor(seconds));

    [Fact]
    public void Five_videos_fill_the_slots_a_sixth_purchase_is_refused_and_the_income_label_doubles()
    {
        // Plenty of gems, so that a refusal can only come from the full slots and not from the
        // balance.
        var g = Board(gems: 100000);
        Assert.Equal("7/S", g.Label("IncomeText"));
        g.Tap("SpeedButton");
        Assert.True(g.Shown("DoubleSpeedPanel"));
        for (int i = 0; i < 5; i++) g.WatchVideo("SpeedVideo");
        Assert.Equal(5, DoubleSpeed.count);
        // Five videos add 5 × 120 = 600 s, but the clock is already running between them, hence
        // the lower bound.
        Assert.InRange(DoubleSpeed.timer, 590f, 600f);
        // The first child of each slot is what is switched on while that slot is filled.
        Assert.Equal(5, Enumerable.Range(0, 5).Count(i => g.Game.Runtime.Find("TimeSlot" + i)!.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.Equal("14/S", g.Label("IncomeText"));
        Assert.True(g.Shown("SpeedActive"));

        // Full: both buttons are off, and the gems stay.
        Assert.False(g.Game.Runtime.Find("SpeedVideo")!.GetComponent<Engine.UI.Button>()!.Interactable);
        Assert.False(g.Game.Runtime.Find("SpeedGems")!.GetComponent<Engine.UI.Button>()!.Interactable);
        ulong gems = g.Gems;
        // Called directly, past the disabled button, to show that the method itself refuses when
        // the slots are full.
        DoubleSpeed.me!.AddByGems();
        Assert.Equal(gems, g.Gems);
        Assert.Equal(5, DoubleSpeed.count);
        // The refusal is said once the five "added" toasts before it have had their turn.
        Assert.True(g.Host.RunUntil(() => MessageSystem.me!.Current == "TIME SLOTS ARE FULL!", 20f), "the refusal is said");
    }

    [Fact]
    public void Gems_buy_a_slot_at_the_price_shown_and_too_few_gems_buy_nothing()
    {
        ulong price = 0;
        var g = Board(gems: 10);
        // The price depends on BuyHome.id, so it is read only after the board has been opened.
        price = GunDiscription.Price(BuyHome.id + 3);
        Assert.True(price > 10, "the fixture needs a price above the balance");
        g.Tap("SpeedButton");
        Assert.Equal(CurrencyManager.SLong(price), g.Label("Price"));
        Assert.False(g.Game.Runtime.Find("SpeedGems")!.GetComponent<Engine.UI.Button>()!.Interactable);
        g.Tap("SpeedGems");
        DoubleSpeed.me!.AddByGems(); // even called straight, it refuses
        Assert.Equal(10UL, g.Gems);
        Assert.Equal(0, DoubleSpeed.count);

        // Enough gems arrive: the button wakes up with the balance, and a tap buys one slot.
        GemsManager.Add(price);
        // The button needs a frame to notice the new balance.
        g.Host.RunFrames(1);
        Assert.True(g.Game.Runtime.Find("SpeedGems")!.GetComponent<Engine.UI.Button>()!.Interactable);
        g.Tap("SpeedGems");
        Assert.Equal(10UL, g.Gems);
        Assert.Equal(1, DoubleSpeed.count);
        Assert.True(DoubleSpeed.has2xSpeed);
    }

    [Fact]
    public void A_180_second_reward_at_421_seconds_left_is_taken_once_and_then_the_meter_counts_as_full()
    {
        var g = Board(gems: 100000);
        g.Tap("SpeedButton");
        for (int i = 0; i < 4; i++) DoubleSpeed.me!.Add(120f);
        // 4 × 120 − 59 leaves 421 s, which still rounds up to 4 slots; adding 180 then gives 601 s
        // and a count of 6.
        g.Host.Step(59f);
        Assert.Equal(4, DoubleSpeed.count);
        DoubleSpeed.me!.Add(180f);
        g.Host.RunFrames(1);
        Assert.True(DoubleSpeed.timer > 600f);
        Assert.Equal(6, DoubleSpeed.count);
        float timer = DoubleSpeed.timer;
        DoubleSpeed.me.Add(120f);
        g.Tap("SpeedGems");
        // At most the old value rather than equal to it, since the clock goes on running while the
        // refused purchases are tried.
        Assert.True(DoubleSpeed.timer <= timer, "no more time past the cap");
        Assert.False(g.Game.Runtime.Find("SpeedGems")!.GetComponent<Engine.UI.Button>()!.Interactable);
    }

    [Fact]
    public void Slots_free_up_as_time_runs_down_and_the_time_left_shows_again_after_a_trip_away()
    {
        var g = Board(gems: 100000);
        g.Tap("SpeedButton");
        DoubleSpeed.me!.Add(120f);
        DoubleSpeed.me.Add(120f);
        g.Tap("PanelClose");
        Assert.False(g.Shown("DoubleSpeedPanel"));
        // 240 − 121 leaves 119 s, so one slot is still in use and the label read later starts with
        // 01.
        g.Host.Step(121f); // the clock runs on the board's button while the panel is closed
        Assert.Equal(1, DoubleSpeed.count);

        g.Revisit();
        Assert.True(g.Shown("SpeedActive"));
        Assert.StartsWith("01:", g.Label("SpeedTimer"));
        g.Host.Step(120f);
        Assert.False(g.Shown("SpeedActive"));
        Assert.False(DoubleSpeed.has2xSpeed);
        Assert.Equal("7/S", g.Label("IncomeText"));
    }
}

/// <summary>The energy meter: catching up with the wall clock, refilling on screen, a clock set back.</summary>
public class EnergyTests
{
    /// <summary>
    /// Seeds the saved points and the time they were last counted; negative seconds put that time
    /// ahead of the clock.
    /// </summary>
    private static ProgressGame With(int energy, double secondsAgo) => ProgressGame.Open(seed: s =>
    {
        s.SetInt("Energy", energy);
        s.SetInt("LastTime", ProgressGame.Stamp(ProgressGame.Start.AddSeconds(-secondsAgo)));
        s.SetInt("oldDate", 20260501);
    });

    private static float Bar(ProgressGame g) => ((Engine.RectTransform)g.Game.Runtime.Find("EnergyBar")!.Transform).SizeDelta.X;

    [Theory]
    [InlineData(299.4f, "4:59")]
    [InlineData(65f, "1:05")]
    [InlineData(3600f, "60:00")]
    public void The_countdown_text_has_unpadded_minutes(float seconds, string text) => Assert.Equal(text, EnergyFill.ToTime(seconds));

    [Fact]
    public void A_fresh_meter_is_full_with_no_countdown()
    {
        var g = ProgressGame.Open();
        Assert.Equal(5, EnergyManager.Value);
        Assert.Equal("5", g.Label("EnergyText"));
        Assert.False(g.Shown("EnergyTimer"));
    }

    [Fact]
    public void Time_away_is_caught_up_and_the_meter_refills_20_times_faster_on_screen()
    {
        var g = With(2, 700);
        // A point takes 300 s, so 700 s adds two to the saved 2 and leaves 200 s, or 3:20, until
        // the next.
        Assert.Equal(4, EnergyManager.Value); // 700 s: two points, 100 s into the next
        Assert.InRange(g.Store.GetInt("LastTime") - ProgressGame.Stamp(ProgressGame.Start), 0, 1);
        Assert.True(g.Shown("EnergyTimer"));
        // The range sits just under 3:20 because the countdown has already run a little, at its
        // faster pace, while the board opened.
        Assert.Matches("^NEXT IN 3:[01][0-9]$", g.Label("EnergyTimer"));
        g.Host.Step(5f); // 100 shown seconds
        Assert.Matches("^NEXT IN 1:[34][0-9]$", g.Label("EnergyTimer"));
        // Another 5.5 s on screen counts as 110 s, more than the roughly 100 s left, so the fifth
        // point arrives and the countdown goes.
        g.Host.Step(5.5f);
        Assert.Equal(5, EnergyManager.Value);
        Assert.False(g.Shown("EnergyTimer"));
        Assert.Equal(5, g.Store.GetInt("Energy"));
    }

    [Fact]
    public void A_day_away_fills_the_meter_to_five_and_no_more()
    {
        // A day is worth 86400 / 300 = 288 points, far past the limit of 5.
        var g = With(0, 86400);
        Assert.Equal(5, EnergyManager.Value);
        Assert.False(g.Shown("EnergyTimer"));
    }

    [Fact]
    public void A_clock_set_back_adds_nothing_and_starts_the_point_from_zero()
    {
        var g = With(2, -3600);
        Assert.Equal(2, EnergyManager.Value);
        Assert.Matches("^NEXT IN (5:00|4:5[0-9])$", g.Label("EnergyTimer"));
        float full = 292f; // the track's inner width
        // Two points of five are 0.4 of the track, 116.8 wide, with one unit allowed for rounding.
        Assert.True(Bar(g) >= full * 0.4f - 1f, $"the bar shows at least the two points it has, got {Bar(g)}");
    }
}

/// <summary>The experience bar and the level-up dialog, played by merging and tapping.</summary>
public class ExperienceTests
{
    [Fact]
    public void A_fresh_player_is_level_1_with_an_empty_bar_of_20()
    {
        var g = ProgressGame.Open();
        Assert.Equal("1", g.Label("XpLevel"));
        Assert.Equal(20f, XP.RequiredXP);
        Assert.Equal(0f, g.Game.Runtime.Find("XpFill")!.GetComponent<Engine.UI.Image>()!.FillAmount);
    }

    [Fact]
    public void The_twentieth_merge_opens_the_level_up_and_a_double_tap_on_claim_pays_once()
    {
        // One point short of the 20 needed, with two equal guns in the first two slots so that a
        // single drag merges them.
        var g = ProgressGame.Open(seed: s =>
        {
            s.SetInt("MaxProp", 5);
            s.SetInt("SlotState0", 2);
            s.SetInt("SlotState1", 2);
            s.SetInt("XP_FILL", 19);
            s.SetString("IncomePS", "1000");
            s.SetInt("oldDate", 20260501);
        });
        g.Host.Pointer.Drag("Slot0", "Slot1", 0.3f);
        g.Host.Step(0.2f);
        Assert.Equal(20, g.Store.GetInt("XP_FILL"));
        // The level rises with the merge itself, while the claimed level and the reset of the bar
        // wait for the claim.
        Assert.Equal(2, g.Store.GetInt("XP_LEVEL"));
        Assert.True(g.Host.RunUntil(() => g.Shown("XpRewardPanel"), 2f), "the level-up dialog opens");
        g.Host.Settle(); // the dialog drops in
        ulong gemReward = GunDiscription.Price(BuyHome.id + 2);
        Assert.Equal(CurrencyManager.SLong(gemReward), g.Label("GemRewardAmount"));
        // The coin reward is ten times the income of 1000.
        Assert.Equal("10K", g.Label("CoinRewardAmount"));

        ulong gems = g.Gems, coins = g.Coins;
        g.Host.Pointer.Tap("XpClaimButton");
        g.Host.Step(0.1f);
        // The second tap comes a tenth of a second after the first, and the exact gem balance
        // below shows that it paid nothing.
        g.Host.Pointer.Tap("XpClaimButton");
        g.Host.Step(1f);
        Assert.False(g.Shown("XpRewardPanel"));
        Assert.Equal(gems + gemReward, g.Gems);
        Assert.InRange(g.Coins - coins, 10000UL, 10000UL + 60); // plus a payout or two of the board
        Assert.Equal(2, g.Store.GetInt("XP_LEVEL_CLAIMED"));
        Assert.Equal(0, g.Store.GetInt("XP_FILL"));
        Assert.Equal("2", g.Label("XpLevel"));
        Assert.Equal(40f, XP.RequiredXP);
    }

    [Fact]
    public void A_pending_level_up_waits_behind_the_offline_panel_and_opens_after_its_claim()
    {
        // Level 2 is saved with no claimed level, so a reward is still owed; two hours away at
        // income 4 makes sure the offline panel opens as well.
        var g = ProgressGame.Open(seed: s =>
        {
            s.SetInt("XP_LEVEL", 2);
            s.SetInt("XP_FILL", 23);
            s.SetString("IncomePS", "4");
            s.SetInt("Offline", ProgressGame.Stamp(ProgressGame.Start.AddHours(-2)));
        });
        Assert.True(g.Shown("OfflinePanel"));
        g.Host.Step(3f);
        Assert.False(g.Shown("XpRewardPanel"));
        // Only a short wait, to catch the moment when the offline panel is claimed but the
        // level-up dialog has not opened yet.
        g.Tap("OfflineClaim", 0.2f);
        Assert.False(g.Shown("XpRewardPanel"));
        Assert.True(g.Host.RunUntil(() => g.Shown("XpRewardPanel"), 1f));
        // The back key claims it.
        g.Back();
        g.Host.Step(0.6f);
        Assert.False(g.Shown("XpRewardPanel"));
        Assert.Equal(2, g.Store.GetInt("XP_LEVEL_CLAIMED"));
    }
}
