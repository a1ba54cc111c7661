using System.Numerics;
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The header's shop position for the shop pages. Lowered, the header would cover the screen title box, so the
/// title rises by as much as the header sinks, into the band the header leaves free at the top.
/// </summary>
public static class ShopHeader
{
    public const float ShopY = 369f;

    public static void Place(Cut_UIArea ui, bool shop)
    {
        ui.header.setShopPosition(shop);
        if (ui.go_title is not { } title)
        {
            Log.Error("[ShopHeader]: the UI area has no title box");
            return;
        }
        var placement = GameSession.Current.Shared;
        if (shop && placement.ShopTitleHome is null)
        {
            placement.ShopTitleHome = title.LocalPosition;
            title.LocalPosition = title.LocalPosition + new Vector3(0, ui.header.startPos.Y - ShopY, 0);
        }
        else if (!shop && placement.ShopTitleHome is { } home)
        {
            title.LocalPosition = home;
            placement.ShopTitleHome = null;
        }
    }
}
