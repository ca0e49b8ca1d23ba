using Ironyard.Engine.Platform;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Tests.Merge;

/// <summary>The gem offer opened from the "+" on the gem pill: gems for a watched video.</summary>
public class GemShopTests
{
    private static string? Amount(Board b) => b.Game.Runtime.Find("GemAmount")?.GetComponent<Text>()?.Value;

    private static void Open(Board b)
    {
        b.Host.Pointer.Tap("GemPlus");
        b.Host.Step(0.3f);
        Assert.True(HomeSceneManager.IsShown(HomeSceneManager.me!.buyGems), "the + on the gem pill opens the gem offer");
    }

    [Fact]
    public void The_offer_is_the_gun_three_levels_above_the_default_and_follows_it()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 1);
        Assert.Equal(1, BuyHome.id);
        Open(b);
        Assert.Equal(CurrencyManager.SLong(GunDiscription.Price(4)), Amount(b));
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.3f);
        Assert.False(HomeSceneManager.IsShown(HomeSceneManager.me!.buyGems));

        BuyHome.id = 9;
        Open(b);
        Assert.Equal(CurrencyManager.SLong(GunDiscription.Price(12)), Amount(b));
        // Near the top of the catalogue the offer is the top gun's worth.
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.3f);
        BuyHome.id = 45;
        Open(b);
        Assert.Equal(CurrencyManager.SLong(GunDiscription.Price(GunDiscription.TopLevel)), Amount(b));
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_gems_once_and_counts_once()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 1 }, maxProp: 1, seed: s => s.SetInt("DefaultID", 3));
        Open(b);
        ulong offer = GunDiscription.Price(6), before = GemsManager.Value;
        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 8f), "a video should load");
        b.Host.RunFrames(1);

        // Closed early: nothing.
        b.Host.Pointer.Tap("GemVideoButton");
        b.Host.Step(1f);
        b.Host.Pointer.Tap("AdClose");
        b.Host.RunFrames(3);
        Assert.Equal(before, GemsManager.Value);

        // Watched, with a second tap on the button while the video plays.
        Assert.True(b.Host.RunUntil(() => AdController.reward_video_ready, 8f));
        b.Host.RunFrames(1);
        b.Host.Pointer.Tap("GemVideoButton");
        b.Host.Step(0.5f);
        b.Host.Pointer.Tap("GemVideoButton");
        b.Host.Step(6f);
        b.Host.Pointer.Tap("AdClose");
        b.Host.Step(3f);
        Assert.Equal(before + offer, GemsManager.Value);
        Assert.Equal((before + offer).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Store.GetString("Gems"));
        Assert.Equal(1, b.Store.GetInt("TotalVideo"));
    }
}
