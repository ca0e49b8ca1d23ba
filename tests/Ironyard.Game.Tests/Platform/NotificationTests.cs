using System.Diagnostics;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Notifications;
using Tmds.DBus.Protocol;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Platform;

/// <summary>A desktop notification service that records what it is asked to show.</summary>
public sealed class FakeDesktopNotifier(bool accepts = true) : IDesktopNotifier
{
    public List<(string Title, string Text)> Shown { get; } = new();

    public Task<bool> Show(string title, string text)
    {
        Shown.Add((title, text));
        return Task.FromResult(accepts);
    }
}

public class NotificationTests
{
    private const string MegaBox = "MegaBox is ready to open!";
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    private static GameHost OnTheBoard(MemoryPreferenceStore? store = null, DateTime? now = null)
    {
        store ??= new MemoryPreferenceStore();
        store.SetInt("GunAdded", 1);
        store.SetInt("oldDate", 20991231); // the day's free spin is granted: its notices stay out of these tests
        var game = new GameHost(store).Launch();
        if (now != null) game.Host.WallClock.Set(now.Value);
        Assert.True(game.RunUntilScene(SceneNames.Merge));
        return game;
    }

    private static NotificationBanner Banner => NotificationCenter.me!.banner!;

    [Fact]
    public void A_notification_is_kept_across_a_restart_and_goes_to_the_desktop_when_due_with_the_game_behind()
    {
        var start = new DateTime(2026, 5, 1, 9, 30, 0);
        var game = OnTheBoard(now: start);
        LocalNotifications.Schedule(1, 600, MegaBox);
        Assert.Equal([(1, MegaBox)], LocalNotifications.Pending().Select(p => (p.Id, p.Text)));

        // A restart three minutes later: the notification still waits.
        var desktop = new FakeDesktopNotifier();
        var again = OnTheBoard(game.Store, start.AddMinutes(3));
        NotificationCenter.Desktop = desktop;
        again.Host.Backend.Focused = false; // the player has switched to another window
        again.Host.Step(1f);
        Assert.Empty(desktop.Shown);
        Assert.Single(LocalNotifications.Pending());

        again.Host.WallClock.Advance(TimeSpan.FromSeconds(420));
        again.Host.RunFrames(2);
        Assert.Equal([(LocalNotifications.Title, MegaBox)], desktop.Shown);
        Assert.Empty(LocalNotifications.Pending());
        Assert.Null(Banner.Showing);

        // Shown once only, also after another restart.
        again.Host.Step(2f);
        OnTheBoard(game.Store, start.AddHours(1)).Host.Step(1f);
        Assert.Single(desktop.Shown);
    }

    [Fact]
    public void With_the_game_in_front_a_due_notification_is_a_banner_and_the_desktop_is_not_asked()
    {
        var game = OnTheBoard();
        var desktop = new FakeDesktopNotifier();
        NotificationCenter.Desktop = desktop;
        LocalNotifications.Schedule(0, 60, "Daily spin is added!");
        LocalNotifications.Schedule(2, 30, "Collect more firearms!");
        game.Host.WallClock.Advance(TimeSpan.FromSeconds(61));
        game.Host.RunFrames(2);

        Assert.Empty(desktop.Shown);
        Assert.Equal("Collect more firearms!", Banner.Showing); // the earlier one first, the other waits its turn
        Assert.True(game.Runtime.Find("NotificationCard")!.ActiveInHierarchy);
        game.Host.Step(NotificationBanner.Seconds + 0.1f);
        Assert.Equal("Daily spin is added!", Banner.Showing);
        game.Host.Step(NotificationBanner.Seconds + 0.1f);
        Assert.Null(Banner.Showing);
    }

    [Fact]
    public void Cancelling_drops_a_notification_and_scheduling_an_id_again_replaces_it()
    {
        var game = OnTheBoard();
        var desktop = new FakeDesktopNotifier();
        NotificationCenter.Desktop = desktop;
        game.Host.Backend.Focused = false;
        LocalNotifications.Schedule(2, 259200, "Collect more firearms!");
        LocalNotifications.Cancel(2);
        LocalNotifications.Schedule(1, 18000, MegaBox);
        LocalNotifications.Schedule(1, 600, MegaBox); // the box's video cut the wait
        Assert.Equal([(1, MegaBox)], LocalNotifications.Pending().Select(p => (p.Id, p.Text)));

        game.Host.WallClock.Advance(TimeSpan.FromDays(4));
        game.Host.RunFrames(2);
        Assert.Equal([(LocalNotifications.Title, MegaBox)], desktop.Shown);
    }

    [Fact]
    public void A_notification_the_desktop_refuses_is_shown_in_the_game_instead()
    {
        var game = OnTheBoard();
        NotificationCenter.Desktop = new FakeDesktopNotifier(accepts: false);
        game.Host.Backend.Focused = false;
        LocalNotifications.Schedule(1, 5, MegaBox);
        game.Host.WallClock.Advance(TimeSpan.FromSeconds(6));
        game.Host.RunFrames(3);
        Assert.Equal(MegaBox, Banner.Showing);
    }

    [Fact]
    public void A_stored_entry_that_cannot_be_read_is_left_out_and_named()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("Notification4", "soon Collect more firearms!");
        store.SetString("Notification1", "123 " + MegaBox);
        Prefs.Use(store);
        Assert.Equal([1], LocalNotifications.Pending().Select(p => p.Id));
        Assert.Contains("Notification4", store.Unreadable);
    }

    [NeedsSessionBusFact]
    public async Task The_desktop_service_on_a_session_bus_receives_the_notification()
    {
        using var bus = SessionBus.Start();
        using var service = await NotificationListener.Start(bus.Address);
        using var notifier = new DBusNotifier(bus.Address);

        // The time-out only keeps a broken bus from hanging the run; it is not a measure of speed.
        bool taken = await notifier.Show(LocalNotifications.Title, MegaBox).WaitAsync(HangGuard);

        Assert.True(taken, notifier.LastProblem);
        Assert.True(service.Received.TryTake(out var received, HangGuard));
        Assert.Equal(("Ironyard", LocalNotifications.Title, MegaBox), (received.App, received.Summary, received.Body));
    }

    [NeedsSessionBusFact]
    public async Task Without_a_service_on_the_bus_a_showing_answers_false()
    {
        using var bus = SessionBus.Start();
        using var notifier = new DBusNotifier(bus.Address);
        Assert.False(await notifier.Show(LocalNotifications.Title, MegaBox).WaitAsync(HangGuard));
        Assert.NotNull(notifier.LastProblem);

        using var nowhere = new DBusNotifier("unix:path=/nonexistent/ironyard-test-bus");
        Assert.False(await nowhere.Show(LocalNotifications.Title, MegaBox).WaitAsync(HangGuard));
    }
}

/// <summary>A test that needs <c>dbus-daemon</c>: skipped, saying what to install, on a machine without it.</summary>
internal sealed class NeedsSessionBusFactAttribute : FactAttribute
{
    public NeedsSessionBusFactAttribute()
    {
        if (!SessionBus.Installed) Skip = "dbus-daemon is not installed (Debian package dbus)";
    }
}

/// <summary>A private session bus for one test, from <c>dbus-daemon</c> (Debian package <c>dbus</c>).</summary>
internal sealed class SessionBus : IDisposable
{
    private readonly int pid;

    private SessionBus(string address, int pid)
    {
        Address = address;
        this.pid = pid;
    }

    public string Address { get; }

    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, "dbus-daemon")));

    public static SessionBus Start()
    {
        var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--session", "--print-address=1", "--print-pid=1", "--fork" }) start.ArgumentList.Add(arg);
        using var daemon = Process.Start(start)!;
        string? address = daemon.StandardOutput.ReadLine();
        string? pidText = daemon.StandardOutput.ReadLine();
        daemon.WaitForExit();
        if (address == null || !int.TryParse(pidText, out int pid))
            throw new InvalidOperationException("dbus-daemon did not start: " + daemon.StandardError.ReadToEnd());
        return new SessionBus(address, pid);
    }

    public void Dispose()
    {
        try
        {
            using var daemon = Process.GetProcessById(pid);
            daemon.Kill();
        }
        catch (ArgumentException)
        {
            // It has gone already.
        }
    }
}

/// <summary>Stands in for the desktop's notification service: owns its name on the bus and records
/// every Notify call, answering with a new notification id.</summary>
internal sealed class NotificationListener : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection connection;
    private uint lastId;

    private NotificationListener(DBusConnection connection) => this.connection = connection;

    public System.Collections.Concurrent.BlockingCollection<(string App, string Summary, string Body)> Received { get; } = new();

    public string Path => DBusNotifier.ObjectPath;
    public bool HandlesChildPaths => false;

    public static async Task<NotificationListener> Start(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var listener = new NotificationListener(connection);
        connection.AddMethodHandler(listener);
        await connection.RequestNameAsync(DBusNotifier.Service);
        return listener;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != DBusNotifier.Service || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = request.GetBodyReader();
        string app = reader.ReadString();
        reader.ReadUInt32();
        reader.ReadString();
        string summary = reader.ReadString();
        string body = reader.ReadString();
        using (var writer = context.CreateReplyWriter("u"))
        {
            writer.WriteUInt32(++lastId);
            context.Reply(writer.CreateMessage());
        }
        Received.Add((app, summary, body));
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
