/*
 * Turns the server's shop rows into the shops and products that screens show.
 * ShopData.ConvertToAPIResponce makes a shop from a row of the open list, and that shop's
 * ConverToAPIResponve later fills its products from item rows, so the open list has to be applied
 * first. The Stats catalogue is handed down from ShopData to its shops, where a trade product
 * needs it to find its currency. Both converters append without clearing or checking for
 * duplicates, so applying the same rows twice lists them twice.
 */
using Vesk.Platform;
using Vesk.Platform.UI;

/// <summary>
/// These numbers are not the server's type codes: the server's "4" is AR, whose value here is 2.
/// Convert through ShopTypeOf, never by casting.
/// </summary>
public enum SHOPTYPE
{
    Default = 0,
    AR = 2,
    GP = 3,
    LP = 4,
    HP = 5,
    Trade = 6,
}

/// <summary>The open shops, in the order of the server's shop list.</summary>
public sealed class ShopData
{
    private readonly Stats catalogue;

    public List<ShopData_Info> list = new();

    public ShopData(Stats catalogue) => this.catalogue = catalogue;

    /// <summary>Appends the shop of one row of "/shop/openlist/". Throws on a bad number; nothing is added then.</summary>
    public void ConvertToAPIResponce(Rep_ShopData res)
    {
        var shop = new ShopData_Info(catalogue)
        {
            name = res.name ?? "",
            id = ServerFormat.ParseInt(res.id, "shop.id"),
            gachaid = ServerFormat.ParseInt(res.gachaid, "shop.gachaid"),
            enable = true,
            visible = true,
            pack = PackName.None,
        };
        // The image number is one higher than gachaid and padded to three digits: gachaid 0 gives
        // "gc_button_001".
        shop.path_buttonimage = "gc_button_" + (shop.gachaid + 1).ToString("000");
        shop.type = ShopTypeOf(res.type);
        // For a trade shop gachaid is an episode index, which selects the pack.
        if (shop.type == SHOPTYPE.Trade) shop.pack = ItemNames.PackOfEpisodeIndex(shop.gachaid);
        list.Add(shop);
    }

    /// <summary>The first shop of the given kind, or null.</summary>
    public ShopData_Info? getPointer(SHOPTYPE type) => list.Find(s => s.type == type);

    private static SHOPTYPE ShopTypeOf(string? text) => text switch
    {
        "1" => SHOPTYPE.GP,
        "2" => SHOPTYPE.LP,
        "3" => SHOPTYPE.HP,
        "4" => SHOPTYPE.AR,
        "5" => SHOPTYPE.Trade,
        _ => SHOPTYPE.Default,
    };
}

/// <summary>One shop and, once its page has opened, its products.</summary>
public sealed class ShopData_Info
{
    private readonly Stats catalogue;

    public string name = "";
    public int id;
    public int gachaid;
    public SHOPTYPE type;
    public string path_buttonimage = "";
    public bool enable;
    public bool visible;
    public PackName pack;
    public List<ProduceItemData_Info> products = new();

    public ShopData_Info(Stats catalogue) => this.catalogue = catalogue;

    /// <summary>Appends the product of one row of "/shop/itemlist/" for
    /// <paramref name="shop"/>. Throws on a bad number; nothing is added then.</summary>
    public void ConverToAPIResponve(Rep_ShopItem res, ShopData_Info shop)
    {
        var product = new ProduceItemData_Info
        {
            id = res.productid ?? "",
            shopid = shop.id,
            type = shop.type,
            title_text = res.name ?? "",
            isEnable = true,
            isVisible = true,
        };
        var price = ServerFormat.ParseInt(res.price, "shopItem.price");
        ItemNumSet? received = string.IsNullOrEmpty(res.itemid) ? null : Received(shop.type, res);
        if (received is { } item) product.add.Add(item);

        var currency = ItemName.FreeTC;
        // A trade is paid in the exchange points of the pack the received item belongs to; with no
        // received item the currency is None.
        if (shop.type == SHOPTYPE.Trade)
            currency = received is { } goods ? ItemNames.ExchangePointsOf(catalogue.getItemStats(goods.name).pack) : ItemName.None;
        product.cns.Add(new ItemNumSet(currency, price));
        products.Add(product);
    }

    /// <summary>
    /// The meaning of itemid depends on the shop type. For GP, LP and HP it is the amount, so "10"
    /// in a GP shop gives 10 GP. For Trade it is a server item number, one higher than ItemName,
    /// and the amount is 1. For AR productid picks the item, and itemid merely has to be non-empty
    /// for this method to be reached.
    /// </summary>
    private static ItemNumSet? Received(SHOPTYPE type, Rep_ShopItem res)
    {
        switch (type)
        {
            case SHOPTYPE.AR:
                return res.productid switch
                {
                    "0" => new ItemNumSet(ItemName.Goods001, 1),
                    "1" => new ItemNumSet(ItemName.Goods002, 1),
                    "2" => new ItemNumSet(ItemName.Goods003, 1),
                    _ => null,
                };
            case SHOPTYPE.GP: return new ItemNumSet(ItemName.GP, ServerFormat.ParseInt(res.itemid, "shopItem.itemid"));
            case SHOPTYPE.LP: return new ItemNumSet(ItemName.LP, ServerFormat.ParseInt(res.itemid, "shopItem.itemid"));
            case SHOPTYPE.HP: return new ItemNumSet(ItemName.HP, ServerFormat.ParseInt(res.itemid, "shopItem.itemid"));
            case SHOPTYPE.Trade: return new ItemNumSet(ServerFormat.ParseServerItem(res.itemid, "shopItem.itemid"), 1);
            default: return null;
        }
    }
}

/// <summary>One product of a shop: what the player receives and what it costs.</summary>
public sealed class ProduceItemData_Info
{
    public string id = "";
    public int shopid;
    public SHOPTYPE type;
    public List<ItemNumSet> add = new();
    /// <summary>
    /// Holds the price as currency and amount, even when the price is 0.
    /// </summary>
    public List<ItemNumSet> cns = new();
    public string thumbnailPath = "";
    public string title_text = "";
    public string main_text = "";
    public bool isEnable;
    public bool isVisible;
    public SceneObject? soldout_mark;
    public Button? button;
}
