/*
 * Times start-up end to end: Run starts an embedded backend in a temporary folder, waits for its
 * content, then drives two headless games one after the other by tapping scene objects found by
 * path. Both games share preferences, secrets and a data folder, so the second finds what the
 * first stored and goes from the title tap straight to the menu scene. Road owns one game; Tap and
 * Until advance it through Step, which keeps the pace and gathers the counts that Run prints. Taps
 * and waits must follow the order in which the screens appear.
 */
using System.Diagnostics;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Net;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using Vesk.Server.Content;
using Vesk.Server.Hosting;

namespace Vesk.Bench;

/// <summary>
/// The start-up road on the null backend against the backend in this process with the full
/// content: time to a title that takes the tap, the first run (consent, name, every pack, log-in)
/// and a later run, paced at 60 steps per second like the window. A frame is dropped when its step
/// takes longer than the 16.7 ms budget; the steps during the pack download are counted apart.
/// </summary>
public static class StartupBench
{
    private const string Title = "Canvas/TitleScene";

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vesk-startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var watch = Stopwatch.StartNew();
            // Declared inside the try, so the backend is disposed before the finally block deletes
            // the folder that holds its data.
            using var backend = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
            {
                DataFolder = Path.Combine(folder, "backend"),
                ContentBuilder = new GeneratedContent(Vesk.Content.ContentBuilder.DefaultPlatforms),
                ConfigureLogging = _ => { },
            }).GetAwaiter().GetResult();
            WaitForContent(backend);
            Console.WriteLine($"backend start with the content build:      {watch.Elapsed.TotalSeconds,8:F1} s");

            // Made once and handed to both roads: these stores live in memory, so fresh ones would
            // turn the later run into another first run.
            var device = (Prefs: new MemoryPreferencesStore(), Secrets: new MemorySecretStore(), Folder: Path.Combine(folder, "device"));
            var settings = Settings(backend);
            ComponentTypes.Register(Vesk.Game.GameAssembly.Instance);

            using (var first = new Road(device, settings))
            {
                first.ToTitle("first run");
                first.Tap(Title + "/TitlePanel");
                first.Until(() => Active(Title + "/ParmDialogPanel"));
                first.Tap(Title + "/ParmDialogPanel/WindowBackGround/ButtonGroup/ParmYesButton");
                first.Until(() => Active(Title + "/NameInputPanel"));
                first.Tap(Title + "/NameInputPanel/WindowBackGround/TextGroup/InputField");
                first.Game.Runtime.Injector.Type("ベンチ");
                // A step of its own for the typed text; without it the text and the tap on the
                // register button would fall into the same step.
                first.Step();
                var registration = Stopwatch.StartNew();
                first.Tap(Title + "/NameInputPanel/WindowBackGround/ButtonGroup/RegistButton");
                first.Until(() => SceneObject.FindPath("Canvas/DialogTemplatePanel") is not null);
                Console.WriteLine($"registration (sign-up, log-in, create):    {registration.Elapsed.TotalMilliseconds,8:F0} ms");
                first.Tap("Canvas/DialogTemplatePanel/WindowBackGround/ButtonGroup/DialogButton");
                first.Until(() => Active(Title + "/ContentsPanel/TutorialDialog"));
                var download = Stopwatch.StartNew();
                // Reset only once the tutorial dialog is up, so the steps and drops printed below
                // cover just the time it stays active, which is what counts as the download.
                first.ResetCounts();
                first.Until(() => !Active(Title + "/ContentsPanel/TutorialDialog"));
                var packs = AssetDownloadManager.Instance!.cachedAssetData.dataList.Count;
                Console.WriteLine($"download of {packs} packs with the tutorial:    {download.Elapsed.TotalSeconds,8:F1} s, {first.Steps} steps, " +
                    $"{first.Dropped} dropped, slowest step {first.Slowest:F1} ms");
                var login = Stopwatch.StartNew();
                first.Until(() => first.Game.Runtime.Scenes.ActiveScene.BuildIndex == 2);
                Console.WriteLine($"log-in chain to the menu scene:            {login.Elapsed.TotalMilliseconds,8:F0} ms");
            }
            // The first road is disposed by now. SceneObject.FindPath takes no game, so path
            // lookups rely on one game running at a time.
            using (var later = new Road(device, settings))
            {
                later.ToTitle("later run");
                var road = Stopwatch.StartNew();
                later.ResetCounts();
                later.Tap(Title + "/TitlePanel");
                later.Until(() => later.Game.Runtime.Scenes.ActiveScene.BuildIndex == 2);
                Console.WriteLine($"later run, tap to the menu scene:          {road.Elapsed.TotalMilliseconds,8:F0} ms, {later.Steps} steps, " +
                    $"{later.Dropped} dropped, slowest step {later.Slowest:F1} ms");
            }
        }
        finally
        {
            // An IOException, such as from a file still held open, is dropped so that cleaning up
            // neither fails a finished run nor hides an exception from the try.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A missing object counts as inactive, so a wait on !Active also ends when the object is not
    /// in the scene at all.
    /// </summary>
    private static bool Active(string path) => SceneObject.FindPath(path) is { ActiveInHierarchy: true };

    private static void WaitForContent(EmbeddedBackendHandle backend)
    {
        using var client = new HttpClient();
        // The catalog stands for the whole content: an error status means not built yet and is
        // asked again after 100 ms, while a failed connection throws.
        var catalog = new Uri(backend.ResourceBase.AbsoluteUri.TrimEnd('/') + "/Android/catalog.bytes");
        while (!client.GetAsync(catalog).GetAwaiter().GetResult().IsSuccessStatusCode) Thread.Sleep(100);
    }

    /// <summary>
    /// Every server choice leads to the embedded backend, so the run does not depend on which
    /// environment the game picks.
    /// </summary>
    private static GameSettings Settings(EmbeddedBackendHandle h)
    {
        var resources = h.ResourceBase.AbsoluteUri.TrimEnd('/');
        return new GameSettings
        {
            Servers = GameSettings.AllPointingAt(new ServerEnvironment
            {
                BaseUrl = h.GameApiBase.AbsoluteUri,
                UserPoolId = h.UserPoolId,
                ClientId = h.ClientId,
                ClientSecret = h.ClientSecret,
                Region = h.Region,
                UserPoolEndpoint = h.UserPoolEndpoint.AbsoluteUri,
            }),
            ResourceServers = new ResourceServerSettings { Local = resources, Develop = resources, Staging = resources, Production = resources },
        };
    }

    /// <summary>One run of the game for a device, stepped at 60 per second of wall time.</summary>
    private sealed class Road : IDisposable
    {
        private static readonly double Budget = GameRuntime.StepSeconds * 1000;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        /// <summary>
        /// Earliest time for the next step, in milliseconds on clock; zero lets the first step run
        /// at once.
        /// </summary>
        private double next;

        public Road((MemoryPreferencesStore Prefs, MemorySecretStore Secrets, string Folder) device, GameSettings settings)
        {
            // Started before the resources and the game are built, so the time to the title
            // includes their construction.
            var created = Stopwatch.StartNew();
            var resources = new ResourceStore(Path.Combine(RepoRoot(), "src", "Vesk.App", "Resources"));
            Game = new HeadlessGame(resources, new PlatformServices
            {
                Log = new MemoryLogSink(),
                Preferences = device.Prefs,
                Secrets = device.Secrets,
                Http = new HttpService(),
                DataFolder = device.Folder,
            });
            VeskProjectCode.GameSession.Start(Game.Runtime, settings);
            Started = created;
        }

        public HeadlessGame Game { get; }
        public Stopwatch Started { get; }
        public int Steps { get; private set; }
        public int Dropped { get; private set; }
        public double Slowest { get; private set; }

        public void ResetCounts() => (Steps, Dropped, Slowest) = (0, 0, 0);

        /// <summary>
        /// Call this first and once per road, since it boots the game; build index 1 is the title
        /// scene, which takes taps when its black panel has gone.
        /// </summary>
        public void ToTitle(string run)
        {
            Game.Boot(0);
            Until(() => Game.Runtime.Scenes.ActiveScene.BuildIndex == 1 && !Active(Title + "/BlackPanel"));
            Console.WriteLine($"{run}: title takes the tap after             {Started.Elapsed.TotalMilliseconds,8:F0} ms (logo and fades: " +
                $"{Game.Runtime.Frame} frames)");
        }

        /// <summary>
        /// The object must already exist, so wait for its screen first. The single step delivers
        /// the tap; what follows from it needs an Until.
        /// </summary>
        public void Tap(string path)
        {
            Game.Runtime.Injector.TapAt(SceneObject.FindPath(path)!.CanvasCenter);
            Step();
        }

        /// <summary>
        /// The condition is tested before stepping, so one that already holds costs no step.
        /// </summary>
        public void Until(Func<bool> condition)
        {
            var limit = Stopwatch.StartNew();
            while (!condition())
            {
                if (limit.Elapsed > TimeSpan.FromMinutes(10)) throw new TimeoutException("the road did not go on");
                Step();
            }
        }

        public void Step()
        {
            var wait = next - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            var start = clock.Elapsed.TotalMilliseconds;
            Game.Runtime.Step();
            // Taken after the sleep, so only the game's own work counts against the budget.
            var took = clock.Elapsed.TotalMilliseconds - start;
            Steps++;
            if (took > Budget) Dropped++;
            Slowest = Math.Max(Slowest, took);
            // Keeps an even beat but forgives long delays. With next and start at 100 and a 40 ms
            // step, next becomes 116.7; the following step starts late at 140 and sets next to
            // 140, not 133.3, so a stall is not followed by a long burst of catch-up steps.
            next = Math.Max(next + Budget, start);
        }

        public void Dispose() => Game.Dispose();
    }

    private static string RepoRoot()
    {
        // Climbs from the binary's folder to the first parent holding the solution file, so the
        // bench runs from any working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vesk.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
