using Tmds.DBus.Protocol;

namespace Ironyard.Game.Platform.Notifications;

/// <summary>The desktop's notification service: shows a notification outside the game's window.</summary>
public interface IDesktopNotifier
{
    /// <summary>Asks the desktop to show a notification; true once the service took it, false when
    /// there is no service or it refused. May finish on another thread.</summary>
    Task<bool> Show(string title, string text);
}

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus
/// (<c>org.freedesktop.Notifications.Notify</c>). The connection is made on first use and kept; a bus
/// that cannot be reached makes every showing answer false, and the game shows the text itself.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long the desktop keeps the notification up, in milliseconds.</summary>
    public const int ExpireMilliseconds = 8000;

    private readonly string? address;
    private readonly SemaphoreSlim connecting = new(1, 1);
    private DBusConnection? connection;
    private bool disposed;

    /// <param name="address">The bus address; null for the session bus of the desktop the game runs on.</param>
    public DBusNotifier(string? address = null) => this.address = address ?? DBusAddress.Session;

    /// <summary>Why the last showing failed, for the player to be told once; null when none failed.</summary>
    public string? LastProblem { get; private set; }

    public async Task<bool> Show(string title, string text)
    {
        try
        {
            var bus = await Connect().ConfigureAwait(false);
            if (bus == null) return false;
            await bus.CallMethodAsync(NotifyCall(bus, title, text), (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or DBusReadException or IOException or ObjectDisposedException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            LastProblem = e.Message;
            return false;
        }
    }

    private static MessageBuffer NotifyCall(DBusConnection bus, string title, string text)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(LocalNotifications.Title); // app_name
        writer.WriteUInt32(0);                        // replaces_id: a new notification
        writer.WriteString("");                       // app_icon
        writer.WriteString(title);                    // summary
        writer.WriteString(text);                     // body
        writer.WriteArray(Array.Empty<string>());     // actions
        writer.WriteDictionary(new Dictionary<string, VariantValue>()); // hints
        writer.WriteInt32(ExpireMilliseconds);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection?> Connect()
    {
        if (address == null)
        {
            LastProblem = "no session bus";
            return null;
        }
        await connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (disposed) return null;
            if (connection != null) return connection;
            var bus = new DBusConnection(address);
            try
            {
                await bus.ConnectAsync().ConfigureAwait(false);
            }
            catch
            {
                bus.Dispose();
                throw;
            }
            connection = bus;
            return bus;
        }
        finally
        {
            connecting.Release();
        }
    }

    public void Dispose()
    {
        connecting.Wait();
        try
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
        finally
        {
            connecting.Release();
        }
    }
}
