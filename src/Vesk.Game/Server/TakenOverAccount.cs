using Strata.Cut;
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The account of this install was taken over by another one (code 514): retrying can only fail again, so the dialog
/// offers to start a new game here instead, after a confirmation that says what is removed.
/// </summary>
public static class TakenOverAccount
{
    public const string StartAnewLabel = "新しく始める";
    public const string ConfirmTitle = "新しく始めますか？";

    public const string ConfirmMessage = "このパソコンに残っている引継ぎ前のプレイヤー情報（ID・名前）と、"
        + "音量・お気に入りなどの設定を削除して、最初から始めます。\n引き継いだ先のデータはそのまま残ります。\nこの操作は取り消せません。";

    public static bool Is(string errorCode) =>
        errorCode == ServerErrorCode.account_transferred.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The dialog's buttons: back to the title, or a new game (asked first; "いいえ" shows the dialog again).</summary>
    public static List<VeskButton> Buttons(CutManager cuts, ICut call, Func<MenuSceneScript.Cut_Dialog> dialogAgain, Action toTitle) =>
    [
        VeskButton.FromTemplate(ButtonTheme.No, "タイトルに戻る", toTitle),
        VeskButton.FromTemplate(ButtonTheme.Yes, StartAnewLabel, () => cuts.addCutFront(
            new MenuSceneScript.Cut_Dialog(ConfirmTitle, ConfirmMessage, StartAnew, () => cuts.addCutFront(dialogAgain(), call)), call)),
    ];

    /// <summary>Forgets the old identity, the name and every setting of this install, and starts again from the logo.</summary>
    public static void StartAnew()
    {
        var runtime = GameRuntime.Running;
        Log.Info("[TakenOverAccount]: the taken-over identity and the settings of this install are removed for a new game");
        SaveData.Instance.DeleteIdentity();
        runtime.Services.Preferences.DeleteAll();
        runtime.Services.Preferences.Save();
        GameSession.Current.UseSave(SaveData.LoadedFrom(runtime.Services));
        runtime.Scenes.LoadScene(NetworkConnection.LogoSceneIndex);
    }
}
