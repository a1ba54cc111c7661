using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Driver of the menu scene: loads the menu's packs, connects the three audio channels, builds the
/// UI area and the cut manager and adds the main menu, which brings in the UI area and the first
/// page. Every frame it runs the cut manager; the scene is left only by handlers that load another
/// scene.
/// </summary>
public partial class MenuSceneScript : Component
{
    public const int SceneIndex = 2;
    public const string SceneName = "MenuScene";
    public const int GachaPackCount = 12;

    public Text? debugTextBox;
    public Text? debugErrorBox;
    public AssetDataManager? assetMng;
    public CutManager cutMng = null!;
    public Cut_UIArea uiArea = null!;
    public AudioManager sndMng = null!;

    /// <summary>Packs of the menu that could not be loaded when the scene started (missing from the cache).</summary>
    public List<string> missingPacks = new();

    /// <summary>The packs the menu loads when it starts, in load order.</summary>
    public static IEnumerable<string> MenuPacks()
    {
        yield return "common";
        yield return "home";
        for (var k = 1; k <= GachaPackCount; k++) yield return "gc" + k;
    }

    protected override void Start()
    {
        var save = SaveData.Instance;
        // Started straight into the menu (development, benchmarks) nobody read the profile yet.
        if (AssetDownloadManager.Instance?.GameObject.Scene == GameObject.Scene) save.Load();
        LoadPacks();

        sndMng = AudioManager.getInstance();
        var canvas = SceneObject.FindByName("Canvas");
        sndMng.setAudioSource(Source(canvas, "AudioManager/BGMSource"), Source(canvas, "AudioManager/SESource"),
            Source(canvas, "AudioManager/VoiceSource"));
        sndMng.setVolume(save);

        debugTextBox = GameObject.Find("DebugTextBox")?.GetComponent<Text>();
        debugErrorBox = GameObject.Find("DebugErrorBox")?.GetComponent<Text>();
        GameObject.Find("DebugTextBox")?.SetActive(GameSettings.Current.DebugTools);
        GameObject.Find("DebugErrorBox")?.SetActive(GameSettings.Current.DebugTools);

        uiArea = new Cut_UIArea(this);
        cutMng = new CutManager();
        cutMng.addCut(new Cut_MainMenu(this));
        Logger.setTextCmp(debugErrorBox);
    }

    protected override void Update()
    {
        cutMng.doUpdate();
        if (debugTextBox is { GameObject.ActiveInHierarchy: true }) cutMng.DebugTextWrite(debugTextBox);
    }

    private void LoadPacks()
    {
        assetMng = AssetDataManager.Instance;
        if (assetMng is null)
        {
            Log.Error("[MenuSceneScript]: there is no pack loader; the menu runs without its packs");
            missingPacks.AddRange(MenuPacks());
            return;
        }
        foreach (var pack in MenuPacks())
            if (!assetMng.LoadBundle(pack)) missingPacks.Add(pack);
    }

    private static Vesk.Platform.Audio.AudioSource? Source(SceneObject? canvas, string path)
    {
        var source = canvas?.Find(path)?.GetComponent<Vesk.Platform.Audio.AudioSource>();
        if (source is null) Log.Error("[MenuSceneScript]: no audio source at Canvas/" + path);
        return source;
    }
}
