/// <summary>The player's holding of one item.</summary>
public sealed class InvInfo
{
    public int now;
    public int min;
    public int max;
    public bool isNew;
    public bool isOpen;
    public bool isFavorite;

    public InvInfo(int s_now, int s_min, int s_max, bool s_new, bool s_open, bool s_favo)
    {
        now = s_now;
        min = s_min;
        max = s_max;
        isNew = s_new;
        isOpen = s_open;
        isFavorite = s_favo;
    }
}

/// <summary>
/// Counts of every item within their limits, and the rules that tie items together: free coin
/// spent before paid coin, happiness points driving the happiness level, exchange points per
/// episode, duplicate draws turned into exchange points, and AR packages implying one another.
/// </summary>
public sealed class Inventory
{
    /// <summary>The AR items the full package includes, in the order they are granted.</summary>
    private static readonly ItemName[] FullPackageContents =
    [
        ItemName.Goods001, ItemName.Goods003, ItemName.Goods004, ItemName.Goods121,
        ItemName.Goods238, ItemName.Goods355, ItemName.Goods472, ItemName.Goods589,
    ];

    private readonly Stats stats;
    private readonly Action? reloadFavorites;

    public Dictionary<ItemName, InvInfo> list;

    /// <summary>Happiness points at which levels 2, 3, 4, 5 begin, then one past the maximum.</summary>
    public List<int> HPLEVEL_BORDER;

    public Inventory(Stats stats, Action? reloadFavorites = null)
    {
        this.stats = stats;
        this.reloadFavorites = reloadFavorites;
        list = CreateList();
        var hpMax = list[ItemName.HP].max;
        HPLEVEL_BORDER = [75, 150, 225, hpMax, hpMax + 1];
    }

    /// <summary>The built-in limits, every count 0 and every flag off.</summary>
    public static Dictionary<ItemName, InvInfo> CreateList()
    {
        var entries = BuiltInItemTable.Entries;
        var map = new Dictionary<ItemName, InvInfo>(entries.Length);
        foreach (var e in entries) map.Add(e.Info.name, new InvInfo(0, e.Min, e.Max, false, false, false));
        return map;
    }

    public void Set(ItemName kind, int num)
    {
        var inv = list[kind];
        inv.now = num < inv.min ? inv.min : num > inv.max ? inv.max : num;
        ApplyFollowOnRules(kind, inv.now);
    }

    public void Add(ItemName kind, int add_num)
    {
        var inv = list[kind];
        if (!inv.isNew && inv.now == 0) inv.isNew = true;
        Set(kind, SaturatingSum(inv.now, add_num));
    }

    public void Add(AddItem item) => Add(item.name, item.num);

    /// <summary>
    /// Grants one drawn goods. A goods already owned stays at its count and credits its exchange
    /// points to the episode of <paramref name="pack"/> (the gacha's pack, not the goods' own).
    /// </summary>
    public void AddGachaGoods(ItemName kind, PackName pack, int add_num)
    {
        if (ItemNames.IsGoods(kind) && list[kind].now >= 1)
        {
            var ep = convertPackageToEP(pack);
            var credit = stats.getItemStats(kind).cnv_ep;
            if (ep != ItemName.None && credit > 0) Add(ep, credit);
        }
        Add(kind, add_num);
    }

    /// <summary>Spends <paramref name="use_num"/>; free coin is spent first and the rest comes from paid coin.</summary>
    public void Use(ItemName kind, int use_num)
    {
        if (kind != ItemName.FreeTC)
        {
            Add(kind, -use_num);
            return;
        }
        var free = list[ItemName.FreeTC].now;
        if (free >= use_num)
        {
            Add(ItemName.FreeTC, -use_num);
            return;
        }
        Add(ItemName.CompTC, free - use_num);
        Add(ItemName.FreeTC, -free);
    }

    public void Use(PackName package, int use_num) => Use(convertPackageToEP(package), use_num);

    public void SetEP(PackName s_pack, int set)
    {
        var ep = convertPackageToEP(s_pack);
        if (ep != ItemName.None) Set(ep, set);
    }

    public ItemName convertPackageToEP(PackName package) => ItemNames.ExchangePointsOf(package);

    public bool checkOverRange(ItemName kind, int check_num)
    {
        var inv = list[kind];
        return check_num < inv.min || check_num > inv.max;
    }

    public bool canAdd(ItemName kind, int add_num) => !checkOverRange(kind, SaturatingSum(list[kind].now, add_num));

    /// <summary>Whether <paramref name="use_num"/> can be spent; free coin counts together with paid coin.</summary>
    public bool canUse(ItemName kind, int use_num)
    {
        if (kind == ItemName.None) return false;
        if (kind == ItemName.Money) return true;
        long available = list[kind].now;
        if (kind == ItemName.FreeTC) available += list[ItemName.CompTC].now;
        return available - use_num >= list[kind].min;
    }

    public bool canUse(PackName package, int use_num) => canUse(convertPackageToEP(package), use_num);

    /// <summary>Marks one owned item from the server's inventory answer, then re-reads the favourites.</summary>
    public void ConvertToApiResponce(Rep_InventoryData dat)
    {
        SetOwned(ServerFormat.ParseServerItem(dat.itemid, "inventory.itemid"));
        reloadFavorites?.Invoke();
    }

    /// <summary>
    /// Marks every owned item of a whole "/inventory/all/" answer and re-reads the favourites once.
    /// Every record is checked before any is applied, so a bad answer changes nothing.
    /// </summary>
    public void ConvertToApiResponce(ResponseData res)
    {
        var records = res.Entries(res.inventory, "inventory");
        var owned = new ItemName[records.Count];
        for (var i = 0; i < owned.Length; i++)
            owned[i] = ServerFormat.ParseServerItem(records[i].itemid, $"inventory[{i}].itemid");
        foreach (var item in owned) SetOwned(item);
        reloadFavorites?.Invoke();
    }

    /// <summary>Debug aid: owns every goods.</summary>
    public void getAll()
    {
        for (var v = ItemNames.FirstGoods; v < list.Count; v++) Set((ItemName)v, 1);
    }

    public void listClear() => list.Clear();

    public int getNow(ItemName kind) => list[kind].now;
    public int getMin(ItemName kind) => list[kind].min;
    public int getMax(ItemName kind) => list[kind].max;

    /// <summary>True while the item has never been obtained (count 0).</summary>
    public bool getFirst(ItemName kind) => list[kind].now == 0;

    public bool getOpen(ItemName kind) => list[kind].isOpen;
    public bool getFavorite(ItemName kind) => list[kind].isFavorite;
    public void setFirst(ItemName kind, bool flag) => list[kind].isNew = flag;
    public void setOpen(ItemName kind, bool flag) => list[kind].isOpen = flag;
    public void setFavorite(ItemName kind, bool flag) => list[kind].isFavorite = flag;

    /// <summary>The live record of <paramref name="kind"/>; changes through it change the inventory.</summary>
    public InvInfo getItemStats(ItemName kind) => list[kind];

    public InvInfo getItemStats(int index) => list[(ItemName)(index < 0 || index >= list.Count ? 0 : index)];

    private void SetOwned(ItemName item) => Set(item, 1);

    private void ApplyFollowOnRules(ItemName kind, int now)
    {
        switch (kind)
        {
            case ItemName.Goods002 when now >= 1:
                foreach (var item in FullPackageContents)
                    if (list[item].now == 0) Set(item, 1);
                break;
            case ItemName.Goods003 when now >= 1:
                if (list[ItemName.Goods002].now == 0) Set(ItemName.Goods002, 1);
                break;
            case ItemName.HP:
                var level = HPLEVEL_BORDER.FindIndex(border => border > now);
                if (level >= 0) Set(ItemName.HPLevel, level + 1);
                break;
        }
    }

    private static int SaturatingSum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
