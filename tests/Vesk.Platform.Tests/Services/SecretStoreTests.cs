/*
 * Covers secrets kept in a file and the layer that puts a desktop keyring in front of such a
 * store. The file tests work on a temporary folder and open a second FileSecretStore to prove that
 * a value was on disk. The keyring tests need no bus: FlakyKeyring plays a keyring that can be
 * switched off, and a MemorySecretStore takes the file's place. Several tests also search the
 * captured log to make sure that secret values never appear in it.
 */
using Vesk.Platform.Services;

[Collection(LogCapture.Collection)]
public class FileSecretStoreTests : IDisposable
{
    /// <summary>
    /// Distinctive enough that finding it in a log line or file can only mean the secret was
    /// written there.
    /// </summary>
    private const string Secret = "0b7e4f5c-secret-value-never-logged";

    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Secrets_survive_a_restart_in_an_owner_only_file()
    {
        var store = new FileSecretStore(folder.Path);
        store.Set("CognitoPass", Secret);

        Assert.Equal(Secret, new FileSecretStore(folder.Path).Get("CognitoPass"));
        // Read and write for the owner and nothing for anyone else, which is mode 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        Assert.DoesNotContain(log.Messages, m => m.Contains(Secret));
    }

    [Fact]
    public void Delete_removes_the_secret_from_the_file()
    {
        var store = new FileSecretStore(folder.Path);
        store.Set("CognitoPass", Secret);
        store.Delete("CognitoPass");
        // Set and Delete have no separate Save step, so a store opened right afterwards must
        // already see the change.
        Assert.Null(new FileSecretStore(folder.Path).Get("CognitoPass"));
        // Looks at the raw text as well, since Get returning null would not show whether the value
        // is still lying in the file.
        Assert.DoesNotContain(Secret, File.ReadAllText(store.FilePath));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_readable_by_others_is_restricted_on_open()
    {
        var path = folder.File(FileSecretStore.FileName);
        File.WriteAllText(path, $$"""{"CognitoPass":"{{Secret}}"}""");
        // Mode 0644: the owner's 0600 plus read for group and others. Opening must bring it back
        // to 0600, still return the secret, and log that it did so.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal(Secret, new FileSecretStore(folder.Path).Get("CognitoPass"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Contains(log.Messages, m => m.StartsWith("[Secrets]:") && m.Contains("restricted"));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_not_logged()
    {
        var path = folder.File(FileSecretStore.FileName);
        // The text stops right after the secret, without the closing quote and brace, so it is not
        // valid JSON. A parser message that quoted its input would put the secret in the log,
        // which the last assertion rules out.
        File.WriteAllText(path, $$"""{"CognitoPass":"{{Secret}}""");

        Assert.Null(new FileSecretStore(folder.Path).Get("CognitoPass"));
        Assert.Single(Directory.GetFiles(folder.Path, "secrets.corrupt-*"));
        Assert.Contains(log.Messages, m => m.StartsWith("[Secrets]:") && m.Contains("damaged"));
        Assert.DoesNotContain(log.Messages, m => m.Contains(Secret));
    }

    [Fact]
    public void Without_a_session_bus_the_file_is_used()
    {
        // The address is well formed but no socket exists at that path, so connecting fails and
        // Open must fall back to the file.
        var store = ProtectedSecrets.Open(folder.Path, busAddress: "unix:path=" + folder.File("no-bus-here"));
        Assert.IsType<FileSecretStore>(store);
    }
}

[Collection(LogCapture.Collection)]
public class KeyringSecretStoreTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// While Down is true each operation throws, as a keyring that does not answer would. Values
    /// stays reachable in either state, so a test can prepare or inspect the contents without going
    /// through the failure.
    /// </summary>
    private sealed class FlakyKeyring : ISecretStore
    {
        public readonly MemorySecretStore Values = new();
        public bool Down;

        public string? Get(string key) => Down ? throw new TimeoutException("no answer") : Values.Get(key);

        public void Set(string key, string value)
        {
            if (Down) throw new TimeoutException("no answer");
            Values.Set(key, value);
        }

        public void Delete(string key)
        {
            if (Down) throw new TimeoutException("no answer");
            Values.Delete(key);
        }
    }

    [Fact]
    public void A_secret_left_in_the_file_moves_into_the_keyring()
    {
        var keyring = new FlakyKeyring();
        var file = new MemorySecretStore();
        file.Set("CognitoPass", "old");
        var store = new KeyringSecretStore(keyring, file);

        // The value must come back to the caller, be present in the keyring and be gone from the
        // file, so only one copy remains.
        Assert.Equal("old", store.Get("CognitoPass"));
        Assert.Equal("old", keyring.Values.Get("CognitoPass"));
        Assert.Null(file.Get("CognitoPass"));
    }

    [Fact]
    public void A_keyring_that_fails_to_answer_is_never_overwritten()
    {
        var keyring = new FlakyKeyring();
        keyring.Values.Set("CognitoPass", "the real one");
        keyring.Down = true;
        var file = new MemorySecretStore();
        var store = new KeyringSecretStore(keyring, file);

        // Null here does not mean that no secret exists, only that the keyring gave no answer and
        // the file has none. A caller may well take it as absent and create a new secret.
        Assert.Null(store.Get("CognitoPass"));
        keyring.Down = false;
        // The keyring answers again, yet this write must go to the file: after a failed read the
        // store cannot know what the keyring holds, and writing there would destroy "the real
        // one".
        store.Set("CognitoPass", "a fresh one");

        Assert.Equal("the real one", keyring.Values.Get("CognitoPass"));
        Assert.Equal("a fresh one", file.Get("CognitoPass"));
        Assert.Contains(log.Messages, m => m.StartsWith("[Secrets]: desktop keyring failed"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("the real one") || m.Contains("a fresh one"));
    }
}
