/*
 * Plays the air drop on a headless game, from the crate's arrival through the video and the reveal
 * to the claimed gun on the board. Each test that plays it opens a Drop, which fills a preference
 * store, launches the game up to the board and then acts by taps and stepped time. The usual path
 * is CatchCrate, WatchVideo, then a wait for the claim button. Two saved values carry the gift
 * between steps: Gift is 1 while a paid crate is still unopened, and GiftID holds the revealed
 * gun's level until it is claimed.
 */
using Ironyard.Engine.Platform;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Rewards.AirDrop;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Core;

using Ironyard.Game.Tests.Effects;

namespace Ironyard.Game.Tests.Rewards;

/// <summary>The air drop: when the crate comes, and the panel's video, reveal and claim, by taps.</summary>
public class AirDropTests
{
    /// <summary>
    /// Wraps one run of the game. The constructor is private and Launch is the one caller, so a
    /// Drop exists only once the board scene has opened.
    /// </summary>
    private sealed class Drop
    {
        public readonly GameHost Game;

        private Drop(GameHost game) => Game = game;

        /// <summary>The board past the training level with one gun (or the given ones), on a seeded random.</summary>
        public static Drop Open(int defaultId = 10, int maxProp = 20, IReadOnlyDictionary<int, int>? slots = null, int seed = 1)
        {
            // The store is filled before the launch, so the game starts from these values as from
            // an earlier session's saves.
            var store = new Ironyard.Game.Platform.MemoryPreferenceStore();
            store.SetInt("GunAdded", 1);
            store.SetInt("MaxProp", maxProp);
            store.SetInt("DefaultID", defaultId);
            foreach (var (slot, level) in slots ?? new Dictionary<int, int> { [0] = 1 }) store.SetInt("SlotState" + slot, level);
            return Launch(new GameHost(store, seed));
        }

        private static Drop Launch(GameHost game)
        {
            game.Launch();
            Assert.True(game.RunUntilScene(SceneNames.Merge), "the board scene did not open");
            game.Host.RunFrames(1);
            return new Drop(game);
        }

        /// <summary>The same saved data in a fresh run of the game.</summary>
        public Drop Restart() => Launch(new GameHost(Game.Store));

        public Engine.Hosting.HeadlessHost Host => Game.Host;
        public Ironyard.Game.Platform.MemoryPreferenceStore Store => Game.Store;
        public string? Toast => MessageSystem.me?.Current;

        /// <summary>
        /// The extra second lets a merge finish, so the slots can be read right afterwards.
        /// </summary>
        public void Drag(int from, int to)
        {
            Host.Pointer.Drag("Slot" + from, "Slot" + to, 0.3f);
            Host.Step(1f);
        }

        /// <summary>
        /// False for a missing object as well as a hidden one, so a misspelt name would satisfy a
        /// check that something is not shown.
        /// </summary>
        public bool Shown(string name) => Game.Runtime.Find(name) is { ActiveInHierarchy: true };

        public string? Label(string name) => Game.Runtime.Find(name)?.GetComponent<Engine.UI.Text>()?.Value;

        /// <summary>
        /// Settles before the tap so the target has stopped moving, and again after it so the
        /// result can be read. Tests that depend on an exact moment use Host.Pointer directly,
        /// because this lets extra time pass.
        /// </summary>
        public void Tap(string name, float wait = 0.3f)
        {
            Host.Settle();
            Host.Pointer.Tap(name);
            Host.Step(wait);
            Host.Settle();
        }

        /// <summary>Waits for the crate to come down and land, then taps it.</summary>
        public void CatchCrate()
        {
            Assert.True(Host.RunUntil(() => Shown("AirDropButton"), 90f), "the crate came");
            // The button is already active while the crate is still coming down, so being shown is
            // not enough; the tap waits for the landing.
            Assert.True(Host.RunUntil(() => Game.Runtime.Find("AirDropButton")!.GetComponent<ParachuteDrop>()!.Landed, 5f), "the crate landed");
            Tap("AirDropCrate", 0.7f); // the panel shows its crate after half a second
            Assert.True(Shown("AirDropPanel"));
        }

        public void WatchVideo(string button)
        {
            Assert.True(Host.RunUntil(() => Ironyard.Game.Services.Ads.AdController.reward_video_ready, 5f), "a video is ready");
            Tap(button);
            Host.Step(5.5f);
            // The close button is tapped only if it is on the screen, so the helper also works
            // when the video has gone by itself.
            if (Host.CentreOf("AdClose") != null) Tap("AdClose", 0.1f);
        }

        public int Gift => Store.GetInt("Gift");
        public int GiftID => Store.GetInt("GiftID");
        /// <summary>
        /// Levels of the guns on the board in rising order, whatever slots they stand in. They come
        /// through the static Places.me and not through this Drop's own game, so after a restart
        /// ask the new Drop.
        /// </summary>
        public int[] Levels => Places.me!.allSlots.Select(s => s.State).Where(l => l > 0).OrderBy(l => l).ToArray();
    }

    [Fact]
    public void The_crate_comes_after_a_minute_stays_twenty_seconds_and_comes_again_a_minute_later()
    {
        var d = Drop.Open();
        // The arrival is bracketed: not there at 58 seconds, there by 61.
        d.Host.Step(58f);
        Assert.False(d.Shown("AirDropButton"));
        Assert.True(d.Host.RunUntil(() => d.Shown("AirDropButton"), 3f), "down at a minute");
        d.Host.Step(1.05f);
        Assert.Equal("00:19", d.Label("AirDropTime"));
        Assert.True(d.Host.RunUntil(() => !d.Shown("AirDropButton"), 20f), "gone after its twenty seconds");
        // The next minute counts from when the crate left, not from when it came.
        d.Host.Step(58f);
        Assert.False(d.Shown("AirDropButton"));
        Assert.True(d.Host.RunUntil(() => d.Shown("AirDropButton"), 3f), "back a minute later");
    }

    [Fact]
    public void The_crate_is_held_back_while_a_panel_is_open_and_comes_with_its_whole_time_once_it_closes()
    {
        var d = Drop.Open();
        d.Host.Step(50f);
        d.Tap("SettingsButton");
        // 50 and 40 seconds make 90, well past the minute at which the crate was due, so only the
        // open panel can be holding it back.
        d.Host.Step(40f);
        Assert.False(d.Shown("AirDropButton"));
        d.Host.Pointer.PressKey(Key.Escape);
        d.Host.RunFrames(2);
        Assert.Null(HomeSceneManager.me!.Top);
        Assert.True(d.Shown("AirDropButton"));
        // Still there after 19.5 seconds and gone within one more: the time spent behind the panel
        // was not taken from its twenty seconds.
        Assert.False(d.Host.RunUntil(() => !d.Shown("AirDropButton"), 19.5f), "it stays its whole twenty seconds");
        Assert.True(d.Host.RunUntil(() => !d.Shown("AirDropButton"), 1f));
    }

    [Fact]
    public void A_video_opens_the_crate_onto_a_gun_three_or_four_levels_up_which_is_claimed_once()
    {
        // With a default of 10 the gift is level 13 or 14, and a best level of 20 keeps the cap
        // out of play.
        var d = Drop.Open(defaultId: 10, maxProp: 20);
        d.CatchCrate();
        Assert.Same(d.Game.Runtime.Find("AirDropPanel"), HomeSceneManager.me!.Top);
        Assert.False(d.Shown("AirDropButton")); // caught: the wait for the next one starts over
        Assert.True(d.Shown("AirDropVideo"));
        Assert.False(d.Shown("AirDropOpen"));
        int videos = d.Store.GetInt("TotalVideo");
        d.WatchVideo("AirDropVideo");
        Assert.Equal(videos + 1, d.Store.GetInt("TotalVideo"));
        Assert.True(d.Host.RunUntil(() => d.Shown("AirDropClaim"), 3f), "the gun is revealed");
        int level = d.GiftID;
        Assert.InRange(level, 13, 14);
        Assert.Equal(0, d.Gift);
        Assert.Equal("LV. " + level, d.Label("AirDropLevelText"));
        Assert.Equal(GunDiscription.Data(level).displayName, d.Label("AirDropGunName"));

        ulong income = IncomePS.total;
        // Tapped through the pointer itself, since the Tap helper would let time pass before the
        // second claim and the two would no longer share a frame.
        d.Host.Pointer.Tap("AirDropClaim");
        AirDropGift.me!.Claim(); // a second claim in the same frame (a double tap) pays nothing more
        d.Host.Step(0.3f);
        d.Host.Settle();
        Assert.False(d.Shown("AirDropPanel"));
        Assert.Equal(new[] { 1, level }, d.Levels);
        Assert.Equal(income + GunDiscription.Price(level), IncomePS.total);
        Assert.Equal(0, d.GiftID);
        Assert.False(d.Shown("AirDropReady"));
    }

    /// <summary>
    /// The rows follow the smaller of default plus step and best level: 10 + 4 gives 14, while 1 +
    /// 3 = 4 is cut to 3 and 44 + 4 = 48 is cut to 46.
    /// </summary>
    [Theory]
    // The gift is 3 or 4 levels above the default, never above the best level.
    [InlineData(10, 20, 3, 13)]
    [InlineData(10, 20, 4, 14)]
    [InlineData(1, 3, 3, 3)]
    [InlineData(1, 3, 4, 3)]
    [InlineData(44, 46, 4, 46)]
    public void The_gift_level(int defaultId, int maxProp, int step, int expected) =>
        Assert.Equal(expected, AirDropGift.RewardFor(defaultId, maxProp, step));

    [Fact]
    public void Both_gift_levels_come_from_the_game_random()
    {
        var seen = new HashSet<int>();
        // One seed gives one gift, so new games are opened until both levels have turned up, with
        // twelve seeds at most. The check after the loop fails if only one was seen.
        for (int seed = 1; seed <= 12 && seen.Count < 2; seed++)
        {
            var d = Drop.Open(defaultId: 10, maxProp: 20, seed: seed);
            d.CatchCrate();
            d.WatchVideo("AirDropVideo");
            Assert.True(d.Host.RunUntil(() => d.GiftID > 0, 3f));
            seen.Add(d.GiftID);
        }
        Assert.Equal(new[] { 13, 14 }, seen.Order());
    }

    [Fact]
    public void Closed_while_it_shakes_a_paid_crate_reopens_with_a_free_button_and_costs_no_second_video()
    {
        // With a default of 1 and a best level of 3, either step is capped to 3, so the level
        // checked at the end does not depend on the random.
        var d = Drop.Open(defaultId: 1, maxProp: 3);
        d.CatchCrate();
        d.WatchVideo("AirDropVideo");
        d.Host.Step(0.4f); // inside the shake, before the burst
        d.Host.Pointer.PressKey(Key.Escape);
        d.Host.Step(0.3f);
        d.Host.Settle();
        Assert.False(d.Shown("AirDropPanel"));
        // Paid for but not opened: the video is remembered in Gift, and no level has been saved
        // yet.
        Assert.Equal((1, 0), (d.Gift, d.GiftID));
        // Long enough for a reveal to have finished, which shows that the interrupted one does not
        // carry on behind the closed panel.
        d.Host.Step(3f);
        Assert.Equal((1, 0), (d.Gift, d.GiftID));
        // The crate stays on the screen, marked, with no countdown.
        Assert.True(d.Shown("AirDropReady"));
        Assert.False(d.Shown("AirDropTimer"));
        d.Tap("AirDropCrate", 0.7f);
        Assert.True(d.Shown("AirDropOpen"));
        Assert.False(d.Shown("AirDropVideo"));
        // Counted again here, after the first video, so the comparison at the end covers just the
        // free opening.
        int videos = d.Store.GetInt("TotalVideo");
        d.Tap("AirDropOpen");
        Assert.True(d.Host.RunUntil(() => d.Shown("AirDropClaim"), 3f));
        Assert.Equal((0, 3), (d.Gift, d.GiftID));
        Assert.Equal(videos, d.Store.GetInt("TotalVideo"));
    }

    [Fact]
    public void A_revealed_gun_waits_across_a_full_board_and_a_restart_and_is_shown_at_once()
    {
        // All sixteen slots taken, level 1 in the even ones and level 2 in the odd ones, so slots
        // 0 and 2 hold a pair that can merge later.
        var full = Enumerable.Range(0, 16).ToDictionary(i => i, i => 1 + i % 2);
        var d = Drop.Open(defaultId: 2, maxProp: 9, slots: full);
        d.CatchCrate();
        d.WatchVideo("AirDropVideo");
        Assert.True(d.Host.RunUntil(() => d.Shown("AirDropClaim"), 3f));
        // The default of 2 makes this 5 or 6, a level that no gun on the board has, so finding it
        // there after the restart proves that the claim placed it.
        int level = d.GiftID;
        ulong income = IncomePS.total;
        d.Tap("AirDropClaim");
        Assert.Equal(BuyHome.SlotsFull, d.Toast);
        Assert.False(d.Shown("AirDropPanel"));
        // A claim refused for lack of room must keep the saved level, or the gun would be lost;
        // the income stays as it was too.
        Assert.Equal(level, d.GiftID);
        Assert.Equal(income, IncomePS.total);

        d.Drag(0, 2); // a merge frees a slot
        var again = d.Restart();
        again.Host.Step(0.5f);
        Assert.True(again.Shown("AirDropButton"), "a waiting gift keeps the crate on the screen");
        again.Tap("AirDropCrate", 0.7f);
        // The level was saved before the restart, so the panel goes straight to the claim, with no
        // video or free opening in between.
        Assert.True(again.Shown("AirDropClaim"));
        Assert.Equal("LV. " + level, again.Label("AirDropLevelText"));
        again.Tap("AirDropClaim");
        Assert.Contains(level, again.Levels);
        Assert.Equal(0, again.GiftID);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_crate_shut()
    {
        var d = Drop.Open();
        d.CatchCrate();
        Assert.True(d.Host.RunUntil(() => Ironyard.Game.Services.Ads.AdController.reward_video_ready, 5f));
        d.Tap("AirDropVideo");
        // One second is well short of the 5.5 that WatchVideo allows, so this counts as closing
        // early.
        d.Host.Step(1f);
        d.Tap("AdClose", 0.1f);
        d.Host.Step(2f);
        // Nothing was earned, so neither saved value is set, and the panel still offers the video
        // for another try.
        Assert.Equal((0, 0), (d.Gift, d.GiftID));
        Assert.True(d.Shown("AirDropVideo"));
        Assert.False(d.Shown("AirDropClaim"));
    }
}
