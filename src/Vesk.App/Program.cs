/*
 * Starts the game and turns every ending into an exit code. The command line, script and data
 * folder are checked first; logging, services and settings follow, and the backend then starts
 * while the scene is resolved and the window opens. GameLoop runs the frames against that window,
 * runtime and backend. Problems found before there is a session are kept in variables and handed
 * to it once it exists. Exit code 2 means a bad command line, script or scene, 3 a window that did
 * not open, and 4 and 5 come from the loop.
 */
using Microsoft.Extensions.Configuration;
using Vesk.App;
using Vesk.App.Backend;
using Vesk.App.Logging;
using Vesk.Platform;
using Vesk.Platform.Automation;
using Vesk.Platform.Data;
using Vesk.Platform.Raylib;
using Vesk.Platform.Services;

var options = AppOptions.ReadPlain(args);
if (options is null)
{
    var commandLine = AppSwitches.Command.Parse(args);
    // Errors are looked at before the action, so a faulty line ends with 2 even if it also asks
    // for help.
    if (commandLine.Errors.Count > 0)
    {
        foreach (var error in commandLine.Errors) Console.Error.WriteLine($"vesk: {error.Message}");
        Console.Error.WriteLine("vesk: see vesk --help");
        return 2;
    }
    if (commandLine.Action is not null) return commandLine.Invoke(); // --help, --version
    options = AppSwitches.From(commandLine);
}
ScriptRunner? script = null;
try
{
    if (options.ScriptFile is { } scriptFile) script = new ScriptRunner(File.ReadAllLines(scriptFile), Path.GetFileName(scriptFile));
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"vesk: {e.Message}");
    return 2;
}

// Using declarations are disposed in reverse order: the backend stops first, then the log closes,
// and the signal handlers go last. Ctrl+C during the shutdown is therefore still caught and cannot
// cut it short.
using var quitSignals = new QuitSignals();
var profile = Path.GetFullPath(options.ProfileFolder ?? DataFolders.Default());
// Probing also creates the folder. The result is null when writing worked; otherwise the start
// continues and the exception is used twice below, for the backend and for the title's notice.
var folderProblem = DataFolderCheck.Probe(profile);
using var logging = new AppLogging(Path.Combine(profile, "logs"), options.Verbose, Console.Error);
var logSink = logging.GameSink;
Log.Fallback = logSink;
logging.Status($"[App]: データフォルダー {profile}");
logging.Status($"[App]: ログ {Path.Combine(logging.LogFolder, "vesk-*.log")}");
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
    PlayerFiles = new PlayerFiles(PlayerFiles.DocumentsOrHome()),
    DataFolder = profile,
};

var configuration = GameConfiguration.Build(AppContext.BaseDirectory, profile);
var config = configuration.Settings;
if (configuration.Ignored is { } ignored)
    Log.Error($"[App]: the settings file {ignored.File} is ignored ({ignored.Reason}); the game starts with the default settings");

// The window opens and the logo plays while the backend starts.
await using var backend = BackendStartup.Begin(config, profile, logging);
backend.GoOnWithoutIt = folderProblem is not null;

var resourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources");
var pictures = new PictureCache(Path.Combine(profile, "cache", "pictures"));
var resources = new ResourceStore(resourceRoot) { Pictures = pictures };
// Rasterised once per data folder, beside the first frames, so later scenes read pixels instead of drawing vectors.
_ = Task.Run(() => pictures.Fill(resourceRoot));
ComponentTypes.Register(Vesk.Game.GameAssembly.Instance);
StartScene startScene;
try
{
    // With a build list of 10 names, "3" gives index 3, "10" throws and ends with code 2, and an
    // existing .yaml file gets index 10, just past the list.
    startScene = StartScene.Resolve(new FileSceneSource(resources), resources, options.StartScene);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"vesk: {e.Message}");
    return 2;
}

// Not awaited: it only reads ahead, and the scene is read again when it is built.
_ = startScene.WarmUp();
var windowFile = Path.Combine(profile, "window.json");
RaylibBackend window;
try
{
    window = new RaylibBackend(new WindowOptions
    {
        // A size on the command line wins over the remembered one (checks and tests want exact sizes).
        Placement = options.WindowSize is { } size ? new WindowPlacement(size.Width, size.Height, null, null, false)
            : WindowPlacement.Load(windowFile),
        FrameCap = options.FrameCap,
        PauseAudioWhenMinimised = config.GetValue("Window:PauseAudioWhenMinimised", true),
        IconPath = Path.Combine(resourceRoot, "Title", "UI_sprite", "app_icon.png"),
        Verbose = options.Verbose,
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
    // The game's session: settings arrive from the backend's start (a stand-in until then), the player state over the
    // services above, the desktop's user-pool bridge, the window's font.
    var session = VeskProjectCode.GameSession.Start(runtime, fonts: window.FontCoverage);
    if (folderProblem is not null) DataFolderCheck.Report(session, profile, folderProblem);
    // The log already has the technical reason; the player gets the wording meant for them.
    if (configuration.Ignored is { } settingsLeftOut)
        session.Notices.SettingsFileIgnored(GameConfiguration.PlayerFileName, settingsLeftOut.PlayerReason, settingsLeftOut.File);
    if (services.Preferences is FilePreferencesStore { DamagedCopy: { } damagedPreferences }) session.Notices.PreferencesDamaged(damagedPreferences);
    ArCameraSetting.Apply(runtime.Ar, config["Ar:Camera"], config["Ar:Lens"]);
    var loop = new GameLoop(runtime, window, options, script, backend, startScene.Index, quitSignals);
    var code = loop.Run();
    // Must run before the window is disposed. A size from the command line is not saved, so a test
    // run leaves the remembered placement alone.
    if (options.WindowSize is null) window.Placement.Save(windowFile);
    return code;
}
