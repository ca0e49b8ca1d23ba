using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;

namespace Ironyard.Game.Platform.Notifications;

/// <summary>
/// Shows each local notification when its time comes: as a banner over the game while the window is
/// in front, otherwise through the desktop's notification service (or the banner when there is none,
/// or it refused). One persistent instance, made with the managers; a notification that fell due
/// while the game was closed is shown when it starts again.
/// </summary>
public sealed class NotificationCenter : Component
{
    public static NotificationCenter? me;

    /// <summary>The desktop's notification service; none until the executable installs it.</summary>
    public static IDesktopNotifier? Desktop;

    static NotificationCenter() => GameStatics.Register(() =>
    {
        me = null;
        Desktop = null;
    });

    public NotificationBanner? banner;

    private IReadOnlyList<PendingNotification> pending = Array.Empty<PendingNotification>();
    private int readVersion = -1;
    private PreferenceStore? readStore;
    private readonly List<(Task<bool> Sent, string Text)> sending = new();
    private bool toldUnavailable;

    /// <summary>Makes the center and its banner (on a canvas above the scenes, below the ads) and keeps them across scenes.</summary>
    public static NotificationCenter Create(Runtime runtime)
    {
        var go = Canvas.Create("Notifications", NotificationBanner.SortOrder);
        var center = go.AddComponent<NotificationCenter>();
        center.banner = NotificationBanner.Build(go.Transform);
        runtime.Add(go);
        return center;
    }

    protected override void OnCreated()
    {
        if (me != null && me.IsAlive && me != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        me = this;
        GameObject.MarkPersistent();
    }

    protected override void Update()
    {
        TakeBackRefused();
        if (readVersion != LocalNotifications.Version || readStore != Prefs.Store)
        {
            pending = LocalNotifications.Pending();
            readVersion = LocalNotifications.Version;
            readStore = Prefs.Store;
        }
        if (pending.Count == 0 || pending[0].Due > WallClockStamps.Seconds(WallClockStamps.Now)) return;

        int now = WallClockStamps.Seconds(WallClockStamps.Now);
        foreach (var due in pending.TakeWhile(p => p.Due <= now).ToArray())
        {
            LocalNotifications.Shown(due.Id);
            Deliver(due.Text);
        }
    }

    private void Deliver(string text)
    {
        if (Runtime.Input.HasFocus || Desktop == null)
            banner?.Show(LocalNotifications.Title, text);
        else
            sending.Add((Desktop.Show(LocalNotifications.Title, text), text));
    }

    // A notification the desktop would not take is not lost: the banner shows it instead.
    private void TakeBackRefused()
    {
        for (int i = sending.Count - 1; i >= 0; i--)
        {
            var (sent, text) = sending[i];
            if (!sent.IsCompleted) continue;
            sending.RemoveAt(i);
            if (sent.IsCompletedSuccessfully && sent.Result) continue;
            if (!toldUnavailable)
            {
                toldUnavailable = true;
                string why = Desktop is DBusNotifier { LastProblem: { } problem } ? $" ({problem})" : "";
                Console.Error.WriteLine($"Ironyard: desktop notifications are not available{why}; they are shown in the game instead.");
            }
            banner?.Show(LocalNotifications.Title, text);
        }
    }
}

/// <summary>A notification shown over the game: a card at the top that slides in, stays a few
/// seconds of unscaled time and slides out; notifications that arrive meanwhile wait their turn.</summary>
public sealed class NotificationBanner : Component
{
    /// <summary>Above every scene's canvases, below an advertisement's overlay.</summary>
    public const int SortOrder = 900;
    public const float Seconds = 4f;
    private const float Slide = 0.25f;
    private static readonly Vector2 ShownAt = new(0, -40), HiddenAt = new(0, 260);

    public RectTransform? card;
    public Text? title, body;
    public float shownFor = -1f;
    private readonly Queue<(string Title, string Text)> waiting = new();

    /// <summary>The text being shown, or null.</summary>
    public string? Showing => shownFor >= 0f ? body?.Value : null;

    public static NotificationBanner Build(Transform canvas)
    {
        var host = Ui.Stretched("NotificationBanner", canvas);
        var banner = host.AddComponent<NotificationBanner>();
        var card = Ui.Element("NotificationCard", host.Transform, new(0.5f, 1f), new(0.5f, 1f), HiddenAt, new(1000, 220));
        card.Panel(Palette.Night.WithAlpha(0.94f), 28, takesPointer: false);
        banner.card = card.Rect();
        banner.title = Ui.Element("NotificationTitle", card.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -24), new(920, 64))
            .Label("", 44, Palette.Gold, TextAlign.MiddleLeft);
        banner.body = Ui.Element("NotificationText", card.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 36), new(920, 100))
            .Label("", 52, Color.white, TextAlign.MiddleLeft);
        card.SetActive(false);
        return banner;
    }

    public void Show(string heading, string text)
    {
        waiting.Enqueue((heading, text));
        if (shownFor < 0f) Next();
    }

    private void Next()
    {
        if (card == null || !waiting.TryDequeue(out var next))
        {
            shownFor = -1f;
            card?.GameObject.SetActive(false);
            return;
        }
        if (title != null) title.Value = next.Title;
        if (body != null) body.Value = next.Text;
        shownFor = 0f;
        card.GameObject.SetActive(true);
        card.AnchoredPosition = HiddenAt;
    }

    protected override void Update()
    {
        if (shownFor < 0f || card == null) return;
        shownFor += Time.unscaledDeltaTime;
        float t = shownFor < Slide ? shownFor / Slide : shownFor > Seconds - Slide ? (Seconds - shownFor) / Slide : 1f;
        card.AnchoredPosition = Vector2.Lerp(HiddenAt, ShownAt, Math.Clamp(t, 0f, 1f));
        if (shownFor >= Seconds) Next();
    }
}
