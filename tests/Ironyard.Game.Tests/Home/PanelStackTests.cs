using Ironyard.Game.Tests.Effects;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Tests.Merge;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Tests.Home;

/// <summary>
/// The merge screen's panels and its back key: which panel a press answers, that a panel takes every
/// touch meant for what lies under it, what is drawn over what, and the quit question.
/// </summary>
public class PanelStackTests
{
    /// <summary>
    /// The board with stand-ins for the panels that are not built yet: each a dimmed full-screen panel
    /// that shows itself, as a dialog popping up would, and whose back-key answer is logged and hides it.
    /// </summary>
    private sealed class Screen
    {
        public readonly Board Board = Board.Open(new Dictionary<int, int> { [0] = 1, [1] = 2 }, maxProp: 2);
        public readonly HomeSceneManager Home;
        public readonly List<string> Answers = new();

        public Screen()
        {
            Home = HomeSceneManager.me!;
            Home.offline = StandIn("offline");
            Home.xpReward = StandIn("xpReward");
            Home.airDrop = StandIn("airDrop");
            Home.upgrade = StandIn("upgrade");
            Home.showcase = StandIn("showcase");
            Home.buyGems = StandIn("buyGems");
            Home.gift = StandIn("gift");
            Home.reward = StandIn("reward");
            Home.rewardBack = Ui.Element("RewardBack", Home.reward.Transform, new(0.5f, 0f), new(0.5f, 0.5f), new(0, 200), new(300, 120)).Panel(Palette.Red).GameObject;
            Home.rewardBack.SetActive(false);
            Home.claimOffline = Answer("claimOffline", Home.offline);
            Home.claimXp = Answer("claimXp", Home.xpReward);
            Home.stopAirDrop = Answer("stopAirDrop", Home.airDrop);
            Home.cancelUpgrade = Answer("cancelUpgrade", Home.upgrade);
            Board.Host.RunFrames(1);
        }

        private GameObject StandIn(string name)
        {
            var go = Ui.Stretched(name, Home.Transform);
            go.Panel(Color.Hex("#000000c0"));
            go.SetActive(false);
            return go;
        }

        private Action Answer(string name, GameObject panel) => () =>
        {
            Answers.Add(name);
            panel.SetActive(false);
        };

        /// <summary>The open panels from the bottom up, by their names in the back-key table.</summary>
        public string Open()
        {
            var open = new List<(int Sibling, string Name)>();
            foreach (var c in HomeSceneManager.BackOrder)
                if (c.Panel(Home) is { } p && HomeSceneManager.IsShown(p)) open.Add((p.Transform.SiblingIndex, c.Name));
            return open.Count == 0 ? "bare" : string.Join("+", open.OrderBy(o => o.Sibling).Select(o => o.Name));
        }

        public void Play(string steps, List<string> log)
        {
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var (verb, arg) = step.Split(':') is [var v, var a] ? (v, a) : (step, "");
                switch (verb)
                {
                    case "tap": Board.Host.Pointer.Tap(arg); Board.Host.Step(0.3f); break;
                    // Panels appearing in one frame, as a start-up's offline earnings and level-up would.
                    case "show":
                        foreach (var name in arg.Split('+')) Field(name).SetActive(true);
                        Board.Host.RunFrames(1);
                        break;
                    case "esc":
                        Answers.Clear();
                        Board.Host.Pointer.PressKey(Key.Escape);
                        Board.Host.Step(0.3f);
                        log.Add((Answers.Count > 0 ? string.Join(",", Answers) + ":" : "") + Open());
                        break;
                    default: throw new ArgumentException(step);
                }
            }
        }

        private GameObject Field(string name) => name switch
        {
            "rewardBack" => Home.rewardBack!,
            _ => HomeSceneManager.BackOrder.Single(c => c.Name == name).Panel(Home)!,
        };
    }

    [Theory]
    // A bare board asks before quitting; a second press takes the question back.
    [InlineData("esc esc", "exit_ ; bare")]
    // The settings opened over the shop close first, then the shop, then the question comes.
    [InlineData("tap:ShopButton tap:SettingsButton esc esc esc", "shop ; bare ; exit_")]
    // A level-up popping up over the settings is claimed first; the next press hides the settings.
    [InlineData("tap:SettingsButton show:xpReward esc esc", "claimXp:settings ; bare")]
    // Two panels appearing together stack by the table: the level-up over the offline earnings.
    [InlineData("show:offline+xpReward esc esc", "claimXp:offline ; claimOffline:bare")]
    // A reward-box result whose close button is not shown yet ignores the key, and so does what lies under it.
    [InlineData("show:gift show:reward esc esc show:rewardBack esc esc", "gift+reward ; gift+reward ; gift ; bare")]
    // Answered panels: the upgrade offer over the shop is cancelled, the air drop stopped, the showcase hidden.
    [InlineData("tap:ShopButton show:upgrade esc esc", "cancelUpgrade:shop ; bare")]
    [InlineData("show:airDrop esc show:showcase esc", "stopAirDrop:bare ; bare")]
    // The gem shop opened from inside the shop closes back to the shop.
    [InlineData("tap:ShopButton show:buyGems esc esc", "shop ; bare")]
    public void The_back_key_answers_the_panel_on_top_one_panel_a_press(string steps, string expected)
    {
        var screen = new Screen();
        var log = new List<string>();
        screen.Play(steps, log);
        Assert.Equal(expected, string.Join(" ; ", log));
    }

    [Fact]
    public void A_panel_with_no_answer_set_is_hidden_by_the_back_key()
    {
        var screen = new Screen();
        screen.Home.claimXp = null;
        var log = new List<string>();
        screen.Play("show:xpReward esc", log);
        Assert.Equal("bare", log.Single());
    }

    /// <summary>How a player opens each panel the screen has; a new panel adds its way here.</summary>
    private static readonly Dictionary<string, Action<Board>> Openers = new()
    {
        ["shop"] = b => b.Host.Pointer.Tap("ShopButton"),
        ["settings"] = b => b.Host.Pointer.Tap("SettingsButton"),
        ["exit_"] = b => b.Host.Pointer.PressKey(Key.Escape),
        // The board below has the twins 4 + 4 in slots 2 and 3: their merge is a new best level 5.
        ["merge"] = b => b.Drag(2, 3),
        ["rateUs"] = b =>
        {
            b.Drag(2, 3);
            b.Host.Step(1.2f);
            b.Host.Pointer.Tap("RevealOk");
        },
        ["showcase"] = b => b.Host.Pointer.Tap("SelectSlot"),
        ["buyGems"] = b => b.Host.Pointer.Tap("GemPlus"),
        ["x2speed"] = b => b.Host.Pointer.Tap("SpeedButton"),
        ["spin"] = b => b.Host.Pointer.Tap("WheelButton"),
        ["quest"] = b => b.Host.Pointer.Tap("QuestButton"),
        // The fifth purchase of the default gun in the shop (best level 4 is three above it).
        ["upgrade"] = b =>
        {
            b.Host.Pointer.Tap("ShopButton");
            b.Host.Settle(); // the rows start, the sheet slides up
            for (int i = 0; i < 5; i++) b.Host.Pointer.Tap("BuyDefaultCoins");
        },
        // These two open themselves (a start after time away, a full experience bar): their owners' own opening steps.
        ["offline"] = b => Ironyard.Game.Core.Progress.OfflineEarning.me!.Offer(500),
        ["xpReward"] = b => Ironyard.Game.Core.Progress.XP.me!.ShowXPReward(),
        ["gift"] = b => b.Host.Pointer.Tap("GiftButton"),
        ["miniReward"] = b => OpenReadyBox(b, Ironyard.Game.Platform.SavedKeys.MiniBox),
        ["classicReward"] = b => OpenReadyBox(b, Ironyard.Game.Platform.SavedKeys.ClassicBox),
        ["reward"] = b => OpenReadyBox(b, Ironyard.Game.Platform.SavedKeys.MegaBox),
        // The crate comes down a minute after the screen starts (or after it was last caught); tap it.
        ["airDrop"] = b =>
        {
            Assert.True(b.Host.RunUntil(() => b.Game.Runtime.Find("AirDropButton") is { ActiveInHierarchy: true }, 130f), "the crate came");
            b.Host.Step(3f);
            b.Host.Pointer.Tap("AirDropCrate");
        },
    };

    /// <summary>A box whose wait began a day ago, opened from the gift panel.</summary>
    private static void OpenReadyBox(Board b, Ironyard.Game.Platform.SavedKey key)
    {
        key.WriteInt(Ironyard.Game.Core.Progress.EnergyFill.TotalSeconds() - 90000);
        if (!HomeSceneManager.IsShown(HomeSceneManager.me!.gift)) b.Host.Pointer.Tap("GiftButton");
        b.Host.Step(0.3f);
        b.Host.Pointer.Tap("OpenButton");
    }

    public static TheoryData<string> PanelNames() => new(Openers.Keys);

    [Fact]
    public void Every_panel_the_screen_has_is_in_the_touch_test()
    {
        Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 1);
        var built = HomeSceneManager.BackOrder.Where(c => c.Panel(HomeSceneManager.me!) != null).Select(c => c.Name).ToList();
        Assert.Equal(built.OrderBy(n => n), Openers.Keys.OrderBy(n => n));
        Assert.All(built, n => Assert.Same(HomeSceneManager.me!.Transform, HomeSceneManager.BackOrder.Single(c => c.Name == n).Panel(HomeSceneManager.me!)!.Transform.Parent));
    }

    /// <summary>Every button whose centre lies under an open panel (and outside it), tapped there.</summary>
    [Theory]
    [MemberData(nameof(PanelNames))]
    public void No_button_under_an_open_panel_takes_a_tap(string panelName)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1, [1] = 1, [2] = 4, [3] = 4 }, maxProp: 4,
            seed: s => s.SetString("Currency", "100000"));
        var home = HomeSceneManager.me!;
        var panel = HomeSceneManager.BackOrder.Single(c => c.Name == panelName).Panel(home)!;
        void OpenIt()
        {
            if (HomeSceneManager.IsShown(panel)) return;
            Openers[panelName](b);
            b.Host.Step(0.3f);
            Assert.True(HomeSceneManager.IsShown(panel), $"{panelName} opened");
        }

        OpenIt();
        int Guns() => Ironyard.Game.Merge.Places.me!.allSlots.Count(s => s.State > 0);
        var covered = ((RectTransform)panel.Transform).CanvasRect;
        var under = b.All<Button>()
            .Where(x => x.GameObject.ActiveInHierarchy && !x.Transform.IsChildOf(panel.Transform)
                && covered.Contains(((RectTransform)x.Transform).CanvasRect.Center))
            .ToList();
        Assert.Contains(under, x => x.GameObject.Name == "PlayButton");
        // A box that hands out guns queues them, and the free button stands in for BUY.
        Assert.Contains(under, x => x.GameObject.Name is "BuyButton" or "FreeButton");
        if (panelName != "shop") Assert.Contains(under, x => x.GameObject.Name == "SettingsButton");
        else Assert.DoesNotContain(under, x => x.GameObject.Name == "SettingsButton"); // the header stays in reach

        foreach (var button in under)
        {
            // Opened again first: a panel's own opener may be one of the buttons under it.
            OpenIt();
            int onBoard = Guns();
            int clicks = 0;
            button.AddListener(() => clicks++);
            b.Host.Pointer.Tap(((RectTransform)button.Transform).CanvasRect.Center);
            b.Host.Step(0.3f); // a tap on a dim closes its panel: let it finish before the next
            Assert.True(clicks == 0, $"{button.GameObject.Name} took a tap under the open {panelName}");
            // Nothing was bought, unless the tap fell on the panel's own answer (the upgrade offer's
            // decline places the gun bought) and closed it.
            if (HomeSceneManager.IsShown(panel)) Assert.Equal(onBoard, Guns());
        }
        // Nor do the board's slots take a drag: the twins in slots 0 and 1 stay apart.
        OpenIt();
        int beforeDrag = Guns();
        b.Drag(0, 1);
        Assert.Equal((1, 1), (b.State(0), b.State(1)));
        Assert.Equal("Merge", b.Game.Scene);
        Assert.Equal(beforeDrag, Guns()); // nothing was bought
    }

    /// <summary>Index in the frame's interface draws of the first text draw that passes the test.</summary>
    private static int TextIndex(RenderFrame frame, Func<string, bool> match)
    {
        for (int i = 0; i < frame.Ui.Count; i++)
            if (frame.Ui[i].Text is { } t && match(t)) return i;
        return -1;
    }

    /// <summary>Index of the first flat (untextured) shape drawn over exactly this rectangle: a dim.</summary>
    private static int FlatIndex(RenderFrame frame, Rect rect)
    {
        for (int i = 0; i < frame.Ui.Count; i++)
            if (frame.Ui[i] is { Text: null, Texture: null } d && d.Rect.Equals(rect)) return i;
        return -1;
    }

    [Fact]
    public void A_payout_floats_under_the_settings_dim_and_under_a_toast()
    {
        var full = Enumerable.Range(0, 16).ToDictionary(i => i, _ => 1);
        var b = Board.Open(full, maxProp: 1, seed: s => s.SetString("Currency", "1000"));
        b.Host.Pointer.Tap("BuyButton"); // refused: "GUN SLOTS ARE FULL!"
        b.Host.Pointer.Tap("SettingsButton");
        var frame = new RenderFrame();
        int floating = -1, toast = -1, dim = -1;
        for (int i = 0; i < 60 && (floating < 0 || toast < 0); i++)
        {
            b.Host.RunFrames(1);
            frame.Clear();
            b.Game.Runtime.BuildFrame(frame);
            floating = TextIndex(frame, t => t.StartsWith('+'));
            toast = TextIndex(frame, t => t == "GUN SLOTS ARE FULL!");
            dim = FlatIndex(frame, ((RectTransform)b.Game.Runtime.Find("SettingsDim")!.Transform).CanvasRect);
        }
        Assert.True(floating >= 0, "a payout floated meanwhile");
        Assert.True(toast >= 0, "the refusal's toast is on screen");
        Assert.True(dim >= 0, "the settings dim is drawn");
        Assert.True(floating < dim, "the payout is drawn under the settings panel's dim");
        Assert.True(dim < toast, "the toast is drawn over the panel");
    }

    [Fact]
    public void The_quit_question_stays_on_no_and_ends_the_game_on_yes()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 1, seed: s => s.SetString("Currency", "100"));
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.2f);
        Assert.True(b.Game.Runtime.Find("QuitPanel") != null, "the question is asked");
        b.Host.Pointer.Tap("StayButton");
        Assert.Null(b.Game.Runtime.Find("QuitPanel"));
        Assert.False(b.Game.Runtime.QuitRequested);

        b.Host.Pointer.Tap("BuyButton");
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.2f);
        b.Host.Pointer.Tap("QuitButton");
        Assert.True(b.Game.Runtime.QuitRequested);
        Assert.Equal(2, Enumerable.Range(0, 16).Count(i => b.Store.GetInt("SlotState" + i) > 0)); // the purchase before it is kept
        long frame = b.Game.Runtime.Clock.FrameCount;
        b.Host.Step(1f);
        Assert.Equal(frame, b.Game.Runtime.Clock.FrameCount); // the loop has ended
    }

    [Fact]
    public void The_bottom_row_lines_up_with_the_slots_above_and_nothing_in_it_overlaps()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 1);
        Rect R(string name) => ((RectTransform)b.Game.Runtime.Find(name)!.Transform).CanvasRect;
        var (shop, play, recycle, selected) = (R("ShopButton"), R("PlayButton"), R("RecycleSlot"), R("SelectSlot"));
        Assert.Null(b.Game.Runtime.Find("LevelListButton")); // the designer's level list is off
        Assert.True(shop.XMax < play.X, $"SHOP {shop} clear of PLAY {play}");
        Assert.Equal((recycle.X, recycle.XMax), (shop.X, shop.XMax));
        Assert.Equal(selected.XMax, play.XMax, 1); // PLAY takes the level list's place
        Assert.True(play.YMax < recycle.Y, "the row sits below the slots");
    }
}
