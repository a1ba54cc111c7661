/*
 * Renders the game's web pages to strings once, in the constructor, and then serves them from
 * memory. The constructor gathers placeholder values from the rules and settings, fills each
 * content file and wraps it in the shared layout. It builds the index last, from the titles of the
 * finished pages. Map then registers a route for each entry of Paths, plus the index, style sheet,
 * marker and icons. Templates, rules and news are not read again, so a change to them shows only
 * after a new instance is built.
 */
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
        ["help"] = "help/",
        ["terms"] = "terms/",
        ["privacy"] = "privacy/",
        ["news"] = "news/",
        ["legalCommerce"] = "legal/commerce/",
        ["legalFunds"] = "legal/funds/",
        ["odds"] = "odds/",
        ["arMarker"] = "ar-marker/",
    };

    /// <summary>
    /// Finished HTML by page key. Only the constructor writes it; requests just read it, so it
    /// needs no lock.
    /// </summary>
    readonly Dictionary<string, string> rendered = new();
    readonly string css;
    readonly string index;

    sealed record NewsItem(string Date, string Title, string Body);

    /// <summary>
    /// A missing template throws here, so it shows up at construction and not at a player's first
    /// request.
    /// </summary>
    public WebPages(string folder, GameRules rules, ItemCatalog catalog, BackendSettings settings, string newsFile, Func<int, string> gachaTitle)
    {
        string Read(string name) => File.ReadAllText(Path.Combine(folder, name));
        css = Read("style.css");
        var layout = Read("layout.html");
        var web = settings.Web;
        // Fill inserts values as they are, so the operator's texts are HTML-encoded here first.
        // The recovery time is divided by 60.0 to keep a fraction: 90 seconds is shown as 1.5.
        var values = new Dictionary<string, string>
        {
            ["base"] = Prefix,
            ["operator"] = Html(web.OperatorName),
            ["supportMail"] = Html(web.SupportMail),
            ["responsible"] = Html(web.ResponsiblePerson),
            ["address"] = Html(web.OperatorAddress),
            ["tcLimit"] = N(rules.Limits.PaidTc),
            ["match.winHp"] = N(rules.Match.PlayerWinReward.Hp),
            ["match.winGp"] = N(rules.Match.PlayerWinReward.Gp),
            ["match.drawLimit"] = N(rules.Match.DrawLimit),
            ["match.fullStreak"] = N(rules.Match.FullStreak),
            ["match.rewardTable"] = RewardTable(rules),
            ["lives.matchCost"] = N(rules.Lives.MatchCost),
            ["lives.minutes"] = (rules.Lives.RecoverySeconds / 60.0).ToString("0.#", CultureInfo.InvariantCulture),
            ["lives.max"] = N(rules.Lives.RecoverUpTo),
            ["gacha.single"] = N(rules.Gacha.SingleCost),
            ["gacha.ten"] = N(rules.Gacha.TenCost),
            ["happiness.borders"] = string.Join("／", rules.Happiness.LevelBorders.Select(N)),
            ["change.minLevel"] = N(rules.ProbabilityChange.MinimumLevel),
            ["change.minutes"] = N(rules.ProbabilityChange.Minutes),
            ["bonus.day"] = DayName(rules.BroadcastBonus.DayOfWeek),
            ["bonus.start"] = rules.BroadcastBonus.StartTime,
            ["bonus.minutes"] = N(rules.BroadcastBonus.Minutes),
            ["bonus.level"] = N(rules.BroadcastBonus.Level),
        };
        // This must come before the first call of Page, which reads the dictionary when it runs. A
        // marker value replaces an earlier one with the same key.
        foreach (var (key, value) in MarkerImage.PageValues()) values[key] = value;
        string Page(string title, string content)
        {
            // The content is filled before it goes into the layout. The copy keeps this page's
            // title and content out of the values the other pages share.
            var v = new Dictionary<string, string>(values) { ["title"] = title, ["content"] = Fill(content, values) };
            return Fill(layout, v);
        }
        rendered["help"] = Page("ヘルプ", Read("help.html"));
        rendered["terms"] = Page("利用規約", Read("terms.html"));
        rendered["privacy"] = Page("プライバシーポリシー", Read("privacy.html"));
        rendered["legalCommerce"] = Page("特定商取引法に基づく表記", Read("legal-commerce.html"));
        rendered["legalFunds"] = Page("資金決済法に基づく表示", Read("legal-funds.html"));
        rendered["arMarker"] = Page("ARマーカー", Read("ar-marker.html"));
        rendered["odds"] = Page("ガチャの提供割合", OddsPage.Content(rules, catalog, gachaTitle));
        // A missing news file or a JSON null counts as no news, while malformed JSON throws and
        // stops the construction. Property names match in any letter case.
        var news = File.Exists(newsFile) ? JsonSerializer.Deserialize<List<NewsItem>>(File.ReadAllText(newsFile),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? [] : [];
        // Dates are compared as text, so newest first holds only for a zero-padded, year-first
        // form such as 2026-09-01. Items with equal dates keep their order in the file.
        rendered["news"] = Page("お知らせ", news.Count == 0 ? "<p>現在お知らせはありません。</p>" :
            string.Concat(news.OrderByDescending(n => n.Date, StringComparer.Ordinal)
                .Select(n => $"<h2><span class=\"news-date\">{Html(n.Date)}</span>{Html(n.Title)}</h2><p>{Html(n.Body)}</p>")));
        // This needs the other pages to be rendered already. A key in Paths without a rendered
        // page throws here.
        index = Page("ページ一覧", "<ul class=\"page-list\">" +
            string.Concat(Paths.Select(p => $"<li><a href=\"{Prefix}{p.Value}\">{TitleOf(rendered[p.Key])}</a></li>")) + "</ul>");
    }

    /// <summary>
    /// Cuts out the text between the first h1 tag and its closing tag, so each finished page needs
    /// a plain h1 without attributes. The 4 is the length of the opening tag. The result is already
    /// HTML and is not encoded again.
    /// </summary>
    static string TitleOf(string page)
    {
        var start = page.IndexOf("<h1>", StringComparison.Ordinal) + 4;
        return page[start..page.IndexOf("</h1>", start, StringComparison.Ordinal)];
    }

    /// <summary>
    /// Takes a key of Paths, such as "help", not a URL path; an unknown key throws.
    /// </summary>
    public string this[string key] => rendered[key];

    /// <summary>Every page and resource answers HEAD as it answers GET, without the body.</summary>
    public void Map(IEndpointRouteBuilder app)
    {
        string[] getAndHead = [HttpMethods.Get, HttpMethods.Head];
        void Get(string path, Func<IResult> answer) => app.MapMethods(path, getAndHead, answer);
        // Each pass has its own key variable, so each handler keeps the key of its own page.
        foreach (var (key, path) in Paths)
            Get(Prefix + path, () => HtmlPage(rendered[key]));
        Get(Prefix, () => HtmlPage(index));
        Get(Prefix + "style.css", () => Results.Bytes(Encoding.UTF8.GetBytes(css), "text/css; charset=utf-8"));
        // The folder is spelled out again here, so changing the arMarker entry in Paths does not
        // move this image with it.
        Get(Prefix + "ar-marker/" + MarkerImage.FileName, () => Results.File(MarkerImage.Svg, "image/svg+xml"));
        Get(Prefix + "favicon.ico", () => Results.File(SiteIcon.Favicon, "image/x-icon"));
        // Browsers ask the site's root for the icon when a page names none (a JSON answer opened in a tab).
        Get("/favicon.ico", () => Results.File(SiteIcon.Favicon, "image/x-icon"));
        Get(Prefix + "apple-touch-icon.png", () => Results.File(SiteIcon.TouchIcon, "image/png"));
    }

    static IResult HtmlPage(string page) => Results.Bytes(Encoding.UTF8.GetBytes(page), "text/html; charset=utf-8");

    /// <summary>
    /// The array index is the streak length minus one: the row for a streak of 1 shows
    /// StreakRewards[0].
    /// </summary>
    static string RewardTable(GameRules rules)
    {
        var sb = new StringBuilder("<table><tr><th>連敗数</th><th>HP</th><th>GP</th></tr>");
        for (var i = 0; i < rules.Match.StreakRewards.Length; i++)
            sb.Append("<tr><td class=\"num\">").Append(i + 1).Append("</td><td class=\"num\">").Append(rules.Match.StreakRewards[i].Hp)
              .Append("</td><td class=\"num\">").Append(rules.Match.StreakRewards[i].Gp).Append("</td></tr>");
        return sb.Append("</table>").ToString();
    }

    static string DayName(DayOfWeek d) => d switch
    {
        DayOfWeek.Sunday => "日曜日",
        DayOfWeek.Monday => "月曜日",
        DayOfWeek.Tuesday => "火曜日",
        DayOfWeek.Wednesday => "水曜日",
        DayOfWeek.Thursday => "木曜日",
        DayOfWeek.Friday => "金曜日",
        _ => "土曜日",
    };

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    static string Html(string s) => WebUtility.HtmlEncode(s);

    /// <summary>
    /// Replaces each exact, case-sensitive {{key}}, so spaces inside the braces prevent a match. A
    /// placeholder without a value stays visible in the page.
    /// </summary>
    static string Fill(string template, IReadOnlyDictionary<string, string> values)
    {
        var sb = new StringBuilder(template);
        foreach (var (k, v) in values) sb.Replace("{{" + k + "}}", v);
        return sb.ToString();
    }
}
