using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform.Notifications;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Tests.Progress;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>The four reward boxes on the fake wall clock, opened and claimed by taps.</summary>
public class RewardBoxTests
{
    private static readonly int Now = ProgressGame.Stamp(ProgressGame.Start);

    /// <summary>The board with a default gun of <paramref name="defaultId"/>, an income of 7 and box waits started <c>ago</c> seconds back.</summary>
    private static ProgressGame Board(int defaultId = 10, (string Key, int Ago)[]? started = null, Action<Ironyard.Game.Platform.MemoryPreferenceStore>? more = null) =>
        ProgressGame.Open(seed: s =>
        {
            s.SetString("IncomePS", "7");
            s.SetInt("DefaultID", defaultId);
            s.SetInt("MaxProp", Math.Min(defaultId + 1, 46));
            s.SetInt("oldDate", 20260501);
            s.SetInt("SlotState0", 1);
            foreach (var (key, ago) in started ?? []) s.SetInt(key, Now - ago);
            more?.Invoke(s);
        });

    private static void OpenGift(ProgressGame g)
    {
        if (!g.Shown("GiftPanel")) g.Tap("GiftButton");
        Assert.True(g.Shown("GiftPanel"), "the gift panel opened");
    }

    private static string? TimeLeft(ProgressGame g, string box) =>
        g.Game.Runtime.Find(box)!.Transform.FindDeep("TimerPill") is { } pill && pill.GameObject.ActiveInHierarchy
            ? pill.FindDeep("TimerText")!.GameObject.GetComponent<Engine.UI.Text>()!.Value : null;

    private static bool Ready(ProgressGame g, string box) => g.Game.Runtime.Find(box)!.Transform.FindDeep("OpenButton")!.GameObject.ActiveInHierarchy;

    private static void TapOpen(ProgressGame g, string box)
    {
        var button = g.Game.Runtime.Find(box)!.Transform.FindDeep("OpenButton")!;
        g.Host.Pointer.Tap(((Ironyard.Engine.RectTransform)button).CanvasRect.Center);
        g.Host.Step(0.3f);
    }

    private static string? PanelLabel(ProgressGame g, string panel, string name) =>
        g.Game.Runtime.Find(panel)!.Transform.FindDeep(name)!.GameObject.GetComponent<Engine.UI.Text>()!.Value;

    private static float MegaLeft(ProgressGame g) => g.Game.Runtime.Find("MegaBox")!.GetComponent<Ironyard.Game.Rewards.Boxes.MegaBox>()!.remainTime;

    private static int Guns(int level) => Enumerable.Range(0, 16).Count(i => SavedKeys.SlotState.ReadInt(i) == level);

    [Theory]
    [InlineData(86400f, "24:00:00")]
    [InlineData(299.6f, "00:05:00")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(3661f, "01:01:01")]
    [InlineData(0.5f, "00:00:00")]   // a half goes to the even neighbour
    [InlineData(1.5f, "00:00:02")]
    public void The_time_left_reads_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, Ironyard.Game.Rewards.Boxes.DailyRewardBox.ToTime(seconds));

    [Fact]
    public void A_fresh_install_waits_each_box_its_full_length_and_a_restart_and_a_clock_set_back_keep_it()
    {
        var g = Board();
        OpenGift(g);
        Assert.Equal(("00:05:00", "00:10:00", "05:00:00", "24:00:00"),
            (TimeLeft(g, "MiniBox"), TimeLeft(g, "ClassicBox"), TimeLeft(g, "MegaBox"), TimeLeft(g, "DailyBox")));
        Assert.False(g.Shown("GiftBadge"));
        var notice = LocalNotifications.Pending().Single(p => p.Id == 1);
        Assert.Equal((Now + 18000, "MegaBox is ready to open!"), (notice.Due, notice.Text));

        // Seven minutes away: the mini box is ready at the next start, and the badge says so on the closed panel.
        var later = g.Restart(ProgressGame.Start.AddMinutes(7));
        Assert.True(later.Shown("GiftBadge"));
        Assert.False(later.Shown("GiftPanel"));
        OpenGift(later);
        Assert.True(Ready(later, "MiniBox"));
        Assert.Equal("00:03:00", TimeLeft(later, "ClassicBox"));
        Assert.Equal("04:53:00", TimeLeft(later, "MegaBox"));

        // The clock set back an hour: no wait is longer than its length, and the saved start moves to now.
        var back = later.Restart(ProgressGame.Start.AddHours(-1));
        OpenGift(back);
        Assert.Equal(("00:05:00", "00:10:00", "05:00:00", "24:00:00"),
            (TimeLeft(back, "MiniBox"), TimeLeft(back, "ClassicBox"), TimeLeft(back, "MegaBox"), TimeLeft(back, "DailyBox")));
        Assert.Equal(ProgressGame.Stamp(ProgressGame.Start.AddHours(-1)), back.Store.GetInt("MiniBox"));
        Assert.Equal(ProgressGame.Stamp(ProgressGame.Start.AddHours(-1)) + 18000, LocalNotifications.Pending().Single(p => p.Id == 1).Due);
    }

    [Fact]
    public void The_badge_lights_while_the_panel_is_closed_and_goes_out_with_the_last_claim()
    {
        var g = Board(started: [("MiniBox", 200), ("ClassicBox", 1), ("MegaBox", 1), ("DailyBox", 1)]);
        Assert.False(g.Shown("GiftBadge"));
        // The wall clock moves on while the panel stays shut (no frame-time countdown could see this).
        g.Host.WallClock.Set(g.Host.WallClock.Now.AddSeconds(101));
        g.Host.RunFrames(2);
        Assert.True(g.Shown("GiftBadge"));
        OpenGift(g);
        Assert.True(Ready(g, "MiniBox"));
        Assert.False(Ready(g, "ClassicBox"));
        TapOpen(g, "MiniBox");
        g.Host.Step(3f);
        g.Tap("MiniCollect");
        Assert.False(g.Shown("GiftBadge"));
        Assert.StartsWith("00:04:5", TimeLeft(g, "MiniBox")); // a new wait, 3 s of which went on the cards
    }

    /// <summary>Rewards with a default gun of 10 and an income of 7: coins, gem level, free guns, spins, double speed.</summary>
    [Theory]
    [InlineData("MiniBox", 300, "MiniRewardPanel", "MiniCollect", 70UL, 13, 0, 0)]
    [InlineData("ClassicBox", 600, "ClassicRewardPanel", "ClassicCollect", 140UL, 14, 3, 0)]
    [InlineData("MegaBox", 18000, "MegaRewardPanel", "MegaCollect", 700UL, 15, 10, 1)]
    public void A_ready_box_opens_its_panel_pays_once_and_waits_again(string box, int wait, string panel, string collect, ulong coins, int gemLevel, int guns, int spins)
    {
        var g = Board(started: [(box, wait + 5)]);
        ulong coinsBefore = g.Coins, gemsBefore = g.Gems;
        OpenGift(g);
        Assert.True(Ready(g, box));
        TapOpen(g, box);
        Assert.True(g.Shown(panel));
        Assert.Equal(panel, HomeSceneManager.me!.Top!.Name);
        Assert.Equal(CurrencyManager.SLong(coins), PanelLabel(g, panel, "CoinAmount"));
        Assert.Equal(GunDiscription.Price(gemLevel), g.Gems - gemsBefore);
        Assert.InRange(g.Coins - coinsBefore, coins, coins + 7); // and the board's payout meanwhile
        // The free guns wait in the free gun pack, not on the board: its button says how many.
        Assert.Equal(0, Guns(11));
        Assert.Equal(string.Join(' ', Enumerable.Repeat("11", guns)), g.Store.GetString("freeItemData"));
        Assert.Equal(guns > 0 ? guns + " FREE" : null, g.Shown("FreeButton") ? g.Label("FreeCount") : null);
        Assert.Equal(spins, g.Store.GetInt("spin"));
        // A spin granted here reaches the wheel's badge (its cache and listeners), not only the key.
        Assert.Equal(spins > 0, g.Shown("SpinBadge"));
        Assert.Equal(spins == 1 ? 180f : 0f, DoubleSpeed.timer, 0.5f);
        if (guns > 0) Assert.Equal("LV. 11", PanelLabel(g, panel, "GunLevel"));

        // The back key waits for the cards; then it closes the result and leaves the boxes.
        g.Back();
        Assert.True(g.Shown(panel));
        g.Host.Step(4f);
        Assert.True(g.Shown(collect));
        g.Back();
        Assert.False(g.Shown(panel));
        Assert.True(g.Shown("GiftPanel"));

        // Waiting its full length again, saved: a second tap, or a restart, pays nothing more.
        Assert.StartsWith(Ironyard.Game.Rewards.Boxes.DailyRewardBox.ToTime(wait - 5)[..5], TimeLeft(g, box));
        ulong gems = g.Gems;
        var again = g.Restart(g.Game.Runtime.WallClock.Now);
        OpenGift(again);
        Assert.False(Ready(again, box));
        Assert.Equal(gems, again.Gems);
        if (box == "MegaBox") Assert.InRange(LocalNotifications.Pending().Single(p => p.Id == 1).Due - ProgressGame.Stamp(again.Game.Runtime.WallClock.Now), 17990, 18000);
    }

    [Fact]
    public void The_mega_box_says_free_spin_added_low_on_the_screen_where_it_covers_none_of_its_cards()
    {
        var g = Board(started: [("MegaBox", 18005)]);
        OpenGift(g);
        TapOpen(g, "MegaBox");
        var toasts = MessageSystem.me!;
        Assert.True(g.Host.RunUntil(() => toasts.Current == "FREE SPIN ADDED", 4f), "the spin is told");
        var shown = g.Game.Runtime.FindObjectOfType<Ironyard.Game.Rewards.Boxes.MegaRewardProvider>()!.cards;
        Assert.True(g.Host.RunUntil(() => shown.All(c => c.ActiveInHierarchy), 3f), "every card turned up");
        g.Host.Step(0.3f); // the last card has popped to its size
        Assert.Equal("FREE SPIN ADDED", toasts.Current);
        Assert.True(toasts.IsLow);
        var toast = ((Engine.RectTransform)toasts.messageUI!.Transform).CanvasRect;
        var cards = shown.Select(c => ((Engine.RectTransform)c.Transform).CanvasRect).ToList();
        Assert.All(cards, card => Assert.False(card.Intersect(toast) is { Width: > 0f, Height: > 0f }, $"the toast {toast} covers a card {card}"));

        // The next toast, asked for on the board, shows at its usual height again.
        toasts.Show("GUN SLOTS ARE FULL!");
        Assert.True(g.Host.RunUntil(() => toasts.Current == "GUN SLOTS ARE FULL!", 8f), "the next toast follows");
        Assert.False(toasts.IsLow);
        var usual = ((Engine.RectTransform)toasts.messageUI.Transform).CanvasRect;
        Assert.True(MathF.Abs(usual.Center.Y - toast.Center.Y) > toast.Height, "back at its usual height, away from the low place");
    }

    [Fact]
    public void The_daily_box_pays_five_hundred_seconds_of_income()
    {
        var g = Board(started: [("DailyBox", 86401)]);
        ulong before = g.Coins;
        OpenGift(g);
        TapOpen(g, "DailyBox");
        Assert.InRange(g.Coins - before, 3500UL, 3507UL);
        Assert.Equal("24:00:00", TimeLeft(g, "DailyBox"));
    }

    [Fact]
    public void At_the_top_default_gun_the_free_guns_are_the_top_level_and_a_full_board_keeps_them_queued()
    {
        var full = Board(defaultId: 45, started: [("ClassicBox", 700)], more: s =>
        {
            for (int i = 0; i < 15; i++) s.SetInt("SlotState" + i, 1);
        });
        ulong gems = full.Gems, income = IncomePS.total;
        OpenGift(full);
        TapOpen(full, "ClassicBox");
        Assert.Equal(GunDiscription.Price(46), full.Gems - gems); // the gem level stays inside the catalogue
        Assert.Equal("LV. 46", PanelLabel(full, "ClassicRewardPanel", "GunLevel"));
        Assert.Equal(0, Guns(46));
        Assert.Equal("46 46 46", full.Store.GetString("freeItemData"));
        Assert.Equal(income, IncomePS.total);

        // Back on the board, the one free slot takes the first; the next two wait for room.
        full.Host.Step(4f);
        full.Tap("ClassicCollect");
        full.Tap("GiftClose");
        Assert.Equal("3 FREE", full.Label("FreeCount"));
        full.Tap("FreeButton");
        Assert.Equal(1, Guns(46));
        Assert.Equal(income + GunDiscription.Price(46), IncomePS.total);
        full.Tap("FreeButton");
        Assert.Equal("GUN SLOTS ARE FULL!", MessageSystem.me!.Current);
        Assert.Equal(("46 46", "2 FREE"), (full.Store.GetString("freeItemData"), full.Label("FreeCount")));
        var later = full.Restart(full.Game.Runtime.WallClock.Now);
        Assert.Equal("2 FREE", later.Label("FreeCount"));
    }

    [Fact]
    public void The_mega_video_cuts_a_long_wait_to_ten_minutes_and_hides_once_fifteen_or_less_remain()
    {
        var g = Board(started: [("MegaBox", 3600)]);
        OpenGift(g);
        Assert.True(g.Shown("MegaVideo"));
        g.WatchVideo("MegaVideo");
        Assert.InRange(MegaLeft(g), 590f, 600f);
        Assert.False(g.Shown("MegaVideo"));
        var notice = LocalNotifications.Pending().Single(p => p.Id == 1);
        Assert.InRange(notice.Due - ProgressGame.Stamp(g.Game.Runtime.WallClock.Now), 590, 600);

        var again = g.Restart(g.Game.Runtime.WallClock.Now);
        OpenGift(again);
        Assert.InRange(MegaLeft(again), 585f, 600f);
        Assert.False(again.Shown("MegaVideo"));

        var nearly = Board(started: [("MegaBox", 18000 - 900)]);
        OpenGift(nearly);
        Assert.Equal("00:15:00", TimeLeft(nearly, "MegaBox"));
        Assert.False(nearly.Shown("MegaVideo"));
    }
}
