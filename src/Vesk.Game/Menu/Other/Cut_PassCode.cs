using System.Globalization;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The data transfer panel: the player's transfer code as the server issued it (read only) and a
/// password with its confirmation. Saving checks the rules, sends the password behind the connecting
/// panel (the server keeps only its hash) and closes the panel once the server has it.
/// </summary>
public sealed class Cut_PassCode : MenuSceneScript.IPanelControll
{
    public enum WORKTYPE { Setting = 0 }

    public const string PANEL_NAME = "PasscodeScreen";
    public const int PASSWORD_MIN = 8;
    public const int PASSWORD_MAX = 12;
    public const string OPTION_MAIN_STR =
        "機種変更時のデータ引継ぎには、引継ぎコードとパスワードが必要です。\n\nお客様の引継ぎコードは下記となります。\nパスワードは、以下入力欄から設定 / 再設定できます。（8文字～12文字）\nなお、引継ぎコードとパスワードは他の人に教えず、大切に保管してください。\n";

    public WORKTYPE nowtype;
    public SceneObject? subPass;
    public Text? txtMain;
    public InputField? fieldCode;
    public InputField? fieldPass;
    public InputField? fieldSubPass;

    /// <summary>The code the server issued, once its answer is in.</summary>
    public string transferCode = "";
    private bool codeAsked;

    public Cut_PassCode(MenuSceneScript set_script, WORKTYPE type) : base(set_script, false)
    {
        setPanel(PANEL_NAME);
        subPass = panel?.Find("WindowBackGround/TextGroup/SubPasswordGroup");
        if (subPass is null) Log.Error("[Cut_PassCode]: WindowBackGround/TextGroup/SubPasswordGroup is missing");
        txtMain = FindBelow<Text>("WindowBackGround/TextGroup/TitleText");
        fieldCode = FindBelow<InputField>("WindowBackGround/TextGroup/CodeGroup/InputField");
        fieldPass = FindBelow<InputField>("WindowBackGround/TextGroup/MainPasswordGroup/InputField");
        fieldSubPass = FindBelow<InputField>("WindowBackGround/TextGroup/SubPasswordGroup/InputField");
        setButton(null, "WindowBackGround/ButtonGroup/SaveButton", onClickSaveButton);
        setButton(null, "WindowBackGround/ButtonGroup/ExitButton", onClickExitButton);
        setButton(null, "WindowBackGround/FileButton", onClickFileButton);
        // A shared backend moves accounts by code only.
        FindBelow<Button>("WindowBackGround/FileButton")?.GameObject.SetActive(GameSettings.Current.FileTransfer);
        nowtype = type;
        if (nowtype == WORKTYPE.Setting)
        {
            uiArea.header.setEnable(false);
            uiArea.footer.setEnable(false);
        }
    }

    public override void postChange()
    {
        base.postChange();
        SettingType(nowtype);
        if (fieldCode is not null) fieldCode.Value = transferCode;
        if (codeAsked) return;
        codeAsked = true;
        NetworkConnection.Connect(parent.cutMng, this, panel, "/transfer/code/", Cut_UIArea.CommonBody(), res =>
        {
            if (res.transfer?.code is { Length: > 0 } code) transferCode = code;
            else Log.Error("[Cut_PassCode]: the answer carries no transfer code");
        });
    }

    public override void onRemove()
    {
        if (nowtype == WORKTYPE.Setting)
        {
            uiArea.header.setEnable(true);
            uiArea.footer.setEnable(true);
        }
        base.onRemove();
    }

    public void SettingType(WORKTYPE type)
    {
        if (type != WORKTYPE.Setting) return;
        subPass?.SetActive(true);
        if (txtMain is not null) txtMain.Value = OPTION_MAIN_STR;
    }

    public void onClickSaveButton()
    {
        parent.sndMng.playButtonPushSE();
        var password = fieldPass?.Value ?? "";
        if (PasswordProblem(password, fieldSubPass?.Value ?? "") is { } problem)
        {
            parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("パスワードエラー", problem), this);
            return;
        }
        var body = "{" + NetworkConnection.getIndispensable() + ",\"password\":" + NetworkConnection.Quote(password) + "}";
        ConnectingCall.Start(parent, this, "/transfer/password/", body, _ => onPasswordSaved(), () => { });
    }

    private void onPasswordSaved()
    {
        if (fieldPass is not null) fieldPass.Value = "";
        if (fieldSubPass is not null) fieldSubPass.Value = "";
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("パスワードを設定しました。",
            "引継ぎコード：" + transferCode + "\n\n機種変更の際は、新しい端末のタイトル画面の「データ引継ぎ」から、このコードとパスワードを入力してください。"), this);
        onClickExitButton();
    }

    public void onClickExitButton() => setCutEnd(true);

    /// <summary>To another computer whose game hosts its own backend, the account goes by file.</summary>
    public void onClickFileButton()
    {
        parent.sndMng.playButtonPushSE();
        parent.cutMng.addCutFront(new Cut_TransferFile(parent), this);
    }

    /// <summary>What is wrong with a password and its confirmation, in the player's words; null when nothing is.</summary>
    public static string? PasswordProblem(string password, string confirmation)
    {
        var length = new StringInfo(password).LengthInTextElements;
        if (length < PASSWORD_MIN || length > PASSWORD_MAX) return "パスワードは8文字～12文字で入力してください。";
        if (password.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return "パスワードに空白は使えません。";
        if (password != confirmation) return "確認用のパスワードが一致しません。\nもう一度入力してください。";
        return null;
    }
}
