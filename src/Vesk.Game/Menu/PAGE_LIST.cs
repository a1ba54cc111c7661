namespace VeskProjectCode;

/// <summary>The pages of the menu's content area; the numbers are kept by the download scene's return target.</summary>
public enum PAGE_LIST
{
    NONE = -1,
    HOME = 0,
    GACHA = 1,
    ALBUM = 2,
    OTHER = 3,
    SHOP_Default = 4,
    SHOP_LP = 5,
    SHOP_AR = 6,
    SHOP_GP = 7,
    SHOP_HP = 9,
    SHOP_Trade = 10,
}
