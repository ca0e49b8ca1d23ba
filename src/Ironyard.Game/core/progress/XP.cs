using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Core.Progress;

/// <summary>
/// The experience bar under the header and the saved experience. Every merge earns a point and sends
/// a few sparks from the merged gun to the bar's end; a full bar raises the level and, once no other
/// panel is open, the level-up dialog offers gems and coins. Claiming pays them, shows the new level
/// and empties the bar. Level n needs n × 20 points.
/// </summary>
public sealed class XP : Component
{
    private static readonly SavedValue<int> _xpLevel = new(SavedKeys.XpLevel, SavedEncoding.Int);
    private static readonly SavedValue<int> _xpLevelClaimed = new(SavedKeys.XpLevelClaimed, SavedEncoding.Int);
    private static readonly SavedValue<int> _xpFill = new(SavedKeys.XpFill, SavedEncoding.Int);
    private static int requireXp = -1;

    public static XP? me;

    /// <summary>Raised after a level-up reward is claimed; the bar empties on it.</summary>
    public static CurrencyManager.OnChange? onClaim;

    static XP()
    {
        GameStatics.Register(() =>
        {
            requireXp = -1;
            me = null;
            onClaim = null;
        });
    }

    /// <summary>The level reached by experience ("XP_LEVEL", default 1).</summary>
    public static int XpLevel
    {
        get => _xpLevel.Value;
        set => _xpLevel.Value = value;
    }

    /// <summary>The level whose reward was last claimed: the level shown ("XP_LEVEL_CLAIMED", default 1).</summary>
    public static int XpLevelClaimed
    {
        get => _xpLevelClaimed.Value;
        set => _xpLevelClaimed.Value = value;
    }

    /// <summary>Points gathered since the last claim ("XP_FILL", default 0).</summary>
    public static int XpFill
    {
        get => _xpFill.Value;
        set => _xpFill.Value = value;
    }

    /// <summary>Points the shown level needs: the claimed level × 20.</summary>
    public static float RequiredXP
    {
        get
        {
            if (requireXp < 0) requireXp = XpLevelClaimed * PointsPerLevel;
            return requireXp;
        }
    }

    public const int PointsPerLevel = 20;

    // Scene data.
    public Image? fill;
    public RectTransform? left, right, target;
    public Text? txt;
    public List<GameObject> allParticle = new();
    public IBoardFigures? board;
    public List<GameObject> allDialog = new();
    public GameObject? claimReward;
    public Text? rewardText, rewardText2, beforeXp, nowXp, nowXp2, nowXp3;
    public Transform? btn, destination, destination2;

    // Runtime.
    public float current, max, delta;
    public List<Vector3> allOrigin = new(), allDest = new();
    public List<float> allValues = new();
    public int index;
    public bool play;
    public float show;
    public ulong cost, cost2;
    public bool skip;

    protected override void OnCreated() => me = this;

    protected override void OnDestroyed()
    {
        onClaim -= OnClaimXP;
        if (me == this) me = null;
    }

    protected override void Start()
    {
        current = max = Progress();
        ShowBar();
        ShowLevel();
        onClaim += OnClaimXP;
        if (XpLevelClaimed < XpLevel) show = 0.5f;
    }

    /// <summary>One merge: a point, and sparks from <paramref name="position"/> (a canvas point) to the bar's end.</summary>
    public void Play(Vector3 position)
    {
        allOrigin.Clear();
        allDest.Clear();
        allValues.Clear();
        var end = target != null ? target.Position : Transform.Position;
        foreach (var p in allParticle)
        {
            p.SetActive(false);
            allOrigin.Add(position + new Vector3(GameRandom.Range(-70f, 70f), GameRandom.Range(-20f, 70f), 0));
            allDest.Add(end + new Vector3(GameRandom.Range(-20f, 20f), GameRandom.Range(-20f, 20f), 0));
            allValues.Add(0f);
        }
        if (allParticle.Count > 0)
        {
            allParticle[0].Transform.Position = allOrigin[0];
            allParticle[0].SetActive(true);
            index = 1;
            play = true;
        }

        XpFill += 1;
        max = Progress();
        delta = max - current;
        if (max >= 1f)
        {
            XpLevel += 1;
            show = 0.5f;
        }
    }

    /// <summary>Progress toward the next level, 0 to 1 and beyond while a reward waits.</summary>
    private static float Progress() => XpFill / RequiredXP;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (show > 0f && !OtherDialogShown())
        {
            show -= dt;
            if (show <= 0f) ShowXPReward();
        }

        if (current < max)
        {
            current = MathF.Min(current + delta * dt * 2f, max);
            ShowBar();
        }

        if (play) Fly(dt);
    }

    private void Fly(float dt)
    {
        for (int i = 0; i < index && i < allParticle.Count; i++)
        {
            var p = allParticle[i];
            if (allValues[i] < 1f)
            {
                allValues[i] = MathF.Min(allValues[i] + 2f * dt, 1f);
                if (allValues[i] >= 1f) p.SetActive(false);
                else p.Transform.Position = Vector3.Lerp(allOrigin[i], allDest[i], allValues[i]);
            }
            if (allValues[i] >= 1f && i == allParticle.Count - 1) play = false;
        }
        if (play && index < allParticle.Count)
        {
            var next = allParticle[index];
            next.Transform.Position = allOrigin[index];
            next.SetActive(true);
            index++;
        }
    }

    /// <summary>The level-up dialog waits while any other panel of the screen is open.</summary>
    private bool OtherDialogShown()
    {
        foreach (var d in allDialog)
            if (HomeSceneManager.IsShown(d)) return true;
        var top = HomeSceneManager.me?.Top;
        return top != null && top != claimReward;
    }

    /// <summary>Opens the dialog; its reward is fixed now, so what it shows is what a claim pays.</summary>
    public void ShowXPReward()
    {
        // Gems worth the gun two levels above the one the buy button sells (the top gun at the top).
        cost = board?.PriceAboveDefault(2) ?? 0;
        cost2 = Money.Multiply(board?.Income ?? 0, 10);
        if (rewardText != null) rewardText.Value = CurrencyManager.SLong(cost);
        if (rewardText2 != null) rewardText2.Value = CurrencyManager.SLong(cost2);
        if (beforeXp != null) beforeXp.Value = Number(XpLevelClaimed);
        XpLevel = XpLevelClaimed + 1;
        foreach (var label in new[] { nowXp, nowXp2, nowXp3 })
            if (label != null) label.Value = Number(XpLevel);
        skip = false;
        HomeSceneManager.me?.Open(claimReward);
        if (HomeSceneManager.me == null) claimReward?.SetActive(true);
        AudioManager.me?.LevelUp();
    }

    /// <summary>The dialog's claim button (and the back key): pays once however often it is pressed.</summary>
    public void Claim()
    {
        if (skip || !HomeSceneManager.IsShown(claimReward)) return;
        skip = true;
        var from = btn != null ? CurrencyFeedback.CentreOf(btn) : Transform.Position;
        if (destination != null) ShowGemsAdded.Show(from, CurrencyFeedback.CentreOf(destination));
        else ShowGemsAdded.Show(from);
        if (destination2 != null) ShowCoinAdded.Show(from, CurrencyFeedback.CentreOf(destination2));
        else ShowCoinAdded.Show(from);
        Invoke(LateAdd, 0.5f, unscaled: true);
    }

    /// <summary>Pays the reward as the flights land, and empties the bar for the next level.</summary>
    public void LateAdd()
    {
        skip = false;
        if (HomeSceneManager.me != null) HomeSceneManager.me.Close(claimReward);
        else claimReward?.SetActive(false);
        XpLevelClaimed = XpLevel;
        requireXp = XpLevelClaimed * PointsPerLevel;
        onClaim?.Invoke();
        GemsManager.Add(cost);
        CurrencyManager.Add(cost2);
    }

    public void OnClaimXP()
    {
        ShowLevel();
        XpFill = 0;
        current = 0f;
        max = 0f;
        delta = 0f;
        ShowBar();
    }

    private void ShowBar()
    {
        float shown = Math.Clamp(current, 0f, 1f);
        if (fill != null) fill.FillAmount = shown;
        if (target != null && left != null && right != null)
            target.Position = Vector3.Lerp(left.Position, right.Position, shown);
    }

    private void ShowLevel()
    {
        if (txt != null) txt.Value = Number(XpLevelClaimed);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
