namespace Vesk.Platform.Services;

/// <summary>Chooses where secrets live: the desktop keyring where one runs, else an owner-only file in the data folder.</summary>
public static class ProtectedSecrets
{
    public static ISecretStore Open(string dataFolder, IClock? clock = null, string? busAddress = null, TimeSpan? promptTimeout = null)
    {
        var file = new FileSecretStore(dataFolder, clock);
        var keyring = SecretServiceStore.TryConnect(dataFolder, busAddress, promptTimeout);
        if (keyring is null)
        {
            Log.Info($"[Secrets]: no desktop keyring; using {file.FilePath} (owner-only).");
            return file;
        }
        Log.Info("[Secrets]: using the desktop keyring.");
        return new KeyringSecretStore(keyring, file);
    }
}

/// <summary>
/// The keyring in front of the owner-only file. A secret still in the file (kept there while no
/// keyring ran) moves into the keyring when first read. While the keyring fails, reads and writes
/// use the file, so a keyring that is briefly unreachable never has its value overwritten.
/// </summary>
internal sealed class KeyringSecretStore(ISecretStore keyring, ISecretStore file) : ISecretStore
{
    private bool keyringFailed;

    public string? Get(string key)
    {
        if (keyringFailed) return file.Get(key);
        try
        {
            var value = keyring.Get(key);
            if (value is not null)
            {
                if (file.Get(key) is not null) DeleteFromFile(key);
                return value;
            }
            var fromFile = file.Get(key);
            if (fromFile is null) return null;
            keyring.Set(key, fromFile);
            DeleteFromFile(key);
            Log.Info($"[Secrets]: '{key}' moved from the file into the desktop keyring.");
            return fromFile;
        }
        catch (Exception e)
        {
            Fail("read", key, e);
            return file.Get(key);
        }
    }

    public void Set(string key, string value)
    {
        if (!keyringFailed)
        {
            try
            {
                keyring.Set(key, value);
                if (file.Get(key) is not null) DeleteFromFile(key);
                return;
            }
            catch (Exception e)
            {
                Fail("write", key, e);
            }
        }
        file.Set(key, value);
    }

    public void Delete(string key)
    {
        DeleteFromFile(key);
        if (keyringFailed) return;
        try
        {
            keyring.Delete(key);
        }
        catch (Exception e)
        {
            Fail("delete", key, e);
        }
    }

    /// <summary>The file's copy is only a leftover once the keyring holds the value; failing to remove it is logged by the file.</summary>
    private void DeleteFromFile(string key)
    {
        try
        {
            file.Delete(key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Fail(string action, string key, Exception e)
    {
        keyringFailed = true;
        Log.Error(
            $"[Secrets]: desktop keyring failed to {action} '{key}' ({e.GetType().Name}: {e.Message}); using the owner-only file for this run.");
    }
}
