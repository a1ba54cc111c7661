/*
 * Checks how the player's identity survives damaged files, failed writes and a move from plain
 * preferences. Start builds a SaveData with real stores over one temporary profile folder, so
 * calling it again acts as a restart that sees just what is on disk. The identity record is held
 * in the secret store and in a copy file, and loading from one is expected to rewrite the other.
 * Tests damage or delete files between two starts and compare the identities. FailingSecrets and
 * FailingFiles wrap working stores and throw on writes on demand.
 */
using Vesk.Platform;
using Vesk.Platform.Services;

/// <summary>The identity lives in two places; losing either, or the preferences, never loses the account.</summary>
[Collection(LogCapture.Collection)]
public class IdentityTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests never read one another's
    /// identity.
    /// </summary>
    private readonly string profile = Path.Combine(Path.GetTempPath(), "vesk-identity-" + Guid.NewGuid().ToString("N"));
    private readonly FixedClock clock = new(new DateTime(2026, 12, 23, 9, 30, 0));

    public IdentityTests() => Directory.CreateDirectory(profile);

    public void Dispose()
    {
        if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
    }

    private SaveData Start()
    {
        var save = new SaveData(clock, new FilePreferencesStore(profile, clock), new FileSecretStore(profile, clock), new PrivateFiles(profile));
        save.Load();
        return save;
    }

    /// <summary>
    /// Each entry maps the bytes of a healthy file to a broken version. "one byte changed" keeps
    /// the length and flips the lowest bit of the third byte from the end, so it needs at least
    /// three bytes. The fixed seed makes "random bytes" repeat from run to run.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["empty"] = _ => [],
        ["cut short"] = b => b[..(b.Length / 2)],
        ["random bytes"] = b => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), b.Length),
        ["one byte changed"] = b => [.. b[..^3], (byte)(b[^3] ^ 1), .. b[^2..]],
    };

    /// <summary>
    /// Pairs 4 kinds of damage with 4 file choices, 16 cases in all. The secret store and the copy
    /// are never damaged together, because one of them must stay readable for the account to
    /// survive.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var damage in Damages.Keys)
            foreach (var files in new[] { FileSecretStore.FileName, FilePreferencesStore.FileName, IdentityStore.CopyFileName,
                FileSecretStore.FileName + "+" + FilePreferencesStore.FileName })
                data.Add(files, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_keeps_the_account_and_the_damaged_place_is_repaired(string files, string damage)
    {
        var first = Start();
        first.isParm = true;
        first.userID = "壊れても大丈夫";
        first.Save();

        // A joined name such as secrets plus preferences is split here, and both files are damaged
        // before the restart.
        foreach (var name in files.Split('+'))
        {
            var path = Path.Combine(profile, name);
            File.WriteAllBytes(path, Damages[damage](File.ReadAllBytes(path)));
        }
        using (new LogCapture())
        {
            // This load does the repair as well as the reading; the last part of the test depends
            // on it having rewritten the damaged place.
            var second = Start();
            Assert.Equal((first.uniqueID, first.cognitoPass, "壊れても大丈夫"), (second.uniqueID, second.cognitoPass, second.userID));
        }

        // Repaired: the other place alone is now enough.
        var other = files.Contains(IdentityStore.CopyFileName) ? FileSecretStore.FileName : IdentityStore.CopyFileName;
        // Removes the place that was not damaged. If the copy was damaged, the secret store goes,
        // otherwise the copy goes, so the third start can succeed only from the repaired file.
        File.Delete(Path.Combine(profile, other));
        var third = Start();
        Assert.Equal((first.uniqueID, first.cognitoPass), (third.uniqueID, third.cognitoPass));
    }

    [Fact]
    public void Both_places_damaged_is_an_unreadable_account_told_once_not_a_made_up_identity_under_the_old_name()
    {
        var first = Start();
        first.isParm = true;
        first.userID = "読めない";
        first.Save();
        // A single flipped bit in each file must be enough for both to be refused, so a changed
        // identity is not accepted as a real one.
        foreach (var name in new[] { FileSecretStore.FileName, IdentityStore.CopyFileName })
            File.WriteAllBytes(Path.Combine(profile, name), Damages["one byte changed"](File.ReadAllBytes(Path.Combine(profile, name))));

        using (new LogCapture())
        {
            var second = Start();
            Assert.True(second.IdentityUnreadable);
            // No name: the title asks for one, where the take-over is offered too.
            Assert.Equal("", second.userID);
            // A fresh identity is in use by now, and the flag checked above is what tells this
            // state from a first run.
            Assert.NotEqual(first.uniqueID, second.uniqueID);
            // Taking the notice also clears it, so the second call returns false and the player is
            // told once.
            Assert.True(second.TakeUnreadableIdentityNotice());
            Assert.False(second.TakeUnreadableIdentityNotice());
        }
    }

    [Fact]
    public void The_copy_is_owner_only_and_an_identity_kept_where_older_builds_kept_it_moves_to_both_places()
    {
        // Writes the ID, password and name as plain preferences before any SaveData exists, to set
        // up the older layout.
        var prefs = new FilePreferencesStore(profile, clock);
        prefs.SetString("UniqueID", "5b0f3c1e-0000-4000-8000-000000000001");
        prefs.SetString(SaveData.CognitoPassKey, "old-password");
        prefs.SetString("UserID", "古い人");
        prefs.Save();

        var first = Start();
        Assert.Equal(("5b0f3c1e-0000-4000-8000-000000000001", "old-password", "古い人"), (first.uniqueID, first.cognitoPass, first.userID));
        // Start alone must have removed the plain password, since the test never calls Save on the
        // new state.
        Assert.DoesNotContain("old-password", File.ReadAllText(Path.Combine(profile, FilePreferencesStore.FileName)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(profile, IdentityStore.CopyFileName)));

        // With the preferences and the secret store gone, the copy file is the one source left for
        // the ID, the password and the name.
        File.Delete(Path.Combine(profile, FilePreferencesStore.FileName));
        File.Delete(Path.Combine(profile, FileSecretStore.FileName));
        var second = Start();
        Assert.Equal(("5b0f3c1e-0000-4000-8000-000000000001", "old-password", "古い人"), (second.uniqueID, second.cognitoPass, second.userID));
    }

    [Fact]
    public void A_write_that_fails_everywhere_is_reported_and_one_place_is_enough()
    {
        var secrets = new FailingSecrets();
        var files = new FailingFiles(profile);
        var save = new SaveData(clock, new MemoryPreferencesStore(), secrets, files);
        save.Load();
        using var log = new LogCapture();

        // With both places failing, StoreIdentity reports through its return value: a message for
        // the player here, null once at least one place was written.
        secrets.Fail = files.Fail = true;
        Assert.StartsWith("ディスクの空き容量が足りません。", save.StoreIdentity());
        // Nothing may remain under the record key, neither from the earlier Load nor from the
        // failed write.
        Assert.Null(secrets.Get(IdentityStore.RecordKey));

        // The files work again while the secret store still fails, so the copy is the one place
        // written.
        files.Fail = false;
        Assert.Null(save.StoreIdentity());
        secrets.Fail = false;
        // Both memory stores start empty, so a matching identity can only have come from the copy
        // in the profile folder.
        var restarted = new SaveData(clock, new MemoryPreferencesStore(), new MemorySecretStore(), new PrivateFiles(profile));
        restarted.Load();
        Assert.Equal((save.uniqueID, save.cognitoPass), (restarted.uniqueID, restarted.cognitoPass));
        // StoreIdentity returned null for the half failure, which leaves the log as the place
        // where it shows.
        Assert.Contains(log.Messages, m => m.StartsWith("[Identity]: the protected store could not be written"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_in_the_message()
    {
        // The folder goes into the message as given, while the exception's own English text is
        // left out.
        var message = IdentityStore.Describe(new UnauthorizedAccessException("Access to the path is denied."), "/data/vesk");
        Assert.Equal("データフォルダに書き込めません。\n書き込みできるようにしてから、もう一度お試しください。\n(/data/vesk)", message);
    }
}

/// <summary>A protected store whose writes fail while <see cref="Fail"/> is set, as on a full disk.</summary>
public sealed class FailingSecrets : ISecretStore
{
    private readonly MemorySecretStore inner = new();
    public bool Fail { get; set; }
    public string? Get(string key) => inner.Get(key);

    public void Set(string key, string value)
    {
        // Throws before touching the inner store, so a failed write leaves the old value in place.
        // The 28 becomes the exception's HResult.
        if (Fail) throw new IOException("No space left on device", 28);
        inner.Set(key, value);
    }

    public void Delete(string key) => inner.Delete(key);
}

/// <summary>The data folder, with writes failing as on a full disk while <see cref="Fail"/> is set.</summary>
public sealed class FailingFiles(string root) : IPrivateFiles
{
    private readonly PrivateFiles inner = new(root);
    public bool Fail { get; set; }
    public string Root => inner.Root;
    public string FullPath(params ReadOnlySpan<string> parts) => inner.FullPath(parts);
    public bool Exists(string path) => inner.Exists(path);
    public bool DirectoryExists(string path) => inner.DirectoryExists(path);
    public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

    /// <summary>
    /// The one member that checks Fail. Reads, deletes and directory calls still work while it is
    /// set, so a test can look at the folder after a failed write.
    /// </summary>
    public void WriteAllBytesAtomically(string path, ReadOnlySpan<byte> contents, UnixFileMode? unixMode = null)
    {
        if (Fail) throw new IOException("No space left on device", 28);
        inner.WriteAllBytesAtomically(path, contents, unixMode);
    }

    public void CreateDirectory(string path) => inner.CreateDirectory(path);
    public void DeleteDirectory(string path) => inner.DeleteDirectory(path);
    public Stream OpenRead(string path) => inner.OpenRead(path);
}
