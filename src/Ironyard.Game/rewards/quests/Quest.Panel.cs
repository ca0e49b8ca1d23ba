using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Core.Feedback;

namespace Ironyard.Game.Rewards.Quests;

/// <summary>The quest panel: six rows with their text, reward, progress bar and claim button, the
/// claimable rows first and today's claimed daily quests last.</summary>
public sealed partial class Quest
{
    /// <summary>The rows' pieces (scene data), each array indexed by quest.</summary>
    public GameObject?[] allClaimed = new GameObject?[Rows];
    public GameObject?[] toClaim = new GameObject?[Rows];
    public Text?[] allReward = new Text?[Rows];
    public Text?[] allDescription = new Text?[Rows];
    public string[] allPreFix = new string[Rows];
    public string[] allPostFix = new string[Rows];
    public Text?[] allPercent = new Text?[Rows];
    public Image?[] allFill = new Image?[Rows];
    public RectTransform?[] allItems = new RectTransform?[Rows];

    /// <summary>Where the rows stand in the list, top first: their positions are handed out in this order.</summary>
    public Vector2[] rowPlaces = Array.Empty<Vector2>();

    private int _cnt;

    /// <summary>How many claim buttons are shown.</summary>
    public int count => _cnt;

    private readonly CurrencyManager.OnChange refresh;

    public Quest() => refresh = RefreshAll;

    protected override void Start()
    {
        OnTotalKill += refresh;
        OnTotalHeadShoot += refresh;
        OnTotalPlay += refresh;
        OnTotalGun += refresh;
        OnTotalMerge += refresh;
        OnTotalVideo += refresh;
        OnQuestsChanged += refresh;
        RefreshAll();
    }

    protected override void OnShown() => RefreshAll();

    protected override void OnDestroyed()
    {
        OnTotalKill -= refresh;
        OnTotalHeadShoot -= refresh;
        OnTotalPlay -= refresh;
        OnTotalGun -= refresh;
        OnTotalMerge -= refresh;
        OnTotalVideo -= refresh;
        OnQuestsChanged -= refresh;
    }

    /// <summary>The claim button of quest <paramref name="index"/>: pays once, gems flying to the gem balance.</summary>
    public void Claim(int index)
    {
        var from = toClaim[index] is { } button ? CurrencyFeedback.CentreOf(button.Transform) : Vector3.Zero;
        TryClaim(index, gems => CurrencyFeedback.RewardGems(gems, from));
    }

    /// <summary>Shows or hides claim button <paramref name="i"/>, keeping <see cref="count"/> in step.</summary>
    public void SetOn(int i) => SetClaimButton(i, true);

    public void SetOff(int i) => SetClaimButton(i, false);

    private void SetClaimButton(int i, bool on)
    {
        if (toClaim[i] is not { } button || button.ActiveSelf == on) return;
        button.SetActive(on);
        _cnt += on ? 1 : -1;
    }

    private void RefreshAll()
    {
        for (int i = 0; i < Rows; i++) RefreshRow(i);
        Reorder();
    }

    private void RefreshRow(int i)
    {
        int target = Target(i);
        if (allDescription[i] is { } text) text.Value = (allPreFix[i] + " " + target.ToString(CultureInfo.InvariantCulture) + " " + allPostFix[i]).Trim();
        if (allReward[i] is { } reward) reward.Value = CurrencyManager.SLong(RewardOf(i));
        bool claimed = IsClaimed(i);
        allClaimed[i]?.SetActive(claimed);
        float bar = claimed ? 1f : Math.Min(1f, Progress(i) / (float)target);
        if (IsClaimable(i)) SetOn(i);
        else SetOff(i);
        if (allFill[i] is { } fill) fill.FillAmount = bar;
        if (allPercent[i] is { } percent) percent.Value = Math.Round(bar * 100.0).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Claimable rows first, then the open ones, today's claimed daily quests last; quest order within each.</summary>
    private void Reorder()
    {
        if (rowPlaces.Length < Rows) return;
        int place = 0;
        foreach (var group in new Func<int, bool>[] { IsClaimable, i => !IsClaimable(i) && !IsClaimed(i), IsClaimed })
            for (int i = 0; i < Rows; i++)
                if (group(i) && allItems[i] is { } row) row.AnchoredPosition = rowPlaces[place++];
    }

    /// <summary>The quests in the order the panel shows them, top first.</summary>
    public int[] Order()
    {
        var order = Enumerable.Range(0, Rows).ToArray();
        return order.OrderByDescending(i => allItems[i]?.AnchoredPosition.Y ?? 0f).ToArray();
    }
}
