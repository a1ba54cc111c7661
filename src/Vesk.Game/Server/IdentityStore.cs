using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vesk.Platform;
using Vesk.Platform.Services;

/// <summary>The device's pool identity: the id, its password, and the name the server accepted for it.</summary>
public sealed record PlayerIdentity(string UniqueId, string Password, string UserName);

/// <summary>
/// Keeps the identity in two independent places: the protected store and an owner-only copy in the
/// data folder. Both hold the same record with its own checksum and a generation, so a damaged place
/// is told from an intact one, and of two intact ones the newer wins. Either one alone is enough to
/// read the identity back; the other is then written again.
/// </summary>
public sealed class IdentityStore(ISecretStore secrets, IPrivateFiles? files)
{
    public const string RecordKey = "Identity";
    public const string CopyFileName = "identity.json";

    private const int Format = 1;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private PlayerIdentity? lastStored;
    private long generation;

    /// <summary>The last <see cref="Load"/> found a record in at least one place and none that could be read.</summary>
    public bool FoundOnlyDamaged { get; private set; }

    /// <summary>The identity from whichever place is intact (the newer when both
    /// are); the other place is repaired. Null when neither holds one.</summary>
    public PlayerIdentity? Load()
    {
        var storeRecord = ReadStore();
        var copyRecord = ReadCopy();
        var fromStore = Parse(storeRecord, "the protected store");
        var fromCopy = Parse(copyRecord, "the copy " + files?.FullPath(CopyFileName));
        var newest = fromCopy is null || (fromStore is not null && fromStore.Value.Generation >= fromCopy.Value.Generation) ? fromStore : fromCopy;
        FoundOnlyDamaged = newest is null && (storeRecord is not null || copyRecord is not null);
        if (newest is not { } found) return null;
        generation = found.Generation;
        lastStored = found.Identity;
        if (fromStore != newest) Repair("protected store", () => WriteStore(Serialize(found.Identity, generation)));
        if (fromCopy != newest && files is not null) Repair("copy", () => WriteCopy(Serialize(found.Identity, generation)));
        return found.Identity;
    }

    /// <summary>
    /// Writes the identity to both places unless it is already there. Returns null when at least one
    /// place holds it durably, else what stopped the writes (the exception of the last place tried).
    /// </summary>
    public Exception? Store(PlayerIdentity identity)
    {
        if (identity == lastStored) return null;
        var record = Serialize(identity, generation + 1);
        var storeFailure = Attempt("protected store", () => WriteStore(record));
        var copyFailure = files is null ? storeFailure : Attempt("copy", () => WriteCopy(record));
        if (storeFailure is not null && copyFailure is not null) return copyFailure;
        generation++;
        lastStored = identity;
        return null;
    }

    /// <summary>Forgets the identity in both places.</summary>
    public void Delete()
    {
        lastStored = null;
        Attempt("protected store", () =>
        {
            secrets.Delete(RecordKey);
            secrets.Delete(SaveData.CognitoPassKey);
        });
        if (files is not null) Attempt("copy", () => File.Delete(files.FullPath(CopyFileName)));
    }

    /// <summary>The player's words for what stopped a write: a full disk or a folder that cannot be written.</summary>
    public static string Describe(Exception failure, string folder)
    {
        const int NoSpace = 28, NoQuota = 122;
        var full = failure is IOException { HResult: NoSpace or NoQuota } || failure.Message.Contains("No space", StringComparison.OrdinalIgnoreCase);
        return full
            ? $"ディスクの空き容量が足りません。\n空き容量を増やしてから、もう一度お試しください。\n({folder})"
            : $"データフォルダに書き込めません。\n書き込みできるようにしてから、もう一度お試しください。\n({folder})";
    }

    private string? ReadStore()
    {
        try
        {
            return secrets.Get(RecordKey);
        }
        catch (Exception e)
        {
            Log.Error($"[Identity]: the protected store cannot be read ({e.GetType().Name}: {e.Message}).");
            return null;
        }
    }

    private void WriteStore(string record) => secrets.Set(RecordKey, record);

    private string? ReadCopy()
    {
        if (files is null || !files.Exists(CopyFileName)) return null;
        try
        {
            return Encoding.UTF8.GetString(files.ReadAllBytes(CopyFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Identity]: the copy {files.FullPath(CopyFileName)} cannot be read: {e.Message}");
            return null;
        }
    }

    private void WriteCopy(string record) => files!.WriteAllBytesAtomically(CopyFileName, Encoding.UTF8.GetBytes(record), OwnerOnly);

    private static string Serialize(PlayerIdentity identity, long generation) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["format"] = Format,
        ["generation"] = generation,
        ["uniqueId"] = identity.UniqueId,
        ["password"] = identity.Password,
        ["userName"] = identity.UserName,
        ["checksum"] = Checksum(identity, generation),
    });

    private static (PlayerIdentity Identity, long Generation)? Parse(string? record, string place)
    {
        if (record is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(record);
            var root = doc.RootElement;
            var identity = new PlayerIdentity(root.GetProperty("uniqueId").GetString()!, root.GetProperty("password").GetString()!,
                root.GetProperty("userName").GetString()!);
            var generation = root.GetProperty("generation").GetInt64();
            if (root.GetProperty("format").GetInt32() != Format || root.GetProperty("checksum").GetString() != Checksum(identity, generation)
                || identity.UniqueId.Length == 0 || identity.Password.Length == 0)
                throw new InvalidDataException("the checksum does not match");
            return (identity, generation);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException
            or NullReferenceException)
        {
            Log.Error($"[Identity]: {place} holds a damaged identity ({e.Message}); the other place is used when it is intact.");
            return null;
        }
    }

    private static string Checksum(PlayerIdentity identity, long generation) =>
        Convert.ToHexStringLower(
            SHA256.HashData(Encoding.UTF8.GetBytes($"{generation}\n{identity.UniqueId}\n{identity.Password}\n{identity.UserName}")));

    private static void Repair(string place, Action write)
    {
        if (Attempt(place, write) is null) Log.Info($"[Identity]: the {place} was written again from the intact one.");
    }

    private static Exception? Attempt(string place, Action write)
    {
        try
        {
            write();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[Identity]: the {place} could not be written ({e.GetType().Name}: {e.Message}).");
            return e;
        }
    }
}
