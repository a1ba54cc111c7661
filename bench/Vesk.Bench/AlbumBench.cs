using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Bench;

/// <summary>
/// The real album page in the real menu scene, in the window, unthrottled, with every goods item held
/// (705 cells, each with its thumbnail from the profile's downloaded packs): the time to build the page
/// (construction and first listing), update and draw to swap per frame while the grid is scrolled
/// from top to bottom and back, and the managed memory the open page adds. The same menu with a
/// 24-item listing (the scripts) is the comparison; the floor is the bench's "floor"
/// harness run with the quads and area printed here. Needs --profile DIR of a game that has run
/// once (content downloaded). Arguments: --profile DIR [--frames N] [--rounds N] [--screenshot DIR].
/// </summary>
public static class AlbumBench
{
    public static void Run(string[] args)
    {
        string? profile = null;
        string? shots = null;
        var frames = 600;
        var rounds = 5;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--profile": profile = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture)); break;
                case "--screenshot": shots = args[i + 1]; break;
                default: throw new ArgumentException($"unknown album option {args[i]}");
            }
        }
        if (profile is null || !Directory.Exists(Path.Combine(profile, "adc"))) throw new ArgumentException(
            "album wants --profile DIR of a game that downloaded its content");

        var resources = Harness.ResourcesFolder();
        using var window = new RaylibBackend(new WindowOptions { FrameCap = false }, Path.Combine(resources, "Fonts"));
        var memory = new MemoryLogSink();
        var store = new ResourceStore(resources);
        var services = new PlatformServices
        {
            Log = memory,
            Preferences = new MemoryPreferencesStore(),
            Secrets = new MemorySecretStore(),
            Files = new PrivateFiles(Path.GetFullPath(profile)),
            DataFolder = Path.GetFullPath(profile),
        };
        ComponentTypes.Register(Vesk.Game.GameAssembly.Instance);
        using var runtime = new GameRuntime(services, store, new FileSceneSource(store), window);
        VeskProjectCode.GameSession.Start(runtime);
        runtime.Boot(0);
        runtime.Step();
        SaveData.Instance.isTutorialView = true;
        runtime.Scenes.LoadScene(MenuSceneScript.SceneIndex);
        for (var i = 0; i < 240; i++) Frame(runtime);
        var driver = SceneObject.FindPath("Canvas/MenuScene")!.GetComponent<MenuSceneScript>()!;
        if (driver.missingPacks.Count > 0) throw new InvalidOperationException("packs missing from the profile: " +
            string.Join(", ", driver.missingPacks));
        var inventory = SaveData.Instance.items.inventory;
        foreach (var name in SaveData.Instance.items.stats.list.Keys.Where(ItemNames.IsGoods)) inventory.Set(name, 1);

        var full = new AlbumCase(runtime, driver, window, "705 goods (all)", ItemType.None);
        var small = new AlbumCase(runtime, driver, window, "24 goods (scripts)", ItemType.Book);
        var cases = new[] { full, small };
        foreach (var c in cases) c.Play(30, null);
        for (var round = 0; round < rounds; round++)
            foreach (var c in cases) c.Play(frames / rounds, round == 0 ? shots : null);

        var baseFrame = small.Median(r => r.Update + r.Draw);
        foreach (var c in cases)
        {
            var frame = c.Median(r => r.Update + r.Draw);
            Console.WriteLine($"album {c.Name,-24} build={c.BuildMs:F2}ms (cold {c.FirstBuildMs:F1}ms) page-memory={c.PageBytes / 1024.0:F0}KiB " +
                              $"update={c.Median(r => r.Update):F3}ms draw-to-swap={c.Median(r => r.Draw):F3}ms frame={frame:F3}ms " +
                              $"ratio-to-small={frame / baseFrame:F2} " +
                              $"worst={c.Worst:F1}ms cells={c.CellsBuilt} quads={c.Quads} area={c.Area:F2}");
        }
        foreach (var line in memory.Entries.Where(e => e.Level == LogLevel.Error)) Console.WriteLine("error: " + line.Message);
    }

    private static void Frame(GameRuntime runtime)
    {
        runtime.Step();
        runtime.Render();
    }

    private sealed record Round(double Update, double Draw);

    /// <summary>One listing of the album: built anew at the start of each round, then scrolled through.</summary>
    private sealed class AlbumCase(GameRuntime runtime, MenuSceneScript driver, RaylibBackend window, string name, ItemType filter)
    {
        private readonly List<Round> rounds = new();
        private readonly List<double> builds = new();
        private Cut_MMContents_Album? page;
        private float direction = 1f;

        public string Name => name;
        public double Worst { get; private set; }
        public double FirstBuildMs { get; private set; } = -1;
        public double BuildMs => builds.Count == 0 ? 0 : builds.Order().ElementAt(builds.Count / 2);
        public long PageBytes { get; private set; }
        public int CellsBuilt { get; private set; }
        public int Quads { get; private set; }
        public double Area { get; private set; }

        public void Play(int frames, string? shots)
        {
            Open();
            var scroll = SceneObject.FindPath("Canvas/MenuScene/ContentsPanel/MainMenu/ContentsArea/AlbumScreen/" +
                Cut_MMContents_Album.GridPath)!.GetComponent<ScrollRect>()!;
            var content = scroll.Content!;
            double update = 0, draw = 0;
            for (var f = 1; f <= frames && !window.CloseRequested; f++)
            {
                var started = Stopwatch.GetTimestamp();
                // top to bottom and back, 24 units a frame
                var end = MathF.Max(0, content.Rect!.Size.Y - scroll.Viewport!.Rect!.Size.Y);
                var next = scroll.Offset.Y + 24 * direction;
                if (next > end || next < 0) direction = -direction;
                scroll.SetOffset(new Vector2(0, Math.Clamp(next, 0, end)));
                runtime.Step();
                var stepped = Stopwatch.GetTimestamp();
                if (shots is not null && f == frames / 2) window.ScreenshotNextFrame(Path.Combine(shots, $"album-{filter}.png"));
                runtime.Render();
                var done = Stopwatch.GetTimestamp();
                update += Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds;
                draw += Stopwatch.GetElapsedTime(stepped, done).TotalMilliseconds;
                Worst = Math.Max(Worst, Stopwatch.GetElapsedTime(started, done).TotalMilliseconds);
            }
            Quads = window.LastQuadCount;
            Area = window.LastScreenAreas;
            CellsBuilt = SceneObject.FindPath("Canvas/MenuScene/ContentsPanel/MainMenu/ContentsArea/AlbumScreen/" +
                Cut_MMContents_Album.GridPath)!.GetComponent<RecyclingList>()!.CellsBuilt;
            if (FirstBuildMs >= 0 && frames != 30) rounds.Add(new Round(update / frames, draw / frames));
            Close();
        }

        /// <summary>Builds the page in front of the main menu as a page change does and lists the goods of the filter.</summary>
        private void Open()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetTotalMemory(true);
            var watch = Stopwatch.StartNew();
            driver.uiArea.changePage(PAGE_LIST.ALBUM, false);
            watch.Stop();
            page = (Cut_MMContents_Album)driver.uiArea.currentScreen!;
            if (filter != ItemType.None) page.onClickFilterButton(filter);
            // the old page leaves and the header and footer slide in
            for (var i = 0; i < 40; i++) Frame(runtime);
            PageBytes = GC.GetTotalMemory(true) - before;
            if (FirstBuildMs < 0) FirstBuildMs = watch.Elapsed.TotalMilliseconds;
            else builds.Add(watch.Elapsed.TotalMilliseconds);
        }

        private void Close()
        {
            driver.uiArea.changePage(PAGE_LIST.HOME, false);
            for (var i = 0; i < 40; i++) Frame(runtime);
        }

        public double Median(Func<Round, double> of)
        {
            var values = rounds.Select(of).Order().ToArray();
            return values.Length == 0 ? 0 : values[values.Length / 2];
        }
    }
}
