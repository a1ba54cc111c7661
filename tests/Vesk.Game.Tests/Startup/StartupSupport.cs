using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Net;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using Vesk.Server.Content;
using Vesk.Server.Hosting;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>
/// The whole backend in this process on 127.0.0.1, shared by the tests of one class: a temporary data
/// folder, cheap password hashing and a small content of three packs.
/// </summary>
public sealed class StartupBackend : IDisposable
{
    public StartupBackend() : this(new SmallContent())
    {
    }

    /// <summary>The backend serving the packs of <paramref name="content"/>, with <paramref name="settings"/> added to its configuration.</summary>
    internal StartupBackend(IContentBuilder content, IReadOnlyDictionary<string, string?>? settings = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vesk-startup-" + Guid.NewGuid().ToString("N"));
        var configuration = new Dictionary<string, string?>
        {
            ["Vesk:Pool:Argon2MemoryKiB"] = "1024",
            ["Vesk:Pool:Argon2Iterations"] = "1",
            // Every test game signs up and logs in from 127.0.0.1; a collection of them passes the pool's per-address limit within a minute.
            ["Vesk:Pool:RequestsPerClientPerMinute"] = "100000",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) configuration[key] = value;
        Handle = EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataFolder = Folder,
            ContentBuilder = content,
            Settings = configuration,
            ConfigureLogging = _ => { },
        }).GetAwaiter().GetResult();
    }

    public string Folder { get; }
    public EmbeddedBackendHandle Handle { get; }

    public ServerEnvironment Environment(string? clientSecret = null, string? baseUrl = null) => new()
    {
        BaseUrl = baseUrl ?? Handle.GameApiBase.ToString(),
        UserPoolId = Handle.UserPoolId,
        ClientId = Handle.ClientId,
        ClientSecret = clientSecret ?? Handle.ClientSecret,
        Region = Handle.Region,
        UserPoolEndpoint = Handle.UserPoolEndpoint.ToString(),
    };

    public GameSettings Settings(ServerEnvironment? env = null) =>
        TestSettings.Of(env ?? Environment(), Handle.ResourceBase.ToString(), new WebPageAddresses
        {
            Home = "https://vesk.example/",
            Terms = Handle.WebPageAddresses["terms"].ToString(),
            ArMarker = Handle.WebPageAddresses["arMarker"].ToString(),
            Odds = Handle.WebPageAddresses["odds"].ToString(),
        });

    public void Dispose()
    {
        Handle.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

internal static class TestSettings
{
    public static GameSettings Of(ServerEnvironment env, string resources, string terms = "http://127.0.0.1:9/web/terms") =>
        Of(env, resources, new WebPageAddresses { Terms = terms });

    public static GameSettings Of(ServerEnvironment env, string resources, WebPageAddresses pages) => new()
    {
        Servers = GameSettings.AllPointingAt(env),
        ResourceServers = new ResourceServerSettings
        {
            Local = resources,
            Develop = resources + "/dev",
            Staging = resources + "/staging",
            Production = resources,
            Platform = "/Android"
        },
        SupportMail = "support@vesk.example",
        WebPages = pages,
        DebugTools = true,
        FileTransfer = true,
    };
}

/// <summary>The menu's small packs and their catalogue, in the layout and byte-inverted form of the real content.</summary>
public sealed class SmallContent : IContentBuilder
{
    public static readonly string[] Packs = Menu.MenuContent.MenuPacks().Select(p => p.Name).ToArray();

    public int ContentVersion => 1;

    public void Build(string outDir, IProgress<string> progress, CancellationToken ct) =>
        Menu.MenuContent.Write(outDir, Menu.MenuContent.MenuPacks());

    public static long TotalSize(string catalog) =>
        catalog.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Sum(line => long.Parse(line.Split(',')[3]));
}

/// <summary>What a device keeps between runs of the game: its preferences, its protected secret and its private files.</summary>
public sealed class TestDevice : IDisposable
{
    public MemoryPreferencesStore Preferences { get; } = new();
    public MemorySecretStore Secrets { get; } = new();
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "vesk-device-" + Guid.NewGuid().ToString("N"));

    /// <summary>Stands in for <see cref="Secrets"/> as the protected store when set (a store that fails).</summary>
    public ISecretStore? ProtectedStore { get; init; }

    /// <summary>The private files over <see cref="DataFolder"/> when set (a folder whose writes fail).</summary>
    public IPrivateFiles? Files { get; init; }

    /// <summary>The files the player names (a transfer file); two devices given the same one share a stick.</summary>
    public IPlayerFiles PlayerFiles { get; set; } = new MemoryPlayerFiles();

    public TestDevice() => Directory.CreateDirectory(DataFolder);

    /// <summary>A device that has consented and registered before (its pool identity need not exist).</summary>
    public static TestDevice Registered(string name)
    {
        var device = new TestDevice();
        device.Preferences.SetInt("Parms", 1);
        device.Preferences.SetString("UserID", name);
        return device;
    }

    /// <summary>The catalogue every such device is up to date with: one pack, already in its cache record.</summary>
    public const string CachedCatalogue = "v1\nmd,system,m1,10\n";

    /// <summary>Records the pack of <see cref="CachedCatalogue"/> as downloaded,
    /// so a title with that catalogue goes straight to the log-in.</summary>
    public TestDevice WithCachedCatalogue()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "adc"));
        File.WriteAllText(Path.Combine(DataFolder, "adc", "cachedcatalog"),
            """{"lastUpdateVersion":"v1","dataList":[{"bundleName":"md","groupName":"system","version":"m1"}]}""");
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The game over its real scene files and resources on the null backend, for one device. Every HTTP
/// request is recorded; the script may answer some, the rest go to the network.
/// </summary>
internal sealed class StartupGame : IDisposable
{
    public const string Title = "Canvas/TitleScene";

    static StartupGame() => ComponentTypes.Register(GameAssembly.Instance);

    /// <param name="random">The game's random source; a fixed seed when not given.</param>
    public StartupGame(GameSettings settings, TestDevice device, Func<HttpCall, HttpAnswer?>? script = null, IRandomSource? random = null)
    {
        Http = new ScriptedHttpService(new HttpService()) { Script = script };
        Log = new MemoryLogSink();
        Clock = new FixedClock(DateTime.Now);
        Desktop = new RecordingDesktop();
        var services = new PlatformServices
        {
            Log = Log,
            Clock = Clock,
            Random = random ?? new SeededRandom(3),
            Preferences = device.Preferences,
            Secrets = device.ProtectedStore ?? device.Secrets,
            Http = Http,
            Desktop = Desktop,
            DataFolder = device.DataFolder,
            Files = device.Files!,
            PlayerFiles = device.PlayerFiles,
        };
        Game = new HeadlessGame(new ResourceStore(GameResources), services);
        GameSession.Start(Game.Runtime, settings);
    }

    public static string GameResources
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vesk.slnx"))) return Path.Combine(dir.FullName, "src", "Vesk.App", "Resources");
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    public HeadlessGame Game { get; }
    public ScriptedHttpService Http { get; }
    public MemoryLogSink Log { get; }
    public FixedClock Clock { get; }
    public RecordingDesktop Desktop { get; }

    public int Scene => Game.Runtime.Scenes.ActiveScene.BuildIndex;

    /// <summary>Paths of the game-server calls made so far, in order ("/user/login/").</summary>
    public List<string> ApiCalls => Http.Calls.Where(c => c.Method == "POST" && !c.Headers.ContainsKey("X-Amz-Target"))
        .Select(c => ApiPath(c.Path)).ToList();

    public List<HttpCall> PoolCalls => Http.Calls.Where(c => c.Headers.ContainsKey("X-Amz-Target")).ToList();

    public static string ApiPath(string path)
    {
        var api = path.IndexOf("/api/", StringComparison.Ordinal);
        return api >= 0 ? path[(api + 4)..] : path;
    }

    public SceneObject? Find(string path) => Game.Find(path);

    public SceneObject? HitAt(string path) => Game.HitAt(path);

    public bool IsActive(string path) => Game.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Boots the logo scene and steps until the title is visible and waits for the tap.</summary>
    public void ToTitle()
    {
        Game.Boot(0);
        Until(() => Scene == 1 && !IsActive(Title + "/BlackPanel"), "the title", frames: 1000);
    }

    public void TapTitle() => Game.Tap(Title + "/TitlePanel");

    public void Tap(string pathBelowTitle) => Game.Tap(Title + "/" + pathBelowTitle);

    public void Until(Func<bool> condition, string what, int seconds = 30, int frames = 0)
    {
        var done = frames > 0 ? Game.StepUntil(condition, frames) : Game.StepUntilReal(condition, TimeSpan.FromSeconds(seconds));
        Assert.True(done, "timed out waiting for " + what + "; last log lines:\n" + string.Join("\n", Log.Messages.TakeLast(15)));
    }

    /// <summary>The front-most message dialog, or null.</summary>
    public SceneObject? Dialog => Game.Find("Canvas")?.Children.LastOrDefault(c => c.Name == "DialogTemplatePanel"
        && !c.IsDestroyed && c.ActiveInHierarchy);

    public string DialogTitle
    {
        get
        {
            var title = Dialog!.Find("WindowBackGround/TextGroup/TitleText")!;
            return title.ActiveSelf ? title.GetComponent<Text>()!.Value : "";
        }
    }

    public string DialogMessage => Dialog!.Find("WindowBackGround/TextGroup/MainText")!.GetComponent<Text>()!.Value;

    public string[] DialogButtons => Dialog!.Find("WindowBackGround/ButtonGroup")!.Children.Where(c => !c.IsDestroyed)
        .Select(c => c.Find("Text")!.GetComponent<Text>()!.Value).ToArray();

    /// <summary>Taps the dialog button with this label where the player would.</summary>
    public void Press(string label)
    {
        var button = Dialog!.Find("WindowBackGround/ButtonGroup")!.Children.First(c => !c.IsDestroyed
            && c.Find("Text")!.GetComponent<Text>()!.Value == label);
        Assert.Same(button, Game.Runtime.Events.Raycast(button.CanvasCenter));
        Game.TapAt(button.CanvasCenter);
        Game.Step();
    }

    public void TypeName(string name)
    {
        Tap("NameInputPanel/WindowBackGround/TextGroup/InputField");
        if (name.Length > 0) Game.Type(name);
    }

    /// <summary>Consents, registers <paramref name="name"/> and waits for the size notice of the first download.</summary>
    public void ConsentAndRegister(string name)
    {
        TapTitle();
        Until(() => IsActive(Title + "/ParmDialogPanel"), "the consent panel");
        Tap("ParmDialogPanel/WindowBackGround/ButtonGroup/ParmYesButton");
        Until(() => IsActive(Title + "/NameInputPanel"), "the name panel");
        TypeName(name);
        Tap("NameInputPanel/WindowBackGround/ButtonGroup/RegistButton");
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A server that takes connections and never answers: requests to it stay waiting.</summary>
internal sealed class StalledServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = new();

    public StalledServer()
    {
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    lock (held) held.Add(client);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/";

    /// <summary>An address on which nothing listens: connections are refused at once.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/api/";
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held)
            foreach (var c in held) c.Dispose();
    }
}
