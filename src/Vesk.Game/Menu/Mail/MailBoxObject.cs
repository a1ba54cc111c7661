using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>One row of the mailbox, bound to the elements of a "Title/Prefabs/MailInfoBox" instance.</summary>
public sealed class MailBoxObject
{
    public int index;
    public int id;
    public SceneObject go;
    public Image? sp;
    public Text? title;
    public Text? main;
    public Text? date;
    public Button? rcv;

    public MailBoxObject(SceneObject parent)
    {
        go = parent;
        sp = Find<Image>("MailInfoGroup/ItemThmbnail");
        title = Find<Text>("MailInfoGroup/TextGroup/TitleText");
        main = Find<Text>("MailInfoGroup/TextGroup/MainText");
        date = Find<Text>("MailInfoGroup/ReciveGroup/ReciveDateText");
        rcv = Find<Button>("MailInfoGroup/ReciveGroup/ReciveButton");
    }

    /// <summary>The texts of <paramref name="info"/>, its deadline from now, and the item's thumbnail where one is loaded.</summary>
    public void setText(MailInfo info)
    {
        var now = GameRuntime.Running.Services.Clock.Now;
        id = info.id;
        if (title is not null) title.Value = info.title_text;
        if (main is not null) main.Value = info.main_text;
        if (date is not null)
            date.Value = info.delete_time <= 0 ? "受け取り期限なし" : "受け取り期限　あと" + TimeSpanToString(new DateTime(info.delete_time) - now);
        var thumbnail = SaveData.Instance.items.stats.getItemStats(info.append_item.name).thumbnail;
        // Items without a picture of their own (exchange points) keep the template's present icon.
        if (thumbnail.Length == 0 || sp is null) return;
        var assets = AssetDataManager.Instance;
        if (assets is null)
        {
            Log.Error("[MailBoxObject]: no asset loader for the thumbnail " + thumbnail);
            return;
        }
        if (assets.LoadAsset<Sprite>(thumbnail) is { } picture) sp.Sprite = picture;
        else Log.Warning("[MailBoxObject]: thumbnail " + thumbnail + " is not in the loaded packs");
    }

    public void setButtonClick(Action set_func) => rcv?.OnClick.AddListener(set_func);

    /// <summary>"TimeOut" once passed; otherwise whole minutes under an hour, whole hours under a day, else whole days.</summary>
    public static string TimeSpanToString(TimeSpan span)
    {
        if (span.TotalSeconds <= 0) return "TimeOut";
        if (span.TotalMinutes < 60) return (int)span.TotalMinutes + "分";
        if (span.TotalHours < 24) return (int)span.TotalHours + "時間";
        return (int)span.TotalDays + "日";
    }

    private T? Find<T>(string path) where T : class
    {
        var found = go.Find(path)?.GetComponent<T>();
        if (found is null) Log.Error($"[MailBoxObject]: no {typeof(T).Name} at {go.Path}/{path}");
        return found;
    }
}
