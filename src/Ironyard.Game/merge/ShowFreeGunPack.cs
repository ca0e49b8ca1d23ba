using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Merge;

/// <summary>
/// The free gun pack: guns handed out in packs wait in a saved queue and are placed one a tap by the
/// free button, which stands in for the buy button while the queue has guns. The queue's text is what
/// counts: a level outside the catalogue is dropped when read, and the count is the text's length, so
/// a count written apart from the text can never hand out a gun that is not there.
/// </summary>
public sealed class ShowFreeGunPack : Component
{
    public delegate void OnItemModified();

    private static List<int>? queue;
    private static OnItemModified? _onItemModified;

    static ShowFreeGunPack()
    {
        GameStatics.Register(() => { queue = null; _onItemModified = null; });
        BoardEvents.Register(() => _onItemModified = null);
    }

    /// <summary>Raised after every change of the queue; emptied at every scene switch.</summary>
    public static OnItemModified? onItemModified
    {
        get => _onItemModified;
        set => _onItemModified = value;
    }

    /// <summary>The queue as saved: levels in decimal, single spaces, oldest first.</summary>
    public static string freeItemData => string.Join(' ', Queue.Select(l => l.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Number of queued guns.</summary>
    public static int itemCount => Queue.Count;

    private static List<int> Queue => queue ??= Parse(SavedKeys.FreeItemData.ReadText());

    /// <summary>The levels of a saved queue that are guns of the catalogue, in order.</summary>
    public static List<int> Parse(string? text)
    {
        var levels = new List<int>();
        foreach (var piece in (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1 && level <= GunDiscription.TopLevel)
                levels.Add(level);
        return levels;
    }

    /// <summary>Queues <paramref name="count"/> guns of <paramref name="level"/> behind the others: the
    /// one entry for anything that hands out free guns (the classic and mega reward boxes). A level outside the
    /// catalogue or a count below one adds nothing.</summary>
    public static void AddGun(int level, int count = 1)
    {
        if (level < 1 || level > GunDiscription.TopLevel || count < 1) return;
        for (int i = 0; i < count; i++) Queue.Add(level);
        Save();
    }

    /// <summary>The level of the next free gun, or 0 when the queue is empty.</summary>
    public static int GetGun() => Queue.Count > 0 ? Queue[0] : 0;

    /// <summary>Drops the next free gun.</summary>
    public static void RemoveGun()
    {
        if (Queue.Count == 0) return;
        Queue.RemoveAt(0);
        Save();
    }

    private static void Save()
    {
        SavedKeys.FreeItemData.WriteText(freeItemData);
        SavedKeys.FreeItemCount.WriteInt(Queue.Count); // kept in step for readers of the old key
        _onItemModified?.Invoke();
    }

    /// <summary>The normal buy button's area and the free button (scene data).</summary>
    public GameObject? buyDefault, buyFree;
    public Image? img;
    public Text? lvl, available;
    public bool state;
    public int id;

    protected override void Start()
    {
        onItemModified += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => onItemModified -= Refresh;

    public void Refresh()
    {
        if (itemCount != 0)
        {
            if (!state)
            {
                buyDefault?.SetActive(false);
                buyFree?.SetActive(true);
                state = true;
            }
            id = GetGun();
            if (img != null) img.Picture = GunDiscription.MyImage(id);
            if (lvl != null) lvl.Value = id.ToString(CultureInfo.InvariantCulture);
            if (available != null) available.Value = itemCount.ToString(CultureInfo.InvariantCulture) + " FREE";
        }
        else if (state)
        {
            buyDefault?.SetActive(true);
            buyFree?.SetActive(false);
            state = false;
        }
    }

    /// <summary>The free button: the next queued gun into a random empty slot, at no cost. On a full
    /// board the gun stays queued.</summary>
    public void Buy()
    {
        int level = GetGun();
        if (level == 0) return;
        var s = Places.empty();
        if (s == null)
        {
            BoardLinks.ShowMessage(BuyHome.SlotsFull);
            AudioManager.me?.Refused();
            return;
        }
        if (!s.Add(level, false)) return;
        IncomePS.shopPurchase = true;
        IncomePS.Add(GunDiscription.Price(level));
        RemoveGun();
    }
}

/// <summary>The marker on the shop button: shown while the shop's video row is open.</summary>
public sealed class ShowFree : Component
{
    public GameObject? free;

    protected override void Start()
    {
        BuyHome.onChangeDefault += Check;
        Prop.OnMaxProp += Check;
        Check();
    }

    protected override void OnDestroyed()
    {
        BuyHome.onChangeDefault -= Check;
        Prop.OnMaxProp -= Check;
    }

    /// <summary>The video row sells level id + 3, open from best level id + 5 on.</summary>
    public static bool VideoRowOpen(int maxProp, int defaultId) => maxProp - 5 >= defaultId;

    public void Check() => free?.SetActive(VideoRowOpen(Prop.MaxProp, BuyHome.id));
}

/// <summary>A pointing hand for the very first free guns: shown with its button only while the best
/// gun level is 2.</summary>
public sealed class ShowClaimHand : Component
{
    public GameObject? g;

    protected override void OnShown() => g?.SetActive(Prop.MaxProp == 2);
}
