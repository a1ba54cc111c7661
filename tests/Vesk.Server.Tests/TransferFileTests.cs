/*
 * Runs a player's move by sealed file through real backends: export on one, finish there with the
 * file's digest, import on another under a fresh identity. The abstract class holds the scenarios
 * and its two sealed subclasses run them on SQLite and PostgreSQL, while a separate class checks
 * that a backend started without these settings refuses the endpoints. Small helpers wrap the
 * three calls, snapshot a player's visible state and count its database rows. Others damage a
 * file's bytes in a chosen way. The order matters: a digest finishes the old identity only while
 * it belongs to the latest export and the player has not changed since.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vesk.Server.Api;
using Vesk.Server.Pool;
using Vesk.Server.Storage;
using static Vesk.Server.Tests.TestBackend;

namespace Vesk.Server.Tests;

/// <summary>Two installs, each with its own backend and data folder, moving a player by file.</summary>
public abstract class TransferFileTests(StoreKind kind)
{
    const string Password = "ひみつのあいことば";
    /// <summary>
    /// Turns the file endpoints on and makes key derivation cheap, so that sealing and opening many
    /// files does not dominate the run time.
    /// </summary>
    static readonly Dictionary<string, string?> FilesOn = new()
    {
        ["Vesk:Transfer:Files"] = "true",
        ["Vesk:Transfer:FileArgon2MemoryKiB"] = "64",
        ["Vesk:Transfer:FileArgon2Iterations"] = "1",
    };

    /// <summary>
    /// The store kind is passed in because a static method cannot read the primary constructor's
    /// parameter.
    /// </summary>
    static Task<TestBackend> InstallAsync(StoreKind kind) => StartAsync(kind, settings: FilesOn);

    /// <summary>
    /// Asserts success before decoding, so a scenario that expects an export to be refused must
    /// call the endpoint directly. The digest returned here is what FinishAsync has to send back.
    /// </summary>
    static async Task<(byte[] File, string Digest)> ExportAsync(TestBackend b, TestPlayer p, string password = Password)
    {
        var res = await b.ApiAsync("/transfer/export/", p, $",\"password\":{JsonSerializer.Serialize(password)}");
        Assert.Equal("0", Error(res));
        var file = res.GetProperty("transfer_file");
        return (Convert.FromBase64String(file.GetProperty("file").GetString()!), file.GetProperty("digest").GetString()!);
    }

    static Task<JsonElement> FinishAsync(TestBackend b, TestPlayer p, string digest) =>
        b.ApiAsync("/transfer/finish/", p, $",\"digest\":\"{digest}\"");

    /// <summary>
    /// Hands back the answer without asserting anything, because many callers expect a refusal.
    /// Serializing the password adds its quotes and escapes.
    /// </summary>
    static Task<JsonElement> ImportAsync(TestBackend b, TestPlayer p, byte[] file, string password = Password) =>
        b.ApiAsync("/transfer/import/", p, $",\"file\":\"{Convert.ToBase64String(file)}\",\"password\":{JsonSerializer.Serialize(password)}");

    /// <summary>Everything the server tells a player about its state, without the log-in time.</summary>
    static async Task<string> StateAsync(TestBackend b, TestPlayer p)
    {
        // The log-in time would differ between two snapshots of an unchanged player. What remains
        // is compared as plain text, so even a changed property order counts as a difference.
        var login = JsonNode.Parse((await b.ApiAsync("/user/login/", p)).GetRawText())!;
        login["user"]!.AsObject().Remove("lastlogin");
        var inventory = (await b.ApiAsync("/inventory/all/", p)).GetRawText();
        var rps = (await b.ApiAsync("/rps/last/", p)).GetRawText();
        return login.ToJsonString() + inventory + rps;
    }

    /// <summary>
    /// Counts in the database itself, because an identity that the API refuses could still have
    /// rows behind it. Table names cannot be SQL parameters, so they come from this fixed list; the
    /// identity is passed as one.
    /// </summary>
    static async Task<long> RowsOfAsync(TestBackend b, string sub)
    {
        await using var s = await b.Service<GameDatabase>().BeginAsync(false, default);
        long total = 0;
        foreach (var table in new[] { "players", "player_items", "player_mails", "rps_state", "player_transfer" })
            total += await s.ScalarAsync<long>($"SELECT COUNT(*) FROM {table} WHERE sub = @s", ("@s", sub));
        return total;
    }

    [SkippableFact]
    public async Task A_file_is_sealed_and_opened_only_in_a_turn_of_the_password_hashes()
    {
        // A file's key holds its memory cost (64 MiB by default) while it is derived, like a password hash: while the
        // only turn is taken, neither an export nor an import gets on.
        await using var b = await StartAsync(kind, settings: new Dictionary<string, string?>(FilesOn) { ["Vesk:Pool:ConcurrentHashes"] = "1" });
        var (player, fresh) = (await b.NewPlayerAsync(), await b.NewIdentityAsync());
        // Must come before the turn is taken, since this export needs a turn as well.
        var (file, _) = await ExportAsync(b, player);
        var hasher = b.Service<PasswordHasher>();
        using var taken = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Occupies the single turn on a pool thread until release is set. The one-minute limits
        // keep a failed run from hanging.
        var held = Task.Run(() => hasher.InTurnAsync(() =>
        {
            taken.Set();
            return release.Wait(TimeSpan.FromMinutes(1));
        }, default));
        taken.Wait(TimeSpan.FromMinutes(1));
        var export = Task.Run(() => ExportAsync(b, player));
        var import = Task.Run(() => ImportAsync(b, fresh, file));
        // Gives a request that did not queue time enough to finish. Both tasks must still be
        // pending afterwards, and both must succeed once the turn is given back.
        await Task.Delay(500);
        Assert.False(export.IsCompleted || import.IsCompleted, "a file's key was derived outside the hashes' turns");
        release.Set();
        await held;
        await export;
        Assert.Equal("0", Error(await import));
    }

    [SkippableFact]
    public async Task The_player_moves_by_file_between_two_installs_and_the_old_one_is_finished()
    {
        await using var oldInstall = await InstallAsync(kind);
        await using var newInstall = await InstallAsync(kind);
        var old = await oldInstall.NewPlayerAsync("引継ぎ元");
        // Balances, items, a received mail and a started match give the snapshots something to
        // lose in the move. The snapshot is taken after the last of these changes and before the
        // export.
        await oldInstall.UpdatePlayerAsync(old, r => (r.PaidTc, r.FreeTc, r.Gp, r.Hp, r.Lp) = (120, 30, 4500, 2600, 3));
        await oldInstall.SetItemAsync(old, 21, 1);
        await oldInstall.SetItemAsync(old, 301, 1);
        Assert.Equal("0", Error(await oldInstall.ApiAsync("/mail/receive/", old, ",\"mailid\":\"5\"")));
        Assert.Equal("0", Error(await oldInstall.ApiAsync("/rps/create/", old, $",\"userid\":\"{old.Username}\"")));
        var before = await StateAsync(oldInstall, old);

        var (file, digest) = await ExportAsync(oldInstall, old);
        // Decoding replaces invalid bytes instead of throwing, so the sealed binary can be
        // searched for the player's name.
        Assert.DoesNotContain("引継ぎ元", Encoding.UTF8.GetString(file));
        Assert.Equal(before, await StateAsync(oldInstall, old)); // sealing alone changes nothing
        Assert.Equal("0", Error(await FinishAsync(oldInstall, old, digest)));
        foreach (var path in new[] { "/user/login/", "/transfer/export/", "/inventory/all/" })
            Assert.Equal("514", Error(await oldInstall.ApiAsync(path, old, $",\"password\":\"{Password}\"")));
        // No rows are left for the old identity in the five tables, yet it was just answered 514
        // and not 100 as an identity without a player is. The mark that it has moved is therefore
        // kept elsewhere.
        Assert.Equal(0, await RowsOfAsync(oldInstall, old.Sub));

        var arriving = await newInstall.NewIdentityAsync();
        var imported = await ImportAsync(newInstall, arriving, file);
        Assert.Equal("0", Error(imported));
        Assert.Equal("引継ぎ元", imported.GetProperty("user").GetProperty("name").GetString());
        Assert.Equal(before, await StateAsync(newInstall, arriving));
        var code = (await newInstall.ApiAsync("/transfer/code/", arriving)).GetProperty("transfer");
        // The password that opened the file does not become the take-over password; that one has
        // to be set separately below.
        Assert.Equal("0", code.GetProperty("password_set").GetString());

        // The code take-over goes on working on a backend that hosts both files and codes.
        Assert.Equal("0", Error(await newInstall.ApiAsync("/transfer/password/", arriving, ",\"password\":\"abcdefgh\"")));
        var third = await newInstall.NewIdentityAsync();
        Assert.Equal("0", Error(await newInstall.ApiAsync("/transfer/takeover/", third,
            $",\"code\":\"{code.GetProperty("code").GetString()}\",\"password\":\"abcdefgh\"")));
        Assert.Equal(before, await StateAsync(newInstall, third));
    }

    /// <summary>
    /// Each case gives a label, a way to spoil a good file and the expected error. A plain flip is
    /// at odds with the checksum in the last 32 bytes; cases that use Rehash have a matching
    /// checksum and must be refused for another reason. Cutting 40 bytes removes the checksum and
    /// the 8 bytes before it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals() => new()
    {
        { "wrong password", f => f, "510" },
        { "a flipped byte in the salt", f => Flip(f, 25), "515" },
        { "a flipped byte in the sealed data", f => Flip(f, 80), "515" },
        { "a flipped byte in the checksum", f => Flip(f, f.Length - 1), "515" },
        { "cut short", f => f[..(f.Length - 40)], "515" },
        { "only the header", f => f[..70], "515" },
        { "not a transfer file", _ => "hello, this is no transfer file at all, none at all"u8.ToArray(), "515" },
        { "sealed data altered, checksum made again", f => Rehash(Flip(f, 80)), "515" },
        { "format version 2", f => Rehash(WithVersion(f, 2)), "516" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_file_that_cannot_be_opened_is_refused_and_nothing_is_imported(string why, Func<byte[], byte[]> spoil, string expected)
    {
        await using var oldInstall = await InstallAsync(kind);
        await using var newInstall = await InstallAsync(kind);
        var old = await oldInstall.NewPlayerAsync();
        var (file, _) = await ExportAsync(oldInstall, old);
        var arriving = await newInstall.NewIdentityAsync();

        // The label selects the password here, so renaming the "wrong password" case would make it
        // import a good file successfully.
        var res = await ImportAsync(newInstall, arriving, spoil(file), why == "wrong password" ? "ちがうあいことば" : Password);
        Assert.Equal(expected, Error(res));
        Assert.Equal(0, await RowsOfAsync(newInstall, arriving.Sub));
        Assert.Equal("100", Error(await newInstall.ApiAsync("/user/login/", arriving)));
        Assert.Equal("0", Error(await ImportAsync(newInstall, arriving, file))); // the same identity can still take the good file
    }

    [SkippableFact]
    public async Task A_file_whose_data_does_not_fit_this_schema_leaves_nothing_behind()
    {
        await using var install = await InstallAsync(kind);
        // Sealing directly, without an export, lets the archive hold content that no real player
        // would produce.
        var cost = new TransferFileCost(64, 1, 1);
        // Values are matched to columns by position: 13 names, 13 values.
        const string player =
            "\"players\":{\"columns\":[\"name\",\"lp\",\"lp_update\",\"paid_tc\",\"free_tc\",\"gp\",\"hp\",\"hl_level\",\"hl_end\"," +
                              "\"free_gacha_day\",\"last_draw\",\"last_login\",\"created_at\"],\"rows\":[[\"x\",5,0,0,0,0,0,1,0,\"\",0,0,0]]}";
        // Broken or incomplete data gives 515, names the import does not accept give 516. The sub
        // column does exist in player_items, but an archive may not say whose row it carries.
        var cases = new[]
        {
            // The player's row goes in first; the broken item row after it must take it back out.
            ("{" + player + ",\"player_items\":{\"columns\":[\"item_id\",\"count\",\"acquired_at\"],\"rows\":[[21,1,0],[22,1]]}}", "515"),
            ("{" + player + ",\"secret_table\":{\"columns\":[\"x\"],\"rows\":[[1]]}}", "516"),
            ("{" + player + ",\"player_items\":{\"columns\":[\"item_id\",\"count\",\"acquired_at\",\"sub\"],\"rows\":[[21,1,0,\"someone\"]]}}",
                "516"),
            ("{\"player_items\":{\"columns\":[\"item_id\",\"count\",\"acquired_at\"],\"rows\":[[21,1,0]]}}", "515"),
        };
        // A new identity for each case, so one case cannot affect the row count of the next.
        foreach (var (archive, expected) in cases)
        {
            var arriving = await install.NewIdentityAsync();
            var file = TransferFile.Seal(Encoding.UTF8.GetBytes(archive), Password, cost);
            Assert.Equal(expected, Error(await ImportAsync(install, arriving, file)));
            Assert.Equal(0, await RowsOfAsync(install, arriving.Sub));
        }
    }

    [SkippableFact]
    public async Task The_old_identity_is_finished_only_by_the_file_it_sealed_last()
    {
        await using var install = await InstallAsync(kind);
        var p = await install.NewPlayerAsync();
        // Called directly because ExportAsync would fail on the refusal.
        Assert.Equal("512", Error(await install.ApiAsync("/transfer/export/", p, ",\"password\":\"short\"")));
        var (_, digest) = await ExportAsync(install, p);
        Assert.Equal("0", Error(await install.ApiAsync("/mail/receive/", p, ",\"mailid\":\"5\"")));

        // Receiving the mail changed the player after sealing, so finishing now would lose that
        // present. The refusal leaves the identity usable, and a new export gives a digest that
        // works.
        Assert.Equal("517", Error(await FinishAsync(install, p, digest)));
        Assert.Equal("0", Error(await install.ApiAsync("/user/login/", p)));
        var (_, again) = await ExportAsync(install, p);
        Assert.Equal("0", Error(await FinishAsync(install, p, again)));
        Assert.Equal("514", Error(await install.ApiAsync("/user/login/", p)));

        // This identity already has a player, so even its own valid file is refused with 513.
        var arriving = await install.NewPlayerAsync();
        Assert.Equal("513", Error(await ImportAsync(install, arriving, (await ExportAsync(install, arriving)).File)));
    }

    /// <summary>
    /// Works on a copy because callers use the good file again afterwards. The XOR inverts one bit,
    /// so the byte is sure to differ.
    /// </summary>
    static byte[] Flip(byte[] file, int at)
    {
        var copy = file.ToArray();
        copy[at] ^= 0x20;
        return copy;
    }

    /// <summary>
    /// The version is a two-byte little-endian number at offset 8. The checksum no longer matches
    /// afterwards, hence the Rehash around it.
    /// </summary>
    static byte[] WithVersion(byte[] file, ushort version)
    {
        var copy = file.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(8), version);
        return copy;
    }

    /// <summary>
    /// Hashes everything but the last 32 bytes and writes the result there: in a 200-byte file,
    /// bytes 0 to 167 are hashed into 168 to 199. Shorter input than 32 bytes throws.
    /// </summary>
    static byte[] Rehash(byte[] file)
    {
        var copy = file.ToArray();
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }
}

/// <summary>
/// Supplies the store kind; the inherited scenarios run through this class because the base is
/// abstract.
/// </summary>
public sealed class TransferFileTestsSqlite() : TransferFileTests(StoreKind.Sqlite);

public sealed class SharedBackendTransferFileTests
{
    [Fact]
    public async Task A_shared_backend_offers_no_transfer_files()
    {
        // Started without FilesOn, so both endpoints must answer 40.
        await using var shared = await StartAsync();
        var p = await shared.NewPlayerAsync();
        Assert.Equal("40", Error(await shared.ApiAsync("/transfer/export/", p, ",\"password\":\"ひみつのあいことば\"")));
        Assert.Equal("40", Error(await shared.ApiAsync("/transfer/import/", p, ",\"file\":\"\",\"password\":\"ひみつのあいことば\"")));
    }
}

public sealed class TransferFileTestsPostgres() : TransferFileTests(StoreKind.Postgres);
