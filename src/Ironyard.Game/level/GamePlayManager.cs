using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core.Feedback;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Level;

/// <summary>
/// The frame around a level: the loadout before the fight, pause and settings, the one continue
/// offer, success and failure with the coin reward (doubled for a video), and the way home, to the
/// next level or back into this one. Owns the game clock while a map scene is open and the flag
/// <see cref="isGameOver"/> that stops every combatant.
/// </summary>
public sealed partial class GamePlayManager : Component
{
    public static GamePlayManager? me;
    public static bool isGameOver;
    private static int AdCount;

    /// <summary>Makes a detached floating text (its label on itself or a child).</summary>
    public Func<GameObject>? fly;
    public int oldTotalKill, oldTotalHeadShoot;
    public GameObject? goHand;
    public int cnt;
    public Text? totleHealth;
    public Slider? slider;
    public bool hasReceived;
    public GameObject? completed, failed, saveMe;
    public GameObject[] toHide = Array.Empty<GameObject>();
    public Transform[] toCenter = Array.Empty<Transform>();
    public GameObject? toShow;
    public Image? pauseImg, backImg;
    public bool isFinish;
    public bool showAd;

    /// <summary>This level's way out has asked for an interstitial already.</summary>
    private bool interstitialAsked;

    public ulong price;
    public Transform? coinSlot;
    public Transform? detailes;
    public float playSuccess;
    public GameObject? allMissionsCompleted;
    public float waitForUi, waitForAnimation;
    public Text? timerTxt;
    public GameObject? settings, pause, gameOverUI;
    public Text? headShot, kill;
    public AnimateCurrency? reward;
    public GameObject? videoButton;
    public float timer;
    public GameObject? loadOut;

    /// <summary>The stats and reward block shown with either end panel.</summary>
    public GameObject? resultBody;
    /// <summary>End buttons that belong only to a won level (next, double reward) or only to a lost one (retry).</summary>
    public GameObject[] successOnly = Array.Empty<GameObject>();
    public GameObject[] failureOnly = Array.Empty<GameObject>();

    /// <summary>A rewarded video has been asked for from the continue offer and has not ended yet.</summary>
    private bool saveVideoPending;

    // Taken in the first-frame step: searching the scene from a per-frame step (the countdown, a hit)
    // would rebuild the engine's step lists while they are being walked.
    private IPlayerHealth? stats;
    private Engine.Rendering.Camera? cam;

    private IPlayerHealth? Stats => stats is Engine.Component { IsAlive: true } ? stats : null;

    static GamePlayManager() => GameStatics.Register(() =>
    {
        me = null;
        isGameOver = false;
        AdCount = 0;
    });

    /// <summary>Map-scene exits with an interstitial due so far in this run.</summary>
    public static int AdExits => AdCount;

    private static int LevelCount => Math.Max(1, SelectLevel.LevelCount);
    private static bool IsTraining => LevelLoader.CurrentLevel == LevelCount;
    private static bool Shown(GameObject? go) => go is { ActiveSelf: true };

    protected override void Start()
    {
        stats = Runtime.FindObjectOfType<IPlayerHealth>();
        cam = Engine.Rendering.Camera.Main;
        oldTotalKill = Quest.TotalKill;
        oldTotalHeadShoot = Quest.TotalHeadShoot;
        Time.timeScale = 0f;
        me = this;
        isGameOver = false;
        // The handler leaves with this object, and the global volume goes back to 1 then.
        SoundSettings.AddHandler(this, SetSound);
        SetSound();
        loadOut?.SetActive(true);
        cnt = SavedKeys.Continue.ReadInt();
        if (cnt == 0)
        {
            Continue();
            Grey(pauseImg);
        }
        if (cnt == 1)
        {
            Grey(backImg);
            goHand?.SetActive(true);
        }
    }

    // The button keeps taking taps while off, so it can say why it does nothing; its look follows.
    private static void Grey(Image? img)
    {
        var button = img?.GetComponent<Button>();
        if (button != null) button.Interactable = false;
    }

    public void SetSound() => Runtime.Audio.Volume = SoundSettings.Value;

    protected override void OnDestroyed()
    {
        if (Runtime.HasCurrent)
        {
            Time.timeScale = 1f;
            Runtime.Audio.Volume = 1f;
        }
        if (showAd)
        {
            int interval = GameSettings.me.AdInterval;
            int remainder = interval == 0 ? AdCount : AdCount % interval;
            // HOME and RETRY asked for one already: that one showing answers both, not a second one
            // over the loading scene once the first has closed.
            if (remainder == 0 && !interstitialAsked) AdController.Me?.ShowInterstitial();
            AdCount++;
        }
        if (me == this) me = null;
    }

    // ---- Start, pause, settings ------------------------------------------------------------------

    /// <summary>Starts the level from the loadout panel.</summary>
    public void Continue()
    {
        if (cnt <= 1)
        {
            cnt++;
            SavedKeys.Continue.WriteInt(cnt);
        }
        isGameOver = false;
        Time.timeScale = 1f;
        loadOut?.SetActive(false);
    }

    public void Pause()
    {
        if (isGameOver || cnt == 1) return;
        Time.timeScale = 0f;
        pause?.SetActive(true);
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        pause?.SetActive(false);
        SoundResolver.play = true;
    }

    public void OpenSettings()
    {
        if (isGameOver || Shown(settings)) return;
        settings?.SetActive(true);
    }

    public void HideSettings() => settings?.SetActive(false);

    public void Reload() => LevelLinks.ReloadNow();

    // ---- The continue offer ------------------------------------------------------------------------

    /// <summary>The player (or the escorted hostage) ran out of health: offer the one continue, or let the player die.</summary>
    public void RequestForHealth()
    {
        if (Shown(saveMe)) return;
        if (isGameOver) return;
        if (!hasReceived && !IsTraining)
        {
            hasReceived = true;
            Time.timeScale = 0f;
            var countdown = saveMe?.GetComponentInChildren<SaveMeTimer>(true);
            if (countdown != null) countdown.time = SaveMeTimer.Seconds;
            saveMe?.SetActive(true);
            return;
        }
        Stats?.SetSaveRequest(false);
    }

    /// <summary>Whether the continue offer's countdown should hold: its video is being shown.</summary>
    public bool HoldsSaveCountdown => saveVideoPending && AdController.Me is { isPlaying: true };

    /// <summary>The continue offer's video button.</summary>
    public void PassSave()
    {
        if (!Shown(saveMe)) return;
        saveVideoPending = true;
        AdController.Me?.ShowRewardVideo(Action);
    }

    /// <summary>The continue video was watched: the player (or the hostage) gets half its health back, if the offer still stands.</summary>
    public void Action()
    {
        saveVideoPending = false;
        Quest.AddVideo();
        if (!Shown(saveMe) || isGameOver) return;
        Time.timeScale = 1f;
        saveMe?.SetActive(false);
        Stats?.SetSaveRequest(true);
    }

    /// <summary>The continue is refused (button, back key or the countdown running out).</summary>
    public void CancelSave()
    {
        if (!Shown(saveMe)) return;
        saveVideoPending = false;
        Time.timeScale = 1f;
        saveMe?.SetActive(false);
        Stats?.SetSaveRequest(false);
    }

    // ---- The end of a level ------------------------------------------------------------------------

    /// <summary>The last wave is cleared.</summary>
    public void Complete()
    {
        if (isGameOver) return;
        isGameOver = true;
        completed?.SetActive(true);
        resultBody?.SetActive(true);
        Quest.TotalPlay++;
        int level = LevelLoader.CurrentLevel;
        if (level >= GameSettings.me.StartAdFrom && level < LevelCount) showAd = true;
        if (level < LevelCount)
        {
            if (level + 1 == LevelCount)
            {
                if (toHide.Length > 0) MoveToCentre(toHide[0].Transform);
                if (toCenter.Length > 1) toCenter[1].GameObject.SetActive(false);
                isFinish = true;
            }
            SelectLevel.LevelCompleted();
        }
        else
        {
            foreach (var go in toHide) go.SetActive(false);
            foreach (var t in toCenter) MoveToCentre(t);
            toShow?.SetActive(true);
        }
        Time.timeScale = 0.2f;
        waitForUi = 2f;
        Calculate();
    }

    private static void MoveToCentre(Transform t)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = 0f };
        else t.LocalPosition = t.LocalPosition with { X = 0f };
    }

    /// <summary>The player died.</summary>
    public void Failed()
    {
        if (isGameOver) return;
        isGameOver = true;
        failed?.SetActive(true);
        resultBody?.SetActive(true);
        Quest.TotalPlay++;
        waitForUi = 1f;
        Calculate();
    }

    /// <summary>The level's coin reward, paid at once: its time total times the board's income, twice that for a win.</summary>
    public void Calculate()
    {
        if (timerTxt != null) timerTxt.Value = CountdownText.Unpadded(timer);
        ulong total = (ulong)Math.Max(0, LevelDescription.me?.currentLevelData?.TotalTime ?? 0);
        price = Money.Multiply(total, LevelLinks.Income());
        if (Shown(completed))
        {
            playSuccess = 0.5f;
            price = Money.Multiply(price, 2);
        }
        else if (detailes != null) detailes.LocalPosition = detailes.LocalPosition with { Y = 0f };
        CurrencyManager.wait = 2f;
        reward?.SetTarget(price);
        CurrencyManager.tuneCount = 3;
        CurrencyManager.Add(price);
        if (headShot != null) headShot.Value = (Quest.TotalHeadShoot - oldTotalHeadShoot).ToString(CultureInfo.InvariantCulture);
        if (kill != null) kill.Value = (Quest.TotalKill - oldTotalKill).ToString(CultureInfo.InvariantCulture);
        if (totleHealth != null)
        {
            if (GameSettings.me.isUnlocked && slider != null && slider.MaxValue > 0f)
                totleHealth.Value = Mathf.RoundToInt(slider.Value / slider.MaxValue * 100f).ToString(CultureInfo.InvariantCulture) + "%";
            else totleHealth.GameObject.SetActive(false);
        }
    }

    /// <summary>The double-reward button.</summary>
    public void WatchVideo() => AdController.Me?.ShowRewardVideo(ActionDouble);

    /// <summary>The double-reward video was watched: the reward is paid a second time.</summary>
    public void ActionDouble()
    {
        videoButton?.SetActive(false);
        CurrencyManager.wait = 1.5f;
        CurrencyManager.tuneCount = 3;
        waitForAnimation = 1f;
        CurrencyManager.Add(price);
        price = Money.Multiply(price, 2);
        reward?.SetTarget(price);
        Quest.AddVideo();
    }

    // ---- Every frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (!isGameOver) timer += Time.deltaTime;
        float dt = Time.unscaledDeltaTime;
        if (playSuccess > 0f)
        {
            playSuccess -= dt;
            if (playSuccess <= 0f) AudioManager.me?.Succsess();
        }
        if (waitForUi > 0f)
        {
            waitForUi -= dt;
            if (waitForUi <= 0f) ShowEndButtons();
        }
        if (waitForAnimation > 0f)
        {
            waitForAnimation -= dt;
            if (waitForAnimation <= 0f && reward != null && coinSlot != null) ShowCoinAdded.Show(reward.Transform.Position, coinSlot.Position);
        }
        if (Runtime.Input.TakeBack()) Back();
    }

    private void ShowEndButtons()
    {
        bool won = Shown(completed);
        if (won) AudioManager.me?.Win();
        else AudioManager.me?.Lose();
        Time.timeScale = 1f;
        foreach (var go in successOnly) go.SetActive(won && go.ActiveSelf);
        foreach (var go in failureOnly) go.SetActive(!won);
        gameOverUI?.SetActive(true);
        // A blast still muffling the sound or glaring over the view ends with the fight.
        CombatLinks.bombEffects?.StopFxAllFx();
        waitForAnimation = 1.5f;
    }

    /// <summary>
    /// The back key, the level's only reader of it: refuses the continue, leaves the loadout, closes
    /// settings, pauses and resumes, or goes home from the end panel; one of these a press.
    /// </summary>
    public void Back()
    {
        if (Shown(saveMe))
        {
            // Refusing ends the level; the same press must not also pause it if the death comes later.
            CancelSave();
            return;
        }
        if (Shown(loadOut))
        {
            if (!Shown(goHand)) Home();
            return;
        }
        if (!isGameOver)
        {
            if (Shown(settings)) HideSettings();
            else if (Shown(pause)) Resume();
            else Pause();
        }
        else if (Shown(gameOverUI)) Home();
    }

    // ---- Ways out ------------------------------------------------------------------------------

    public void Home()
    {
        if (checkAllCompleted()) return;
        if (IsTraining) LevelLoader.CurrentLevel = 1;
        AskForInterstitial();
        SelectLevel.Load(SceneNames.Merge);
    }

    public void Next()
    {
        if (checkAllCompleted()) return;
        SelectLevel.NextLevel();
    }

    public void Retry()
    {
        AskForInterstitial();
        SelectLevel.Load(Runtime.ActiveSceneName);
    }

    private void AskForInterstitial()
    {
        interstitialAsked = true;
        AdController.Me?.ShowInterstitial();
    }

    /// <summary>After the last ordinary level the all-levels panel shows once (instead of leaving).</summary>
    public bool checkAllCompleted()
    {
        if (SavedKeys.AllMissions.Exists() || !isFinish) return false;
        SavedKeys.AllMissions.WriteInt(1);
        allMissionsCompleted?.SetActive(true);
        return true;
    }

    /// <summary>A floating text at the screen point of a world position (the damage of a hit).</summary>
    public void Create(Vector3 pos, string val)
    {
        if (cam is not { IsAlive: true } || fly == null) return;
        var go = fly();
        go.Transform.SetParent(Transform, false);
        var p = cam.WorldToCanvasPoint(pos);
        go.Transform.Position = new Vector3(p.X, p.Y, 0);
        var label = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = val;
    }
}
