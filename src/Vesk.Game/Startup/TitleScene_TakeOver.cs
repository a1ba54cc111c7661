using System.Globalization;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The take-over of an account from another machine, opened from the name registration: the
/// player types the transfer code and password, the server moves the account to a fresh identity of
/// this machine, and the start-up goes on with the player's name, items and album. Until it
/// succeeds, this machine's stored identity stays as it was.
/// </summary>
public sealed class TitleScene_TakeOver : CutInterface
{
    public const string PanelTemplate = "Title/Prefabs/TakeOverPanel";

    public TitleSceneScript parent;
    public ICut registration;
    public SceneObject? panel;
    public InputField? fieldCode;
    public InputField? fieldPass;
    public SaveData save;
    public readonly TakeOverIdentity identity;

    public TitleScene_TakeOver(TitleSceneScript s_parent, ICut s_registration, SceneObject? panelParent)
    {
        parent = s_parent;
        registration = s_registration;
        save = SaveData.Instance;
        identity = new TakeOverIdentity(save);
        panel = GameRuntime.Running.Resources.Instantiate(PanelTemplate, panelParent);
        if (panel is null) Log.Error("[TitleScene_TakeOver]: " + PanelTemplate + " cannot be built");
        fieldCode = Find<InputField>("WindowBackGround/TextGroup/CodeGroup/InputField");
        fieldPass = Find<InputField>("WindowBackGround/TextGroup/PasswordGroup/InputField");
        Find<Button>("WindowBackGround/ButtonGroup/TakeOverButton")?.OnClick.AddListener(onClickTakeOver);
        Find<Button>("WindowBackGround/ButtonGroup/CloseButton")?.OnClick.AddListener(onClickClose);
        var fileButton = Find<Button>("WindowBackGround/FileButton");
        fileButton?.OnClick.AddListener(onClickFile);
        // A shared backend moves accounts by code only.
        fileButton?.GameObject.SetActive(GameSettings.Current.FileTransfer);
    }

    public override void postChange()
    {
        base.postChange();
        panel?.SetActive(true);
    }

    public override void onRemove()
    {
        identity.Restore();
        panel?.Destroy();
        base.onRemove();
    }

    public void onClickTakeOver()
    {
        parent.sndMng.playButtonPushSE();
        var code = fieldCode?.Value.Trim() ?? "";
        var password = fieldPass?.Value ?? "";
        var length = new StringInfo(password).LengthInTextElements;
        var problem = code.Length == 0 ? "引継ぎコードを入力してください。"
            : length < Cut_PassCode.PASSWORD_MIN || length > Cut_PassCode.PASSWORD_MAX ? "パスワードは8文字～12文字で入力してください。"
            : null;
        if (problem is not null)
        {
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("入力エラー", problem), this);
            return;
        }
        if (!identity.Prepare(parent, this)) return;
        var body = "{" + NetworkConnection.getIndispensable() + ",\"code\":" + NetworkConnection.Quote(code)
                   + ",\"password\":" + NetworkConnection.Quote(password) + "}";
        NetworkConnection.Connect(parent.cutMng, this, panel, "/transfer/takeover/", body, onConnectSuccess);
    }

    public void onConnectSuccess(ResponseData res)
    {
        identity.Arrived(res, parent, registration, this);
        setCutEnd(true);
    }

    /// <summary>A player whose old install hosted its own backend brings a transfer file instead of a code.</summary>
    public void onClickFile()
    {
        parent.sndMng.playButtonPushSE();
        parent.cutMng.addCutFront(new TitleScene_TakeOverFile(parent, registration, this), this);
    }

    public void onClickClose()
    {
        parent.sndMng.playButtonPushSE();
        setCutEnd(true);
    }

    private T? Find<T>(string path) where T : class
    {
        var found = panel?.Find(path)?.GetComponent<T>();
        if (found is null) Log.Error("[TitleScene_TakeOver]: no " + typeof(T).Name + " at " + PanelTemplate + "/" + path);
        return found;
    }
}
