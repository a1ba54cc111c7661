/*
 * Draws the goods of one album shop and takes a purchase from the click to the booking.
 * makeGoodsBuyButtons fills the right side with rows; a row's click goes to onClickBuyItem, whose
 * confirmation leads to onClickBuyItemYes and the server call, and only the callback onSuccessBuy
 * changes the inventory. Each row's button and mark are kept on the product, so that last step can
 * update them without rebuilding the list.
 */
using System.Globalization;

namespace VeskProjectCode;

public sealed partial class Cut_EPShop
{
    public void makeGoodsBuyButtons(ShopData_Info shopdata_info)
    {
        delGoodsList();
        AudioManager.getInstance().playButtonPushSE();
        // The frame moves here, once the goods are at hand, so a shop that needs a request leaves
        // the old frame lit until its answer comes.
        foreach (var c in goCursol) c.goCursol.SetActive(c.pack == shopdata_info.pack);
        ShowPoints(shopdata_info);
        if (goGoodsParent is null) return;
        var points = inventory.convertPackageToEP(shopdata_info.pack);
        // Both lists need an entry because the row reads add[0] and cns[0]; a product without a
        // gain or a cost gets no row.
        foreach (var product in shopdata_info.products.Where(p => p.add.Count > 0 && p.cns.Count > 0))
        {
            var row = ShopItemRow.Create(goGoodsParent);
            if (row is null) return;
            var goods = save.items.stats.getItemStats(product.add[0].name);
            var held = inventory.getNow(goods.name) >= 1;
            row.SetBackground(RowBackground);
            row.SetThumbnail(parent.assetMng, goods.thumbnail);
            row.SetTexts(goods.view_name, "", ViewName(points) + ":" + Decimal(product.cns[0].num));
            row.SetMark(held);
            // Holding one copy is enough to block the row, however many points are left.
            row.button.Interactable = inventory.getNow(points) >= goods.buy_ep && !held;
            product.button = row.button;
            product.soldout_mark = row.mark;
            row.OnClick(() => onClickBuyItem(shopdata_info, product));
        }
    }

    public void onClickBuyItem(ShopData_Info shop_info, ProduceItemData_Info prod_info)
    {
        AudioManager.getInstance().playButtonPushSE();
        // The balance is asked again here, since a purchase disables only its own row and leaves
        // the others as they were drawn.
        var dialog = inventory.canUse(shop_info.pack, prod_info.cns[0].num)
            ? new MenuSceneScript.Cut_Dialog("", "購入しますか？", () => onClickBuyItemYes(shop_info, prod_info), null)
            : new MenuSceneScript.Cut_Dialog("", "ポイントが不足しています。");
        parent.cutMng.addCutFront(dialog, this);
    }

    public void onClickBuyItemYes(ShopData_Info shop_info, ProduceItemData_Info prod_info) =>
        NetworkConnection.Connect(parent.cutMng, this, panel, ShopRequests.BuyApi, ShopRequests.AlbumBuy(save, shop_info, prod_info),
            res => onSuccessBuy(res, shop_info, prod_info));

    public void onSuccessBuy(ResponseData res, ShopData_Info shop_info, ProduceItemData_Info prod_info)
    {
        var goods = prod_info.add[0].name;
        inventory.Use(shop_info.pack, prod_info.cns[0].num);
        inventory.Add(goods, 1);
        if (prod_info.button is not null) prod_info.button.Interactable = false;
        prod_info.soldout_mark?.SetActive(true);
        ShowPoints(shop_info);
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("交換しました。", ViewName(goods) + "\n購入しました。"), this);
    }

    private void ShowPoints(ShopData_Info shop)
    {
        var points = inventory.convertPackageToEP(shop.pack);
        if (txtGachaName is not null) txtGachaName.Value = ViewName(points);
        if (txtEPPoint is not null) txtEPPoint.Value = Decimal(inventory.getNow(points));
    }

    private string ViewName(ItemName item) => save.items.stats.getItemStats(item).view_name;

    private static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}
