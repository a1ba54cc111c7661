using System.Diagnostics;
using Vesk.App;
using Vesk.Platform;
using Vesk.Platform.Automation;
using Vesk.Platform.Data;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;

var startedAt = Stopwatch.GetTimestamp();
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
var services = new PlatformServices
{
    Clock = options.FixedClock is { } t ? new FixedClock(t) : new SystemClock(),
    Random = new SeededRandom(options.Seed),
    Log = logSink,
    Http = new Vesk.Platform.Net.HttpService(),
    Desktop = new Desktop(),
    DataFolder = profile,
};

var resourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
var resources = new ResourceStore(resourceRoot);
ComponentTypes.Register(Vesk.Game.GameAssembly.Instance);

RaylibBackend backend;
try
{
    backend = new RaylibBackend(new WindowOptions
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

using (backend)
using (var runtime = new GameRuntime(services, resources, new FileSceneSource(resources), backend))
{
    var loop = new GameLoop(runtime, backend, options, script, startedAt);
    return loop.Run();
}
