using Ironyard.Game.Tests.Effects;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Effects;
using Ironyard.Game.Platform.Ads;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.UI;
using Ironyard.Game.Merge.Shop;

namespace Ironyard.Game.Tests.Merge;

/// <summary>A tap on something that cannot be done now says why, and an unusable button looks it.</summary>
public class RefusalTests
{
    /// <summary>An empty board (nothing earns) with 3 coins and no gems, best level 8 (default level 2; the video row is level 5).</summary>
    private static Board Poor(AdMode ads = AdMode.NoFill)
    {
        var store = new Game.Platform.MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("MaxProp", 8);
        store.SetString("Currency", "3");
        store.SetString("Gems", "0");
        return Board.Open(store, () => AdController.ServiceFactory = rt => new SimulatedAdService(rt, ads));
    }

    private static void OpenShop(Board b)
    {
        b.Host.Pointer.Tap("ShopButton");
        b.Host.Settle(); // the sheet slides up
    }

    private static Button ButtonOf(Board b, string name) => b.Game.Runtime.Find(name)!.GetComponent<Button>()!;

    private static int Guns() => Game.Merge.Places.me!.allSlots.Count(s => s.State > 0);

    [Theory]
    [InlineData("BuyButton", BuyHome.NotEnoughCoins)]
    [InlineData("BuyGems", BuyHome.NotEnoughGems)]
    [InlineData("BuyVideo", VideoRefusal.NotReady)]
    public void A_refused_purchase_plays_the_refused_cue_shakes_and_says_why_and_buys_nothing(string button, string reason)
    {
        var b = Poor();
        if (button != "BuyButton") OpenShop(b);
        b.Host.Step(1f);
        var target = ButtonOf(b, button);
        Assert.False(target.Interactable);
        var rect = (RectTransform)target.Transform;
        var home = rect.AnchoredPosition;
        b.Game.Runtime.Audio.RecentlyPlayed.Clear();

        b.Host.Pointer.Tap(button);
        b.Host.Step(0.05f);

        Assert.Equal(reason, b.Toast);
        Assert.Contains("Cues/Refused", b.Game.Runtime.Audio.RecentlyPlayed);
        Assert.DoesNotContain("Cues/Tap", b.Game.Runtime.Audio.RecentlyPlayed);
        Assert.NotEqual(home, rect.AnchoredPosition); // shaking
        Assert.Equal((3UL, 0UL, 0), (CurrencyManager.Value, GemsManager.Value, Guns()));
        b.Host.Step(Refusal.ShakeSeconds);
        Assert.Equal(home, rect.AnchoredPosition); // settled where it was
    }

    [Fact]
    public void Tapping_a_refused_button_again_and_again_shows_its_reason_once()
    {
        var b = Poor();
        for (int i = 0; i < 4; i++) b.Host.Pointer.Tap("BuyButton");
        Assert.Equal(BuyHome.NotEnoughCoins, b.Toast);
        Assert.Empty(MessageSystem.me!.remain);
    }

    [Fact]
    public void An_unusable_button_fades_as_a_whole_and_comes_back_when_it_can_be_used()
    {
        var b = Poor();
        var group = ButtonOf(b, "BuyButton").GetComponent<CanvasGroup>()!;
        Assert.Equal(DisabledLook.DisabledAlpha, group.Alpha);
        CurrencyManager.Value = 500;
        Assert.Equal(1f, group.Alpha);
        b.Host.Pointer.Tap("BuyButton");
        Assert.Equal(1, Guns());
        Assert.Null(b.Toast);
    }

    [Fact]
    public void A_video_that_fails_to_play_says_so_and_the_video_button_then_gives_that_reason()
    {
        var b = Poor(AdMode.Fail);
        OpenShop(b);
        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 3f));
        b.Host.Pointer.Tap("BuyVideo");
        b.Host.RunFrames(3);
        Assert.Equal(VideoRefusal.CouldNotShow, b.Toast);
        Assert.Equal(0, Guns());

        Assert.False(ButtonOf(b, "BuyVideo").Interactable); // the next video is still loading
        Assert.Equal(VideoRefusal.CouldNotShow, VideoRefusal.Reason());
        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 3f));
        Assert.Equal(VideoRefusal.NotReady, VideoRefusal.Reason()); // a fresh video loaded: the failure is forgotten
    }
}
