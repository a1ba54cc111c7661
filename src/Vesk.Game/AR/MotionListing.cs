using System.Globalization;
using Vesk.Platform;

namespace Vesk.AR;

/// <summary>The player's AR package as the server reports it.</summary>
public enum AR_STATUS
{
    None = 0,
    Standard = 1,
    Full_Package = 2,
}

/// <summary>Which rows of the motion table become entries of the AR motion list.</summary>
public static class MotionListing
{
    /// <summary>
    /// A row without a real required item is listed once released (by the server's log-in time) and,
    /// with no AR package, only when it is the wait motion; a row bound to an item is listed when an
    /// album shop offers the item's pack, whatever its release date.
    /// </summary>
    public static bool IsListed(MasterMotionData.Param row, DateTime now, AR_STATUS status, Func<ItemName, bool> albumShopOffers)
    {
        var k = row.require_item_id - 1;
        if (k < 1 || !Enum.IsDefined(typeof(ItemName), k))
        {
            if (!Released(row, now)) return false;
            return !(k < 1 && status == AR_STATUS.None) || row.id == ARGame.WAIT_MOTION_ID;
        }
        return albumShopOffers((ItemName)k);
    }

    /// <summary>A listed row gets an entry when it needs no item, with the full package, or when the player holds its item.</summary>
    public static bool IsPlayable(MasterMotionData.Param row, AR_STATUS status, Func<ItemName, int> held)
    {
        var k = row.require_item_id - 1;
        if (k < 1 || status == AR_STATUS.Full_Package) return true;
        return Enum.IsDefined(typeof(ItemName), k) && held((ItemName)k) > 0;
    }

    private static bool Released(MasterMotionData.Param row, DateTime now)
    {
        if (DateTime.TryParse(row.open_date, CultureInfo.InvariantCulture, DateTimeStyles.None, out var open)) return now >= open;
        Log.Error($"[ARGame]: motion {row.id} has an unreadable release date '{row.open_date}'; it is not listed");
        return false;
    }

    /// <summary>True when an offered album shop trades the item's pack.</summary>
    public static bool OpenEpShopFromItemName(ItemName itemName, Stats catalogue, ShopData shops)
    {
        if (!catalogue.list.TryGetValue(itemName, out var info)) return false;
        return shops.list.Any(s => s.type == SHOPTYPE.Trade && (s.pack & info.pack) != 0);
    }
}
