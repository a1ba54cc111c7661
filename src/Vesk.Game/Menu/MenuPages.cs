using Strata.Cut;

namespace VeskProjectCode;

/// <summary>
/// Which cut each page of the menu is. One line per page: a page that is not built yet shows a
/// labelled empty page on its own panel.
/// </summary>
public static class MenuPages
{
    /// <summary>The page cut for <paramref name="page"/>, or null for an id that has no page.</summary>
    public static ICut? Build(PAGE_LIST page, MenuSceneScript parent) => page switch
    {
        PAGE_LIST.HOME => new Cut_MMContents_Home(parent),
        PAGE_LIST.GACHA => new Cut_MMContents_Gacha(parent),
        PAGE_LIST.ALBUM => new Cut_MMContents_Album(parent),
        PAGE_LIST.OTHER => new Cut_MMContents_Other(parent),
        PAGE_LIST.SHOP_Default => new Cut_Shop(parent, SHOPTYPE.Default),
        PAGE_LIST.SHOP_LP => new Cut_ShopItemList(parent, SHOPTYPE.LP),
        PAGE_LIST.SHOP_AR => new Cut_ShopItemList(parent, SHOPTYPE.AR),
        PAGE_LIST.SHOP_GP => new Cut_ShopItemList(parent, SHOPTYPE.GP),
        PAGE_LIST.SHOP_HP => new Cut_ShopItemList(parent, SHOPTYPE.HP),
        PAGE_LIST.SHOP_Trade => new Cut_EPShop(parent),
        _ => null,
    };

    /// <summary>The first cut of a match, inserted in front of the UI area.</summary>
    public static ICut MiniGame(MenuSceneScript parent) => new Cut_MMContents_MiniGame(parent);

    /// <summary>The mailbox, inserted at the front of the list.</summary>
    public static ICut MailBox(MenuSceneScript parent) => new Cut_MailBox(parent);
}
