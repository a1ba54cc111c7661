/*
 * Lets the player take over an account with a transfer code and password, as one cut in the title
 * scene's cut queue. The constructor builds the panel and wires its two buttons; the take-over
 * button checks the input, gives the shared SaveData a new identity, stores it and sends the
 * request. The answer arrives in onConnectSuccess, which saves the data and ends both this cut and
 * the registration cut. In the other outcomes the identity kept in previousIdentity is written
 * back, at once if storing the new one fails, otherwise in onRemove.
 */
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
    /// <summary>
    /// The identity from before the first accepted press; null until then, which tells
    /// RestoreIdentity that there is nothing to put back.
    /// </summary>
    private (string UniqueId, string Password)? previousIdentity;
    /// <summary>
    /// Set once the server has answered with success; from then on onRemove must leave the new
    /// identity in place.
    /// </summary>
    private bool tookOver;

    public TitleScene_TakeOver(TitleSceneScript s_parent, ICut s_registration, SceneObject? panelParent)
    {
        parent = s_parent;
        registration = s_registration;
        save = SaveData.Instance;
        panel = GameRuntime.Running.Resources.Instantiate(PanelTemplate, panelParent);
        if (panel is null) Log.Error("[TitleScene_TakeOver]: " + PanelTemplate + " cannot be built");
        fieldCode = Find<InputField>("WindowBackGround/TextGroup/CodeGroup/InputField");
        fieldPass = Find<InputField>("WindowBackGround/TextGroup/PasswordGroup/InputField");
        Find<Button>("WindowBackGround/ButtonGroup/TakeOverButton")?.OnClick.AddListener(onClickTakeOver);
        Find<Button>("WindowBackGround/ButtonGroup/CloseButton")?.OnClick.AddListener(onClickClose);
    }

    public override void postChange()
    {
        base.postChange();
        panel?.SetActive(true);
    }

    /// <summary>
    /// Closing the panel only marks the cut as ended, so the old identity comes back here. This has
    /// no effect if the player never got past the input check.
    /// </summary>
    public override void onRemove()
    {
        if (!tookOver) RestoreIdentity();
        panel?.Destroy();
        base.onRemove();
    }

    public void onClickTakeOver()
    {
        parent.sndMng.playButtonPushSE();
        // The code loses surrounding blanks, but the password is sent exactly as typed. A missing
        // field counts as empty and so fails the check below.
        var code = fieldCode?.Value.Trim() ?? "";
        var password = fieldPass?.Value ?? "";
        // Counts characters as the player sees them: a letter followed by a combining accent is
        // two chars but one text element.
        var length = new StringInfo(password).LengthInTextElements;
        // An empty code is reported first, so one press shows one message. The limits 8 and 12 are
        // written out in the text and must be kept in step with PASSWORD_MIN and PASSWORD_MAX.
        var problem = code.Length == 0 ? "引継ぎコードを入力してください。"
            : length < Cut_PassCode.PASSWORD_MIN || length > Cut_PassCode.PASSWORD_MAX ? "パスワードは8文字～12文字で入力してください。"
            : null;
        if (problem is not null)
        {
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("入力エラー", problem), this);
            return;
        }
        // The account moves to an identity of its own, so nothing this machine registered before is mixed in.
        previousIdentity ??= (save.uniqueID, save.cognitoPass);
        // True on the first try only. After a failed request the save already holds the new
        // identity, so a second press sends that one again instead of making a third.
        if (save.uniqueID == previousIdentity.Value.UniqueId)
        {
            save.uniqueID = Guid.NewGuid().ToString("D");
            save.cognitoPass = Guid.NewGuid().ToString("D");
        }
        // The new identity has to be stored before the request leaves; otherwise the server could
        // move the account to an identity this machine does not keep.
        if (!TitleSceneScript.IdentityStored(save, parent, this))
        {
            RestoreIdentity();
            return;
        }
        // The outer braces and the comma are added here, so getIndispensable has to return at
        // least one JSON member without braces.
        var body = "{" + NetworkConnection.getIndispensable() + ",\"code\":" + NetworkConnection.Quote(code)
                   + ",\"password\":" + NetworkConnection.Quote(password) + "}";
        NetworkConnection.Connect(parent.cutMng, this, panel, "/transfer/takeover/", body, onConnectSuccess);
    }

    public void onConnectSuccess(ResponseData res)
    {
        try
        {
            save.ConvertLoginResponce(res);
        }
        catch (ResponseFormatException e)
        {
            Log.Error("[TitleScene_TakeOver]: the take-over answer cannot be read: " + e.Message);
        }
        // Must be set before the cut is removed, or onRemove would put the old identity over the
        // one that now owns the account.
        tookOver = true;
        save.Save();
        Log.Info("[TitleScene_TakeOver]: the account was taken over by this machine");
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("データ引継ぎが完了しました。",
            save.userID + " さんのデータを引き継ぎました。\n続けてゲームデータを準備します。"), this);
        registration.setCutEnd(true);
        setCutEnd(true);
    }

    public void onClickClose()
    {
        parent.sndMng.playButtonPushSE();
        setCutEnd(true);
    }

    private void RestoreIdentity()
    {
        if (previousIdentity is not { } before) return;
        save.uniqueID = before.UniqueId;
        save.cognitoPass = before.Password;
        // StoreIdentity returns null on success; the values in memory are restored even when
        // storing them fails.
        if (save.StoreIdentity() is not null) Log.Error("[TitleScene_TakeOver]: the previous identity could not be stored again");
    }

    /// <summary>
    /// Returns null and logs the path when the panel, the object or its component is missing, so an
    /// incomplete prefab does not stop the constructor.
    /// </summary>
    private T? Find<T>(string path) where T : class
    {
        var found = panel?.Find(path)?.GetComponent<T>();
        if (found is null) Log.Error("[TitleScene_TakeOver]: no " + typeof(T).Name + " at " + PanelTemplate + "/" + path);
        return found;
    }
}
