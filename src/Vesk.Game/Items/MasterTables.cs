using System.Globalization;
using Vesk.Platform;

/// <summary>A table asset authored as tab-separated text; each line is handed to <see cref="ParseRow"/>.</summary>
public abstract class TSVScriptableObject
{
    public virtual void ParseRow(string[] row) { }

    /// <summary>Feeds every line of <paramref name="text"/> to <see cref="ParseRow"/>.
    /// Blank lines and lines starting with '#' are comments.</summary>
    public void Load(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var trimmed = line.TrimEnd('\r');
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            ParseRow(trimmed.Split('\t'));
        }
    }

    internal static int ParseDecimal(string text) =>
        int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}

/// <summary>The master item table: row i describes the item whose <see cref="ItemName"/> value is i.</summary>
public sealed class MasterItemData : TSVScriptableObject
{
    public const int CellCount = 12;

    public List<Param> list = new();

    public sealed class Param
    {
        public string Name = "";
        public string NameString = "";
        public string ItemPath = "";
        public string Type = "";
        public string Package = "";
        public string Rarity = "";
        public string Thumbnail = "";
        public string SellEP = "";
        public string ConvertEP = "";
        public string NullData = "";
        public string EquipDownLine = "";
        public string EquipOver = "";

        /// <summary>The catalogue record and inventory limits of this row as item <paramref name="index"/>; throws on a bad number.</summary>
        public Entry ToEntry(int index)
        {
            var info = new ItemInfo
            {
                name = (ItemName)index,
                type = ParseType(Type),
                pack = ParsePack(Package),
                view_name = Name,
                thumbnail = Thumbnail,
                path = ItemPath,
                arg1 = "",
                rarity = ParseDecimal(Rarity),
                buy_ep = ParseDecimal(SellEP),
                cnv_ep = ParseDecimal(ConvertEP),
            };
            return new Entry(info, ParseDecimal(EquipDownLine), ParseDecimal(EquipOver));
        }
    }

    public readonly record struct Entry(ItemInfo Info, int Min, int Max);

    /// <summary>
    /// Cells: name, name string, type, package, rarity, thumbnail, sell EP, convert EP, spare,
    /// lower limit, upper limit, content path. Rows of any other width are dropped.
    /// </summary>
    public override void ParseRow(string[] row)
    {
        if (row.Length != CellCount)
        {
            Log.Warning($"[MasterItemData]: row {list.Count} has {row.Length} cells, {CellCount} expected; ignored.");
            return;
        }
        list.Add(new Param
        {
            Name = row[0],
            NameString = row[1],
            Type = row[2],
            Package = row[3],
            Rarity = row[4],
            Thumbnail = row[5],
            SellEP = row[6],
            ConvertEP = row[7],
            NullData = row[8],
            EquipDownLine = row[9],
            EquipOver = row[10],
            ItemPath = row[11],
        });
    }

    internal static ItemType ParseType(string text) => text switch
    {
        "None" => ItemType.None,
        "Points" => ItemType.Points,
        "EPs" => ItemType.EPs,
        "AR_STANDARD" or "AR_FULLPACKAGE" or "AR_UPGRADE" or "AR" => ItemType.AR,
        "Anima" => ItemType.Anima,
        "Image" => ItemType.Image,
        "Book" => ItemType.Book,
        "V_Poster" => ItemType.V_Poster,
        _ => ItemType.None,
    };

    private static readonly Dictionary<string, PackName> packsByName =
        Enum.GetValues<PackName>().ToDictionary(p => p.ToString(), StringComparer.Ordinal);

    internal static PackName ParsePack(string text) => packsByName.GetValueOrDefault(text, PackName.None);
}

/// <summary>The AR motion list, in table order.</summary>
public sealed class MasterMotionData : TSVScriptableObject
{
    public const int CellCount = 5;

    public List<Param> list = new();

    public sealed class Param
    {
        public int id;
        public string motion_name = "";

        /// <summary>Server item id of the item that unlocks the motion; 0 or 1 means none.</summary>
        public int require_item_id;

        public string open_date = "";
        public string voice_path = "";
    }

    /// <summary>Cells: id, label, unlocking server item id, release date, voice clip. A bad number reads as 0.</summary>
    public override void ParseRow(string[] row)
    {
        if (row.Length != CellCount)
        {
            Log.Warning($"[MasterMotionData]: row {list.Count} has {row.Length} cells, {CellCount} expected; ignored.");
            return;
        }
        list.Add(new Param
        {
            id = DecimalOrZero(row[0]),
            motion_name = row[1],
            require_item_id = DecimalOrZero(row[2]),
            open_date = row[3],
            voice_path = row[4],
        });
    }

    private static int DecimalOrZero(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
