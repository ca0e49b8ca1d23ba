using System.Collections;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Merge;
using Ironyard.Game.Platform;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Ads;

namespace Ironyard.Game.Rewards.AirDrop;

/// <summary>
/// The air-drop panel: a crate opened with a video that shakes, bursts and reveals a gun three or four
/// levels above the default (never above the best), which the player claims into an empty slot. Each
/// step is saved, so a crate paid for but not opened, or a gun revealed but not claimed, waits for the
/// next opening across closing the panel or the game.
/// </summary>
public sealed class AirDropGift : Component
{
    public static AirDropGift? me;

    static AirDropGift() => GameStatics.Register(() => me = null);

    /// <summary>The panel and its parts (scene data).</summary>
    public GameObject? UI, gift, watchVideo, free, freeHint, gunPreview, claim, spins;
    /// <summary>The crate's swing (a <c>Level.Wave</c>), held as a plain component: the gift only turns it on and off.</summary>
    public Component? wave;
    public CrateBurst? particleSystems;
    public Image? rewardImage;
    public Text? lvl, gunName;
    /// <summary>Gun level of the gift.</summary>
    public int reward;

    private static readonly SavedValue<int> _gift = new(SavedKeys.Gift, SavedEncoding.Int);
    private static readonly SavedValue<int> _giftId = new(SavedKeys.GiftID, SavedEncoding.Int);

    /// <summary>1 while the crate is paid for (video watched) but not opened yet.</summary>
    public static int Gift
    {
        get => _gift.Value;
        set => _gift.Value = value;
    }

    /// <summary>Gun level of a revealed gift not placed on the board yet; 0 for none.</summary>
    public static int GiftID
    {
        get => _giftId.Value;
        set => _giftId.Value = value;
    }

    protected override void OnCreated() => me = this;

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    protected override void Start()
    {
        if (Gift == 1 || GiftID > 0) freeHint?.SetActive(true);
    }

    /// <summary>Opens the panel; after a moment it shows the crate, or the gun already revealed.</summary>
    public void Open()
    {
        if (HomeSceneManager.me is { } home) home.Open(UI);
        else UI?.SetActive(true);
        if (wave != null) wave.Enabled = false;
        foreach (var go in new[] { gift, watchVideo, free, gunPreview, claim, spins }) go?.SetActive(false);
        StopAllCoroutines();
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        yield return new WaitForSeconds(0.5f);
        int saved = GiftID;
        if (saved <= 0)
        {
            if (gift != null)
            {
                gift.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                gift.SetActive(true);
            }
            (freeHint is { ActiveSelf: true } ? free : watchVideo)?.SetActive(true);
        }
        else
        {
            reward = saved;
            ShowGunPreview();
        }
    }

    /// <summary>The video button: the crate opens once the video has been watched to its end.</summary>
    public void OpenNow() => AdController.Me?.ShowRewardVideo(Action);

    public void Action()
    {
        Quest.AddVideo();
        Free();
    }

    /// <summary>Opens a paid crate. A gun already revealed is never replaced by a second one.</summary>
    public void Free()
    {
        if (GiftID > 0) return;
        Gift = 1;
        free?.SetActive(false);
        watchVideo?.SetActive(false);
        freeHint?.SetActive(true);
        if (wave != null) wave.Enabled = true;
        StopAllCoroutines();
        StartCoroutine(Blast());
    }

    private IEnumerator Blast()
    {
        yield return new WaitForSeconds(1f);
        if (wave != null) wave.Enabled = false;
        particleSystems?.Play();
        yield return new WaitForSeconds(0.5f);
        gift?.SetActive(false);
        int r = Math.Min(GameRandom.Range(3, 5), 4);
        reward = RewardFor(BuyHome.id, Prop.MaxProp, r);
        ShowGunPreview();
        // The gun first: a crash between the two writes leaves it revealed rather than lost.
        GiftID = reward;
        Gift = 0;
        yield return new WaitForSeconds(0.2f);
    }

    /// <summary>The gift's level: <paramref name="step"/> above the default, capped at the best level.</summary>
    public static int RewardFor(int defaultId, int maxProp, int step) => Math.Max(1, Math.Min(defaultId + step, maxProp));

    private void ShowGunPreview()
    {
        AudioManager.me?.NewItem();
        if (rewardImage != null) rewardImage.Picture = GunDiscription.MyImage(reward);
        gunPreview?.SetActive(true);
        if (lvl != null) lvl.Value = "LV. " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gunName != null) gunName.Value = GunDiscription.Data(reward).displayName;
        claim?.SetActive(true);
        spins?.SetActive(true);
    }

    /// <summary>Places the revealed gun; on a full board it stays saved for the next opening.</summary>
    public void Claim()
    {
        int level = GiftID;
        if (level <= 0) return; // claimed already
        var s = Places.empty();
        if (s == null)
        {
            BoardLinks.ShowMessage(BuyHome.SlotsFull);
            AudioManager.me?.Refused();
        }
        else if (s.Add(level, false))
        {
            GiftID = 0;
            IncomePS.shopPurchase = true;
            IncomePS.Add(GunDiscription.Price(level));
            freeHint?.SetActive(false);
        }
        StopGift();
    }

    /// <summary>Closes the panel (also the back key's answer), stopping whatever it was doing.</summary>
    public void StopGift()
    {
        StopAllCoroutines();
        if (wave != null) wave.Enabled = false;
        if (HomeSceneManager.me is { } home) home.Close(UI);
        else UI?.SetActive(false);
    }
}
