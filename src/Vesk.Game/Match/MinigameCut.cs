using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// What the match's cuts share: a content page on one of the match panels with an empty screen
/// title, the match state handed along the chain, the step to the next cut, and the match's server
/// calls, whose answers are checked before the cut sees them.
/// </summary>
public abstract class MinigameCut : MenuSceneScript.Cut_MMContents_Interface
{
    public const string VoicePack = "jk_voice";
    public const string MatchMusic = "bgm_004";

    public GameInfo info;

    protected MinigameCut(MenuSceneScript set_parent, GameInfo set_info, string panel_name) : base(set_parent, false)
    {
        info = set_info;
        setMenuContents(panel_name, "");
    }

    /// <summary>Her voice paces the match: the next line waits until the voice channel is idle.</summary>
    protected static bool VoicePlaying => AudioManager.getInstance().voice is { IsPlaying: true };

    /// <summary>Ends this cut and puts <paramref name="next"/> right behind it, so that it runs next.</summary>
    protected void Next(ICut next)
    {
        parent.cutMng.addCutBack(next, this);
        setCutEnd(true);
    }

    /// <summary>Posts a match request for this player; <paramref name="bout"/> adds the bout id, <paramref name="hand"/> the hand code.</summary>
    protected void Post(string api, bool bout, string? hand, Func<ResponseData, string?> check, Action<ResponseData> success)
    {
        var body = "{" + NetworkConnection.getIndispensable() + Member("userid", SaveData.Instance.uniqueID)
                   + (bout ? Member("datetime", info.rpsID) : "") + (hand is null ? "" : Member("user_hand", hand)) + "}";
        NetworkConnection.Connect(parent.cutMng, this, panel, api, body, success).checkAnswer = check;
    }

    /// <summary>The component at <paramref name="path"/> below the panel; a missing one is an error line and an exception.</summary>
    protected T Part<T>(string path) where T : class =>
        FindBelow<T>(path) ?? throw new InvalidOperationException($"[{GetType().Name}]: the panel lacks {path}");

    protected SceneObject PartObject(string path) =>
        panel?.Find(path) ?? throw Missing(path);

    protected static Sprite Picture(string path) => GameRuntime.Running.Resources.LoadSprite(path);

    /// <summary>The voice pack, the match music and the locked menu buttons, from the match's start to its result.</summary>
    protected void EnterMatch()
    {
        var assets = AssetDataManager.Instance;
        if (assets is null) Log.Error("[" + GetType().Name + "]: no asset manager for " + VoicePack + " and " + MatchMusic);
        else if (!assets.LoadBundle(VoicePack)) Log.Error("[" + GetType().Name + "]: the pack " + VoicePack +
            " cannot be loaded; she speaks without her voice");
        AudioManager.getInstance().playBGM(assets?.LoadAsset<AudioClip>(MatchMusic));
        SetMenuButtons(false);
    }

    protected void LeaveMatch()
    {
        SetMenuButtons(true);
        AudioManager.getInstance().bgm?.Stop();
        AssetDataManager.Instance?.Unload(VoicePack);
    }

    private void SetMenuButtons(bool enable)
    {
        uiArea.header.setEnable(enable);
        uiArea.footer.setEnable(enable);
        uiArea.h_main.setEnable(enable);
        uiArea.h_change.setEnable(enable);
    }

    private Exception Missing(string path)
    {
        var message = $"[{GetType().Name}]: the panel lacks {path}";
        Log.Error(message);
        return new InvalidOperationException(message);
    }

    private static string Member(string key, string value) => ",\"" + key + "\":" + NetworkConnection.Quote(value);
}
