using System.Collections;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Driver of the title scene: a fade from black, then <see cref="TitleScene_Wait"/>, which waits
/// for a tap and runs the start-up sequence (status check, consent, registration, content
/// download, log-in chain) before loading the menu scene. It also holds the download-retry dialog
/// and the debug panel.
/// </summary>
public partial class TitleSceneScript : Component
{
    public const int MAX_FADETIME = 90;
    public const int MenuSceneIndex = 2;

    public AudioManager sndMng = null!;
    public CutManager cutMng = null!;
    public SceneObject? m_dialog;
    public Text? DebugText;
    private Vesk.Common.AssetManagement.DownloadRetryQuestion? retryQuestion;
    public bool debugmode;
    private bool menuRequested;

    private SceneObject? DebugContents => GameObject.Find("DebugPanel/Contents");

    protected override void Start()
    {
        sndMng = AudioManager.getInstance();
        cutMng = new CutManager();
        cutMng.addCut(new TitleScene_Fade(this, FADETYPE.Out, MAX_FADETIME));
        cutMng.addCut(new TitleScene_Wait(this));

        m_dialog = GameObject.Find("RetryDialogPanel");
        if (m_dialog is null) Log.Error("[TitleScene]: no RetryDialogPanel");
        else retryQuestion = new Vesk.Common.AssetManagement.DownloadRetryQuestion(m_dialog);

        var debugPanel = GameObject.Find("DebugPanel");
        debugPanel?.SetActive(GameSettings.Current.DebugTools);
        DebugText = DebugContents?.Find("DebugText")?.GetComponent<Text>();
        if (GameSettings.Current.DebugTools)
        {
            Bind(debugPanel, "OpenButton", Debug_ChangePanelVisible);
            Bind(DebugContents, "Buttons/CloseButton", Debug_PanelClose);
            Bind(DebugContents, "Buttons/DeleteButton", Debug_DelelteSavedata);
            Bind(DebugContents, "Buttons/LoginButton", Debug_LoginCognito);
            Bind(DebugContents, "Buttons/SigninButton", Debug_SigninCognito);
        }
        DebugContents?.SetActive(false);
    }

    protected override void Update()
    {
        cutMng.DebugTextWrite(DebugText);
        if (cutMng.getCurrentCut() is not null)
        {
            cutMng.doUpdate();
        }
        else if (!menuRequested)
        {
            menuRequested = true;
            GameRuntime.Running.Scenes.LoadScene(MenuSceneIndex);
        }
    }

    /// <summary>Asks the player to retry a download that failed; hands the answer to <paramref name="onRetry"/>.</summary>
    public IEnumerator CoRetry(Vesk.Common.AssetManagement.OnRetryDelegate onRetry) =>
        retryQuestion?.Ask(onRetry) ?? Vesk.Common.AssetManagement.DownloadRetryQuestion.NotAsked(onRetry);

    public void OnDownloadRetryOK() => retryQuestion?.Retry();

    public Routine callStartCoroutine(IEnumerator yr_function) => StartRoutine(yr_function);

    public void Debug_PanelOpen(bool visible)
    {
        DebugContents?.SetActive(visible);
        debugmode = visible;
    }

    public void Debug_ChangePanelVisible() => Debug_PanelOpen(!debugmode);

    public void Debug_PanelClose() => Debug_PanelOpen(false);

    /// <summary>Forgets the whole profile (settings, identity, consent, name) and starts again from the logo.</summary>
    public void Debug_DelelteSavedata()
    {
        Log.Info("Delete Profs");
        var services = GameRuntime.Running.Services;
        services.Preferences.DeleteAll();
        SaveData.Instance.DeleteIdentity();
        services.Preferences.Save();
        GameRuntime.Running.Scenes.LoadScene(NetworkConnection.LogoSceneIndex);
    }

    public void Debug_LoginCognito() => Log.Info("Login!");

    public void Debug_SigninCognito() => Log.Info("Signin");

    /// <summary>Makes <paramref name="handler"/> the only click handler of the
    /// button at <paramref name="path"/>; a missing button is logged.</summary>
    private static Button? Bind(SceneObject? root, string path, Action handler)
    {
        var button = root?.Find(path)?.GetComponent<Button>();
        if (button is null)
        {
            Log.Error("[TitleSceneScript]: no button at " + (root?.Path ?? "(missing)") + "/" + path);
            return null;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
        return button;
    }

    public enum FADETYPE
    {
        /// <summary>The black panel becomes opaque.</summary>
        In = 0,

        /// <summary>The black panel becomes transparent.</summary>
        Out = 1,
    }
}
