/*
 * Keeps a mailbox as an in-memory list, filled on construction from an embedded tab-separated
 * table. The table is parsed once per process into a shared array; each mailbox turns those rows
 * into its own MailInfo objects, taking deadlines from its clock and missing texts from the
 * catalogue. Mails are looked up and removed by id alone.
 */
using System.Globalization;
using System.Reflection;
using Vesk.Platform.Services;

/// <summary>A present attached to a mail.</summary>
public record struct AddItem(ItemName name, int num);

public sealed class MailInfo
{
    public int id;
    public long recive_time;

    /// <summary>Receiving deadline in local date-time ticks; 0 or less means none.</summary>
    public long delete_time;

    public AddItem append_item;
    public string title_text = "";
    public string main_text = "";
}

/// <summary>The mailbox's presents; rebuilt from the built-in list whenever the player state is created.</summary>
public sealed class MailData
{
    private readonly IClock clock;
    private readonly Stats catalogue;

    public List<MailInfo> list = new();

    public MailData(IClock clock, Stats catalogue)
    {
        this.clock = clock;
        this.catalogue = catalogue;
        DefaultListCreate();
    }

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

    /// <summary>
    /// Matches by id, so another MailInfo with the same id works too; an unknown id changes
    /// nothing.
    /// </summary>
    public void Remove(MailInfo info)
    {
        var index = getIndex(info);
        if (index >= 0) list.RemoveAt(index);
    }

    public bool hasMail() => list.Count > 0;

    /// <summary>Appends the built-in presents; each deadline counts from now.</summary>
    public void DefaultListCreate()
    {
        // Read once, so all deadlines share one starting moment. Nothing is cleared first: a
        // second call would list the presents twice.
        var now = clock.Now;
        foreach (var present in BuiltInPresents.Value)
            addData(present.Id, present.Item, present.Count, present.Title, present.Text, 0, (now + present.Deadline).Ticks);
    }

    /// <summary>
    /// Deadline stays a time span because the rows are shared by mailboxes created at different
    /// moments.
    /// </summary>
    private readonly record struct Present(int Id, ItemName Item, int Count, string Title, string Text, TimeSpan Deadline);

    /// <summary>
    /// Lazy also keeps a failure: if ReadPresents throws, each later access throws the same
    /// exception again.
    /// </summary>
    private static readonly Lazy<Present[]> BuiltInPresents = new(ReadPresents);

    private static Present[] ReadPresents()
    {
        const string resource = "Vesk.Game.server.BuiltInMails.tsv";
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Built-in mail table {resource} is missing from the assembly.");
        using var reader = new StreamReader(stream);
        var presents = new List<Present>();
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var c = line.Split('\t');
            // Split keeps empty cells, so a row without title or text still needs all five tabs.
            if (c.Length != 6) throw new InvalidDataException($"Built-in mail row \"{line}\" has {c.Length} cells, 6 expected.");
            // A bad cell throws and no presents are loaded. A deadline of "7" means seven days,
            // the same as "7.00:00:00".
            presents.Add(new Present(int.Parse(c[0], CultureInfo.InvariantCulture), Enum.Parse<ItemName>(c[1]),
                int.Parse(c[2], CultureInfo.InvariantCulture), c[3], c[4], TimeSpan.Parse(c[5], CultureInfo.InvariantCulture)));
        }
        return presents.ToArray();
    }
}
