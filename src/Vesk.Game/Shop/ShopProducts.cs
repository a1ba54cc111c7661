using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>Fills a shop's products from its "/shop/itemlist/" answer.</summary>
public static class ShopProducts
{
    /// <summary>
    /// Replaces the products of <paramref name="shop"/> with the first <c>count</c> rows of the answer; a row whose
    /// numbers cannot be read is left out with a log line. An album shop also takes its episode's exchange points.
    /// </summary>
    public static void Fill(ShopData_Info shop, ResponseData res, Inventory inventory)
    {
        shop.products.Clear();
        IReadOnlyList<Rep_ShopItem> rows;
        try
        {
            rows = res.Entries(res.shopItem, "shopItem");
        }
        catch (ResponseFormatException e)
        {
            Log.Warning($"[Shop]: shop {shop.id} lists no products: {e.Message}");
            rows = [];
        }
        for (var i = 0; i < rows.Count; i++)
        {
            try
            {
                shop.ConverToAPIResponve(rows[i], shop);
            }
            catch (ResponseFormatException e)
            {
                Log.Warning($"[Shop]: shop {shop.id} product row {i} left out: {e.Message}");
            }
        }
        if (shop.type != SHOPTYPE.Trade) return;
        try
        {
            inventory.SetEP(shop.pack, ServerFormat.ParseInt(res.ep, "ep"));
        }
        catch (ResponseFormatException e)
        {
            Log.Warning($"[Shop]: shop {shop.id} exchange points kept as they were: {e.Message}");
        }
    }
}
