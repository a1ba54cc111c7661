using System.Globalization;
using System.Net;
using System.Text;
using Vesk.Server.Rules;

namespace Vesk.Server.Web;

/// <summary>The odds page: the share of each grade per happiness level, and of each item per gacha.</summary>
static class OddsPage
{
    public static string Content(GameRules rules, ItemCatalog catalog, Func<int, string> gachaTitle)
    {
        var sb = new StringBuilder();
        sb.Append("<p>各ガチャの提供割合は、幸せLvによる確率変動の有無で次のとおり変わります。確率変動がないときはLv.1の割合です。ガチャ1回ごとに、まずグレードが下表の割合で決まり、次にそのグレードのアイテムから均等に1つ選ばれます。</p>");
        sb.Append("<h2>グレードごとの提供割合</h2><table class=\"rates\"><tr><th>幸せLv</th>");
        string[] grades = ["グレード5（レア度1）", "グレード4（レア度2）", "グレード3（レア度3）", "グレード2（レア度4）", "グレード1（レア度5）", "スペシャル（レア度6）"];
        // Grade and rarity on a line each, so that six columns keep their headers tidy on a desktop.
        foreach (var g in grades) sb.Append("<th>").Append(g.Replace("（", "<br>（")).Append("</th>");
        sb.Append("</tr>");
        for (var level = 1; level <= rules.MaxHappinessLevel; level++)
        {
            var r = rules.Gacha.RatesFor(level);
            sb.Append("<tr><td>Lv.").Append(level).Append("</td>");
            // On a narrow screen each level stands as a list of its own, every share labelled with its grade.
            foreach (var (w, grade) in r.AsRarityWeights().Zip(grades))
                sb.Append("<td class=\"num\" data-label=\"").Append(grade).Append("\">").Append(Percent(w, r.Total)).Append("</td>");
            sb.Append("</tr>");
        }
        sb.Append("</table>");
        sb.Append("<h2>ガチャごとのアイテム</h2>");
        for (var k = 1; k <= catalog.EpisodeCount; k++)
        {
            var pool = catalog.GachaPool(k);
            sb.Append("<h3>").Append(WebUtility.HtmlEncode(gachaTitle(k)))
                .Append("</h3><table><tr><th>アイテム</th><th>レア度</th><th>1回あたりの提供割合（Lv.1）</th></tr>");
            var rates = rules.Gacha.RatesFor(1).AsRarityWeights();
            var usable = rates.Select((w, i) => pool.Any(p => p.Rarity == i + 1) ? w : 0).ToArray();
            var total = usable.Sum();
            foreach (var item in pool.OrderByDescending(p => p.Rarity).ThenBy(p => p.Index))
            {
                var inGrade = pool.Count(p => p.Rarity == item.Rarity);
                var share = total == 0 ? 0 : usable[item.Rarity - 1] / (double)total / inGrade * 100;
                sb.Append("<tr><td>").Append(WebUtility.HtmlEncode(item.ViewName)).Append("</td><td class=\"num\">").Append(item.Rarity)
                  .Append("</td><td class=\"num\">").Append(share.ToString("0.000", CultureInfo.InvariantCulture)).Append("%</td></tr>");
            }
            sb.Append("</table>");
        }
        sb.Append("<p>すでに所持しているアイテムが出た場合は、そのガチャのエピソードの交換ポイント（EP）に変換されます。</p>");
        return sb.ToString();
    }

    static string Percent(int w, int total) => (w * 100.0 / total).ToString("0.00", CultureInfo.InvariantCulture) + "%";
}
