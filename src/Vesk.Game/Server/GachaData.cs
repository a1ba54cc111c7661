/*
 * Holds the gachas in the order they were added and turns server records into entries.
 * ConvertToApiResponce parses a record, judges against the clock whether it is open and passes the
 * result to addData, which builds both roll settings through Roll. The odds address is copied into
 * each entry at that moment, so probabilityPageUrl has to be set before records are converted.
 */
using Vesk.Platform.Services;

/// <summary>The open gachas; the list index is the gacha's position on the gacha page.</summary>
public sealed class GachaData
{
    public const int DrawCost = 300;
    public const int TenDrawCost = 3000;

    private readonly IClock clock;

    public List<GachaInfo> list = new();

    /// <summary>Address of the odds page shown for every gacha (a deployment setting).</summary>
    public string probabilityPageUrl = "";

    public GachaData(IClock clock) => this.clock = clock;

    public sealed class GachaInfo
    {
        public int id;
        public PackName pack;
        public string view_name = "";
        public bool gacha_open;
        public bool shop_open;
        public RollInfo one = new();
        public RollInfo ten = new();
        public string btnimage_path = "";
        public string bgimage_path = "";
        public string probability_url = "";
        public DateTime pickup_lim_time;

        /// <summary>End of the open period; <see cref="DateTime.MaxValue"/> means no end.</summary>
        public DateTime enable_lim_time;

        public sealed class RollInfo
        {
            public bool enable;
            public ConsItem consume;
            public int free_max;
            public int free_now;
            public int roll_num;

            public record struct ConsItem(ItemName name, int num);
        }
    }

    /// <summary>
    /// Appends without looking for an existing id, so adding the same gacha twice gives two entries
    /// and shifts later positions.
    /// </summary>
    public void addData(int s_id, PackName s_pack, string s_viewname, bool s_enable, ItemName s_cnstype,
        int s_cns_one, int s_cns_ten, int s_free_one, int s_free_ten, string s_btnpath, string s_bgpath,
        string s_url, DateTime s_picktime, DateTime s_enabletime)
    {
        list.Add(new GachaInfo
        {
            id = s_id,
            pack = s_pack,
            view_name = s_viewname,
            gacha_open = s_enable,
            shop_open = true,
            one = Roll(s_cnstype, s_cns_one, s_free_one, 1),
            ten = Roll(s_cnstype, s_cns_ten, s_free_ten, 10),
            btnimage_path = s_btnpath,
            bgimage_path = s_bgpath,
            probability_url = s_url,
            pickup_lim_time = s_picktime,
            enable_lim_time = s_enabletime,
        });
    }

    /// <summary>Appends the gacha of one record of "/gacha/openlist/". Throws on a bad number or date; nothing is added then.</summary>
    public void ConvertToApiResponce(Rep_GachaData dat)
    {
        // All parsing comes before addData, so a record that throws leaves the list as it was.
        var id = ServerFormat.ParseInt(dat.gachaid, "gacha.gachaid");
        var start = ServerFormat.ParseDateTime(dat.start_date, "gacha.start_date");
        var end = ServerFormat.ParseDateTime(dat.end_date, "gacha.end_date");
        var now = clock.Now;
        // Image numbers run one ahead of the id and have at least three digits: id 4 gives
        // "gc_button_005" and "gc_title_005".
        var number = (id + 1).ToString("000");
        // The start belongs to the open period and the end does not. The flag is worked out once
        // here, so it does not turn by itself when the end passes; enable_lim_time keeps that
        // moment.
        addData(id, ItemNames.PackOfEpisodeIndex(id), "", start <= now && now < end, ItemName.GP,
            DrawCost, TenDrawCost, 0, 0, "gc_button_" + number, "gc_title_" + number,
            probabilityPageUrl, default, end);
    }

    /// <summary>
    /// The free rolls left start at their maximum; server records pass 0 for both.
    /// </summary>
    private static GachaInfo.RollInfo Roll(ItemName cost, int amount, int free, int goods) => new()
    {
        enable = true,
        consume = new GachaInfo.RollInfo.ConsItem(cost, amount),
        free_max = free,
        free_now = free,
        roll_num = goods,
    };
}
