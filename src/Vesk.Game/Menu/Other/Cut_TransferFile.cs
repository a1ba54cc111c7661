/*
 * Runs the export as a chain of callbacks: the write button checks the input and asks for consent,
 * Export requests the sealed data, Write puts it on disk and reports back to the backend, and
 * Finished tells the player. Each step starts only from the success of the one before. A rejected
 * input, a bad answer or a failed write shows a notice and stops the chain, leaving this panel
 * open for another try. Path and password travel as arguments, not as fields.
 */
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Writing the transfer file that carries the player to another computer whose game hosts its own backend. After the
/// player has agreed that this install's data ends there, the backend seals the data under the password, the file is
/// written (and read back), and only then is the old identity finished; until that last step nothing has changed.
/// </summary>
public sealed class Cut_TransferFile : MenuSceneScript.IPanelControll
{
    public const string PANEL_NAME = "TransferFileScreen";

    public InputField? fieldPass;
    public InputField? fieldSubPass;
    public InputField? fieldPath;

    public Cut_TransferFile(MenuSceneScript set_script) : base(set_script, false)
    {
        setPanel(PANEL_NAME);
        fieldPass = FindBelow<InputField>("WindowBackGround/TextGroup/MainPasswordGroup/InputField");
        fieldSubPass = FindBelow<InputField>("WindowBackGround/TextGroup/SubPasswordGroup/InputField");
        fieldPath = FindBelow<InputField>("WindowBackGround/TextGroup/FileGroup/InputField");
        // Only a suggestion; the click handler reads whatever the field holds by then.
        if (fieldPath is not null) fieldPath.Value = TransferFilePlace.Default;
        setButton(null, "WindowBackGround/ButtonGroup/WriteButton", onClickWriteButton);
        setButton(null, "WindowBackGround/ButtonGroup/ExitButton", onClickExitButton);
    }

    public void onClickWriteButton()
    {
        parent.sndMng.playButtonPushSE();
        var password = fieldPass?.Value ?? "";
        // Same rules as in Cut_PassCode: 8 to 12 characters as the reader sees them, no white
        // space, and an equal confirmation.
        if (Cut_PassCode.PasswordProblem(password, fieldSubPass?.Value ?? "") is { } problem)
        {
            Notice("パスワードエラー", problem);
            return;
        }
        var typed = fieldPath?.Value.Trim() ?? "";
        // A folder is accepted too: typing an existing folder "out" gives a path ending in "out"
        // plus vesk-transfer.vesk. The empty case is tested first to get its own message.
        if (typed.Length == 0 || TransferFilePlace.Resolve(typed) is not { } path)
        {
            Notice("保存先エラー", typed.Length == 0 ? "保存先を入力してください。" : TransferFilePlace.BadPlace);
            return;
        }
        // Affects only the wording of the question.
        var replaces = GameRuntime.Running.Services.PlayerFiles.Exists(path) ? "\n（同じ名前のファイルは置き換えられます）" : "";
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("このパソコンのデータを終了します",
            "書き出すと、このパソコンのデータはそこで終了します。\n保存先：" + path + replaces + "\n書き出してよろしいですか？",
            () => Export(path, password), null), this);
    }

    /// <summary>
    /// Reached only through the dialog's confirm action, with the path and password captured at the
    /// click, so the file goes to the place the player was shown.
    /// </summary>
    private void Export(string path, string password)
    {
        // getIndispensable supplies fields without the enclosing braces, so they are added here.
        var body = "{" + NetworkConnection.getIndispensable() + ",\"password\":" + NetworkConnection.Quote(password) + "}";
        ConnectingCall.Start(parent, this, "/transfer/export/", body, res => Write(path, res), () => { });
    }

    private void Write(string path, ResponseData res)
    {
        byte[] file;
        try
        {
            // A missing file field becomes an empty string and decodes to zero bytes; malformed
            // Base64 ends as an empty array in the catch. One length test below then covers both.
            file = Convert.FromBase64String(res.transfer_file?.file ?? "");
        }
        catch (FormatException)
        {
            file = [];
        }
        // The digest is required before anything is written, because the finish call cannot be
        // made without it.
        if (file.Length == 0 || res.transfer_file?.digest is not { Length: > 0 } digest)
        {
            Log.Error("[Cut_TransferFile]: the answer carries no transfer file");
            Notice("エラー発生", "引継ぎファイルを受け取れませんでした。\nこのパソコンのデータはそのままです。");
            return;
        }
        // Null means the bytes were written and read back identical. On failure the method returns
        // before the finish call, which is what makes the notice's promise of untouched data true.
        if (TransferFilePlace.Write(path, file) is { } failure)
        {
            Notice("書き出しエラー", failure + "\n\nこのパソコンのデータはそのままです。");
            return;
        }
        Log.Info("[Cut_TransferFile]: transfer file written to " + path);
        // Keep this after the verified write: this call ends the account here, and the file is
        // what carries it on. The digest is returned exactly as the export answer gave it.
        var finish = "{" + NetworkConnection.getIndispensable() + ",\"digest\":" + NetworkConnection.Quote(digest) + "}";
        ConnectingCall.Start(parent, this, "/transfer/finish/", finish, _ => Finished(path), () => { });
    }

    private void Finished(string path)
    {
        if (fieldPass is not null) fieldPass.Value = "";
        if (fieldSubPass is not null) fieldSubPass.Value = "";
        Log.Info("[Cut_TransferFile]: this install's player data ended with the transfer file");
        // The sole button passed to the dialog loads the logo scene, leading away from a menu
        // whose player data has ended.
        var toTitle = VeskButton.FromTemplate(ButtonTheme.Yes, "タイトルへ", () => GameRuntime.Running.Scenes.LoadScene(NetworkConnection.LogoSceneIndex));
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("引継ぎファイルを書き出しました。",
            "保存先：\n" + path + "\n\nこのパソコンのデータはここで終了しました。\n新しいパソコンのタイトル画面の「データ引継ぎ」→「ファイルから引継ぐ」で、このファイルとパスワードを入力してください。",
            new List<VeskButton> { toTitle }), this);
    }

    public void onClickExitButton() => setCutEnd(true);

    private void Notice(string title, string text) => parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog(title, text), this);
}
