using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Rewards.AirDrop;

/// <summary>
/// When the air-drop crate is on the merge screen: after <see cref="delay"/> seconds it comes down for
/// <see cref="showTime"/> seconds with a countdown, then the wait starts over. It never comes while a
/// panel is open: it waits until every panel is closed, then comes with its whole display time. A gift
/// already paid for or revealed (<see cref="freeObject"/> shown) keeps it on the screen.
/// </summary>
public sealed class ShowAirDropGift : Component
{
    /// <summary>The crate button, its countdown and the "waiting gift" mark (scene data).</summary>
    public GameObject? g, timerObject, freeObject;
    public Text? timerTxt;
    /// <summary>Objects that must all be hidden before the crate may come, besides the screen's panels.</summary>
    public GameObject[] dialogs = Array.Empty<GameObject>();

    public float delay = 60f;
    public float showTime = 20f;
    public float timer;
    public float displayTimer;
    public bool hasShown;
    public bool waitForShow;

    protected override void Start() => displayTimer = showTime;

    protected override void Update()
    {
        float d = Time.unscaledDeltaTime;
        if (freeObject is { ActiveSelf: true })
        {
            Show(g, true);
            Show(timerObject, false);
        }
        else if (!hasShown)
        {
            if (timer < delay)
            {
                timer += d;
                Show(g, false);
                if (timer >= delay) hasShown = waitForShow = true;
            }
        }
        else if (waitForShow)
        {
            if (!DialogsClosed()) return;
            waitForShow = false;
            AudioManager.me?.AirDropGift();
            Show(g, true);
            Show(timerObject, true);
        }
        else if (displayTimer > 0f)
        {
            displayTimer -= d;
            if (timerTxt != null) timerTxt.Value = DoubleSpeed.ToTime(displayTimer);
            if (displayTimer <= 0f)
            {
                Show(g, false);
                Restart();
            }
        }
        else Show(g, false);
    }

    /// <summary>Takes the crate away and starts the wait over (after it has been opened).</summary>
    public void Show()
    {
        if (displayTimer > 0f) Restart();
    }

    private void Restart()
    {
        hasShown = false;
        timer = 0f;
        displayTimer = showTime;
    }

    private bool DialogsClosed()
    {
        if (HomeSceneManager.me?.Top != null) return false;
        foreach (var dialog in dialogs)
            if (dialog is { ActiveSelf: true }) return false;
        return true;
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
