using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Tests.Merge;

namespace Ironyard.Game.Tests.Effects;

/// <summary>
/// A panel's entrance and exit through the panel stack: where it ends, that a closing panel takes no
/// touch and leaves the back key to the panel under it, on frames of any length.
/// </summary>
public class PanelMotionTests
{
    private static Board Open(float frame)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 3);
        // Frames longer than the engine's usual cap: a machine too slow for the game.
        b.Host.Runtime.Clock.MaximumDeltaTime = 0.5f;
        b.Host.FrameStep = frame;
        return b;
    }

    private static (GameObject Root, Transform Card, Image Dim, CanvasGroup Group) Speed(Board b)
    {
        var root = HomeSceneManager.me!.x2speed!;
        return (root, root.Transform.Find("Card")!, root.Transform.Find("Dim")!.GameObject.GetComponent<Image>()!, root.GetComponent<CanvasGroup>()!);
    }

    /// <summary>Frames until the panels rest, counted; a slide that never ends fails here.</summary>
    private static int Settle(Board b)
    {
        int frames = 0;
        while (Settling.Moving(b.Game.Runtime) && frames < 200)
        {
            b.Host.RunFrames(1);
            frames++;
        }
        Assert.True(frames < 200, "the panels came to rest");
        return frames;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_panel_opened_and_closed_with_its_motion_ends_in_place_and_lets_touches_through_on_its_way_out(float frame)
    {
        var b = Open(frame);
        var home = HomeSceneManager.me!;
        var (root, card, dim, group) = Speed(b);
        var rest = card.Position;
        float dimAlpha = dim.Color.a;

        b.Host.Pointer.Tap("SpeedButton");
        Assert.True(HomeSceneManager.IsShown(root));
        Settle(b);
        Assert.Equal(rest, card.Position);
        Assert.Equal((dimAlpha, 1f, true), (dim.Color.a, group.Alpha, group.BlocksPointer));

        // The back key starts the exit: closed for the stack at once, and a tap goes to the board.
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.RunFrames(1);
        Assert.False(HomeSceneManager.IsShown(root));
        Assert.Null(home.Top);
        Assert.True(root.ActiveSelf, "still on its way out");
        b.Host.Pointer.Tap("ShopButton");
        Assert.True(HomeSceneManager.IsShown(home.shop), "the tap under the closing panel reached the board");
        Settle(b);
        Assert.False(root.ActiveSelf);
        Assert.Equal((1f, true), (group.Alpha, group.BlocksPointer));

        // Opened again, it comes in whole and ends where it did.
        home.Close(home.shop);
        Settle(b);
        b.Host.Pointer.Tap("SpeedButton");
        Settle(b);
        Assert.True(HomeSceneManager.IsShown(root));
        Assert.Equal(rest, card.Position);
        Assert.Equal(dimAlpha, dim.Color.a);
    }

    /// <summary>The panels that once kept their own open and close.</summary>
    public static TheoryData<string> SharedEntrancePanels => new() { "settings", "shop", "upgrade" };

    [Theory]
    [MemberData(nameof(SharedEntrancePanels))]
    public void The_settings_the_shop_and_the_upgrade_offer_come_in_and_go_out_through_the_shared_motion(string name)
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 8, [5] = 2 }, maxProp: 8, seed: s => s.SetString("Currency", "100000"));
        var home = HomeSceneManager.me!;
        var root = name switch { "settings" => home.settings!, "shop" => home.shop!, _ => home.upgrade! };
        Assert.NotNull(root.GetComponent<Ironyard.Game.Effects.PanelMotion>());
        if (name == "settings") b.Host.Pointer.Tap("SettingsButton");
        else b.Host.Pointer.Tap("ShopButton");
        if (name == "upgrade")
        {
            b.Host.Settle();
            for (int i = 0; i < 5; i++) b.Host.Pointer.Tap("BuyDefaultCoins");
        }
        Assert.True(HomeSceneManager.IsShown(root));
        b.Host.Settle();
        Assert.True(HomeSceneManager.IsShown(root));

        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.RunFrames(1);
        Assert.False(HomeSceneManager.IsShown(root));
        Assert.True(root.ActiveSelf, "still on its way out");
        // A tap under the closing panel reaches what is beneath it: the board's gun button for the
        // settings and the shop, the shop's own close button for the offer (the shop is under it).
        int guns = Ironyard.Game.Merge.Places.me!.allSlots.Count(s => s.State > 0);
        if (name == "upgrade")
        {
            Assert.True(HomeSceneManager.IsShown(home.shop));
            b.Host.Pointer.Tap("CloseShop");
            Assert.False(HomeSceneManager.IsShown(home.shop), "the tap under the closing offer reached the shop");
        }
        else
        {
            b.Host.Pointer.Tap("BuyButton");
            Assert.Equal(guns + 1, Ironyard.Game.Merge.Places.me!.allSlots.Count(s => s.State > 0));
        }
        b.Host.Settle();
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void Reopened_on_its_way_out_a_panel_comes_in_whole_and_stays_open()
    {
        var b = Open(0.25f);
        var (root, card, dim, _) = Speed(b);
        var rest = card.Position;
        b.Host.Pointer.Tap("SpeedButton");
        Settle(b);
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.RunFrames(1);
        HomeSceneManager.me!.Open(root);
        Settle(b);
        Assert.True(HomeSceneManager.IsShown(root));
        Assert.Same(root, HomeSceneManager.me.Top);
        Assert.Equal(rest, card.Position);
        Assert.True(dim.Color.a > 0.7f);
    }

    [Fact]
    public void The_back_key_pressed_during_an_exit_answers_the_panel_under_it()
    {
        var b = Open(0.25f);
        var home = HomeSceneManager.me!;
        b.Host.Pointer.Tap("QuestButton");
        Settle(b);
        home.Open(home.buyGems);
        Settle(b);
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.RunFrames(1);
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.RunFrames(1);
        Settle(b);
        Assert.False(HomeSceneManager.IsShown(home.buyGems) || HomeSceneManager.IsShown(home.quest));
        Assert.False(home.buyGems!.ActiveSelf || home.quest!.ActiveSelf);
        Assert.False(HomeSceneManager.IsShown(home.exit_), "two presses close two panels, and ask nothing");
    }
}
