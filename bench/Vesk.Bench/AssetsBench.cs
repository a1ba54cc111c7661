/*
 * Measures content delivery end to end, from a loopback HTTP server to packs opened in a headless
 * game. Run finds or builds the content, serves it with StaticServer, times plain copies and then
 * full downloads, and passes the profile on to PackTimings. The order matters: PackTimings does no
 * download of its own but opens the folder that the last unpaced download leaves behind. Game
 * builds a fresh runtime with both content managers on one scene object, and RunToEnd steps it
 * until a download routine ends.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vesk.Common.AssetManagement;
using Vesk.Content;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Net;
using Vesk.Platform.Null;
using Vesk.Platform.Packs;
using Vesk.Platform.Services;

namespace Vesk.Bench;

/// <summary>
/// Content delivery on real content: the download of every pack over loopback against a plain
/// copy of the same files, opening a pack and looking up a thumbnail, and the memory the menu's
/// packs take while loaded together. The content comes from VESK_CONTENT (a built content folder)
/// or is built into a temporary folder first.
/// </summary>
public static class AssetsBench
{
    /// <summary>
    /// Fourteen packs: common, home and gc1 to gc12.
    /// </summary>
    private static readonly string[] MenuPacks = ["common", "home", .. Enumerable.Range(1, 12).Select(i => "gc" + i)];

    public static void Run()
    {
        var content = ContentFolder();
        var platform = Path.Combine(content, "Android");
        var files = Directory.GetFiles(platform, "*", SearchOption.AllDirectories);
        var bytes = files.Sum(f => new FileInfo(f).Length);
        Console.WriteLine($"content: {files.Length} files, {bytes / 1024.0 / 1024.0:F1} MB in {platform}");

        using var server = new StaticServer(content);
        var profile = Path.Combine(Path.GetTempPath(), "vesk-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var copy = CopyTime(platform, profile);
            // Three runs leave the folder download2 in the profile, and PackTimings opens it by
            // that name, so the count here and the name there must change together.
            var download = DownloadTime(server.BaseUrl, profile, paced: false, runs: 3);
            // A folder of its own keeps this run from meeting the files the unpaced runs left.
            var paced = DownloadTime(server.BaseUrl, Path.Combine(profile, "paced"), paced: true, runs: 1);
            Console.WriteLine($"plain file copy of the same bytes:            {copy.TotalMilliseconds,8:F0} ms");
            Console.WriteLine(
                $"download of every pack over loopback:         {download.Time.TotalMilliseconds,8:F0} ms (frames stepped back to back)");
            Console.WriteLine($"ratio download / copy:                        {download.Time / copy,8:F2}");
            Console.WriteLine($"the same download with frames paced at 60 fps: {paced.Time.TotalMilliseconds,8:F0} ms in {paced.Frames} frames");
            PackTimings(server.BaseUrl, profile);
        }
        finally
        {
            // A folder that can't be deleted because of an IO error is left in place, so the
            // cleanup doesn't turn a finished run into a failed one.
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    private static string ContentFolder()
    {
        // The given folder counts only if a catalogue lies in its Android folder; otherwise the
        // temporary one is used without a message.
        var given = Environment.GetEnvironmentVariable("VESK_CONTENT");
        if (given is not null && File.Exists(Path.Combine(given, "Android", AssetDownloadManager.CATALOG_FILE_NAME))) return given;
        // The name is fixed, unlike the profile's, so a later run finds the catalogue and skips
        // the build. Delete the folder to have the content built anew.
        var dir = Path.Combine(Path.GetTempPath(), "vesk-bench-content");
        if (!File.Exists(Path.Combine(dir, "Android", AssetDownloadManager.CATALOG_FILE_NAME)))
        {
            Console.WriteLine($"building the content into {dir} …");
            new ContentBuilder().Build(dir, 1, null);
        }
        return dir;
    }

    /// <summary>
    /// Three copies, of which the middle time is returned. Listing the files and making the folders
    /// are inside the time, deleting the copy is not. File.Copy throws on an existing file, so each
    /// run needs an empty target.
    /// </summary>
    private static TimeSpan CopyTime(string platform, string profile)
    {
        var times = new List<TimeSpan>();
        for (var run = 0; run < 3; run++)
        {
            var target = Path.Combine(profile, "copy" + run);
            var watch = Stopwatch.StartNew();
            foreach (var file in Directory.GetFiles(platform, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(target, Path.GetRelativePath(platform, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            times.Add(watch.Elapsed);
            Directory.Delete(target, true);
        }
        return times.Order().ElementAt(1);
    }

    /// <summary>The median of <paramref name="runs"/> full downloads; paced runs
    /// wait for the next 1/60 s tick after each frame, as the game does.</summary>
    private static (TimeSpan Time, long Frames) DownloadTime(string baseUrl, string profile, bool paced, int runs)
    {
        var results = new List<(TimeSpan Time, long Frames)>();
        for (var run = 0; run < runs; run++)
        {
            var data = Path.Combine(profile, "download" + run);
            using var game = Game(baseUrl, data);
            var downloads = Manager<AssetDownloadManager>(game);
            // Started once the game has booted, so the time and the frame count cover the
            // catalogue, the size query and the packs, but not the start-up.
            var watch = Stopwatch.StartNew();
            var start = game.Runtime.Frame;
            RunToEnd(game, downloads.DownloadCatalog(null, null, null), paced);
            downloads.GetDownloadSize();
            var ok = false;
            // Only the first callback sets ok. The routine may end without it, and such a run must
            // not pass as a fast download, hence the throw.
            RunToEnd(game, downloads.Downloads(() => ok = true, null, null, null), paced);
            if (!ok) throw new InvalidOperationException("the download failed");
            results.Add((watch.Elapsed, game.Runtime.Frame - start));
            // All but the last run's folder go; the last one is what PackTimings reads.
            if (run < runs - 1) Directory.Delete(data, true);
        }
        // Sorted by time, with each frame count staying beside its own run. Three runs give index
        // 1, the middle one, and a single run gives index 0.
        return results.OrderBy(r => r.Time).ElementAt(runs / 2);
    }

    private static void PackTimings(string baseUrl, string profile)
    {
        using var game = Game(baseUrl, Path.Combine(profile, "download2"));
        var packs = Manager<AssetDataManager>(game);
        var thumbnail = FirstSprite(packs, "gc1");
        packs.LoadBundle("md");
        // A table that can't be loaded is printed as 0 rows instead of stopping the bench.
        var items = packs.LoadAssetFromBundle<MasterItemData>("master_itemdata", "md")?.list.Count ?? 0;
        var motions = packs.LoadAssetFromBundle<MasterMotionData>("master_motiondata", "md")?.list.Count ?? 0;
        packs.Unload("md");
        Console.WriteLine($"master tables read from the downloaded md pack: {items} item rows, {motions} motion rows");

        // The lambda returns how many operations it did, and the result is reckoned per operation.
        // The count returned must follow the loop's bound.
        Console.WriteLine(Harness.Measure("open and unload pack gc1 (warm file cache)", () =>
        {
            for (var i = 0; i < 200; i++)
            {
                packs.LoadBundle("gc1");
                packs.Unload("gc1");
            }
            return 200;
        }));
        Console.WriteLine(Harness.Measure($"first lookup of thumbnail {thumbnail} in a fresh pack (read + PNG decode)", () =>
        {
            // Unloading in every pass makes the next lookup start from a newly loaded pack, so the
            // figure includes opening and unloading it.
            for (var i = 0; i < 50; i++)
            {
                packs.LoadBundle("gc1");
                packs.LoadAssetFromBundle<Sprite>(thumbnail, "gc1");
                packs.Unload("gc1");
            }
            return 50;
        }));
        packs.LoadBundle("gc1");
        // One lookup outside the measured part, so that the measured ones are all repeats on a
        // pack that stays loaded.
        packs.LoadAsset<Sprite>(thumbnail);
        Console.WriteLine(Harness.Measure($"warm lookup of thumbnail {thumbnail}", () =>
        {
            for (var i = 0; i < 100_000; i++) packs.LoadAsset<Sprite>(thumbnail);
            return 100_000;
        }));
        // Empties the manager before the first memory reading, since the later figures are
        // differences from it.
        packs.UnloadAll();

        var before = Memory();
        // A pack that failed to load would make the memory figure too small, so it stops the
        // bench.
        foreach (var name in MenuPacks)
            if (!packs.LoadBundle(name)) throw new InvalidOperationException($"pack {name} did not load");
        var opened = Memory();
        // Working-set figures are noisy at this scale; the managed heap is the one to read for open packs.
        var sprites = 0;
        // Asks for every asset as a sprite and counts those that come back; names that yield none
        // are passed over. The sprites are fetched for their effect on memory, not kept here.
        foreach (var entry in packs.assetDataList)
            foreach (var asset in entry.assetBundle!.AssetNames)
                if (packs.LoadAssetFromBundle<Sprite>(asset, entry.bundleName) is not null) sprites++;
        var decoded = Memory();
        Console.WriteLine($"menu packs ({MenuPacks.Length}) open at once: managed +{(opened.Managed - before.Managed) / 1024.0:F0} KB, working set " +
            $"+{(opened.WorkingSet - before.WorkingSet) / 1024.0:F0} KB");
        // Measured from the reading before any pack was open, so it includes the open packs of the
        // line above and is not an addition to them.
        Console.WriteLine($"  with every picture in them looked up ({sprites} sprites): managed " +
            $"+{(decoded.Managed - before.Managed) / 1024.0 / 1024.0:F1} MB, working set " +
            $"+{(decoded.WorkingSet - before.WorkingSet) / 1024.0 / 1024.0:F1} MB");
        packs.UnloadAll();
        var after = Memory();
        Console.WriteLine($"  after unloading all: managed +{(after.Managed - before.Managed) / 1024.0:F0} KB");
    }

    /// <summary>
    /// Takes the first asset name in the pack and unloads the pack again, so the timings start
    /// without it. Single throws unless exactly one entry has this bundle name.
    /// </summary>
    private static string FirstSprite(AssetDataManager packs, string bundle)
    {
        packs.LoadBundle(bundle);
        var name = packs.assetDataList.Single(e => e.bundleName == bundle).assetBundle!.AssetNames.First();
        packs.Unload(bundle);
        return name;
    }

    /// <summary>
    /// The second collection picks up what the finalizers released after the first, so that garbage
    /// does not blur the differences between readings.
    /// </summary>
    private static (long Managed, long WorkingSet) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), process.WorkingSet64);
    }

    private static HeadlessGame Game(string baseUrl, string dataFolder)
    {
        // Does nothing when the folder exists, which lets PackTimings open a downloaded folder
        // with its content intact.
        Directory.CreateDirectory(dataFolder);
        var services = new PlatformServices { Log = new MemoryLogSink(), DataFolder = dataFolder, Http = new HttpService() };
        var game = new HeadlessGame(new ResourceStore(dataFolder), services, new OneScene());
        VeskProjectCode.GameSession.Start(game.Runtime);
        game.Boot(0);
        // Set after Boot, because the manager exists only once the scene has been built, and
        // before any download starts. The /res part is the prefix StaticServer answers to. The
        // caller disposes the game.
        Manager<AssetDownloadManager>(game).Settings = new ResourceServerSettings { Local = baseUrl + "/res", Platform = "/Android" };
        game.Step();
        return game;
    }

    private static T Manager<T>(HeadlessGame game) where T : Component => game.Get("Content").GetComponent<T>()!;

    /// <summary>
    /// Steps the game until the routine has ended; there is no time limit. The clock starts anew
    /// for each routine.
    /// </summary>
    private static void RunToEnd(HeadlessGame game, System.Collections.IEnumerator routine, bool paced)
    {
        var running = game.Get("Content").GetComponent<AssetDownloadManager>()!.StartRoutine(routine);
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (!running.IsFinished)
        {
            game.Step();
            if (!paced) continue;
            frame++;
            // Ticks are counted from the start, not from the last frame: frame 30 is due at 0.5 s.
            // After a slow frame the following ones run without waiting until they have caught up.
            var next = TimeSpan.FromSeconds(frame / 60.0);
            if (clock.Elapsed < next) Thread.Sleep(next - clock.Elapsed);
        }
    }

    private sealed class OneScene : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = ["Start"];

        public void Build(Scene scene)
        {
            // Manager and RunToEnd find the components through this object's name.
            var content = new SceneObject("Content");
            content.AddComponent<AssetDownloadManager>();
            content.AddComponent<AssetDataManager>();
        }
    }

    /// <summary>Serves a content folder at "/res/…", streaming files from disk, as a static resource server does.</summary>
    private sealed class StaticServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly string root;

        public StaticServer(string root)
        {
            this.root = Path.GetFullPath(root);
            // Port 0 lets the system choose a free port. It is read while the probe is open, and
            // the probe is stopped before the listener takes the port over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = $"http://127.0.0.1:{port}";
            // HttpListener wants a prefix that ends in a slash, while BaseUrl has none because
            // callers append /res to it.
            listener.Prefixes.Add(BaseUrl + "/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string BaseUrl { get; }

        /// <summary>
        /// Accepts requests until the listener is closed, which makes the waiting call throw and
        /// ends the loop. Each request runs in its own task, so a long transfer doesn't hold up the
        /// next one.
        /// </summary>
        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                _ = Task.Run(async () =>
                {
                    var response = context.Response;
                    var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath);
                    // /res/Android/x becomes Android/x under the root. A path without the prefix
                    // becomes empty and ends in a 404.
                    var file = path.StartsWith("/res/", StringComparison.Ordinal) ? Path.GetFullPath(Path.Combine(root, path[5..])) : "";
                    try
                    {
                        // The path has been made absolute, so one with .. in it that leads out of
                        // the root fails here. The separator keeps a neighbour such as content2
                        // from matching the root content.
                        if (file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
                        {
                            await using var input = File.OpenRead(file);
                            // Set before the first byte of the body, because the headers go out
                            // with it.
                            response.ContentLength64 = input.Length;
                            await input.CopyToAsync(response.OutputStream);
                        }
                        else response.StatusCode = 404;
                        response.Close();
                    }
                    catch (Exception e) when (e is HttpListenerException or IOException) { }
                });
            }
        }

        public void Dispose() => listener.Close();
    }
}
