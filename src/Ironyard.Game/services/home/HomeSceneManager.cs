using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services.Home;

/// <summary>
/// A panel of the merge screen that opens and closes in its own way (a pop and fade, rows built the
/// first time). Panels without one are simply shown and hidden.
/// </summary>
public interface IHomePanel
{
    /// <summary>Open, and not on its way out.</summary>
    bool IsOpen { get; }
    void Open();
    void Close();
}

/// <summary>
/// The panels of the merge screen and the back key. Every panel lives on this component's canvas, above
/// the board, its floating amounts and its drag image, and is opened through <see cref="Open"/>: the
/// panel opened last is drawn on top and is the one the back key answers, one panel a press. Panels
/// that show themselves (a dialog popping up) are taken into the stack in the frame they appear, by
/// the order of <see cref="BackOrder"/> when several appear at once. With no panel open the back key
/// asks whether to quit.
/// </summary>
public sealed class HomeSceneManager : Component
{
    public static HomeSceneManager? me;

    static HomeSceneManager() => GameStatics.Register(() => me = null);

    /// <summary>The panels (scene data). A panel not built yet stays null and is skipped.</summary>
    public GameObject? exit_, offline, x2speed, shop, merge, buyGems, rateUs, settings, spin, xpReward, upgrade,
        showcase, airDrop, quest, gift, reward, miniReward, classicReward;

    /// <summary>The close buttons of the three reward-box result panels: until one shows, the back key leaves its panel alone.</summary>
    public GameObject? rewardBack, miniBack, classicBack;

    /// <summary>What the back key does on the panels that are answered rather than hidden. Their owners
    /// set these when they build the panel; a panel whose answer is not set is hidden.</summary>
    public Action? stopAirDrop, cancelUpgrade, claimXp, claimOffline, confirmReveal, cancelRate;

    /// <summary>A back-key case: the panel it is about, and what the key does while that panel is on top.</summary>
    public readonly record struct BackCase(string Name, Func<HomeSceneManager, GameObject?> Panel, Action<HomeSceneManager> Answer);

    /// <summary>
    /// Every panel of the merge screen, highest priority first: the order panels take in the stack when
    /// they appear together, and each one's answer to the back key.
    /// </summary>
    public static readonly BackCase[] BackOrder =
    {
        new("buyGems", h => h.buyGems, h => h.Close(h.buyGems)),
        new("reward", h => h.reward, h => h.CloseWhenShown(h.reward, h.rewardBack)),
        new("miniReward", h => h.miniReward, h => h.CloseWhenShown(h.miniReward, h.miniBack)),
        new("classicReward", h => h.classicReward, h => h.CloseWhenShown(h.classicReward, h.classicBack)),
        new("gift", h => h.gift, h => h.Close(h.gift)),
        new("quest", h => h.quest, h => h.Close(h.quest)),
        new("airDrop", h => h.airDrop, h => h.AnswerOrClose(h.airDrop, h.stopAirDrop)),
        new("showcase", h => h.showcase, h => h.Close(h.showcase)),
        new("upgrade", h => h.upgrade, h => h.AnswerOrClose(h.upgrade, h.cancelUpgrade)),
        new("xpReward", h => h.xpReward, h => h.AnswerOrClose(h.xpReward, h.claimXp)),
        new("offline", h => h.offline, h => h.AnswerOrClose(h.offline, h.claimOffline)),
        new("x2speed", h => h.x2speed, h => h.Close(h.x2speed)),
        new("merge", h => h.merge, h => h.AnswerOrClose(h.merge, h.confirmReveal)),
        new("shop", h => h.shop, h => h.Close(h.shop)),
        new("rateUs", h => h.rateUs, h => h.AnswerOrClose(h.rateUs, h.cancelRate)),
        new("settings", h => h.settings, h => h.Close(h.settings)),
        new("spin", h => h.spin, h => h.Close(h.spin)),
        new("exit_", h => h.exit_, h => h.CancelQuit()),
    };

    /// <summary>Open panels, the one on top last.</summary>
    private readonly List<GameObject> stack = new();

    /// <summary>The panel on top, which the back key answers; null on a bare board.</summary>
    public GameObject? Top
    {
        get
        {
            Track();
            return stack.Count > 0 ? stack[^1] : null;
        }
    }

    /// <summary>Moves every panel set above into this canvas, so each covers the whole board. Called by
    /// the scene builder once the fields are set, before the scene goes live.</summary>
    public void TakePanels()
    {
        foreach (var c in BackOrder)
            if (c.Panel(this) is { } panel && panel.Transform.Parent != Transform) panel.Transform.SetParent(Transform, false);
    }

    protected override void OnCreated() => me = this;

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    /// <summary>Opens a panel on top of every other.</summary>
    public void Open(GameObject? panel)
    {
        if (panel == null) return;
        stack.Remove(panel);
        stack.Add(panel);
        panel.Transform.SetAsLastSibling();
        if (panel.GetComponent<IHomePanel>() is { } own) own.Open();
        else panel.SetActive(true);
    }

    public void Close(GameObject? panel)
    {
        if (panel == null) return;
        if (panel.GetComponent<IHomePanel>() is { } own) own.Close();
        else panel.SetActive(false);
        stack.Remove(panel);
    }

    public static bool IsShown(GameObject? panel) =>
        panel is { IsAlive: true, ActiveSelf: true } && (panel.GetComponent<IHomePanel>() is not { } own || own.IsOpen);

    public void ShowQuit() => Open(exit_);

    public void CancelQuit() => Close(exit_);

    /// <summary>The quit question's yes: the game ends after this frame. Every change is already saved.</summary>
    public void Quit() => Runtime.RequestQuit();

    protected override void Update()
    {
        Track();
        if (Runtime.Input.TakeBack()) Back();
    }

    private void Back()
    {
        var top = Top;
        if (top == null)
        {
            ShowQuit();
            return;
        }
        foreach (var c in BackOrder)
            if (c.Panel(this) == top)
            {
                c.Answer(this);
                return;
            }
    }

    /// <summary>Drops the panels that have closed and takes in those that showed themselves, the
    /// higher-priority ones above.</summary>
    private void Track()
    {
        stack.RemoveAll(p => !IsShown(p));
        for (int i = BackOrder.Length - 1; i >= 0; i--)
        {
            var panel = BackOrder[i].Panel(this);
            if (panel == null || !IsShown(panel) || stack.Contains(panel)) continue;
            stack.Add(panel);
            panel.Transform.SetAsLastSibling();
        }
    }

    private void CloseWhenShown(GameObject? panel, GameObject? closeButton)
    {
        if (closeButton is { ActiveInHierarchy: true }) Close(panel);
    }

    private void AnswerOrClose(GameObject? panel, Action? answer)
    {
        if (answer != null) answer();
        else Close(panel);
    }
}
