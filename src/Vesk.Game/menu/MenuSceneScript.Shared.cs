using Vesk.Platform;

namespace VeskProjectCode;

public partial class MenuSceneScript
{
    private sealed class AccessPointSlot
    {
        public API_ACCESSPOINT value = GameSettings.Current.InitialServer;
    }

    /// <summary>The game-server environment of this game; the server may switch it (code "9").</summary>
    public static API_ACCESSPOINT api_access
    {
        get => GameRuntime.Running.State<AccessPointSlot>().value;
        set => GameRuntime.Running.State<AccessPointSlot>().value = value;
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
}
