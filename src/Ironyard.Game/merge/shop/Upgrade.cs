using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Merge.Shop;

/// <summary>
/// The upgrade offer between the shop's buy buttons and the purchase: every fifth purchase near the
/// default level stops to offer the gun one level higher for a video, at the same price. The shop
/// hands the purchase over as a callback; the offer calls it exactly once, with the level bought or,
/// after a watched video, the level above.
/// </summary>
public sealed class Upgrade : Component
{
    /// <summary>A purchase waiting for the level to place.</summary>
    public delegate void OnBuy(int level);

    private static Upgrade? _me;

    /// <summary>Qualifying purchase requests since the app started (not saved; a scene switch keeps it).</summary>
    public static int count;

    static Upgrade() => GameStatics.Register(() =>
    {
        _me = null;
        count = 0;
    });

    /// <summary>The offer of the board on screen. A cached one whose object died (the board was left
    /// and built again) is looked up afresh.</summary>
    public static Upgrade? me
    {
        get
        {
            if (Component.Alive(_me)) return _me;
            _me = Runtime.Current.FindObjectOfType<Upgrade>(includeHidden: true);
            return _me;
        }
    }

    /// <summary>The purchase waiting for the player's answer.</summary>
    public OnBuy? onBuy;
    /// <summary>The level being bought.</summary>
    public int id;
    /// <summary>The offer panel (scene data); its root is the panel the screen's stack opens.</summary>
    public GameObject? upgrade;
    public Image? oldPreview, newPreview;
    public Text? oldText, newText, oldLevel, newLevel;
    /// <summary>Parts of the panel revealed one after another: the old gun, the new gun, the answers.</summary>
    public GameObject?[] list = new GameObject?[3];
    /// <summary>Seconds until list elements 0, 1 and 2 show.</summary>
    public float next, next1, next2;

    /// <summary>An offer is open and not answered yet: its purchase has not been made.</summary>
    public bool pending;
    /// <summary>The open offer asked for a video, so a reward notice may answer it.</summary>
    private bool videoAsked;

    public const float RevealSeconds = 0.5f;

    protected override void OnCreated() => _me = this;

    protected override void OnDestroyed()
    {
        if (_me == this) _me = null;
    }

    /// <summary>Near the default level (up to two above it) and at least three below the best level.</summary>
    public static bool Qualifies(int level) =>
        BuyHome.id <= level && (long)level <= (long)BuyHome.id + 2 && (long)level + 2 < Prop.MaxProp;

    /// <summary>
    /// A shop purchase of <paramref name="level"/>: bought at once, or held while the offer asks the
    /// player. While an offer waits, another request buys at once: a second offer must never take the
    /// place of the first, whose purchase would be lost.
    /// </summary>
    public void Request(OnBuy buy, int level)
    {
        if (!pending && Qualifies(level) && ++count % 5 == 0)
        {
            Show(buy, level);
            return;
        }
        buy(level);
    }

    private void Show(OnBuy buy, int level)
    {
        onBuy = buy;
        id = level;
        pending = true;
        videoAsked = false;

        if (oldPreview != null) oldPreview.Picture = GunDiscription.MyImage(level);
        if (newPreview != null) newPreview.Picture = GunDiscription.MyImage(level + 1);
        if (oldText != null) oldText.Value = GunStats.DisplayName(level).ToUpperInvariant();
        if (newText != null) newText.Value = GunStats.DisplayName(level + 1).ToUpperInvariant();
        if (oldLevel != null) oldLevel.Value = "LV. " + level.ToString(CultureInfo.InvariantCulture);
        if (newLevel != null) newLevel.Value = "LV. " + (level + 1).ToString(CultureInfo.InvariantCulture);

        if (HomeSceneManager.me is { } home) home.Open(upgrade);
        else upgrade?.SetActive(true);
        foreach (var part in list) part?.SetActive(false);
        next = RevealSeconds;
        next1 = next2 = 0f;
        AudioManager.me?.NewItem();
    }

    /// <summary>The staged reveal, on the unscaled clock like every interface animation.</summary>
    protected override void Update()
    {
        float d = Time.unscaledDeltaTime;
        if (next > 0f)
        {
            next -= d;
            if (next <= 0f)
            {
                next1 = RevealSeconds;
                Reveal(0);
            }
        }
        else if (next1 > 0f)
        {
            next1 -= d;
            if (next1 <= 0f)
            {
                next2 = RevealSeconds;
                Reveal(1);
            }
        }
        else if (next2 > 0f)
        {
            next2 -= d;
            if (next2 <= 0f) Reveal(2);
        }
    }

    private void Reveal(int part)
    {
        if (part < list.Length) list[part]?.SetActive(true);
    }

    /// <summary>The decline button and the back key: the gun bought is placed. Nothing when no offer waits.</summary>
    public void Cancel()
    {
        if (!pending) return;
        Answer(id);
    }

    /// <summary>The video button: the better gun once the video was watched to its end.</summary>
    public void WatchVideo()
    {
        if (!pending) return;
        videoAsked = true;
        AdController.Me?.ShowRewardVideo(Action);
    }

    /// <summary>The video's reward: the level above is placed. A reward that arrives after the offer
    /// was declined (or for an earlier offer) buys nothing.</summary>
    public void Action()
    {
        if (!pending || !videoAsked) return;
        BoardLinks.CountVideo();
        Answer(id + 1);
    }

    /// <summary>Closes the offer and makes its purchase, once: the waiting callback is let go first.</summary>
    private void Answer(int level)
    {
        var buy = onBuy;
        onBuy = null;
        pending = false;
        videoAsked = false;
        next = next1 = next2 = 0f;
        if (HomeSceneManager.me is { } home) home.Close(upgrade);
        else upgrade?.SetActive(false);
        buy?.Invoke(level);
    }

    /// <summary>Where the shop's purchases go: through the offer of the board on screen, or straight
    /// to the purchase when there is none.</summary>
    public static void Route(Action<int> buy, int level)
    {
        if (me is { } offer) offer.Request(l => buy(l), level);
        else buy(level);
    }
}
