/*
 * Tests the Secret Service store against a real keyring daemon on a private bus, and the way
 * ProtectedSecrets moves between that keyring and a file. The fixture starts the bus first, hands
 * its address to the keyring daemon, and then waits until the secrets name has an owner. If a
 * program is missing or the wait runs out, it holds a reason that the tests turn into a skip. Each
 * test has its own profile folder, which is what separates its secrets from those of other tests
 * in the shared keyring. The test that locks the keyring sits in a class of its own.
 */
using System.Diagnostics;
using Vesk.Platform.Services;

/// <summary>
/// A private session bus with a real keyring daemon on it, for the tests of the Secret Service
/// store. Unavailable (and the tests skipped) where dbus-daemon or gnome-keyring-daemon is missing.
/// </summary>
public sealed class PrivateKeyring : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Process? bus;
    private readonly Process? keyring;

    public PrivateKeyring()
    {
        if (OperatingSystem.IsWindows() || Find("dbus-daemon") is not { } dbusDaemon || Find("gnome-keyring-daemon") is not { } keyringDaemon)
        {
            Missing = "dbus-daemon and gnome-keyring-daemon are needed";
            return;
        }
        // The runtime folder is made open to its owner only, before the daemon is pointed at it
        // through XDG_RUNTIME_DIR.
        var runtime = Path.Combine(folder.Path, "run");
        Directory.CreateDirectory(runtime);
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        bus = Start(dbusDaemon, $"--session --nofork --print-address=1 --address=unix:path={folder.File("bus")}", null);
        Address = bus.StandardOutput.ReadLine() ?? "";

        // Home, data and runtime folders all point into the temporary folder, which keeps the
        // daemon away from the keyrings of the user running the tests.
        keyring = Start(keyringDaemon, "--foreground --unlock --components=secrets", new()
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = Address,
            ["HOME"] = folder.Path,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["XDG_DATA_HOME"] = Path.Combine(folder.Path, "data"),
        });
        // With --unlock the daemon reads the password from standard input up to its end, so the
        // stream has to be closed for it to go on.
        keyring.StandardInput.Write("test-keyring-password");
        keyring.StandardInput.Close();
        if (!WaitForSecretService()) Missing = "the keyring daemon did not come up";
    }

    public string Address { get; } = "";
    public string? Missing { get; }

    public void Dispose()
    {
        // The keyring goes first because it is a client of the bus; the folder is deleted only
        // after both were stopped.
        foreach (var p in new[] { keyring, bus })
        {
            if (p is null) continue;
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        folder.Dispose();
    }

    /// <summary>Locks every collection, as a screen lock would.</summary>
    public void LockAll()
    {
        // The array holds one path, the default alias, so that collection is the one locked. With
        // --print-reply the program waits for the answer, so the request has been handled when
        // this method returns.
        var p = Start("dbus-send", $"--bus={Address} --print-reply --dest=org.freedesktop.secrets /org/freedesktop/secrets " +
            "org.freedesktop.Secret.Service.Lock array:objpath:/org/freedesktop/secrets/aliases/default", null);
        p.WaitForExit();
        p.Dispose();
    }

    /// <summary>
    /// A started process does not yet own its bus name, so this asks the bus every 100 ms, for up
    /// to ten seconds, whether the name has an owner. The output is read to its end before waiting
    /// for the exit, so that a full pipe cannot hold up the probe.
    /// </summary>
    private bool WaitForSecretService()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            var probe = Start("dbus-send", $"--bus={Address} --print-reply --dest=org.freedesktop.DBus /org/freedesktop/DBus " +
                "org.freedesktop.DBus.NameHasOwner string:org.freedesktop.secrets", null);
            var answer = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            probe.Dispose();
            if (answer.Contains("boolean true")) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static Process Start(string file, string arguments, Dictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The entries are laid over the inherited environment; null adds nothing.
        foreach (var (k, v) in environment ?? []) info.Environment[k] = v;
        return Process.Start(info)!;
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
}

[Collection(LogCapture.Collection)]
public class SecretServiceStoreTests : IClassFixture<PrivateKeyring>, IDisposable
{
    private readonly PrivateKeyring keyring;
    private readonly TempFolder profile = new();
    private readonly LogCapture log = new();

    public SecretServiceStoreTests(PrivateKeyring keyring) => this.keyring = keyring;

    public void Dispose()
    {
        log.Dispose();
        profile.Dispose();
    }

    private SecretServiceStore Connect(string folder)
    {
        // The skip has to come before connecting, since the address may be empty when the fixture
        // is unavailable.
        Skip.If(keyring.Missing is not null, keyring.Missing);
        // A null store becomes a test failure that carries the captured log, which tells why the
        // connection failed.
        return SecretServiceStore.TryConnect(folder, keyring.Address)
            ?? throw new Xunit.Sdk.XunitException("keyring not reachable: " + string.Join(" | ", log.Messages));
    }

    [SkippableFact]
    public void Stores_replaces_and_deletes_a_secret_per_profile()
    {
        using var store = Connect(profile.Path);
        using var other = new TempFolder();
        // Both stores use the same keyring and the same key; only the profile folder differs.
        using var otherStore = Connect(other.Path);

        Assert.Null(store.Get("CognitoPass"));
        store.Set("CognitoPass", "first");
        store.Set("CognitoPass", "second");
        otherStore.Set("CognitoPass", "other profile");

        // A new connection shows that the value is in the keyring and not just remembered by the
        // first store.
        using (var reconnected = Connect(profile.Path)) Assert.Equal("second", reconnected.Get("CognitoPass"));
        Assert.Equal("other profile", otherStore.Get("CognitoPass"));

        store.Delete("CognitoPass");
        Assert.Null(store.Get("CognitoPass"));
        Assert.Equal("other profile", otherStore.Get("CognitoPass"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("first") || m.Contains("second"));
    }

    [SkippableFact]
    public void Opening_with_a_keyring_moves_a_file_secret_into_it()
    {
        Skip.If(keyring.Missing is not null, keyring.Missing);
        // The secret has to be in the file before Open runs, because Open is what moves it.
        new FileSecretStore(profile.Path).Set("CognitoPass", "from the file");

        var store = ProtectedSecrets.Open(profile.Path, busAddress: keyring.Address);

        Assert.Equal("from the file", store.Get("CognitoPass"));
        Assert.Null(new FileSecretStore(profile.Path).Get("CognitoPass"));
        // This store bypasses ProtectedSecrets, so a value still served from the file could not
        // pass here.
        using var direct = Connect(profile.Path);
        Assert.Equal("from the file", direct.Get("CognitoPass"));
    }
}

/// <summary>
/// A class fixture is created per class, so locking this keyring leaves the one of
/// SecretServiceStoreTests unlocked.
/// </summary>
[Collection(LogCapture.Collection)]
public class LockedKeyringTests : IClassFixture<PrivateKeyring>, IDisposable
{
    private readonly PrivateKeyring keyring;
    private readonly TempFolder profile = new();
    private readonly LogCapture log = new();

    public LockedKeyringTests(PrivateKeyring keyring) => this.keyring = keyring;

    public void Dispose()
    {
        log.Dispose();
        profile.Dispose();
    }

    [SkippableFact]
    public void A_locked_keyring_whose_dialog_cannot_be_shown_falls_back_to_the_file()
    {
        Skip.If(keyring.Missing is not null, keyring.Missing);
        // Nobody can answer an unlock dialog here, so the short timeout bounds the wait.
        var store = ProtectedSecrets.Open(profile.Path, busAddress: keyring.Address, promptTimeout: TimeSpan.FromSeconds(2));
        store.Set("CognitoPass", "kept in the keyring");
        keyring.LockAll();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var value = store.Get("CognitoPass");
        // The value stored before the lock is out of reach and was not copied to the file, so the
        // result is null and not an exception.
        Assert.Null(value);
        store.Set("CognitoPass", "written while locked");
        Assert.Equal("written while locked", new FileSecretStore(profile.Path).Get("CognitoPass"));
        Assert.Contains(log.Messages, m => m.StartsWith("[Secrets]: desktop keyring failed"));
        // The limit covers the Get and the Set together, so neither may hang on the prompt.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"took {watch.Elapsed}");
    }
}
