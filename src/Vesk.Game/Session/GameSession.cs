using Vesk.Common;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// What one running game is made of. It is made once, in the order of <see cref="Start"/>, by the app's start or a test's
/// fixture, and every screen reads it through <see cref="Current"/>. Nothing in it is made on first read: a game that was
/// never given a session is an error with a log line.
/// </summary>
public sealed class GameSession
{
    private GameSession(GameSettings settings, SaveData save, ICognitoPlugin pool, FontCoverage fonts)
    {
        Settings = settings;
        AccessPoint = settings.InitialServer;
        Save = save;
        Pool = pool;
        Fonts = fonts;
        Sound = new AudioManager();
    }

    /// <summary>
    /// Puts the game together over <paramref name="runtime"/>: settings first (the access point follows them), then the
    /// player state over the runtime's services, the user-pool plug-in, the font coverage and the sound manager.
    /// </summary>
    public static GameSession Start(GameRuntime runtime, GameSettings? settings = null, SaveData? save = null, ICognitoPlugin? pool = null,
        FontCoverage? fonts = null)
    {
        var session = new GameSession(settings ?? new GameSettings(), save ?? SaveData.LoadedFrom(runtime.Services),
            pool ?? new DesktopCognitoPlugin(),
            fonts ?? new FontCoverage());
        runtime.SetState(session);
        return session;
    }

    /// <summary>The session of the running game.</summary>
    public static GameSession Current => GameRuntime.Running.Require<GameSession>();

    /// <summary>The session of <paramref name="runtime"/>.</summary>
    public static GameSession Of(GameRuntime runtime) => runtime.Require<GameSession>();

    /// <summary>The deployment settings; see <see cref="UseSettings"/>.</summary>
    public GameSettings Settings { get; private set; }

    /// <summary>The game-server environment in use: the settings' first one until the server switches it (code "9").</summary>
    public API_ACCESSPOINT AccessPoint { get; set; }

    public SaveData Save { get; private set; }

    /// <summary>The user-pool plug-in, the bridge's callbacks and when the last log-in started.</summary>
    public ICognitoPlugin Pool { get; set; }

    public PoolCallbacks PoolHandlers { get; } = new();
    public DateTime LastPoolLogin { get; set; } = DateTime.MinValue;

    /// <summary>Which characters the game's font draws.</summary>
    public FontCoverage Fonts { get; set; }

    public AudioManager Sound { get; }

    /// <summary>What the next content download fetches and where it returns to.</summary>
    public DownloadRequest Download { get; } = new();

    /// <summary>Notices for the title's first frames: a data folder that cannot be written, a database restored.</summary>
    public DataFolderNotice? FolderNotice { get; set; }

    public RestoredDataNotice? RestoredNotice { get; set; }

    /// <summary>The other notices of the start (a settings file left out, the server that could not start), shown in turn.</summary>
    public StartNotices Notices { get; } = new();

    /// <summary>Objects of the loaded scenes that the screens share.</summary>
    public SharedObjects Shared { get; } = new();

    /// <summary>
    /// Replaces the settings (the hosted backend is up, or a test chooses others). The access point starts again from the
    /// new settings' first environment, so a stand-in read early never decides where the game connects.
    /// </summary>
    public void UseSettings(GameSettings settings)
    {
        Settings = settings;
        AccessPoint = settings.InitialServer;
    }

    /// <summary>Replaces the player state (a fresh profile, or a test's own).</summary>
    public void UseSave(SaveData save) => Save = save;

    public sealed class PoolCallbacks
    {
        public Action<string>? Success;
        public Action<string>? Failed;
    }

    public sealed class DownloadRequest
    {
        /// <summary>The groups to download; empty means every group.</summary>
        public List<string> Groups = new();

        public AssetDownloadScene.BACK_SCENE Back = AssetDownloadScene.BACK_SCENE.HOME;
    }

    /// <summary>Shared objects of the loaded scenes, each found again when its scene has gone.</summary>
    public sealed class SharedObjects
    {
        public SceneObject? MenuPanels;
        public SceneObject? TitlePanels;
        public Image? EffectOverlay;
        public Text? ErrorBox;
        public System.Numerics.Vector3? ShopTitleHome;
        public PAGE_LIST FirstPage = PAGE_LIST.HOME;

        /// <summary>The one live instance of each single scene component.</summary>
        public readonly Dictionary<Type, Component> Singletons = new();
    }
}
