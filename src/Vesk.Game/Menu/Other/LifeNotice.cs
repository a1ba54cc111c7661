using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// Tells the desktop that the lives are full again, when the player turned the notice on in the
/// settings and the game window is not in front (in front, the header shows it anyway).
/// </summary>
public static class LifeNotice
{
    public const string TITLE = "ヴェスク";
    public const string MESSAGE = "LPが全回復しました。アメロさんが待っています。";

    /// <summary>Called by the player state when regained lives have just filled them up.</summary>
    public static void LivesRefilled(SaveData save)
    {
        if (!save.enableLifeNotif) return;
        var runtime = GameRuntime.Current;
        if (runtime is null)
        {
            Log.Warning("[LifeNotice]: lives are full but no game runs to tell the desktop");
            return;
        }
        if (runtime.Input.WindowFocused) return;
        runtime.Services.Notifications.Notify(TITLE, MESSAGE);
        Log.Info("[LifeNotice]: lives are full; the desktop was told");
    }
}
