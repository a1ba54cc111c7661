using System.Globalization;
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>The body of "/gacha/rot/" and the reading of its answer.</summary>
public static class GachaDraw
{
    public const string Api = "/gacha/rot/";

    /// <summary>The error code under which an unusable draw answer takes the standard failure dialog.</summary>
    public const string UnusableAnswerCode = "305";

    /// <summary>
    /// {"os_type":…,"app_version":…,"userid":"…","gachaid":N,"rotcount":N,"free":0|1,"gp":N}: the
    /// four numbers bare, no spaces.
    /// </summary>
    public static string Body(string userid, int gachaid, int rotcount, bool free, int gp) =>
        "{" + NetworkConnection.getIndispensable()
            + ",\"userid\":" + NetworkConnection.Quote(userid)
            + ",\"gachaid\":" + Number(gachaid)
            + ",\"rotcount\":" + Number(rotcount)
            + ",\"free\":" + (free ? "1" : "0")
            + ",\"gp\":" + Number(gp)
            + "}";

    /// <summary>
    /// The drawn goods of an answer (server item numbers are one higher), or null with a logged
    /// reason when the answer has no goods or a number that is not an item: such an answer is a
    /// failed draw, never made up on the device.
    /// </summary>
    public static List<ItemName>? Goods(ResponseData res)
    {
        if (res.rot is not { Count: > 0 } rot)
        {
            Log.Warning("[Gacha]: the draw answer carries no goods ('rot' " + (res.rot is null ? "missing" : "empty") +
                "); nothing is spent or added");
            return null;
        }
        var goods = new List<ItemName>(rot.Count);
        try
        {
            for (var i = 0; i < rot.Count; i++) goods.Add(ServerFormat.ParseServerItem(rot[i], $"rot[{i}]"));
        }
        catch (ResponseFormatException e)
        {
            Log.Warning("[Gacha]: the draw answer cannot be read: " + e.Message + "; nothing is spent or added");
            return null;
        }
        return goods;
    }

    /// <summary>
    /// The six rates [grade5, grade4, grade3, grade2, grade1, grade_special], or none when the
    /// answer has no usable rates. They only colour the decoy boxes, so a bad value is logged and
    /// the draw goes on without them.
    /// </summary>
    public static List<int> Rates(ResponseData res)
    {
        if (res.rate is not { } rate) return [];
        try
        {
            return
            [
                ServerFormat.ParseInt(rate.grade5, "rate.grade5"), ServerFormat.ParseInt(rate.grade4, "rate.grade4"),
                ServerFormat.ParseInt(rate.grade3, "rate.grade3"), ServerFormat.ParseInt(rate.grade2, "rate.grade2"),
                ServerFormat.ParseInt(rate.grade1, "rate.grade1"), ServerFormat.ParseInt(rate.grade_special, "rate.grade_special"),
            ];
        }
        catch (ResponseFormatException e)
        {
            Log.Warning("[Gacha]: the draw answer's rates are unusable (" + e.Message + "); the decoy boxes stay white");
            return [];
        }
    }

    /// <summary>"GachaGet:[Goods001][Goods002]…"</summary>
    public static string GetLine(IEnumerable<ItemName> goods) =>
        "GachaGet:" + string.Concat(goods.Select(g => "[" + ItemNames.MemberName(g) + "]"));

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
