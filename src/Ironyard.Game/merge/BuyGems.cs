using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Merge.Shop;

namespace Ironyard.Game.Merge;

/// <summary>
/// The gem offer: gems for a rewarded video, as many as the gun three levels above the shop's
/// default gun is worth, so the offer grows with the player.
/// </summary>
public sealed class BuyGems : Component
{
    public Text? amount;
    /// <summary>The offered gems, worked out each time the panel shows.</summary>
    public ulong price;
    /// <summary>Start and end of the gem flight.</summary>
    public Transform? ori, dest;

    /// <summary>What the video being watched pays: the offer as it stood when the player asked for it.</summary>
    private ulong promised;

    /// <summary>The offer for a default gun level: the price of the gun three levels up (the top gun at the top).</summary>
    public static ulong Offer(int defaultLevel)
    {
        if (GunDiscription.Count == 0) return 0;
        return GunDiscription.Price(Math.Clamp(defaultLevel + 3, 1, GunDiscription.Count));
    }

    protected override void OnShown()
    {
        price = Offer(BuyHome.id);
        if (amount != null) amount.Value = CurrencyManager.SLong(price);
    }

    /// <summary>The video button.</summary>
    public void Buy()
    {
        var ads = AdController.Me;
        if (ads == null || !AdController.reward_video_ready) return;
        promised = price;
        ads.ShowRewardVideo(Action);
    }

    /// <summary>The completed video's reward.</summary>
    public void Action()
    {
        BoardLinks.CountVideo();
        GemsManager.wait = 0.5f;
        GemsManager.tuneCount = 3;
        GemsManager.Add(promised);
        if (ori != null && dest != null) BoardLinks.GemsFlight?.Invoke(ori.Position, dest.Position);
        promised = 0;
    }
}
