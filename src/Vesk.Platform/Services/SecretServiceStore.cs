/*
 * Keeps key/value secrets in the desktop's Secret Service, putting a blocking interface over
 * asynchronous D-Bus calls. TryConnect opens the connection and a session before an instance
 * exists, and that session then goes with each secret read or written. Public operations go
 * through Run, which limits the wait, while the private async methods build requests with Call and
 * decode the replies. Unlocking, creating and deleting may hand back a prompt, which RunPrompt
 * sees through to the player's answer. After connecting, failures reach the caller as exceptions.
 */
using System.Text;
using Tmds.DBus.Protocol;

namespace Vesk.Platform.Services;

/// <summary>
/// Secrets in the desktop keyring through the freedesktop Secret Service on the session bus.
/// Each secret is an item of the default collection tagged with this application, the player's
/// data folder (so separate profiles keep separate secrets) and the key. Values never reach the log.
/// </summary>
public sealed class SecretServiceStore : ISecretStore, IDisposable
{
    private const string Bus = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PromptInterface = "org.freedesktop.Secret.Prompt";
    private const string ApplicationName = "vesk";

    /// <summary>
    /// Limits each exchange that shows no dialog; WithPrompt adds it twice to the dialog's own
    /// limit.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long the keyring's own dialog (unlock, confirm) waits for the player by default.</summary>
    public static readonly TimeSpan DefaultPromptTimeout = TimeSpan.FromMinutes(2);

    private readonly DBusConnection connection;
    /// <summary>
    /// Object path returned by OpenSession; GetSecret and CreateItem both have to name it.
    /// </summary>
    private readonly string session;
    /// <summary>
    /// Full path of the data folder, stored as an item attribute. Writing it in another form would
    /// stop searches from matching items already saved.
    /// </summary>
    private readonly string profile;
    private readonly TimeSpan promptTimeout;

    private SecretServiceStore(DBusConnection connection, string session, string profile, TimeSpan promptTimeout)
    {
        this.connection = connection;
        this.session = session;
        this.profile = profile;
        this.promptTimeout = promptTimeout;
    }

    /// <summary>Connects when a session bus offers the Secret Service; null (with the reason logged) otherwise.</summary>
    public static SecretServiceStore? TryConnect(string dataFolder, string? busAddress = null, TimeSpan? promptTimeout = null)
    {
        busAddress ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(busAddress)) return null;
        DBusConnection? connection = null;
        try
        {
            connection = new DBusConnection(busAddress);
            Run(() => connection.ConnectAsync().AsTask(), CallTimeout);
            var names = Run(() => connection.ListServicesAsync(), CallTimeout);
            // The service counts as present if it is running or if the bus can start it on demand.
            // The second list is requested only when the first lacks the name.
            if (!names.Contains(Bus) && !Run(() => connection.ListActivatableServicesAsync(), CallTimeout).Contains(Bus))
            {
                connection.Dispose();
                return null;
            }
            var session = Run(() => OpenPlainSession(connection), CallTimeout);
            // The full path gives a relative and an absolute spelling of the same folder the same
            // profile. From here the store owns the connection.
            return new SecretServiceStore(connection, session, Path.GetFullPath(dataFolder), promptTimeout ?? DefaultPromptTimeout);
        }
        catch (Exception e)
        {
            // No store took ownership, so the connection is closed here; it is still null if its
            // constructor threw.
            connection?.Dispose();
            Log.Warning($"[Secrets]: desktop keyring not usable: {e.Message}");
            return null;
        }
    }

    public string? Get(string key)
    {
        // FindItem unlocks a locked match before returning it, so GetSecret is sent for an item
        // that can be read.
        var item = FindItem(key);
        return item is null ? null : Run(() => ReadSecret(item), CallTimeout);
    }

    public void Set(string key, string value) => Run(() => CreateItem(key, value), WithPrompt);

    public void Delete(string key)
    {
        // Locked matches are deleted too, without unlocking them first: the service can answer
        // Delete with a prompt. Each item gets its own time limit, and no match means nothing to
        // do.
        var (unlocked, locked) = Run(() => Search(key), CallTimeout);
        foreach (var item in unlocked.Concat(locked)) Run(() => DeleteItem(item), WithPrompt);
    }

    public void Dispose() => connection.Dispose();

    /// <summary>Time for a call that may show the keyring's dialog: the dialog's own limit plus the calls around it.</summary>
    private TimeSpan WithPrompt => promptTimeout + CallTimeout + CallTimeout;

    private string? FindItem(string key)
    {
        var (unlocked, locked) = Run(() => Search(key), CallTimeout);
        // An unlocked match is preferred because it can be read without showing a dialog.
        if (unlocked.Length > 0) return unlocked[0];
        if (locked.Length == 0) return null;
        // With the default prompt limit this waits up to 120 + 10 + 10 = 140 seconds, leaving
        // RunPrompt room to time out first and dismiss its dialog. A refusal throws, so the path
        // below is returned only after Unlock succeeds.
        Run(() => Unlock(locked), WithPrompt);
        return locked[0];
    }

    private static async Task<string> OpenPlainSession(DBusConnection connection)
    {
        var message = Call(connection, ServicePath, ServiceInterface, "OpenSession", "sv", static (ref MessageWriter w) =>
        {
            w.WriteString("plain");
            w.WriteVariantString("");
        });
        return await connection.CallMethodAsync(message, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply holds a variant and then the session path; the variant is read only to
            // move the reader on to the path.
            r.ReadVariantValue();
            return r.ReadObjectPathAsString();
        }, null);
    }

    private async Task<(string[] Unlocked, string[] Locked)> Search(string key)
    {
        var message = Call(connection, ServicePath, ServiceInterface, "SearchItems", "a{ss}", (ref MessageWriter w) => WriteAttributes(ref w, key));
        return await connection.CallMethodAsync(message, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply lists unlocked items first, then locked ones. Tuple parts are evaluated
            // left to right, so swapping them would swap the two lists.
            return (Paths(r.ReadArrayOfObjectPath()), Paths(r.ReadArrayOfObjectPath()));
        }, null);
    }

    private async Task Unlock(string[] objects)
    {
        var paths = objects.Select(p => new ObjectPath(p)).ToArray();
        var message = Call(connection, ServicePath, ServiceInterface, "Unlock", "ao", (ref MessageWriter w) => w.WriteArray(paths));
        var prompt = await connection.CallMethodAsync(message, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // Objects unlocked without a prompt come first; they are read only to reach the prompt
            // path.
            r.ReadArrayOfObjectPath();
            return r.ReadObjectPathAsString();
        }, null);
        await RunPrompt(prompt);
    }

    private async Task<string> ReadSecret(string item)
    {
        var message = Call(connection, item, ItemInterface, "GetSecret", "o", (ref MessageWriter w) => w.WriteObjectPath(session));
        return await connection.CallMethodAsync(message, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply is one struct: session path, parameters, value, content type. The first
            // two are read past in order to reach the value, and the content type is left unread.
            r.AlignStruct();
            r.ReadObjectPath();
            r.ReadArrayOfByte();
            return Encoding.UTF8.GetString(r.ReadArrayOfByte());
        }, null);
    }

    private async Task CreateItem(string key, string value)
    {
        var collection = DefaultCollection;
        // A locked collection does not accept new items, so it is unlocked before the request is
        // sent.
        if (await IsLocked(collection)) await Unlock([collection]);
        // The body must follow this signature in order: a property dictionary, the secret struct
        // (session, parameters, value, content type), then the replace flag.
        var message = Call(connection, collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b", (ref MessageWriter w) =>
        {
            var properties = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Label");
            w.WriteVariantString($"Vesk {key}");
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Attributes");
            // This variant holds a dictionary, so its type signature is written by hand before its
            // content.
            w.WriteSignature("a{ss}");
            WriteAttributes(ref w, key);
            w.WriteDictionaryEnd(properties);
            w.WriteStructureStart();
            w.WriteObjectPath(session);
            w.WriteArray(Array.Empty<byte>());
            w.WriteArray(Encoding.UTF8.GetBytes(value));
            w.WriteString("text/plain; charset=utf8");
            // Asks the service to replace an item with the same attributes, so setting a key twice
            // leaves one item holding the later value.
            w.WriteBool(true);
        });
        var prompt = await connection.CallMethodAsync(message, static (m, _) =>
        {
            var r = m.GetBodyReader();
            // The new item's path comes first and is not needed; the prompt path follows.
            r.ReadObjectPath();
            return r.ReadObjectPathAsString();
        }, null);
        await RunPrompt(prompt);
    }

    private async Task<bool> IsLocked(string objectPath)
    {
        var message = Call(connection, objectPath, "org.freedesktop.DBus.Properties", "Get", "ss", static (ref MessageWriter w) =>
        {
            w.WriteString(CollectionInterface);
            w.WriteString("Locked");
        });
        return await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadVariantValue().GetBool(), null);
    }

    private async Task DeleteItem(string item)
    {
        var prompt = await connection.CallMethodAsync(Call(connection, item, ItemInterface, "Delete", null, null),
            static (m, _) => m.GetBodyReader().ReadObjectPathAsString(), null);
        await RunPrompt(prompt);
    }

    /// <summary>Shows the keyring's own dialog (unlock, confirm) and waits for the player to finish it.</summary>
    private async Task RunPrompt(string prompt)
    {
        // The path "/" is the service's way of saying that no prompt is needed.
        if (prompt == "/") return;
        // The signal handler completes this task; asynchronous continuations keep the code after
        // the await from running inside that handler.
        var completed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Watching starts before Prompt is called, otherwise a quick answer could arrive unseen
        // and the wait would run to its limit.
        using var watch = await connection.WatchSignalAsync(Bus, prompt, PromptInterface, "Completed",
            static (m, _) => m.GetBodyReader().ReadBool(),
            (Notification<bool> n) =>
            {
                // The value says whether the dialog was dismissed. If the watch ends without one,
                // its reason is thrown at once instead of waiting out the limit.
                if (n.HasValue) completed.TrySetResult(n.Value);
                else if (n.IsCompletion) completed.TrySetException(n.CompletionReason);
            }, ObserverFlags.None, false, null);
        await connection.CallMethodAsync(Call(connection, prompt, PromptInterface, "Prompt", "s", static (ref MessageWriter w) => w.WriteString("")));
        bool dismissed;
        try
        {
            dismissed = await completed.Task.WaitAsync(promptTimeout);
        }
        catch (TimeoutException)
        {
            // Asks the service to close the unanswered dialog, without waiting for a reply, before
            // the timeout is reported.
            connection.TrySendMessage(Call(connection, prompt, PromptInterface, "Dismiss", null, null));
            throw new TimeoutException("The keyring dialog was not answered in time.");
        }
        // A refusal becomes an exception so that callers do not carry on as if the item had been
        // unlocked, saved or deleted.
        if (dismissed) throw new OperationCanceledException("The keyring dialog was dismissed.");
    }

    /// <summary>
    /// A delegate of its own is needed because Action cannot pass its argument by reference.
    /// </summary>
    private delegate void BodyWriter(ref MessageWriter writer);

    /// <summary>
    /// Builds one request to the service. The signature must describe exactly what the body writes,
    /// in the same order; both are null for a call without arguments. The writer is released even
    /// if the body throws.
    /// </summary>
    private static MessageBuffer Call(DBusConnection connection, string path, string @interface, string member, string? signature, BodyWriter? body)
    {
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(destination: Bus, path: path, @interface: @interface, member: member, signature: signature);
            body?.Invoke(ref w);
            return w.CreateMessage();
        }
        finally
        {
            w.Dispose();
        }
    }

    /// <summary>
    /// Search and CreateItem share these three attributes, so what one saves the other finds.
    /// Changing a name or value here cuts off items saved earlier.
    /// </summary>
    private void WriteAttributes(ref MessageWriter w, string key)
    {
        var attributes = w.WriteDictionaryStart();
        foreach (var (name, value) in new[] { ("application", ApplicationName), ("profile", profile), ("key", key) })
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(name);
            w.WriteString(value);
        }
        w.WriteDictionaryEnd(attributes);
    }

    private static string[] Paths(ObjectPath[] paths) => paths.Select(p => p.ToString()).ToArray();

    /// <summary>
    /// Runs a bus exchange to the end from the synchronous store interface. It runs on the thread
    /// pool so that its continuations never wait for the blocked caller's synchronization context.
    /// </summary>
    private static T Run<T>(Func<Task<T>> exchange, TimeSpan timeout)
    {
        var task = Task.Run(exchange);
        // Waiting on the handle does not throw when the task fails, so GetResult below rethrows
        // the exchange's own exception rather than an AggregateException. A timeout only ends the
        // wait: the exchange is not cancelled and may still finish later.
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(timeout)) throw new TimeoutException("The keyring did not answer in time.");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Adds a dummy result so that exchanges without one share the same wait and error handling.
    /// </summary>
    private static void Run(Func<Task> exchange, TimeSpan timeout) => Run(async () => { await exchange(); return true; }, timeout);
}
