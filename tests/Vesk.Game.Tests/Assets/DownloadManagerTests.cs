/*
 * Runs the asset download manager against a loopback HTTP server and a temporary data folder, and
 * checks the callbacks, the cache files and the JSON cache record it leaves. The usual path is
 * DownloadCatalog, which reads the catalogue, then GetDownloadSize, which works out the packs
 * still needed, then Downloads, which fetches them; the tests keep that order. Both downloads are
 * coroutines that game.Run drives to their end. The later classes cover bad or stalled bodies and
 * resuming, addresses that become known late, and a cache folder that cannot be made.
 */
using System.Collections;
using Vesk.Common.AssetManagement;
using VeskProjectCode;

namespace Vesk.Game.Tests.Assets;

public class DownloadManagerTests
{
    /// <summary>
    /// Builds a row directly, past the parser, so none of the catalogue's field checks apply to it.
    /// </summary>
    private static CatalogRow Row(string name, string version, long size, string group = "system") =>
        new() { bundleName = name, groupName = group, version = version, fileSize = size };

    /// <summary>A pack as the resource server stores it: a ZIP archive, byte-inverted.</summary>
    private static byte[] StoredPack(string entry, byte[] data) => AssetTestGame.Inverted(TestPacks.Zip((entry, data)));

    /// <summary>A retry question that answers the given answers in turn (then "no"), counting how often it was asked.</summary>
    private sealed class Asker(params bool[] answers)
    {
        /// <summary>
        /// The count of questions answered so far, which is also the index of the next answer.
        /// </summary>
        public int Asked { get; private set; }

        public IEnumerator Ask(OnRetryDelegate onRetry)
        {
            // Puts the answer off by one step, so the download has to stay suspended until onRetry
            // is called instead of expecting a reply at once.
            yield return null;
            // Asked still holds the old count here. With the single answer true, the first
            // question gets true and the second, at index 1, is past the end and gets false, so a
            // request that keeps failing cannot loop for ever.
            onRetry(Asked < answers.Length && answers[Asked]);
            Asked++;
        }
    }

    [Fact]
    public void The_cache_decision_rests_on_pack_name_and_version_and_groups_match_exactly()
    {
        using var game = new AssetTestGame();
        var downloads = game.Downloads;
        // The entry goes into the record in memory, with no pack file behind it: a matching name
        // and version is enough for "home" to count as cached.
        downloads.cachedAssetData.dataList.Add(new CachedAssetDataRow { bundleName = "home", groupName = "system", version = "3" });
        downloads.catalog.rowList.AddRange([Row("home", "3", 100), Row("gc1", "1", 40, "gacha"), Row("gc2", "1", 2, "Gacha")]);

        // 40 for gc1 plus 2 for gc2; the 100 of "home" is left out because version 3 is recorded.
        // The call also fills requireAssetDataList, which the next assertion reads.
        Assert.Equal(42, downloads.GetDownloadSize());
        Assert.Equal(["gc1", "gc2"], downloads.requireAssetDataList.Select(r => r.bundleName));
        Assert.Equal(40, downloads.GetDownloadSize("gacha"));
        Assert.Equal(42, downloads.GetDownloadSize(["gacha", "Gacha"]));
        // Group names are compared with case, so "GACHA" matches neither "gacha" nor "Gacha".
        Assert.Equal(0, downloads.GetDownloadSize("GACHA"));

        // The same pack at a new version no longer matches the recorded 3 and has to be fetched
        // again. The list is worked out anew by the call, so the gacha packs from earlier calls
        // are gone from it.
        downloads.catalog.rowList[0] = Row("home", "4", 100);
        Assert.Equal(100, downloads.GetDownloadSize("system"));
        Assert.Equal("4", Assert.Single(downloads.requireAssetDataList).version);
    }

    [Fact]
    public void Catalogue_over_http_with_a_bad_line_logs_it_skips_it_and_completes_once()
    {
        using var server = new LoopbackResourceServer();
        // Two rows are bad: gc1 has three fields and no size, and md has a size of 0. That leaves
        // "home" as the one usable row.
        server.Put("/res/Android/catalog.bytes", TestPacks.Text("7\r\nhome,system,h1,10\r\ngc1,gacha,g1\r\nmd,system,m1,0\r\n"));
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        var (completed, failed) = (0, 0);

        game.Run(game.Downloads.DownloadCatalog(() => completed++, () => failed++, null));

        // Refused rows do not make the catalogue fail as long as a usable one remains.
        Assert.Equal((1, 0), (completed, failed));
        Assert.Equal(2, game.Log.Messages.Count(m => m.Contains("refused")));
        Assert.Equal("7", game.Downloads.catalog.version);
        Assert.Equal("home", Assert.Single(game.Downloads.catalog.rowList).bundleName);
        Assert.False(game.Downloads.fDownloading);
    }

    [Fact]
    public void A_failed_catalogue_request_is_retried_when_the_player_says_so()
    {
        using var server = new LoopbackResourceServer();
        server.Put("/res/Android/catalog.bytes", TestPacks.Text("7\nhome,system,h1,10\n"));
        // The first request is answered with an error and the second finds the catalogue stored
        // above, so one "yes" is enough to succeed.
        server.FailNext("/res/Android/catalog.bytes");
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        var asker = new Asker(true);
        var (completed, failed) = (0, 0);

        game.Run(game.Downloads.DownloadCatalog(() => completed++, () => failed++, asker.Ask));

        // A failure that a retry makes good is not reported: the failed callback stays at 0
        // although one request was refused.
        Assert.Equal((1, 0, 1), (completed, failed, asker.Asked));
        Assert.Equal(2, server.RequestsFor("/res/Android/catalog.bytes"));
        Assert.Contains(game.Log.Messages, m => m.Contains("catalog.bytes failed: HTTP 503"));
    }

    [Fact]
    public void Packs_download_with_a_retry_progress_and_the_record_written_once_at_the_end()
    {
        using var server = new LoopbackResourceServer();
        var home = StoredPack("home_bg.bytes", Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray());
        var md = StoredPack("readme.txt", TestPacks.Text("master tables"));
        server.Put("/res/Android/catalog.bytes", TestPacks.Text($"9\nmd,system,m2,{md.Length}\nhome,system,h4,{home.Length}\n"));
        server.Put("/res/Android/md/m2/md", md);
        server.Put("/res/Android/home/h4/home", home);
        server.FailNext("/res/Android/home/h4/home");
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        var downloads = game.Downloads;
        // A version of "home" the catalogue no longer lists is in the cache.
        game.Cache("home", "h3", [1, 2, 3]);
        // Taken while the record still lists "home" h3, to prove later that this text was already
        // replaced when the first progress call came.
        var recordBefore = File.ReadAllText(game.RecordFile);

        game.Run(downloads.DownloadCatalog(null, null, null));
        // Besides the total, this call works out the list of packs that the download below goes
        // through.
        Assert.Equal(md.Length + home.Length, downloads.GetDownloadSize());

        var progress = new List<(long Now, long Total)>();
        // A set keeps distinct texts, so reading the record at each progress call leaves one entry
        // if the file did not change between them.
        var recordDuringRun = new HashSet<string>();
        var asker = new Asker(true);
        var (completed, failed) = (0, 0);
        game.Run(downloads.Downloads(() => completed++, () => failed++, (now, total) =>
        {
            progress.Add((now, total));
            recordDuringRun.Add(File.ReadAllText(game.RecordFile));
        }, asker.Ask));

        Assert.Equal((1, 0, 1), (completed, failed, asker.Asked));
        Assert.Equal(2, server.RequestsFor("/res/Android/home/h4/home"));
        Assert.False(Directory.Exists(Path.Combine(game.CacheRoot, "home", "h3")));
        // The cache holds the body exactly as served, still byte-inverted; nothing is unpacked on
        // the way to disk.
        Assert.Equal(home, File.ReadAllBytes(downloads.GetBundleFilePath("home", "h4")));

        Assert.All(progress, p => Assert.Equal(md.Length + home.Length, p.Total));
        // Comparing the sequence with its sorted self shows that progress does not fall back, even
        // though "home" is requested twice. Equal neighbours are allowed.
        Assert.Equal(progress.Select(p => p.Now).Order(), progress.Select(p => p.Now));
        Assert.Equal(md.Length + home.Length, progress[^1].Now);
        // The stale version was removed (and the record saved) before any pack arrived; nothing else was written mid-run.
        Assert.DoesNotContain(recordBefore, recordDuringRun);
        Assert.Single(recordDuringRun);
        // An empty lastUpdateVersion during the run means the cache is not yet up to date, so a
        // run cut short here cannot pass for a finished one.
        Assert.Equal("""{"lastUpdateVersion":"","dataList":[]}""", recordDuringRun.Single());
        // The catalogue version 9 is written together with the rows once both packs are in, and
        // the rows stand in the order they were listed.
        Assert.Equal(
            """{"lastUpdateVersion":"9","dataList":[{"bundleName":"md","groupName":"system","version":"m2"},{"bundleName":"home","groupName":"system","version":"h4"}]}""",
            File.ReadAllText(game.RecordFile));
        Assert.Equal(0, downloads.GetDownloadSize());
    }

    [Fact]
    public void A_pack_that_keeps_failing_is_skipped_the_run_fails_and_only_the_packs_that_arrived_are_recorded()
    {
        using var server = new LoopbackResourceServer();
        var md = StoredPack("readme.txt", [1, 2, 3, 4]);
        var home = StoredPack("readme.txt", [5, 6, 7, 8, 9]);
        server.Put("/res/Android/catalog.bytes", TestPacks.Text($"9\nmd,system,m2,{md.Length}\nhome,system,h4,{home.Length}\n"));
        server.Put("/res/Android/md/m2/md", md);
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        game.Run(game.Downloads.DownloadCatalog(null, null, null));
        // The result is not needed; the call is made because it works out the packs that are to be
        // downloaded.
        game.Downloads.GetDownloadSize();
        server.FailNext("/res/Android/md/m2/md");
        server.Put("/res/Android/home/h4/home", home);
        var (completed, failed) = (0, 0);

        // With no retry question to ask, the one failed request is enough to give up on "md", and
        // the run goes on to "home".
        game.Run(game.Downloads.Downloads(() => completed++, () => failed++, null, null));

        // The last pack arrived, but the run as a whole did not bring the cache up to date.
        Assert.Equal((0, 1), (completed, failed));
        // "home" is recorded so that it need not be fetched again, but lastUpdateVersion stays
        // empty because "md" is missing.
        Assert.Equal("""{"lastUpdateVersion":"","dataList":[{"bundleName":"home","groupName":"system","version":"h4"}]}""",
            File.ReadAllText(game.RecordFile));
        Assert.False(File.Exists(game.Downloads.GetBundleFilePath("md", "m2")));
        // What is left to fetch is "md" alone, so a later run can pick up from here.
        Assert.Equal(md.Length, game.Downloads.GetDownloadSize());
    }

    [Fact]
    public void A_second_download_while_one_runs_ends_at_once_and_an_empty_list_completes_at_once()
    {
        using var server = new LoopbackResourceServer();
        server.Put("/res/Android/catalog.bytes", TestPacks.Text("9\nmd,system,m1,10\n"));
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        // A ZIP with an entry is longer than the 10 bytes the catalogue lists, yet the pack counts
        // as cached further down, since the record already names this version.
        game.Cache("md", "m1", TestPacks.Zip(("readme.txt", [1])));
        var calls = new List<string>();

        var catalogue =
            game.Runner.StartRoutine(game.Downloads.DownloadCatalog(() => calls.Add("catalog done"), () => calls.Add("catalog failed"), null));
        // StartRoutine runs the coroutine up to its first wait, so the flag is already set before
        // the game takes a step.
        Assert.True(game.Downloads.fDownloading);
        var second = game.Runner.StartRoutine(game.Downloads.Downloads(() => calls.Add("packs done"), () => calls.Add("packs failed"), null, null));
        // The refused run finishes inside StartRoutine and calls neither of its callbacks; calls
        // would otherwise hold an entry from it below.
        Assert.True(second.IsFinished);
        Assert.True(game.Game.StepUntilReal(() => catalogue.IsFinished, TimeSpan.FromSeconds(20)));
        Assert.Equal(["catalog done"], calls);

        Assert.Equal(0, game.Downloads.GetDownloadSize());
        // Nothing is missing, so the run has no pack to request, but it still has to report
        // completion.
        game.Run(game.Downloads.Downloads(() => calls.Add("packs done"), () => calls.Add("packs failed"), null, null));
        Assert.Equal(["catalog done", "packs done"], calls);
        Assert.False(game.Downloads.fDownloading);
    }

    [Fact]
    public void Up_to_date_marking_takes_the_catalogue_version_and_drops_versions_it_no_longer_lists()
    {
        using var game = new AssetTestGame();
        game.Cache("home", "h4", [1]);
        game.Cache("gc1", "g1", [2]);
        game.Downloads.catalog.version = "10";
        // The catalogue is built by hand and lists "home" h4 but not gc1, which makes gc1 the
        // stale entry. No server is involved.
        game.Downloads.catalog.rowList.Add(Row("home", "h4", 1));

        // Does in one call what ends a successful update: it takes over version 10, drops gc1 from
        // the record and the disk, and saves the record.
        game.Downloads.CheckCachedAssetDataAdjust();

        Assert.Equal("""{"lastUpdateVersion":"10","dataList":[{"bundleName":"home","groupName":"system","version":"h4"}]}""",
            File.ReadAllText(game.RecordFile));
        Assert.False(Directory.Exists(Path.Combine(game.CacheRoot, "gc1", "g1")));
    }

    /// <summary>
    /// Five ways for the record to be unusable: cut off, not JSON, a number where the version text
    /// belongs, a null list, and a pack name that would leave the cache folder. The last is valid
    /// JSON, so the names are checked as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("{\"lastUpdateVersion\":\"3\",\"dataList\":[{\"bundleName\":\"home\"")]
    [InlineData("not json at all")]
    [InlineData("{\"lastUpdateVersion\":3,\"dataList\":[]}")]
    [InlineData("{\"lastUpdateVersion\":\"3\",\"dataList\":null}")]
    [InlineData("{\"lastUpdateVersion\":\"3\",\"dataList\":[{\"bundleName\":\"..\",\"groupName\":\"g\",\"version\":\"1\"}]}")]
    public void A_corrupt_cache_record_is_rebuilt_from_the_packs_on_disk_and_only_what_is_missing_or_wrong_is_fetched(string record)
    {
        using var server = new LoopbackResourceServer();
        var home = StoredPack("a.bytes", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        var md = StoredPack("b.bytes", [1, 2, 3, 4]);
        var gc1 = StoredPack("c.bytes", [9, 8, 7]);
        // Gives upper-case hex, while the parser keeps digests in lower case, so the comparison
        // with a file on disk must not depend on case.
        string Digest(byte[] pack) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pack));
        server.Put("/res/Android/catalog.bytes", TestPacks.Text(
            $"9\nhome,system,h1,{home.Length},{Digest(home)}\nmd,system,m1,{md.Length},{Digest(md)}\ngc1,gacha,g1,{gc1.Length},{Digest(gc1)}\n"));
        foreach (var (name, version, pack) in new[] { ("home", "h1", home), ("md", "m1", md), ("gc1", "g1", gc1) })
            server.Put($"/res/Android/{name}/{version}/{name}", pack);
        // The folder is filled before the game exists, because the record is read while the game
        // is being set up.
        var folder = Path.Combine(Path.GetTempPath(), "vesk-assets-" + Guid.NewGuid().ToString("N"));
        // On disk: "home" intact, "md" of the right size with other bytes, "gc1" missing.
        foreach (var (name, version, bytes) in new[] { ("home", "h1", home), ("md", "m1", md.Select(b => (byte)~b).ToArray()) })
        {
            Directory.CreateDirectory(Path.Combine(folder, "adc", name, version));
            // The path is cache folder, name, version, name, the same layout GetBundleFilePath
            // returns. Flipping the bits of "md" keeps its length, so the listed digest is what
            // tells it from the right pack.
            File.WriteAllBytes(Path.Combine(folder, "adc", name, version, name), bytes);
        }
        File.WriteAllText(Path.Combine(folder, "adc", "cachedcatalog"), record);

        using var game = new AssetTestGame(server.BaseUrl + "/res", dataFolder: folder);
        Assert.Contains(game.Log.Messages, m => m.StartsWith("[AssetDownloadManager]: the cache record") && m.Contains("cannot be read"));
        // The broken record is replaced by an empty one at the start, before a catalogue is there
        // to say which packs on disk can be kept.
        Assert.Equal("""{"lastUpdateVersion":"","dataList":[]}""", File.ReadAllText(game.RecordFile));
        game.Run(game.Downloads.DownloadCatalog(null, null, null));

        // "home" matches its listed size and digest and is taken back into the cache, so just "md"
        // and "gc1" are counted.
        Assert.Equal(md.Length + gc1.Length, game.Downloads.GetDownloadSize());
        var completed = 0;
        game.Run(game.Downloads.Downloads(() => completed++, null, null, null));
        Assert.Equal(1, completed);
        // No request for "home" proves it was kept from disk, and one each for the others that
        // nothing was fetched twice.
        Assert.Equal((0, 1, 1), (server.RequestsFor("/res/Android/home/h1/home"), server.RequestsFor("/res/Android/md/m1/md"),
            server.RequestsFor("/res/Android/gc1/g1/gc1")));
        Assert.Equal(["gc1", "home", "md"], game.Downloads.cachedAssetData.dataList.Select(r => r.bundleName).Order());
        Assert.Equal(md, File.ReadAllBytes(game.Downloads.GetBundleFilePath("md", "m1")));
    }

    [Fact]
    public void A_catalogue_with_escaping_names_never_writes_outside_the_cache()
    {
        using var server = new LoopbackResourceServer();
        // A unique name lets the log assertion below tell these refusals from other messages.
        var escape = "escaped-" + Guid.NewGuid().ToString("N");
        var md = StoredPack("readme.txt", [1, 2, 3, 4]);
        // Joined to the cache folder unchecked, "adc/../escaped-…" and "adc/home/../../escaped-…"
        // would both end up beside "adc" in the data folder, which is where the test looks for
        // strays.
        server.Put("/res/Android/catalog.bytes",
            TestPacks.Text($"9\n../{escape},system,v1,4\nhome,system,../../{escape},4\nmd,system,m1,{md.Length}\n"));
        server.Put("/res/Android/md/m1/md", md);
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        var failed = 0;

        game.Run(game.Downloads.DownloadCatalog(null, () => failed++, null));
        Assert.Equal(md.Length, game.Downloads.GetDownloadSize());
        game.Run(game.Downloads.Downloads(null, null, null, null));

        Assert.Equal(0, failed);
        Assert.Equal(2, game.Log.Messages.Count(m => m.Contains("refused") && m.Contains(escape)));
        // Nothing but the cache folder may exist in the data folder; an escaped pack would show up
        // here as a second entry.
        Assert.Equal(["adc"], Directory.GetFileSystemEntries(game.DataFolder).Select(Path.GetFileName));
        Assert.Equal(["cachedcatalog", "md"], Directory.GetFileSystemEntries(game.CacheRoot).Select(Path.GetFileName).Order());
        Assert.Equal(1, server.RequestsFor("/res/Android/md/m1/md"));
    }

    [Fact]
    public void Clearing_refuses_names_that_leave_the_cache_and_clearing_the_cache_starts_afresh()
    {
        using var game = new AssetTestGame();
        var outside = Path.Combine(game.DataFolder, "keep");
        Directory.CreateDirectory(outside);
        game.Cache("home", "h1", [1]);

        // Unchecked, "adc/../keep" would be the folder made above, and clearing it would delete
        // data that is not part of the cache.
        Assert.False(game.Downloads.ClearCachedVersion("..", "keep"));
        // Here "adc/home/.." would be the cache folder itself, so clearing one version would wipe
        // out every pack.
        Assert.False(game.Downloads.ClearCachedVersion("home", ".."));
        Assert.True(Directory.Exists(outside));

        game.Downloads.ClearCache();
        Assert.True(Directory.Exists(outside));
        // The packs are gone but a record file is there again, so the cache can be used straight
        // away.
        Assert.Equal(["cachedcatalog"], Directory.GetFileSystemEntries(game.CacheRoot).Select(Path.GetFileName));
        Assert.Empty(game.Downloads.cachedAssetData.dataList);
    }

    /// <summary>
    /// The cases show that the local server leaves the version out even when one is set, and that
    /// an empty or null version adds no path segment and no double slash.
    /// </summary>
    [Theory]
    [InlineData(RESOURCE_SERVER.LOCAL, "v2", "http://local/res/Android")]
    [InlineData(RESOURCE_SERVER.PRODUCTION, "v2", "https://cdn.example/res/v2/Android")]
    [InlineData(RESOURCE_SERVER.PRODUCTION, "", "https://cdn.example/res/Android")]
    [InlineData(RESOURCE_SERVER.STAGING, null, "https://staging.example/Android")]
    public void The_resource_address_is_domain_version_and_platform(RESOURCE_SERVER server, string? version, string expected)
    {
        using var game = new AssetTestGame();
        var downloads = game.Downloads;
        // Local ends in a slash and Platform begins with one, so the expected "res/Android" shows
        // that the join leaves a single slash.
        downloads.Settings = new ResourceServerSettings
        {
            Local = "http://local/res/",
            Production = "https://cdn.example/res",
            Staging = "https://staging.example",
            Platform = "/Android",
        };
        downloads.m_resource_server = server;
        downloads.SetResourceDomainUrl(server);
        downloads.SetResourceVersion(version);
        Assert.Equal(expected, downloads.resourceUrl);
        // The pack name appears twice, as folder and as file name, with the version between them,
        // so two versions of a pack can lie side by side.
        Assert.Equal(Path.Combine(Path.GetFullPath(game.DataFolder), "adc", "home", "7", "home"), downloads.GetBundleFilePath("home", "7"));
    }
}

/// <summary>
/// Covers what happens to bodies that are wrong, endless, slow or left over from an earlier run.
/// The common rule is that a pack enters the record only if it matches what the catalogue lists.
/// </summary>
public class DownloadCheckTests
{
    private static byte[] StoredPack(byte[] data) => AssetTestGame.Inverted(TestPacks.Zip(("readme.txt", data)));

    public static TheoryData<string> BadBodies => new() { "longer", "shorter", "endless", "not a pack", "digest differs" };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_pack_body_other_than_the_catalogue_lists_fails_and_is_never_recorded(string body)
    {
        using var server = new LoopbackResourceServer();
        var good = StoredPack(Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(good)).ToLowerInvariant();
        // A well-formed digest that does not belong to the body, so the row is accepted by the
        // parser and the mismatch comes to light when the pack is checked.
        var listed = body == "digest differs" ? new string('0', 64) : digest;
        server.Put("/res/Android/catalog.bytes", TestPacks.Text($"9\nhome,system,h1,{good.Length},{listed}\n"));
        const string pack = "/res/Android/home/h1/home";
        switch (body)
        {
            case "longer": server.Put(pack, [.. good, 1, 2, 3]); break;
            // Drops the last 10 bytes, so the body ends before the listed size is reached.
            case "shorter": server.Put(pack, good[..^10]); break;
            // This body has no end, so the download must stop by itself once more has come than
            // the listed size; waiting for the end would hang the test.
            case "endless": server.PutEndless(pack); break;
            // Exactly the listed length, so the size check alone cannot turn it away.
            case "not a pack": server.Put(pack, new byte[good.Length]); break;
            default: server.Put(pack, good); break;
        }
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        game.Run(game.Downloads.DownloadCatalog(null, null, null));
        Assert.Equal(good.Length, game.Downloads.GetDownloadSize());
        var (completed, failed) = (0, 0);

        game.Run(game.Downloads.Downloads(() => completed++, () => failed++, null, null));

        Assert.Equal((0, 1), (completed, failed));
        Assert.Empty(game.Downloads.cachedAssetData.dataList);
        var folder = Path.Combine(game.CacheRoot, "home", "h1");
        // The version folder may have been made for the download and left empty; what must not
        // remain is a file that a later start could take for the pack.
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0, "nothing of the bad pack stays in the cache");
        // The pack still counts as missing, so the player can try again.
        Assert.Equal(good.Length, game.Downloads.GetDownloadSize());
    }

    [Fact]
    public void A_download_stopped_midway_is_resumed_with_only_the_packs_still_missing()
    {
        using var server = new LoopbackResourceServer();
        var md = StoredPack([1, 2, 3, 4]);
        var home = StoredPack(Enumerable.Range(0, 9000).Select(i => (byte)(i * 13)).ToArray());
        server.Put("/res/Android/catalog.bytes", TestPacks.Text($"9\nmd,system,m1,{md.Length}\nhome,system,h1,{home.Length}\n"));
        server.Put("/res/Android/md/m1/md", md);
        server.Put("/res/Android/home/h1/home", home);
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        // The window was closed after "md" had arrived, before the record was written.
        Directory.CreateDirectory(Path.Combine(game.CacheRoot, "md", "m1"));
        // Written after the game has started and without touching the record, so the pack is there
        // on disk but unknown to the manager.
        File.WriteAllBytes(game.Downloads.GetBundleFilePath("md", "m1"), md);
        game.Run(game.Downloads.DownloadCatalog(null, null, null));

        // "md" has the listed size and is accepted from disk, which leaves "home" as the rest of
        // the download.
        Assert.Equal(home.Length, game.Downloads.GetDownloadSize());
        var completed = 0;
        game.Run(game.Downloads.Downloads(() => completed++, null, null, null));

        Assert.Equal(1, completed);
        Assert.Equal(0, server.RequestsFor("/res/Android/md/m1/md"));
        // The pack found on disk is recorded along with the downloaded one, so the next check no
        // longer depends on finding the file again.
        Assert.Equal(["md", "home"], game.Downloads.cachedAssetData.dataList.Select(r => r.bundleName));
        Assert.Equal(0, game.Downloads.GetDownloadSize());
    }

    [Fact]
    public void The_listed_digest_lets_the_right_pack_through()
    {
        using var server = new LoopbackResourceServer();
        var good = StoredPack([1, 2, 3]);
        // Left in upper case, unlike the digest in the bad-body test, so a correct pack must pass
        // whichever case the catalogue uses.
        var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(good));
        server.Put("/res/Android/catalog.bytes", TestPacks.Text($"9\nhome,system,h1,{good.Length},{digest}\n"));
        server.Put("/res/Android/home/h1/home", good);
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        game.Run(game.Downloads.DownloadCatalog(null, null, null));
        game.Downloads.GetDownloadSize();
        var completed = 0;
        game.Run(game.Downloads.Downloads(() => completed++, null, null, null));
        Assert.Equal(1, completed);
        Assert.Equal(good, File.ReadAllBytes(game.Downloads.GetBundleFilePath("home", "h1")));
    }

    /// <summary>
    /// An endless catalogue has to be cut off by the manager, and one without a usable row counts
    /// as a failure. Completing with an empty list would make the cache look up to date with
    /// nothing in it.
    /// </summary>
    [Theory]
    [InlineData("endless")]
    [InlineData("no packs")]
    [InlineData("sizes not positive")]
    public void A_catalogue_that_is_endless_or_lists_nothing_to_download_fails_and_marks_nothing_up_to_date(string catalogue)
    {
        using var server = new LoopbackResourceServer();
        const string path = "/res/Android/catalog.bytes";
        if (catalogue == "endless") server.PutEndless(path);
        else server.Put(path, TestPacks.Text(catalogue == "no packs" ? "9\n" : "9\nhome,system,h1,0\nmd,system,m1,-5\n"));
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        var (completed, failed) = (0, 0);

        game.Run(game.Downloads.DownloadCatalog(() => completed++, () => failed++, null));

        Assert.Equal((0, 1), (completed, failed));
        Assert.Empty(game.Downloads.catalog.rowList);
        // Version 9 was readable in two of the cases, but it must not be taken over from a
        // catalogue that failed.
        Assert.Equal("", game.Downloads.cachedAssetData.lastUpdateVersion);
    }

    [Theory]
    [InlineData("catalogue")]
    [InlineData("pack")]
    public void A_server_that_sends_a_byte_now_and_then_is_stopped_as_stalled_and_the_question_says_so(string what)
    {
        using var server = new LoopbackResourceServer();
        var pack = StoredPack(Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray());
        var catalogue = TestPacks.Text($"9\nhome,system,h1,{pack.Length}\n");
        if (what == "catalogue") server.PutTrickle("/res/Android/catalog.bytes", catalogue);
        else server.Put("/res/Android/catalog.bytes", catalogue);
        if (what == "pack") server.PutTrickle("/res/Android/home/h1/home", pack);
        using var game = new AssetTestGame(server.BaseUrl + "/res");
        var downloads = game.Downloads;
        var stalledWhenAsked = false;
        // Unlike Asker, this answers at once, before any wait, so the manager must also cope with
        // a reply that arrives in the first step of the question.
        IEnumerator Ask(OnRetryDelegate onRetry)
        {
            // Read while the question is open, since that is when a dialog would choose its
            // wording; a value set after the answer would come too late.
            stalledWhenAsked = downloads.LastRequestStalled;
            onRetry(false);
            yield break;
        }
        var failed = 0;
        var started = DateTime.UtcNow;

        if (what == "pack")
        {
            // The catalogue is served normally here and fetched under the usual limit, so the pack
            // is the one request that can stall.
            game.Run(downloads.DownloadCatalog(null, null, null));
            downloads.GetDownloadSize();
        }
        // Only the request that trickles is held to a short limit: a busy machine may take a second to answer the others.
        downloads.StallLimit = TimeSpan.FromSeconds(1);
        if (what == "catalogue") game.Run(downloads.DownloadCatalog(null, () => failed++, Ask));
        else game.Run(downloads.Downloads(null, () => failed++, null, Ask));

        Assert.Equal(1, failed);
        Assert.True(stalledWhenAsked);
        // The bound is far above the one-second limit, to leave room for a slow machine, yet it
        // still catches a download that waits for the trickle to finish.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(15), "the stalled request was not stopped early");
        Assert.Contains(game.Log.Messages, m => m.Contains("stalled:"));
    }

    [Fact]
    public void A_pack_entry_that_claims_more_than_an_asset_may_hold_is_refused_before_allocating()
    {
        var zip = TestPacks.Zip(("big.bytes", [1, 2, 3]));
        // Claim 3 GB in the central directory's uncompressed size of the one entry.
        var central = FindSignature(zip, 0x02014b50);
        // In a ZIP central directory header the uncompressed size is a 32-bit field 24 bytes after
        // the start of the signature. 3,000,000,000 fits an unsigned field but is beyond the
        // largest int, 2,147,483,647; the real entry still holds 3 bytes.
        BitConverter.GetBytes(3_000_000_000u).CopyTo(zip, central + 24);
        using var pack = Vesk.Platform.Packs.PackArchive.Open("big", new MemoryStream(zip));
        // Opening the archive succeeds; the refusal comes when the entry is read, based on the
        // size it claims and not on the bytes it yields.
        Assert.Throws<InvalidDataException>(() => pack.Read("big", Vesk.Platform.Packs.AssetKind.Bytes, out _));
    }

    /// <summary>
    /// Searches backwards from the last position that still has four bytes and returns the match
    /// nearest the end, where the central directory lies. Data shorter than four bytes skips the
    /// loop and throws.
    /// </summary>
    private static int FindSignature(byte[] data, uint signature)
    {
        for (var i = data.Length - 4; i >= 0; i--)
            if (BitConverter.ToUInt32(data, i) == signature) return i;
        throw new InvalidOperationException("no such record");
    }
}

public class DownloadManagerBackendStartTests
{
    [Fact]
    public void A_manager_made_while_the_hosted_backend_starts_takes_its_addresses_once_they_are_known()
    {
        // The settings are marked pending before the manager is made, so it has to start without
        // its final addresses.
        using var game = new AssetTestGame(setUp: runtime => GameSession.Of(runtime).UseSettings(new GameSettings { Pending = true }));
        var before = game.Downloads.resourceUrl;
        // The four servers share one address, so the result does not depend on which of them the
        // manager has selected.
        game.Downloads.Settings = new ResourceServerSettings
        {
            Local = "http://backend/res",
            Develop = "http://backend/res",
            Staging = "http://backend/res",
            Production = "http://backend/res",
            Platform = "/Android",
        };
        // A few steps with the settings still pending must change nothing, even though the new
        // addresses are already assigned.
        game.Game.Step(3);
        Assert.Equal(before, game.Downloads.resourceUrl);

        // Settings that are no longer pending release the wait, and a single step is enough for
        // the manager to build its address from them.
        GameSession.Of(game.Game.Runtime).UseSettings(new GameSettings());
        game.Game.Step();
        Assert.Equal("http://backend/res/Android", game.Downloads.resourceUrl);
    }
}

public class CacheFolderTests
{
    [Fact]
    public void A_cache_folder_that_cannot_be_made_is_one_log_line_not_a_failed_start()
    {
        var folder = Directory.CreateTempSubdirectory("vesk-blocked-cache-").FullName;
        // A file with the cache folder's name makes creating that folder fail on every platform,
        // with no need to change permissions.
        File.WriteAllText(Path.Combine(folder, "adc"), "a file where the cache folder should be");
        // The game owns the folder and removes it when disposed.
        using var game = new AssetTestGame(dataFolder: folder);
        Assert.Contains(game.Log.Messages, m => m.StartsWith("[AssetDownloadManager]: the cache folder") && m.Contains("cannot be written"));
        // A line from the runtime would mean the error got out of the manager; it has to be caught
        // there so that the game still starts.
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("[Runtime]:"));
        // The record is still a usable empty list in memory, so code that reads it needs no
        // special case for a cache that could not be made.
        Assert.Empty(game.Downloads.cachedAssetData.dataList);
    }
}
