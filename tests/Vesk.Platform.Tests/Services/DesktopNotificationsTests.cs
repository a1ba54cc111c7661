/*
 * Runs a dbus-daemon of its own and checks that sending a desktop notice returns false while
 * nothing owns the notification name on that bus, and true once a service does. The bus fixture is
 * shared by the tests of the class, and its address goes to both the sender and the in-process
 * service that answers Notify. In the main test the sends without a service have to come first,
 * because the name stays owned once it has been requested. Without a daemon on the PATH the
 * fixture holds a reason and that test is skipped; the test with an empty address needs no bus.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Vesk.Platform.Services;

/// <summary>A private session bus on which a test may offer a stand-in notification service.</summary>
public sealed class PrivateBus : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Process? bus;

    public PrivateBus()
    {
        var daemon = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "dbus-daemon"))
            .FirstOrDefault(File.Exists);
        if (OperatingSystem.IsWindows() || daemon is null)
        {
            Missing = "dbus-daemon is needed";
            return;
        }
        // The daemon prints its address on standard output, so reading one line both yields the
        // address and waits until the bus is set up.
        var info = new ProcessStartInfo(daemon, $"--session --nofork --print-address=1 --address=unix:path={folder.File("bus")}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        bus = Process.Start(info)!;
        Address = bus.StandardOutput.ReadLine() ?? "";
    }

    public string Address { get; } = "";
    public string? Missing { get; }

    public void Dispose()
    {
        if (bus is not null)
        {
            // The daemon is stopped before its folder is deleted, since its socket lies in there;
            // the wait is capped at five seconds.
            try { if (!bus.HasExited) bus.Kill(); bus.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            bus.Dispose();
        }
        folder.Dispose();
    }
}

/// <summary>Answers Notify on the bus and keeps what it was asked to show.</summary>
public sealed class StandInNotificationService : IPathMethodHandler
{
    public List<(string App, string Title, string Body)> Received { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The signature is part of the check: a Notify call with other argument types gets an
        // error reply and is not recorded.
        if (request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        // The reader only moves forward, so the replaced id and the icon are read and dropped to
        // reach title and body.
        var r = request.GetBodyReader();
        var app = r.ReadString();
        r.ReadUInt32();
        r.ReadString();
        lock (Received) Received.Add((app, r.ReadString(), r.ReadString()));
        using var w = context.CreateReplyWriter("u");
        w.WriteUInt32(1);
        context.Reply(w.CreateMessage());
        return ValueTask.CompletedTask;
    }
}

[Collection(LogCapture.Collection)]
public class DesktopNotificationsTests : IClassFixture<PrivateBus>, IDisposable
{
    private readonly PrivateBus bus;
    private readonly LogCapture log = new();

    public DesktopNotificationsTests(PrivateBus bus) => this.bus = bus;

    public void Dispose() => log.Dispose();

    [SkippableFact]
    public async Task A_notice_reaches_the_desktop_service_and_without_one_nothing_happens()
    {
        Skip.If(bus.Missing is not null, bus.Missing);
        using (var none = new DesktopNotifications(bus.Address))
        {
            Assert.False(await none.SendAsync("ヴェスク", "LPが全回復しました。"));
            Assert.False(await none.SendAsync("ヴェスク", "二度目"));
        }
        // Two sends failed above, yet the message may appear only once.
        Assert.Single(log.Messages, m => m.Contains("desktop notices are off"));

        var service = new StandInNotificationService();
        using var serviceConnection = new DBusConnection(bus.Address);
        await serviceConnection.ConnectAsync();
        serviceConnection.AddMethodHandler(service);
        await serviceConnection.RequestNameAsync("org.freedesktop.Notifications");

        using var notices = new DesktopNotifications(bus.Address);
        Assert.True(await notices.SendAsync("ヴェスク", "LPが全回復しました。"));
        // The first item is the application name, which here equals the title.
        Assert.Equal(("ヴェスク", "ヴェスク", "LPが全回復しました。"), service.Received.Single());
    }

    [Fact]
    public async Task Without_a_session_bus_a_notice_is_dropped()
    {
        using var notices = new DesktopNotifications("");
        Assert.False(await notices.SendAsync("ヴェスク", "本文"));
    }
}
