using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Toasts;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Rewards.Wheel;

namespace Ironyard.Game.Rewards.Boxes;

/// <summary>
/// A box's result panel. <see cref="Pay"/> (called by the box's claim, never by showing the panel)
/// pays everything at once and starts the presentation: the cards turn up one by one, each with its
/// card sound, the coins and then the gems fly to their balances, and the close button shows when
/// it is over. The back key leaves the panel alone until then.
/// </summary>
public abstract class RewardProvider : Component
{
    public const float FirstCard = 0.5f, NextCard = 0.6666667f, CoinFlight = 0.8333333f, GemFlight = 1.5f;

    // Scene data.
    public Image? img;
    public Text? lvl, coinAmount, diamondAmount;
    public Transform? coinSlot, gemsSlot;
    /// <summary>The cards in the order they turn up.</summary>
    public List<GameObject> cards = new();
    public GameObject? closeButton;

    // Presentation.
    public float wait, wait2, wait3;
    public int count;

    /// <summary>Income seconds paid in coins.</summary>
    protected abstract ulong CoinSeconds { get; }
    /// <summary>Levels above the default gun whose price is paid in gems.</summary>
    protected abstract int GemLevelsUp { get; }
    /// <summary>Guns of one level above the default gun; 0 for none.</summary>
    protected virtual int Guns => 0;

    /// <summary>The last card sound's index: one sound a card.</summary>
    private int LastCard => cards.Count > 0 ? cards.Count - 1 : 0;

    public ulong paidCoins, paidGems;
    public int gunLevel;

    public static int GunLevel() => Math.Min(BuyHome.id + 1, GunDiscription.TopLevel);

    public void Pay()
    {
        paidCoins = Money.Multiply(IncomePS.total, CoinSeconds);
        CurrencyManager.wait = 1.35f;
        CurrencyManager.tuneCount = 3;
        CurrencyManager.Add(paidCoins);
        if (coinAmount != null) coinAmount.Value = CurrencyManager.SLong(paidCoins);

        // The gem level stays inside the catalogue for the highest default guns.
        int gemLevel = Math.Min(BuyHome.id + GemLevelsUp, Math.Max(1, GunDiscription.Count));
        paidGems = GunDiscription.Count > 0 ? GunDiscription.Price(gemLevel) : 0;
        GemsManager.wait = 1.9f;
        GemsManager.tuneCount = 3;
        GemsManager.Add(paidGems);
        if (diamondAmount != null) diamondAmount.Value = CurrencyManager.SLong(paidGems);

        PayMore();

        // The guns wait in the free gun pack, however full the board is; the player places them one a tap.
        if (Guns > 0)
        {
            gunLevel = GunLevel();
            if (lvl != null) lvl.Value = "LV. " + gunLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (img != null) img.Picture = GunDiscription.MyImage(gunLevel);
            ShowFreeGunPack.AddGun(gunLevel, Guns);
        }

        wait3 = FirstCard;
        count = 0;
        wait = CoinFlight;
        wait2 = GemFlight;
        foreach (var c in cards) c.SetActive(false);
        closeButton?.SetActive(false);
    }

    /// <summary>What a panel pays besides coins, gems and guns.</summary>
    protected virtual void PayMore() { }

    /// <summary>The presentation is over and the panel can be closed.</summary>
    public bool Done => count > LastCard && wait <= 0f && wait2 <= 0f;

    protected override void Update()
    {
        float d = Time.deltaTime;
        if (wait3 > 0f && count <= LastCard)
        {
            wait3 -= d;
            if (wait3 <= 0f)
            {
                AudioManager.me?.Card();
                if (count < cards.Count) Reveal(cards[count]);
                wait3 = NextCard;
                count += 1;
            }
        }
        if (wait > 0f)
        {
            wait -= d;
            if (wait <= 0f && coinAmount != null) ShowCoinAdded.Show(CurrencyFeedback.CentreOf(coinAmount.Transform), Destination(coinSlot, true));
        }
        if (wait2 > 0f)
        {
            wait2 -= d;
            if (wait2 <= 0f && diamondAmount != null) ShowGemsAdded.Show(CurrencyFeedback.CentreOf(diamondAmount.Transform), Destination(gemsSlot, false));
        }
        if (Done && closeButton is { ActiveSelf: false }) closeButton.SetActive(true);
    }

    private static Vector3 Destination(Transform? slot, bool coins) =>
        slot != null ? CurrencyFeedback.CentreOf(slot)
        : coins ? FeedbackLayer.DisplayPosition<CurrencyManager>(FeedbackLayer.CoinCorner)
        : FeedbackLayer.DisplayPosition<GemsManager>(FeedbackLayer.GemCorner);

    private static void Reveal(GameObject card)
    {
        card.SetActive(true);
        card.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        card.AddComponent(new CardPop());
    }

    public void Close()
    {
        if (HomeSceneManager.me != null) HomeSceneManager.me.Close(GameObject);
        else GameObject.SetActive(false);
    }
}

public sealed class MiniRewardProvider : RewardProvider
{
    protected override ulong CoinSeconds => 10;
    protected override int GemLevelsUp => 3;
}

public sealed class ClassicRewardProvider : RewardProvider
{
    protected override ulong CoinSeconds => 20;
    protected override int GemLevelsUp => 4;
    protected override int Guns => 3;
}

public sealed class MegaRewardProvider : RewardProvider
{
    public const float DoubleSpeedSeconds = 180f;
    protected override ulong CoinSeconds => 100;
    protected override int GemLevelsUp => 5;
    protected override int Guns => 10;

    protected override void PayMore()
    {
        WheelManager.total += 1;
        // Low, under the box's card: over the upper board it would hide the top row of the cards being revealed.
        MessageSystem.me?.ShowLater("FREE SPIN ADDED", 2f, low: true);
        DoubleSpeed.me?.Add(DoubleSpeedSeconds);
    }
}
