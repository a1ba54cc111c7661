using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>The menu scene's on-screen error box; every line also goes to the development log.</summary>
public static class Logger
{
    /// <summary>The text element that receives the on-screen log (the menu scene's error box).</summary>
    public static Text? component
    {
        get => GameSession.Current.Shared.ErrorBox;
        private set => GameSession.Current.Shared.ErrorBox = value;
    }

    public static void setTextCmp(Text? cmp) => component = cmp;

    /// <summary>Writes "[Class]:text" for the reporting object <paramref name="type"/>.</summary>
    public static void View(object? type, string logtxt)
    {
        var line = "[" + (type?.GetType().Name ?? "null") + "]:" + logtxt;
        var target = component;
        if (target is not null && !target.IsDestroyed) target.Value += line + "\n";
        Log.Info(line);
    }
}
