using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services.Toasts;

/// <summary>
/// Short messages to the player, one at a time: a toast shows its text for 2.5 seconds of the
/// unscaled clock; messages asked for meanwhile wait in order and follow one after another. The panel
/// pops in and fades out briefly; a message asked for while one fades out waits its turn too, so the
/// order in which messages were asked for is the order they are seen. A message can ask to show low on
/// the screen instead, under an open panel's card, where it hides nothing the player is looking at.
/// </summary>
public sealed class MessageSystem : Component
{
    /// <summary>The toasts of the scene built last.</summary>
    public static MessageSystem? me;

    static MessageSystem() => GameStatics.Register(() => me = null);

    /// <summary>How long a toast shows, in seconds.</summary>
    public const float ShowSeconds = 2.5f;
    /// <summary>How long it takes to pop in and to fade out.</summary>
    public const float PopSeconds = 0.15f, FadeSeconds = 0.2f;

    /// <summary>The toast panel (hidden while no toast shows) and its label.</summary>
    public GameObject? messageUI;
    public Text? messageText;
    /// <summary>Where a toast shows: its usual height over the upper board, or low under a panel's card
    /// (heights of the screen, 0 bottom, 1 top).</summary>
    public float usualHeight = 0.7f, lowHeight = 0.08f;
    /// <summary>Messages waiting, first in first out, each with whether it shows low.</summary>
    public readonly Queue<(string Text, bool Low)> remain = new();
    /// <summary>Time the current toast has left; not above 0 when none shows.</summary>
    public float timer;

    private CanvasGroup? group;
    private float shownFor;
    private float fading;

    /// <summary>True while the panel is on screen (showing or fading out).</summary>
    public bool IsShowing => messageUI is { ActiveSelf: true };

    /// <summary>The text on the panel now, or null when none shows.</summary>
    public string? Current => IsShowing ? messageText?.Value : null;

    /// <summary>True while a toast shows low on the screen.</summary>
    public bool IsLow { get; private set; }

    /// <summary>True when this text waits to be shown.</summary>
    public bool IsWaiting(string text)
    {
        foreach (var (waiting, _) in remain)
            if (waiting == text) return true;
        return false;
    }

    protected override void OnCreated()
    {
        me = this;
        if (messageUI != null)
        {
            group = messageUI.GetComponent<CanvasGroup>() ?? messageUI.AddComponent<CanvasGroup>();
            group.BlocksPointer = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    /// <summary>Shows a toast for 2.5 seconds, or queues it behind the one showing or fading out.</summary>
    public void Show(string msg)
    {
        if (timer > 0f || fading > 0f || remain.Count > 0)
        {
            remain.Enqueue((msg, false));
            return;
        }
        Display(msg, false);
    }

    /// <summary>Queues a message and lets the current toast (or a pause, when none shows) last <paramref name="t"/> seconds first;
    /// <paramref name="low"/> shows it low on the screen, clear of an open panel's card.</summary>
    public void ShowLater(string msg, float t, bool low = false)
    {
        timer = t;
        remain.Enqueue((msg, low));
    }

    private void Display(string msg, bool low)
    {
        IsLow = low;
        if (messageUI?.Transform is RectTransform rect)
        {
            float height = low ? lowHeight : usualHeight;
            rect.AnchorMin = rect.AnchorMax = new Vector2(rect.AnchorMin.X, height);
        }
        timer = ShowSeconds;
        shownFor = 0f;
        fading = 0f;
        if (messageText != null) messageText.Value = msg;
        if (group != null) group.Alpha = 1f;
        messageUI?.SetActive(true);
        Pose(0f);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (timer > 0f)
        {
            timer -= dt;
            shownFor += dt;
            if (timer <= 0f)
            {
                timer = 0f;
                if (IsShowing) fading = FadeSeconds;
                return;
            }
            if (IsShowing) Pose(shownFor);
            return;
        }
        if (fading > 0f)
        {
            fading -= dt;
            if (fading <= 0f)
            {
                fading = 0f;
                messageUI?.SetActive(false);
                return;
            }
            if (group != null) group.Alpha = fading / FadeSeconds;
            return;
        }
        if (remain.Count > 0)
        {
            var (text, low) = remain.Dequeue();
            Display(text, low);
        }
    }

    // A quick overshooting pop as the toast arrives.
    private void Pose(float age)
    {
        if (messageUI == null) return;
        float t = Mathf.Clamp01(age / PopSeconds);
        float s = t >= 1f ? 1f : 0.8f + 0.2f * t + 0.12f * MathF.Sin(t * MathF.PI);
        messageUI.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
