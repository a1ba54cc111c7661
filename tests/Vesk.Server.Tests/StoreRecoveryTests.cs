/*
 * Exercises what a start does with storage it finds on disk: the SQLite store with its snapshots,
 * and the folder of built content. The store tests open a real database in a temporary folder,
 * close it so that disposal leaves a snapshot, harm or remove the file, then open it again and
 * read Recovery and the player count. Recovery tells which route was taken, while the count tells
 * which snapshot was used. The content tests call Prepare twice around a piece of damage and count
 * the builds.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Vesk.Server.Hosting;
using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

/// <summary>A damaged SQLite file is put aside and the newest good snapshot takes its place.</summary>
public sealed class StoreRecoveryTests
{
    static readonly string Migrations = Path.Combine(AppContext.BaseDirectory, "Storage", "Migrations");

    /// <summary>
    /// Create comes before MigrateAsync, so a refused file throws before any migration runs, and a
    /// store that starts empty still has its players table when this returns.
    /// </summary>
    static async Task<GameDatabase> OpenAsync(string file)
    {
        var db = GameDatabase.Create(null, file, NullLogger.Instance, new StorageSettings { SnapshotMinutes = 0 });
        await db.MigrateAsync(Migrations, NullLogger.Instance, default);
        return db;
    }

    static async Task<long> PlayersAsync(GameDatabase db)
    {
        await using var s = await db.BeginAsync(false, default);
        return await s.ScalarAsync<long>("SELECT COUNT(*) FROM players");
    }

    /// <summary>
    /// The callback has to commit by itself; the true it returns is not used here. The sub doubles
    /// as the username, so one word is enough to tell players apart.
    /// </summary>
    static async Task AddPlayerAsync(GameDatabase db, string sub) => await db.InTransactionAsync(true, async s =>
    {
        await new PlayerStore(db).InsertAsync(s, new PlayerRow { Sub = sub, Username = sub, Name = "保存" });
        await s.CommitAsync();
        return true;
    }, default);

    public static TheoryData<string> Damages => new() { "empty", "random bytes", "cut short" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_database_is_kept_aside_and_the_newest_good_snapshot_restored(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("vesk-recovery-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        await using (var db = await OpenAsync(file))
        {
            await AddPlayerAsync(db, "first");
            // This snapshot holds one player and the one made on disposal holds two, so the count
            // at the end tells the newest from the older one.
            db.Snapshot();
            await AddPlayerAsync(db, "second");
        }
        // Disposing took a snapshot with both players; the damaged file is then set aside for the restore.
        var bytes = File.ReadAllBytes(file);
        // The "random bytes" follow a fixed formula, so each run writes the same file: i = 0 gives
        // 0, i = 1 gives 7919 % 251 = 138. The last arm serves "cut short" and keeps a third,
        // rounded down, so 12288 bytes would become 4096.
        File.WriteAllBytes(file, damage switch
        {
            "empty" => [],
            "random bytes" => Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            _ => bytes[..(bytes.Length / 3)],
        });

        await using var reopened = await OpenAsync(file);
        Assert.NotNull(reopened.Recovery);
        Assert.NotNull(reopened.Recovery!.RestoredFromUtc);
        Assert.True(File.Exists(reopened.Recovery.DamagedCopy));
        // Two players mean the newest snapshot was restored; one would mean the older, and zero an
        // empty store.
        Assert.Equal(2, await PlayersAsync(reopened));
    }

    [Fact]
    public async Task Without_a_good_snapshot_the_damaged_file_is_kept_and_the_store_starts_empty()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-recovery-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        File.WriteAllText(file, "not a database, and no snapshot beside it");
        await using var db = await OpenAsync(file);
        // Recovery is set although nothing was restored: a null RestoredFromUtc is how a caller
        // tells an empty start from a restored one.
        Assert.Null(db.Recovery!.RestoredFromUtc);
        Assert.Equal("not a database, and no snapshot beside it", File.ReadAllText(db.Recovery.DamagedCopy!));
        Assert.Equal(0, await PlayersAsync(db));
    }

    [Fact]
    public async Task A_deleted_database_is_restored_from_the_newest_good_snapshot()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-recovery-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        await using (var db = await OpenAsync(file)) await AddPlayerAsync(db, "kept");
        // The database is already disposed here, so its closing snapshot exists and is the sole
        // source left for the player.
        File.Delete(file);

        await using var reopened = await OpenAsync(file);
        Assert.NotNull(reopened.Recovery!.RestoredFromUtc);
        // With no file at the path there was nothing to put aside, so the restore is reported
        // without a damaged copy.
        Assert.Null(reopened.Recovery.DamagedCopy);
        Assert.Equal(1, await PlayersAsync(reopened));
    }

    [Fact]
    public async Task Snapshots_of_a_database_without_players_never_push_out_the_one_that_has_them()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-recovery-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        var snapshots = new SqliteSnapshots(file, NullLogger.Instance);
        await using (var db = await OpenAsync(file)) await AddPlayerAsync(db, "kept");
        // One open and close leaves exactly one snapshot, the one made on disposal. Its path is
        // remembered to see whether it outlives the later ones.
        var withPlayer = Assert.Single(snapshots.Snapshots()).File;
        await using (var db = await OpenAsync(file))
        {
            await db.InTransactionAsync(true, async s =>
            {
                await s.ExecuteAsync("DELETE FROM players");
                await s.CommitAsync();
                return true;
            }, default);
            // Five snapshots, and one more on disposal, exceed the three generations kept, so by
            // age alone the one with the player would be gone. The pause gives each its own
            // millisecond and so its own name.
            for (var i = 0; i < 5; i++)
            {
                Thread.Sleep(5);
                db.Snapshot();
            }
        }
        Assert.Contains(withPlayer, snapshots.Snapshots().Select(s => s.File));
        // Restoring from them still finds the player.
        File.Delete(file);
        await using var restored = await OpenAsync(file);
        // The newer snapshots hold no players, so a count of 1 shows that the restore passed over
        // them for the older one.
        Assert.Equal(1, await PlayersAsync(restored));
    }

    [Fact]
    public async Task A_database_path_that_is_a_folder_is_refused_and_left_alone()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-recovery-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        await using (var db = await OpenAsync(file)) await AddPlayerAsync(db, "kept");
        File.Delete(file);
        Directory.CreateDirectory(file);
        // Sorted because the file system promises no order. The comparison is by path, so a moved,
        // added or deleted entry shows up.
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order().ToArray();

        // Create is called directly, without OpenAsync, to show that the refusal comes from Create
        // itself and not from the migration after it.
        var refused = Assert.Throws<StoreUnavailableException>(() =>
            GameDatabase.Create(null, file, NullLogger.Instance, new StorageSettings { SnapshotMinutes = 0 }));
        Assert.False(refused.DiskFull);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order());
    }

    /// <summary>
    /// A full disk under an intact database and its snapshot: the start is refused as a full disk, and the database,
    /// its snapshot and nothing else stay as they were. Needs a small disk of its own (root may mount a tmpfs).
    /// </summary>
    [SkippableFact]
    public async Task A_full_disk_is_not_damage_the_start_is_refused_and_nothing_is_moved()
    {
        using var disk = SmallDisk.TryMount(1);
        Skip.If(disk is null, "no small disk: mounting a tmpfs needs root and the mount command");
        var file = Path.Combine(disk!.Folder, "vesk.db");
        await using (var db = await OpenAsync(file)) await AddPlayerAsync(db, "kept");
        var original = File.ReadAllBytes(file);
        disk.Fill();
        // Listed after the disk is filled, so whatever the filling left behind is in both lists
        // and just changes made by the refused start can differ.
        var before = Directory.GetFileSystemEntries(disk.Folder, "*", SearchOption.AllDirectories).Order().ToArray();

        var refused = Assert.Throws<StoreUnavailableException>(() =>
            GameDatabase.Create(null, file, NullLogger.Instance, new StorageSettings { SnapshotMinutes = 0 }));
        Assert.True(refused.DiskFull, refused.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(disk.Folder, "*", SearchOption.AllDirectories).Order());
        Assert.Equal(original, File.ReadAllBytes(file));

        // With space again the same file opens with no Recovery, which shows that the refused
        // start neither replaced it nor marked it as damaged.
        disk.Free();
        await using var reopened = await OpenAsync(file);
        Assert.Null(reopened.Recovery);
        Assert.Equal(1, await PlayersAsync(reopened));
    }

    [Fact]
    public async Task Snapshots_keep_three_generations_and_a_healthy_file_is_left_alone()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-recovery-").FullName;
        var file = Path.Combine(folder, "vesk.db");
        var snapshots = new SqliteSnapshots(file, NullLogger.Instance);
        await using (var db = await OpenAsync(file))
            for (var i = 0; i < 5; i++)
            {
                // Snapshot names carry the millisecond they were taken.
                Thread.Sleep(5);
                db.Snapshot();
            }
        // Five explicit snapshots and the one on disposal make six, of which three remain.
        Assert.Equal(3, snapshots.Snapshots().Count());
        await using var again = await OpenAsync(file);
        Assert.Null(again.Recovery);
    }
}

/// <summary>The hosted content is checked at start and built again when the catalogue and the packs disagree.</summary>
public sealed class ContentCheckTests
{
    sealed class CountingBuilder : Vesk.Server.Content.IContentBuilder
    {
        public int Builds;
        public int ContentVersion => 7;

        /// <summary>
        /// Writes the smallest content that agrees with itself: the catalogue line gives home, v1
        /// and 100, matching the pack's folder, its version and its 100 bytes. Change one side
        /// alone and the "intact" case would be built again.
        /// </summary>
        public void Build(string outDir, IProgress<string> progress, CancellationToken ct)
        {
            Builds++;
            var pack = Directory.CreateDirectory(Path.Combine(outDir, "Android", "home", "v1")).FullName;
            File.WriteAllBytes(Path.Combine(pack, "home"), new byte[100]);
            File.WriteAllText(Path.Combine(outDir, "Android", "catalog.bytes"), "1.0\nhome,system,v1,100\n");
        }
    }

    [Theory]
    [InlineData("intact")]
    [InlineData("pack cut short")]
    [InlineData("pack missing")]
    [InlineData("catalogue empty")]
    [InlineData("catalogue size not positive")]
    public void A_damaged_content_folder_is_built_again_and_an_intact_one_is_kept(string damage)
    {
        var root = Directory.CreateTempSubdirectory("vesk-content-").FullName;
        var folder = new Vesk.Server.Content.ContentFolder(root, NullLogger.Instance);
        var builder = new CountingBuilder();
        // The first call fills the empty root, so each case starts from one build and good
        // content. The damage is done after it, and the second call has to notice.
        folder.Prepare(builder);
        var pack = Path.Combine(folder.Current, "Android", "home", "v1", "home");
        var catalogue = Path.Combine(folder.Current, "Android", "catalog.bytes");
        switch (damage)
        {
            case "pack cut short": File.WriteAllBytes(pack, new byte[40]); break;
            case "pack missing": File.Delete(pack); break;
            case "catalogue empty": File.WriteAllText(catalogue, ""); break;
            case "catalogue size not positive": File.WriteAllText(catalogue, "1.0\nhome,system,v1,0\n"); break;
        }
        folder.Prepare(builder);
        // The intact folder stays at the one build of the first call; each damaged one needs a
        // second, for example a pack of 40 bytes against the 100 in the catalogue.
        Assert.Equal(damage == "intact" ? 1 : 2, builder.Builds);
        Assert.Null(folder.Damage());
    }
}
