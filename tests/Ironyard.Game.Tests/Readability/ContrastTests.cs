/*
 * Brings the headless game to one named screen after another and checks that its texts can be read
 * against what lies behind them. Reach turns a screen name into a running game with that screen
 * up: board screens come from the first switch, the air drop ones from a test on the name's start,
 * and the rest from a level. The theory then takes the returned runtime, makes sure the expected
 * texts are there, and asks Contrast for the failures. The last test builds a small canvas by hand
 * to check the measure itself against known colour pairs.
 */
using Ironyard.Game.Tests.Effects;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Tests.Merge;

namespace Ironyard.Game.Tests.Readability;

/// <summary>Every text on the main screens reads at a contrast of at least 4.5 to 1 against what is behind it.</summary>
public class ContrastTests
{
    /// <summary>The main screens, each reached the way a player gets there.</summary>
    public static TheoryData<string> Screens() => new()
    {
        "board", "shop", "settings", "refused purchase", "video", "new gun", "rating", "showcase", "gem offer", "upgrade offer", "reward boxes", "mega box", "wheel", "wheel spinning", "quests",
        "free guns and air drop", "air drop", "air drop gun",
        "loadout", "fight", "fight marks", "pause", "level settings", "continue offer", "won", "lost",
    };

    /// <summary>
    /// A name that no branch handles falls through to the end and comes back as a running fight,
    /// which is how "fight" itself is reached. A new entry in Screens therefore needs its own
    /// branch here, or the fight is measured under its name.
    /// </summary>
    private static Runtime Reach(string screen)
    {
        switch (screen)
        {
            case "new gun":
            case "rating":
            case "showcase":
            case "gem offer":
            {
                // Two level 8 guns side by side with 8 as the best level: merging them gives level
                // 9, a new best, which brings up the reveal that the theory knows by "LV. 9".
                var b = Board.Open(new Dictionary<int, int> { [0] = 8, [1] = 8, [5] = 2 }, maxProp: 8);
                if (screen is "new gun" or "rating")
                {
                    b.Drag(0, 1);
                    b.Host.Step(1.3f);
                    // The rating prompt follows the reveal, so it needs the same merge first and
                    // then the OK tap.
                    if (screen == "rating") b.Host.Pointer.Tap("RevealOk");
                }
                if (screen == "showcase") b.Host.Pointer.Tap("SelectSlot");
                if (screen == "gem offer") b.Host.Pointer.Tap("GemPlus");
                b.Host.Step(0.5f);
                return b.Game.Runtime;
            }
            case "upgrade offer":
            {
                // Enough coins for the five purchases below; the offer is expected only after
                // them, and the assertion stops the test if it did not open.
                var b = Board.Open(new Dictionary<int, int> { [0] = 8, [5] = 2 }, maxProp: 8, seed: s => s.SetString("Currency", "100000"));
                b.Host.Pointer.Tap("ShopButton");
                b.Host.Settle(); // the rows start, the sheet slides up
                for (int i = 0; i < 5; i++) b.Host.Pointer.Tap("BuyDefaultCoins");
                b.Host.Step(2f); // every part shown
                Assert.True(b.Game.Runtime.Find("UpgradeNo") is { ActiveInHierarchy: true }, "the offer is open");
                return b.Game.Runtime;
            }
            case "board":
            case "shop":
            case "settings":
            case "refused purchase":
            case "video":
            case "reward boxes":
            case "mega box":
            case "wheel":
            case "wheel spinning":
            case "quests":
            {
                var b = Board.Open(new Dictionary<int, int> { [0] = 3, [1] = 3, [5] = 2 }, maxProp: 8,
                    seed: s =>
                    {
                        // Three coins leave the purchase short, so the tap on BuyButton is refused
                        // and the refusal can be measured; the other screens get 250.
                        s.SetString("Currency", screen == "refused purchase" ? "3" : "250");
                        s.SetInt("TotalKill", 40); // a claimable row, its CLAIM button on show
                    });
                if (screen == "shop") b.Host.Pointer.Tap("ShopButton");
                if (screen == "settings") b.Host.Pointer.Tap("SettingsButton");
                if (screen == "quests") b.Host.Pointer.Tap("QuestButton");
                if (screen == "refused purchase") b.Host.Pointer.Tap("BuyButton");
                if (screen is "reward boxes" or "mega box")
                {
                    // Puts the box's saved start 20000 seconds back, past its wait of 18000, so
                    // that it is ready when the gift panel opens.
                    if (screen == "mega box") Game.Platform.SavedKeys.MegaBox.WriteInt(Game.Core.Progress.EnergyFill.TotalSeconds() - 20000);
                    b.Host.Pointer.Tap("GiftButton");
                    b.Host.Step(0.3f);
                    if (screen == "mega box")
                    {
                        b.Host.Pointer.Tap("OpenButton");
                        b.Host.Step(4f); // every card turned up
                    }
                }
                // The prefix takes in both "wheel" and "wheel spinning", so the spinning case
                // below starts with the wheel already open.
                if (screen.StartsWith("wheel", StringComparison.Ordinal)) b.Host.Pointer.Tap("WheelButton");
                if (screen == "wheel spinning")
                {
                    // Grants the one spin that the tap on SpinFree uses up; the half second before
                    // the tap lets the open wheel take it in.
                    Game.Rewards.Wheel.WheelManager.total = 1;
                    b.Host.Step(0.5f);
                    b.Host.Pointer.Tap("SpinFree");
                    b.Host.Step(0.5f);
                }
                if (screen == "video")
                {
                    // A video is not ready the moment the board opens, so time has to run before
                    // one can be shown.
                    Assert.True(b.Host.RunUntil(() => Game.Services.Ads.AdController.reward_video_ready, 3f));
                    Game.Services.Ads.AdController.Me!.ShowRewardVideo(null);
                    b.Host.Step(2f);
                }
                b.Host.Step(0.5f); // panels and toasts done popping in
                return b.Game.Runtime;
            }
        }
        // All three air drop screens share the wait for the crate and part ways afterwards: the
        // first stays on the board, the second opens the panel, the third goes on to the revealed
        // gun.
        if (screen.StartsWith("free guns") || screen.StartsWith("air drop"))
        {
            var b = Board.Open(new Dictionary<int, int> { [0] = 3, [1] = 3, [5] = 2 }, maxProp: 8,
                seed: s => s.SetString("freeItemData", "4 4 4"));
            // The crate comes after about a minute of play, so 70 seconds leaves some room.
            Assert.True(b.Host.RunUntil(() => b.Game.Runtime.Find("AirDropButton") is { ActiveInHierarchy: true }, 70f), "the crate came");
            b.Host.Step(3f);
            if (screen != "free guns and air drop")
            {
                b.Host.Pointer.Tap("AirDropCrate");
                b.Host.Step(0.7f);
            }
            if (screen == "air drop gun")
            {
                Assert.True(b.Host.RunUntil(() => Game.Services.Ads.AdController.reward_video_ready, 5f));
                b.Host.Pointer.Tap("AirDropVideo");
                // The video has to run its length before it is closed, since closing it early
                // earns no gun and the claim button would not appear.
                b.Host.Step(5.5f);
                b.Host.Pointer.Tap("AdClose");
                Assert.True(b.Host.RunUntil(() => b.Game.Runtime.Find("AirDropClaim") is { ActiveInHierarchy: true }, 4f), "the gun is revealed");
            }
            b.Host.Step(0.5f);
            return b.Game.Runtime;
        }
        // With no video to be had the continue offer shows its note under the faded button.
        var level = new LevelFixture(videos: screen != "continue offer").Define(3, new LevelSpec { Waves = new[] { new[] { 10, 10 } } }).Open(3);
        // The loadout is what shows before the fight begins, so it is taken before Begin.
        if (screen == "loadout") return Settled(level);
        level.Begin();
        level.Host.Step(1.5f);
        switch (screen)
        {
            case "pause":
                level.Host.Pointer.Tap("PauseButton");
                break;
            case "level settings":
                level.Host.Pointer.Tap("PauseButton");
                level.Host.Pointer.Tap("SettingsButton");
                break;
            case "fight marks":
            {
                // A damage number and a launcher's countdown tag, as the fight shows them over the 3D view.
                var view = Engine.Rendering.Camera.Main!.Transform;
                // A bare object is enough for the countdown tag to follow. It stands 12 units
                // ahead of the camera and 2 to the right, while the hit number goes 10 straight
                // ahead, so both are in view and apart.
                var launcher = new GameObject("Launcher");
                level.Runtime.Add(launcher);
                launcher.Transform.Position = view.Position + view.Forward * 12f + view.Right * 2f;
                Game.Level.TimerManager.me!.Create(launcher.Transform, 7f);
                Game.Level.GamePlayManager.me!.Create(view.Position + view.Forward * 10f, Game.Combat.Weapons.Weapon.HitNumberText(17));
                // Kept short and returned without Settled, because the theory looks for "[00:07]"
                // and more time would run the seven second countdown on.
                level.Host.Step(0.2f);
                return level.Runtime;
            }
            case "continue offer":
                // One shot worth the player's whole health brings him down at once, which leads to
                // the continue offer.
                level.Shown[0].Shoot(level.Player.health);
                break;
            case "won":
                // The level was defined with a single wave, so clearing it wins the fight.
                level.ClearWave();
                Assert.True(level.Host.RunUntil(() => level.Manager.gameOverUI!.ActiveSelf, 5f), "the win panel should open");
                level.Host.Step(2f);
                break;
            case "lost":
                level.Shown[0].Shoot(level.Player.health);
                // Defeat leads to the continue offer first; the failure panel opens only once that
                // is declined.
                level.Host.Pointer.Tap("NoThanksButton");
                Assert.True(level.Host.RunUntil(() => level.Manager.gameOverUI!.ActiveSelf, 5f), "the failure panel should open");
                level.Host.Step(2f);
                break;
        }
        return Settled(level);
    }

    /// <summary>
    /// Gives panels half a second to finish moving before their texts are measured.
    /// </summary>
    private static Runtime Settled(LevelFixture level)
    {
        level.Host.Step(0.5f);
        return level.Runtime;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_on_the_screen_meets_the_contrast_rule(string screen)
    {
        var runtime = Reach(screen);
        var measured = Contrast.Measure(runtime);
        // A screen with no texts would have no failures either, so this keeps an empty or unopened
        // screen from passing.
        Assert.True(measured.Count >= 3, $"the {screen} should show texts to read, found {measured.Count}");
        if (screen == "continue offer") Assert.Contains(measured, f => f.Text == Game.Services.Ads.VideoRefusal.NotReady);
        // These screens are told apart by a text of their own, which proves that Reach got there
        // and not merely to the board beneath.
        string? title = screen switch { "new gun" => "LV. 9", "rating" => "RATE NOW", "showcase" => "ALL GUNS", "gem offer" => "FREE GEMS", _ => null };
        if (title != null) Assert.Contains(measured, f => f.Text == title);
        if (screen == "fight marks")
        {
            Assert.Contains(measured, f => f.Text == "17");
            Assert.Contains(measured, f => f.Text == "[00:07]");
        }
        var failures = Contrast.Failures(runtime);
        Assert.True(failures.Count == 0, $"on the {screen}:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// Four labels with known colours pin the measure down from both sides: two must fail the rule
    /// and two must pass it.
    /// </summary>
    [Fact]
    public void The_measure_tells_readable_text_from_unreadable()
    {
        var runtime = new Engine.Hosting.HeadlessHost(1).Runtime;
        var canvas = Canvas.Create("Test");
        void Label(string text, Color face, Color letters, float outline, float x)
        {
            var plate = GameObject.CreateUi("Plate", canvas.Transform);
            ((RectTransform)plate.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 0), new(200, 100));
            // A clear face gets no image at all, so the label has nothing of the canvas behind it,
            // like text drawn straight over the 3D view.
            if (face.a > 0f) plate.AddComponent(new Image { Color = face });
            var label = GameObject.CreateUi("Label", plate.Transform);
            ((RectTransform)label.Transform).Stretch();
            label.AddComponent(new Text { Value = text, FontSize = 40, Color = letters, OutlineWidth = outline, OutlineColor = Color.Hex("#1b1f2a") });
        }
        Label("white on gold", Color.Hex("#ffc93c"), Color.white, 4f, -400); // an edge does not stand for the face behind
        Label("ink on gold", Color.Hex("#ffc93c"), Color.Hex("#2a1c00"), 0f, -150);
        Label("bare over the view", Color.clear, Color.white, 0f, 100);
        Label("edged over the view", Color.clear, Color.white, 6f, 350);
        runtime.Add(canvas);
        runtime.RunFrame(0f);

        // Keyed by the text, so each label needs wording of its own; a repeated one would throw
        // here.
        var byText = Contrast.Measure(runtime).ToDictionary(f => f.Text, f => f.Ratio);
        // White has a luminance of 1 and this gold about 0.63, so the ratio is 1.05 / 0.68, about
        // 1.5. Counting the dark edge as the background would lift it far above 1.7.
        Assert.InRange(byText["white on gold"], 1.0, 1.7);
        Assert.True(byText["ink on gold"] > 10, $"ink on gold is {byText["ink on gold"]:0.00}");
        // With neither a plate nor an edge there is nothing to vouch for the text, so it gets the
        // lowest ratio there is.
        Assert.Equal(1.0, byText["bare over the view"]);
        Assert.True(byText["edged over the view"] > 12, $"white on its dark edge is {byText["edged over the view"]:0.00}");
        // The two are the white on gold and the bare label; the others stand above 10 and 12, well
        // over 4.5.
        Assert.Equal(2, Contrast.Failures(runtime).Count);
    }
}
