using System.Collections;
using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;

namespace VeskProjectCode;

/// <summary>
/// Driver of the download scene: fetches the missing packs of the chosen groups with a progress
/// bar and the tutorial, then opens the menu on the chosen page. The caller sets the groups and
/// the page before it loads the scene (<see cref="Open"/>).
/// </summary>
public sealed class AssetDownloadScene : Component
{
    public const string SceneName = "AssetDownloadScene";

    public enum BACK_SCENE
    {
        HOME = 0,
        GACHA = 1,
        ALBUM = 2,
        SHOP_Trade = 3,
    }

    /// <summary>The groups to download; empty means every group.</summary>
    public static List<string> TARGET_GROUPNAME
    {
        get => GameSession.Current.Download.Groups;
        set => GameSession.Current.Download.Groups = value;
    }

    public static BACK_SCENE TARGET_BACK_SCENE
    {
        get => GameSession.Current.Download.Back;
        set => GameSession.Current.Download.Back = value;
    }

    public CutManager cutMng = null!;
    public AudioManager sndMng = null!;
    public SaveData save = null!;
    public SceneObject? m_dialog;
    public SceneObject? m_progressBar;
    private DownloadRetryQuestion? retryQuestion;
    private bool menuRequested;

    /// <summary>Sets the groups and the page to return to, and loads the download scene.</summary>
    public static void Open(IEnumerable<string> groups, BACK_SCENE back)
    {
        TARGET_GROUPNAME = groups.Distinct().ToList();
        TARGET_BACK_SCENE = back;
        GameRuntime.Running.Scenes.LoadScene(SceneName);
    }

    public static PAGE_LIST PageOf(BACK_SCENE back) => back switch
    {
        BACK_SCENE.GACHA => PAGE_LIST.GACHA,
        BACK_SCENE.ALBUM => PAGE_LIST.ALBUM,
        BACK_SCENE.SHOP_Trade => PAGE_LIST.SHOP_Trade,
        _ => PAGE_LIST.HOME,
    };

    protected override void Start()
    {
        AssetDataManager.Instance?.UnloadAll();
        save = SaveData.Instance;
        save.Load();
        sndMng = AudioManager.getInstance();
        sndMng.setAudioSource(Source("AudioManager/BGMSource"), Source("AudioManager/SESource"), Source("AudioManager/VoiceSource"));
        sndMng.setVolume(save);

        m_dialog = GameObject.Find("RetryDialogPanel");
        if (m_dialog is null) Log.Error("[AssetDownloadScene]: no RetryDialogPanel");
        else retryQuestion = new DownloadRetryQuestion(m_dialog);
        m_progressBar = GameObject.Find("ProgressPanel");

        cutMng = new CutManager();
        var downloads = AssetDownloadManager.Instance;
        if (downloads is null) Log.Error("[AssetDownloadScene]: there is no download manager; back to the menu");
        else if (downloads.catalog.rowList.Count == 0 || downloads.GetDownloadSize(TARGET_GROUPNAME) > 0)
            cutMng.addCut(new AssetDownloadCut(this, m_progressBar));
        Cut_MainMenu.firstPage = PageOf(TARGET_BACK_SCENE);
    }

    protected override void Update()
    {
        if (cutMng.getCurrentCut() is not null)
        {
            cutMng.doUpdate();
            return;
        }
        if (menuRequested) return;
        menuRequested = true;
        GameRuntime.Running.Scenes.LoadScene(MenuSceneScript.SceneName);
    }

    public Routine callStartCoroutine(IEnumerator yr_function) => StartRoutine(yr_function);

    /// <summary>Asks the player to retry a failed download; hands the answer to <paramref name="onRetry"/>.</summary>
    public IEnumerator CoRetry(OnRetryDelegate onRetry) => retryQuestion?.Ask(onRetry) ?? DownloadRetryQuestion.NotAsked(onRetry);

    public void OnDownloadRetryOK() => retryQuestion?.Retry();

    private AudioSource? Source(string path)
    {
        var source = GameObject.Find(path)?.GetComponent<AudioSource>() ?? SceneObject.FindByName("Canvas")?.Find(path)?.GetComponent<AudioSource>();
        if (source is null) Log.Error("[AssetDownloadScene]: no audio source at " + path);
        return source;
    }
}
