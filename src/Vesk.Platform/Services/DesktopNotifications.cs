using Tmds.DBus.Protocol;

namespace Vesk.Platform.Services;

/// <summary>Notices shown by the desktop outside the game window.</summary>
public interface INotifications
{
    /// <summary>Shows a notice; returns at once. Where the desktop has no notification service nothing is shown.</summary>
    void Notify(string title, string body);
}

/// <summary>
/// Notices through the freedesktop notification service (org.freedesktop.Notifications) on the
/// session bus. The bus is reached in the background on the first notice; without a session bus
/// or without the service, notices are dropped (logged once).
/// </summary>
public sealed class DesktopNotifications : INotifications, IDisposable
{
    private const string Bus = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string ApplicationName = "ヴェスク";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly string? busAddress;
    private readonly object gate = new();
    private Task<DBusConnection?>? connecting;
    private bool unavailableLogged;

    public DesktopNotifications(string? busAddress = null) => this.busAddress = busAddress ?? DBusAddress.Session;

    public void Notify(string title, string body) => _ = Task.Run(() => SendAsync(title, body));

    /// <summary>Sends one notice; true when the service took it (tests wait on this).</summary>
    public async Task<bool> SendAsync(string title, string body)
    {
        var connection = await Connection();
        if (connection is null) return false;
        try
        {
            var w = connection.GetMessageWriter();
            MessageBuffer message;
            try
            {
                w.WriteMethodCallHeader(destination: Bus, path: ObjectPath, @interface: Bus, member: "Notify", signature: "susssasa{sv}i");
                w.WriteString(ApplicationName);
                w.WriteUInt32(0);
                w.WriteString("");
                w.WriteString(title);
                w.WriteString(body);
                w.WriteArray(Array.Empty<string>());
                var hints = w.WriteDictionaryStart();
                w.WriteDictionaryEnd(hints);
                w.WriteInt32(-1);
                message = w.CreateMessage();
            }
            finally
            {
                w.Dispose();
            }
            await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null).WaitAsync(CallTimeout);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[Notifications]: the notice was not shown: {e.Message}");
            return false;
        }
    }

    private Task<DBusConnection?> Connection()
    {
        lock (gate) return connecting ??= ConnectAsync();
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (string.IsNullOrEmpty(busAddress)) return Unavailable("no session bus");
        var connection = new DBusConnection(busAddress);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout);
            var names = await connection.ListServicesAsync().WaitAsync(CallTimeout);
            if (!names.Contains(Bus) && !(await connection.ListActivatableServicesAsync().WaitAsync(CallTimeout)).Contains(Bus))
            {
                connection.Dispose();
                return Unavailable("no notification service on the session bus");
            }
            return connection;
        }
        catch (Exception e)
        {
            connection.Dispose();
            return Unavailable(e.Message);
        }
    }

    private DBusConnection? Unavailable(string reason)
    {
        if (!unavailableLogged) Log.Info($"[Notifications]: desktop notices are off: {reason}");
        unavailableLogged = true;
        return null;
    }

    public void Dispose()
    {
        if (connecting is { IsCompletedSuccessfully: true, Result: { } c }) c.Dispose();
    }
}

/// <summary>Records the notices, for tests.</summary>
public sealed class RecordingNotifications : INotifications
{
    public List<(string Title, string Body)> Shown { get; } = new();

    public void Notify(string title, string body) => Shown.Add((title, body));
}
