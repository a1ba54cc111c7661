/// <summary>A present attached to a mail.</summary>
public record struct AddItem(ItemName name, int num);

public sealed class MailInfo
{
    public int id;

    /// <summary>When the mail arrived, in local date-time ticks.</summary>
    public long recive_time;

    /// <summary>Receiving deadline in local date-time ticks; 0 or less means none.</summary>
    public long delete_time;

    public AddItem append_item;
    public string title_text = "";
    public string main_text = "";
}

/// <summary>
/// The mailbox's presents as the server last reported them. The server holds them per player
/// and hands each out once; this list is refilled from every log-in answer and when the mailbox opens.
/// </summary>
public sealed class MailData
{
    private readonly Stats catalogue;

    public List<MailInfo> list = new();

    public MailData(Stats catalogue) => this.catalogue = catalogue;

    /// <summary>Appends a mail; an empty title or text is made from the item's display name.</summary>
    public void addData(int s_id, ItemName s_rcv_item, int s_rcv_num, string s_title, string s_main, long s_rcv_time, long s_del_time)
    {
        var itemName = catalogue.getItemStats(s_rcv_item).view_name;
        list.Add(new MailInfo
        {
            id = s_id,
            recive_time = s_rcv_time,
            delete_time = s_del_time,
            append_item = new AddItem(s_rcv_item, s_rcv_num),
            title_text = s_title.Length > 0 ? s_title : itemName + "　×" + s_rcv_num,
            main_text = s_main.Length > 0 ? s_main : itemName + "のプレゼントです。",
        });
    }

    public int getIndex(MailInfo info) => list.FindIndex(m => m.id == info.id);

    public void Remove(MailInfo info)
    {
        var index = getIndex(info);
        if (index >= 0) list.RemoveAt(index);
    }

    public bool hasMail() => list.Count > 0;

    /// <summary>
    /// Replaces the list with the open presents of a server answer ("mail", walked for "count"
    /// entries). Every entry is read before the list changes, so a bad answer keeps the old list.
    /// </summary>
    public void ConvertToApiResponce(ResponseData res)
    {
        var records = res.Entries(res.mail, "mail");
        var read = new List<(int Id, ItemName Item, int Num, string Title, string Text, long Arrived, long Deadline)>(records.Count);
        for (var i = 0; i < records.Count; i++)
        {
            var m = records[i];
            read.Add((ServerFormat.ParseInt(m.id, $"mail[{i}].id"), ServerFormat.ParseServerItem(m.itemid, $"mail[{i}].itemid"),
                ServerFormat.ParseInt(m.num, $"mail[{i}].num"),
                m.title ?? throw new ResponseFormatException($"'mail[{i}].title' is missing."),
                m.text ?? throw new ResponseFormatException($"'mail[{i}].text' is missing."),
                Ticks(m.datetime, $"mail[{i}].datetime"), Ticks(m.deadline, $"mail[{i}].deadline")));
        }
        list.Clear();
        foreach (var m in read) addData(m.Id, m.Item, m.Num, m.Title, m.Text, m.Arrived, m.Deadline);
    }

    /// <summary>
    /// Takes the counts a receive answer reports ("received": each changed item with the count now held).
    /// Every entry is read before any is applied.
    /// </summary>
    public static void ApplyReceivedCounts(ResponseData res, Inventory inventory)
    {
        var entries = res.received ?? throw new ResponseFormatException("The answer has no 'received' list.");
        var counts = entries.Select((r, i) => (Item: ServerFormat.ParseServerItem(r.itemid, $"received[{i}].itemid"),
            Num: ServerFormat.ParseInt(r.num, $"received[{i}].num"))).ToList();
        foreach (var (item, num) in counts)
        {
            if (num > 0 && inventory.getNow(item) == 0) inventory.setFirst(item, true);
            inventory.Set(item, num);
        }
    }

    private static long Ticks(string? value, string member) =>
        ServerFormat.IsEmptyDate(value) ? 0 : ServerFormat.ParseDateTime(value, member).Ticks;
}
