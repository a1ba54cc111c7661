using Strata.Cut;
using Vesk.Platform;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    /// <summary>The game-server environment of this game; the server may switch it (code "9").</summary>
    public static API_ACCESSPOINT api_access
    {
        get => GameSession.Current.AccessPoint;
        set => GameSession.Current.AccessPoint = value;
    }

    /// <summary>Opens a web page in the browser; an empty address does nothing. False when no browser could be started.</summary>
    public static bool openBrowser(string? url)
    {
        if (string.IsNullOrEmpty(url)) return true;
        if (GameRuntime.Running.Services.Desktop.OpenUrl(url)) return true;
        Log.Error("[MenuSceneScript]: cannot open " + url);
        return false;
    }

    /// <summary>Opens the mail program with a support mail that names the device, the OS, the player's id and the app version.</summary>
    public static bool openMailer()
    {
        var services = GameRuntime.Running.Services;
        var address = GameSettings.Current.SupportMail;
        if (address.Length == 0)
        {
            Log.Error("[MenuSceneScript]: no support mail address is set");
            return false;
        }
        var save = SaveData.Instance;
        var body = "\n---------------------------------\n"
                   + "Device:" + services.Desktop.DeviceModel + "\n"
                   + "OS:" + services.Desktop.OperatingSystem + "\n"
                   + "ユーザーID:" + save.uniqueID + "\n"
                   + "アプリVer:" + save.appBuildVersion + "\n";
        if (services.Desktop.OpenMail(address, "お客様お問い合わせ", body)) return true;
        Log.Error("[MenuSceneScript]: cannot open the mail program");
        return false;
    }

    /// <summary>Opens a web page; where no browser starts, a dialog in front of
    /// <paramref name="cuts"/> shows the address and copies it on request.</summary>
    public static void openBrowser(CutManager cuts, string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("[MenuSceneScript]: no address is set for this page");
            return;
        }
        if (!openBrowser(url)) ShowAddress(cuts, "ページを開けませんでした。", "ブラウザで下記のアドレスを開いてください。\n\n" + url, url);
    }

    /// <summary>Opens the support mail; where no mail program starts, a dialog shows the address and copies it on request.</summary>
    public static void openMailer(CutManager cuts)
    {
        var address = GameSettings.Current.SupportMail;
        if (!openMailer() && address.Length > 0)
            ShowAddress(cuts, "メールを作成できませんでした。", "お問い合わせは下記のアドレスまでお送りください。\n\n" + address, address);
    }

    private static void ShowAddress(CutManager cuts, string title, string text, string address) =>
        cuts.InterruptCut(new Cut_Dialog(title, text, new List<VeskButton>
        {
            VeskButton.FromTemplate(ButtonTheme.No, "コピー", () => GameRuntime.Running.Input.CopiedText = address),
            VeskButton.FromTemplate(ButtonTheme.Yes, "閉じる"),
        }));
}
