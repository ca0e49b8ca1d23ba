using System.Globalization;

namespace Ironyard.Game.Platform.Notifications;

/// <summary>A notification waiting for its time: its id, its due timestamp and its text.</summary>
public readonly record struct PendingNotification(int Id, int Due, string Text);

/// <summary>
/// The game's local notifications: schedule one with an id, a delay in seconds and a text; cancel it
/// by id. Each waits in the store ("Notification" + id), so it survives a restart; a second schedule
/// under the same id replaces the first. <see cref="NotificationCenter"/> shows them when due.
/// </summary>
public static class LocalNotifications
{
    /// <summary>The title every notification carries.</summary>
    public const string Title = "Ironyard";

    /// <summary>Counts every schedule and cancel, so the notification center knows to read them again.</summary>
    public static int Version { get; private set; }

    static LocalNotifications() => GameStatics.Register(() => Version = 0);

    /// <summary>Shows <paramref name="text"/> <paramref name="delaySeconds"/> seconds from now (at once for 0 or less).</summary>
    public static void Schedule(int id, int delaySeconds, string text)
    {
        long due = (long)WallClockStamps.Seconds(WallClockStamps.Now) + Math.Max(0, delaySeconds);
        int stamp = (int)Math.Min(due, int.MaxValue);
        SavedKeys.Notification.WriteText(id, stamp.ToString(CultureInfo.InvariantCulture) + " " + (text ?? ""));
        Version++;
    }

    /// <summary>Drops the notification with <paramref name="id"/> if it has not been shown yet.</summary>
    public static void Cancel(int id)
    {
        if (!Prefs.Store.HasKey(SavedKeys.Notification.For(id)) || SavedKeys.Notification.ReadText(id).Length == 0) return;
        SavedKeys.Notification.WriteText(id, "");
        Version++;
    }

    /// <summary>Every notification still waiting, earliest first. A stored entry that cannot be read is left out.</summary>
    public static IReadOnlyList<PendingNotification> Pending()
    {
        var all = new List<PendingNotification>();
        string prefix = SavedKeys.Notification.Name;
        foreach (var (key, kind, value) in Prefs.Store.All())
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal) || kind != PreferenceStore.Kind.Text || value.Length == 0) continue;
            if (!int.TryParse(key.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) continue;
            if (Parse(id, value) is { } pending) all.Add(pending);
            else Prefs.Store.ReportUnreadable(key);
        }
        all.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Id.CompareTo(b.Id));
        return all;
    }

    /// <summary>Marks a notification as shown: it no longer waits.</summary>
    internal static void Shown(int id)
    {
        SavedKeys.Notification.WriteText(id, "");
        Version++;
    }

    private static PendingNotification? Parse(int id, string value)
    {
        int space = value.IndexOf(' ');
        if (space <= 0 || !int.TryParse(value.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int due)) return null;
        return new PendingNotification(id, due, value[(space + 1)..]);
    }
}
