using Microsoft.Extensions.Configuration;
using Vesk.App;
using Vesk.App.Backend;
using Vesk.Platform;
using Vesk.Platform.Automation;
using Vesk.Platform.Data;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;

AppOptions options;
ScriptRunner? script = null;
try
{
    options = AppOptions.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(AppOptions.Usage);
        return 0;
    }
    if (options.ScriptFile is { } scriptFile) script = new ScriptRunner(File.ReadAllLines(scriptFile), Path.GetFileName(scriptFile));
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"vesk: {e.Message}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

var profile = Path.GetFullPath(options.ProfileFolder ?? DataFolders.Default());
Directory.CreateDirectory(profile);
using var logSink = new ConsoleLogSink(Path.Combine(profile, "logs", "vesk.log"));
Log.Fallback = logSink;
IClock clock = options.FixedClock is { } t ? new FixedClock(t) : new SystemClock();
var services = new PlatformServices
{
    Clock = clock,
    Preferences = new FilePreferencesStore(profile, clock),
    Secrets = ProtectedSecrets.Open(profile, clock),
    Files = new PrivateFiles(profile),
    Random = new SeededRandom(options.Seed),
    Log = logSink,
    Http = new Vesk.Platform.Net.HttpService(),
    Desktop = new Desktop(),
    Notifications = new DesktopNotifications(),
    DataFolder = profile,
};

var config = new ConfigurationBuilder()
    .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
    .AddJsonFile(Path.Combine(profile, "settings.json"), optional: true)
    .AddEnvironmentVariables("VESK__")
    .Build();

// The window opens and the logo plays while the backend starts.
await using var backend = BackendStartup.Begin(config, profile);

var resourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
var pictures = new PictureCache(Path.Combine(profile, "cache", "pictures"));
var resources = new ResourceStore(resourceRoot) { Pictures = pictures };
// Rasterised once per data folder, beside the first frames, so later scenes read pixels instead of drawing vectors.
_ = Task.Run(() => pictures.Fill(resourceRoot));
ComponentTypes.Register(Vesk.Game.GameAssembly.Instance);
StartScene startScene;
try
{
    startScene = StartScene.Resolve(new FileSceneSource(resources), resources, options.StartScene);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"vesk: {e.Message}");
    return 2;
}

_ = startScene.WarmUp();
RaylibBackend window;
try
{
    window = new RaylibBackend(new WindowOptions
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        FrameCap = options.FrameCap,
    }, Path.Combine(resourceRoot, "Fonts"));
}
catch (Exception e)
{
    Console.Error.WriteLine($"vesk: {e.Message}");
    return 3;
}

using (window)
using (var runtime = new GameRuntime(services, resources, startScene, window))
{
    ArCameraSetting.Apply(runtime.State<Vesk.Platform.AR.ArFacility>(), config["Ar:Camera"], config["Ar:Lens"]);
    var loop = new GameLoop(runtime, window, options, script, backend, startScene.Index);
    return loop.Run();
}
