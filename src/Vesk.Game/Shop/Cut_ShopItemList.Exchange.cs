/*
 * Checks, confirms and books an exchange from the list page. onClickCheckCost runs on a row's
 * click and lets only a product that passes both the cost and the limit check reach the
 * confirmation; its yes sends the request, and onSuccessBuy changes the inventory and redraws the
 * rows.
 */
namespace VeskProjectCode;

public sealed partial class Cut_ShopItemList
{
    public void onClickCheckCost(ProduceItemData_Info iteminfo)
    {
        AudioManager.getInstance().playButtonPushSE();
        var shortage = ShopRules.FirstShortage(inventory, iteminfo.cns);
        var shortageDialog = shortage is { } missing ? new MenuSceneScript.Cut_Dialog("", ViewName(missing) + ShopRules.ShortageSuffix) : null;
        if (shortageDialog is not null) Show(shortageDialog);
        // The limit is checked even after a shortage, so a player with both problems sees both
        // dialogs, the shortage first.
        if (ShopRules.LimitBreach(inventory, ShopRules.GainSummary(iteminfo.add)) is { } item)
        {
            var (title, text) = ShopRules.LimitDialog(item);
            var limitDialog = new MenuSceneScript.Cut_Dialog(title, text);
            // A dialog builds its window when it is added, so the second one waits for the first to close instead of covering it.
            if (shortageDialog is not null) shortageDialog.setEndedCall(() => Show(limitDialog));
            else Show(limitDialog);
            return;
        }
        if (shortage is not null) return;
        Show(new MenuSceneScript.Cut_Dialog("", ViewName(iteminfo.cns[0].name) + ShopRules.ConfirmSuffix, () => onClickDialogYes(iteminfo), null));
    }

    public void onClickDialogYes(ProduceItemData_Info iteminfo) =>
        NetworkConnection.Connect(parent.cutMng, this, panel, ShopRequests.BuyApi, ShopRequests.ListPageBuy(save, iteminfo),
            res => onSuccessBuy(res, iteminfo));

    public void onSuccessBuy(ResponseData res, ProduceItemData_Info iteminfo)
    {
        // Adds up every gain for the result text: gains of 10 and 5 are reported as 15.
        var total = 0L;
        foreach (var gain in iteminfo.add)
        {
            inventory.Add(gain.name, gain.num);
            total += gain.num;
        }
        foreach (var cost in iteminfo.cns) inventory.Use(cost.name, cost.num);
        Show(new MenuSceneScript.Cut_Dialog("購入結果", ViewName(iteminfo.add[0].name) + "を" + Decimal(total) + "個購入しました。"));
        // The new balances can change which rows are payable, so the rows are built again rather
        // than adjusted one by one.
        deleteList();
        makeItemList(currentType);
    }

    private void Show(MenuSceneScript.Cut_Dialog dialog) => parent.cutMng.addCutFront(dialog, this);

    private string ViewName(ItemName item) => save.items.stats.getItemStats(item).view_name;
}
