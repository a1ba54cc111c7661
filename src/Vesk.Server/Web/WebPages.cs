using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vesk.Server.Api;
using Vesk.Server.Hosting;
using Vesk.Server.Rules;

namespace Vesk.Server.Web;

/// <summary>The Japanese web pages of the game: help, terms, privacy, news, the two legal notices, the gacha odds and the AR marker.</summary>
public sealed class WebPages
{
    public const string Prefix = "/web/";

    /// <summary>Page keys and their paths below <see cref="Prefix"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> Paths = new Dictionary<string, string>
    {
        ["help"] = "help/", ["terms"] = "terms/", ["privacy"] = "privacy/", ["news"] = "news/",
        ["legalCommerce"] = "legal/commerce/", ["legalFunds"] = "legal/funds/", ["odds"] = "odds/", ["arMarker"] = "ar-marker/",
    };

    readonly Dictionary<string, string> rendered = new();
    readonly string css;

    sealed record NewsItem(string Date, string Title, string Body);

    public WebPages(string folder, GameRules rules, ItemCatalog catalog, BackendSettings settings, string newsFile, Func<int, string> gachaTitle)
    {
        string Read(string name) => File.ReadAllText(Path.Combine(folder, name));
        css = Read("style.css");
        var layout = Read("layout.html");
        var web = settings.Web;
        var values = new Dictionary<string, string>
        {
            ["base"] = Prefix, ["operator"] = Html(web.OperatorName), ["supportMail"] = Html(web.SupportMail),
            ["responsible"] = Html(web.ResponsiblePerson), ["address"] = Html(web.OperatorAddress),
            ["tcLimit"] = N(rules.Limits.PaidTc),
            ["match.winHp"] = N(rules.Match.PlayerWinReward.Hp), ["match.winGp"] = N(rules.Match.PlayerWinReward.Gp),
            ["match.drawLimit"] = N(rules.Match.DrawLimit), ["match.fullStreak"] = N(rules.Match.FullStreak),
            ["match.rewardTable"] = RewardTable(rules),
            ["lives.matchCost"] = N(rules.Lives.MatchCost), ["lives.minutes"] = (rules.Lives.RecoverySeconds / 60.0).ToString("0.#", CultureInfo.InvariantCulture),
            ["lives.max"] = N(rules.Lives.RecoverUpTo),
            ["gacha.single"] = N(rules.Gacha.SingleCost), ["gacha.ten"] = N(rules.Gacha.TenCost),
            ["happiness.borders"] = string.Join("／", rules.Happiness.LevelBorders.Select(N)),
            ["change.minLevel"] = N(rules.ProbabilityChange.MinimumLevel), ["change.minutes"] = N(rules.ProbabilityChange.Minutes),
            ["bonus.day"] = DayName(rules.BroadcastBonus.DayOfWeek), ["bonus.start"] = rules.BroadcastBonus.StartTime,
            ["bonus.minutes"] = N(rules.BroadcastBonus.Minutes), ["bonus.level"] = N(rules.BroadcastBonus.Level),
        };
        foreach (var (key, value) in MarkerImage.PageValues()) values[key] = value;
        string Page(string title, string content)
        {
            var v = new Dictionary<string, string>(values) { ["title"] = title, ["content"] = Fill(content, values) };
            return Fill(layout, v);
        }
        rendered["help"] = Page("ヘルプ", Read("help.html"));
        rendered["terms"] = Page("利用規約", Read("terms.html"));
        rendered["privacy"] = Page("プライバシーポリシー", Read("privacy.html"));
        rendered["legalCommerce"] = Page("特定商取引法に基づく表記", Read("legal-commerce.html"));
        rendered["legalFunds"] = Page("資金決済法に基づく表示", Read("legal-funds.html"));
        rendered["arMarker"] = Page("ARマーカー", Read("ar-marker.html"));
        rendered["odds"] = Page("ガチャの提供割合", OddsContent(rules, catalog, gachaTitle));
        var news = File.Exists(newsFile) ? JsonSerializer.Deserialize<List<NewsItem>>(File.ReadAllText(newsFile), new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? [] : [];
        rendered["news"] = Page("お知らせ", news.Count == 0 ? "<p>現在お知らせはありません。</p>" :
            string.Concat(news.OrderByDescending(n => n.Date, StringComparer.Ordinal)
                .Select(n => $"<h2><span class=\"news-date\">{Html(n.Date)}</span>{Html(n.Title)}</h2><p>{Html(n.Body)}</p>")));
    }

    public string this[string key] => rendered[key];

    public void Map(IEndpointRouteBuilder app)
    {
        foreach (var (key, path) in Paths)
            app.MapGet(Prefix + path, () => Results.Content(rendered[key], "text/html; charset=utf-8"));
        app.MapGet(Prefix + "style.css", () => Results.Content(css, "text/css; charset=utf-8"));
        app.MapGet(Prefix + "ar-marker/" + MarkerImage.FileName, () => Results.File(MarkerImage.Svg, "image/svg+xml"));
    }

    static string OddsContent(GameRules rules, ItemCatalog catalog, Func<int, string> gachaTitle)
    {
        var sb = new StringBuilder();
        sb.Append("<p>各ガチャの提供割合は、幸せLvによる確率変動の有無で次のとおり変わります。確率変動がないときはLv.1の割合です。ガチャ1回ごとに、まずグレードが下表の割合で決まり、次にそのグレードのアイテムから均等に1つ選ばれます。</p>");
        sb.Append("<h2>グレードごとの提供割合</h2><table><tr><th>幸せLv</th>");
        string[] grades = ["グレード5（レア度1）", "グレード4（レア度2）", "グレード3（レア度3）", "グレード2（レア度4）", "グレード1（レア度5）", "スペシャル（レア度6）"];
        foreach (var g in grades) sb.Append("<th>").Append(g).Append("</th>");
        sb.Append("</tr>");
        for (var level = 1; level <= rules.MaxHappinessLevel; level++)
        {
            var r = rules.Gacha.RatesFor(level);
            sb.Append("<tr><td>Lv.").Append(level).Append("</td>");
            foreach (var w in r.AsRarityWeights()) sb.Append("<td class=\"num\">").Append(Percent(w, r.Total)).Append("</td>");
            sb.Append("</tr>");
        }
        sb.Append("</table>");
        sb.Append("<h2>ガチャごとのアイテム</h2>");
        for (var k = 1; k <= catalog.EpisodeCount; k++)
        {
            var pool = catalog.GachaPool(k);
            sb.Append("<h3>").Append(Html(gachaTitle(k))).Append("</h3><table><tr><th>アイテム</th><th>レア度</th><th>1回あたりの提供割合（Lv.1）</th></tr>");
            var rates = rules.Gacha.RatesFor(1).AsRarityWeights();
            var usable = rates.Select((w, i) => pool.Any(p => p.Rarity == i + 1) ? w : 0).ToArray();
            var total = usable.Sum();
            foreach (var item in pool.OrderByDescending(p => p.Rarity).ThenBy(p => p.Index))
            {
                var inGrade = pool.Count(p => p.Rarity == item.Rarity);
                var share = total == 0 ? 0 : usable[item.Rarity - 1] / (double)total / inGrade * 100;
                sb.Append("<tr><td>").Append(Html(item.ViewName)).Append("</td><td class=\"num\">").Append(item.Rarity)
                  .Append("</td><td class=\"num\">").Append(share.ToString("0.000", CultureInfo.InvariantCulture)).Append("%</td></tr>");
            }
            sb.Append("</table>");
        }
        sb.Append("<p>すでに所持しているアイテムが出た場合は、そのガチャのエピソードの交換ポイント（EP）に変換されます。</p>");
        return sb.ToString();
    }

    static string RewardTable(GameRules rules)
    {
        var sb = new StringBuilder("<table><tr><th>連敗数</th><th>HP</th><th>GP</th></tr>");
        for (var i = 0; i < rules.Match.StreakRewards.Length; i++)
            sb.Append("<tr><td class=\"num\">").Append(i + 1).Append("</td><td class=\"num\">").Append(rules.Match.StreakRewards[i].Hp)
              .Append("</td><td class=\"num\">").Append(rules.Match.StreakRewards[i].Gp).Append("</td></tr>");
        return sb.Append("</table>").ToString();
    }

    static string Percent(int w, int total) => (w * 100.0 / total).ToString("0.00", CultureInfo.InvariantCulture) + "%";

    static string DayName(DayOfWeek d) => d switch
    {
        DayOfWeek.Sunday => "日曜日", DayOfWeek.Monday => "月曜日", DayOfWeek.Tuesday => "火曜日", DayOfWeek.Wednesday => "水曜日",
        DayOfWeek.Thursday => "木曜日", DayOfWeek.Friday => "金曜日", _ => "土曜日",
    };

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string Html(string s) => WebUtility.HtmlEncode(s);

    static string Fill(string template, IReadOnlyDictionary<string, string> values)
    {
        var sb = new StringBuilder(template);
        foreach (var (k, v) in values) sb.Replace("{{" + k + "}}", v);
        return sb.ToString();
    }
}
