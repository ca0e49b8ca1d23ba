using Ironyard.Engine;
using Ironyard.Game.Core;

namespace Ironyard.Game.Rewards.Quests;

/// <summary>
/// Lives on the quests button, which is always on the merge screen: it runs the daily reset when the
/// screen loads (and at midnight while it stays open), whether or not the panel is ever opened, and
/// shows the badge whenever something can be claimed.
/// </summary>
public sealed class QuestBadge : Component
{
    /// <summary>The badge that tells that a quest can be claimed (scene data).</summary>
    public GameObject? hasClaim;

    private readonly CurrencyManager.OnChange refresh;
    private float sinceDayCheck;

    public QuestBadge() => refresh = Refresh;

    protected override void Start()
    {
        if (Quest.isNewDay()) Quest.SetNewDay();
        Quest.OnTotalKill += refresh;
        Quest.OnTotalHeadShoot += refresh;
        Quest.OnTotalPlay += refresh;
        Quest.OnTotalGun += refresh;
        Quest.OnTotalMerge += refresh;
        Quest.OnTotalVideo += refresh;
        Quest.OnQuestsChanged += refresh;
        Refresh();
    }

    protected override void Update()
    {
        sinceDayCheck += Time.unscaledDeltaTime;
        if (sinceDayCheck < 1f) return;
        sinceDayCheck = 0f;
        if (Quest.isNewDay()) Quest.SetNewDay();
    }

    protected override void OnDestroyed()
    {
        Quest.OnTotalKill -= refresh;
        Quest.OnTotalHeadShoot -= refresh;
        Quest.OnTotalPlay -= refresh;
        Quest.OnTotalGun -= refresh;
        Quest.OnTotalMerge -= refresh;
        Quest.OnTotalVideo -= refresh;
        Quest.OnQuestsChanged -= refresh;
    }

    public bool Lit => hasClaim is { ActiveSelf: true };

    private void Refresh() => hasClaim?.SetActive(Quest.AnyClaimable());
}
