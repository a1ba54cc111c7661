using System.Globalization;

namespace VeskProjectCode;

/// <summary>The shop's server calls: their paths and their bodies, member by member in the server's order.</summary>
public static class ShopRequests
{
    public const string ItemListApi = "/shop/itemlist/";
    public const string BuyApi = "/shop/buy/";

    public static string ItemList(ShopData_Info shop) =>
        "{" + NetworkConnection.getIndispensable() + ",\"shopid\":" + Decimal(shop.id) + "}";

    /// <summary>A list page's exchange: the platform code appears twice, the coin counts before the exchange are bare numbers.</summary>
    public static string ListPageBuy(SaveData save, ProduceItemData_Info product) =>
        "{" + NetworkConnection.getIndispensable()
            + ",\"userid\":" + NetworkConnection.Quote(save.uniqueID)
            + ",\"os_type\":" + NetworkConnection.Quote(NetworkConnection.getPlatformStr())
            + ",\"shopid\":" + Decimal(product.shopid)
            + ",\"productid\":" + NetworkConnection.Quote(product.id)
            + Coins(save) + "}";

    /// <summary>An album-shop purchase: no user id, the platform code once.</summary>
    public static string AlbumBuy(SaveData save, ShopData_Info shop, ProduceItemData_Info product) =>
        "{" + NetworkConnection.getIndispensable()
            + ",\"shopid\":" + Decimal(shop.id)
            + ",\"productid\":" + NetworkConnection.Quote(product.id)
            + Coins(save) + "}";

    private static string Coins(SaveData save)
    {
        var inventory = save.items.inventory;
        return ",\"tc\":" + inventory.getNow(ItemName.CompTC).ToString(CultureInfo.InvariantCulture)
             + ",\"ftc\":" + inventory.getNow(ItemName.FreeTC).ToString(CultureInfo.InvariantCulture);
    }

    private static string Decimal(int n) => "\"" + n.ToString(CultureInfo.InvariantCulture) + "\"";
}
