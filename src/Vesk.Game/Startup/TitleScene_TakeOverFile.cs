/*
 * Runs the file variant of the account take-over as a cut over the code panel, which it hides when
 * created and shows again when removed. A tap on the take-over button checks the inputs, reads the
 * file, prepares the identity held by the code cut and posts the file as Base64. The answer is
 * applied through that same identity, after which both cuts end. Every early return before the
 * request leaves this cut open for another try.
 */
using System.Globalization;
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The take-over from a transfer file, opened from the take-over panel: the player names the file the old install
/// wrote (its usual place is filled in) and its password; this machine's backend reads the file into a fresh
/// identity, and the start-up goes on as after a take-over by code.
/// </summary>
public sealed class TitleScene_TakeOverFile : CutInterface
{
    public const string PanelTemplate = "Title/Prefabs/TakeOverFilePanel";
    /// <summary>The largest file read: the backend takes no larger one.</summary>
    public const int MaxFileBytes = 512 * 1024;

    public TitleSceneScript parent;
    public ICut registration;
    public TitleScene_TakeOver takeOver;
    public SceneObject? panel;
    public InputField? fieldPath;
    public InputField? fieldPass;

    public TitleScene_TakeOverFile(TitleSceneScript s_parent, ICut s_registration, TitleScene_TakeOver s_takeOver)
    {
        parent = s_parent;
        registration = s_registration;
        takeOver = s_takeOver;
        // Built under the code panel's own parent, so the two are siblings and onCreate can
        // deactivate the code panel without touching this one.
        panel = GameRuntime.Running.Resources.Instantiate(PanelTemplate, takeOver.panel?.Parent);
        if (panel is null) Log.Error("[TitleScene_TakeOverFile]: " + PanelTemplate + " cannot be built");
        fieldPath = Find<InputField>("WindowBackGround/TextGroup/FileGroup/InputField");
        fieldPass = Find<InputField>("WindowBackGround/TextGroup/PasswordGroup/InputField");
        if (fieldPath is not null) fieldPath.Value = TransferFilePlace.Default;
        Find<Button>("WindowBackGround/ButtonGroup/TakeOverButton")?.OnClick.AddListener(onClickTakeOver);
        Find<Button>("WindowBackGround/ButtonGroup/CloseButton")?.OnClick.AddListener(onClickClose);
    }

    public override void onCreate()
    {
        base.onCreate();
        takeOver.panel?.SetActive(false);
    }

    public override void postChange()
    {
        base.postChange();
        panel?.SetActive(true);
    }

    /// <summary>
    /// The identity is not restored here: the code cut owns it and calls Restore in its own
    /// onRemove.
    /// </summary>
    public override void onRemove()
    {
        panel?.Destroy();
        takeOver.panel?.SetActive(true);
        base.onRemove();
    }

    public void onClickTakeOver()
    {
        parent.sndMng.playButtonPushSE();
        var password = fieldPass?.Value ?? "";
        // Counts text elements, not UTF-16 units: eight emoji of two units each give 8, not 16.
        var length = new StringInfo(password).LengthInTextElements;
        var typed = fieldPath?.Value.Trim() ?? "";
        var problem = typed.Length == 0 ? "引継ぎファイルの場所を入力してください。"
            : length < Cut_PassCode.PASSWORD_MIN || length > Cut_PassCode.PASSWORD_MAX ? "パスワードは8文字～12文字で入力してください。"
            : null;
        if (problem is not null)
        {
            Notice("入力エラー", problem);
            return;
        }
        // Read before Prepare, so an unreadable file never reaches the identity. A file at the
        // limit, 524,288 bytes, grows to 699,052 Base64 characters in the body.
        var (file, failure) = TransferFilePlace.Read(typed, MaxFileBytes);
        if (file is null)
        {
            Notice("引継ぎエラー", failure!);
            return;
        }
        if (!takeOver.identity.Prepare(parent, this)) return;
        var body = "{" + NetworkConnection.getIndispensable() + ",\"file\":" + NetworkConnection.Quote(Convert.ToBase64String(file))
                   + ",\"password\":" + NetworkConnection.Quote(password) + "}";
        NetworkConnection.Connect(parent.cutMng, this, panel, "/transfer/import/", body, onConnectSuccess);
    }

    /// <summary>
    /// Arrived has to run before the code cut ends, because that cut's onRemove calls Restore on
    /// the same identity.
    /// </summary>
    public void onConnectSuccess(ResponseData res)
    {
        takeOver.identity.Arrived(res, parent, registration, this);
        takeOver.setCutEnd(true);
        setCutEnd(true);
    }

    public void onClickClose()
    {
        parent.sndMng.playButtonPushSE();
        setCutEnd(true);
    }

    private void Notice(string title, string text) => parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(title, text), this);

    /// <summary>
    /// A missing element is logged and gives null; a missing input field then reads as empty text
    /// and fails the checks in onClickTakeOver.
    /// </summary>
    private T? Find<T>(string path) where T : class
    {
        var found = panel?.Find(path)?.GetComponent<T>();
        if (found is null) Log.Error("[TitleScene_TakeOverFile]: no " + typeof(T).Name + " at " + PanelTemplate + "/" + path);
        return found;
    }
}
