/*
 * Keeps secrets in memory and rewrites the whole file on each change, so there is no separate save
 * step. The constructor loads the file once, tightening its permissions first. Set and Delete
 * change the dictionary, then call Write with an action that reverses the change if the disk
 * refuses it, so memory and file stay in step.
 */
using System.Text.Json;

namespace Vesk.Platform.Services;

/// <summary>
/// Secrets in one file of the player's data folder that only the user can read and write
/// (mode 0600), replaced atomically on every change. Used where no desktop keyring runs.
/// Values never reach the log.
/// </summary>
public sealed class FileSecretStore : ISecretStore
{
    public const string FileName = "secrets.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public FileSecretStore(string dataFolder, IClock? clock = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        Read(clock ?? new SystemClock());
    }

    public string FilePath { get; }

    public string? Get(string key) => values.GetValueOrDefault(key);

    /// <summary>Stores the value durably; a failed write is logged, leaves the store as it was and is thrown.</summary>
    public void Set(string key, string value)
    {
        var had = values.TryGetValue(key, out var old);
        // An unchanged value costs no disk write.
        if (had && old == value) return;
        values[key] = value;
        // The undo restores the exact earlier state: a replaced value comes back, and a key that
        // was new disappears again.
        Write(() =>
        {
            if (had) values[key] = old!;
            else values.Remove(key);
        });
    }

    public void Delete(string key)
    {
        // Deleting an absent key neither writes the file nor throws.
        if (!values.Remove(key, out var old)) return;
        Write(() => values[key] = old);
    }

    private void Write(Action undo)
    {
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(values), OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Undo runs before the rethrow, so a caller that catches the exception sees the old
            // value from Get.
            undo();
            Log.Error($"[Secrets]: could not write {FilePath}: {e.Message}");
            throw;
        }
    }

    private void Read(IClock clock)
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            // Comes before the contents are read; if the permissions cannot be changed, the
            // secrets are not loaded and the store starts empty.
            RestrictToOwner();
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(FilePath));
            // A file holding just null, or a null value under a key, is treated as damage like
            // malformed JSON.
            foreach (var (key, value) in stored ?? throw new JsonException("the file holds null"))
                values[key] = value ?? throw new JsonException($"'{key}' is null");
        }
        catch (JsonException e)
        {
            // Drops entries copied before the damaged one was met, so the store starts empty
            // rather than half filled.
            values.Clear();
            Log.Error($"[Secrets]: {FilePath} is damaged ({e.Message}); kept as {TryKeepAside(clock)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Secrets]: could not read {FilePath}: {e.Message}");
        }
    }

    private string TryKeepAside(IClock clock)
    {
        try
        {
            return AtomicFile.KeepAside(FilePath, clock.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(not renamed: {e.Message})";
        }
    }

    private void RestrictToOwner()
    {
        // Unix file modes are not supported on Windows, where the calls below would throw.
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(FilePath);
        if (mode == OwnerOnly) return;
        File.SetUnixFileMode(FilePath, OwnerOnly);
        // The mode is printed in base 8, the usual notation: a file with rw-r--r-- shows as 644
        // and is set to 600.
        Log.Warning($"[Secrets]: {FilePath} was readable by others (mode {Convert.ToString((int)mode, 8)}); restricted to the owner.");
    }
}
