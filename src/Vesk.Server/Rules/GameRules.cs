/*
 * Reads the rules file into typed records and refuses it with an InvalidDataException when its
 * values break the game's rules. Load deserializes, runs LimitErrors first so that holdings out of
 * range are reported with their line numbers, and then runs Validate for the remaining checks.
 * Each of the two passes gathers its errors into one message. The lookups by happiness level, and
 * the parsing of the broadcast start time, rely on these checks having passed, so rules should be
 * obtained through Load.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vesk.Server.Rules;

/// <summary>The server's game rules, read from the rules file (rules.json).</summary>
public sealed class GameRules
{
    public required Holdings NewPlayer { get; init; }
    public required HoldingLimits Limits { get; init; }
    public required NameRule PlayerName { get; init; }
    public required LifeRule Lives { get; init; }
    public required HappinessRule Happiness { get; init; }
    public required ProbabilityChangeRule ProbabilityChange { get; init; }
    public required BroadcastBonusRule BroadcastBonus { get; init; }
    public required MatchRule Match { get; init; }
    public required GachaRule Gacha { get; init; }
    public required ShopRules Shops { get; init; }

    /// <summary>
    /// Unknown names in the file are skipped, so a misspelt optional name raises no error, while a
    /// missing section marked required makes Deserialize throw. Enum values may be written by name.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>
    /// The most of each holding the game itself can count and show (its built-in inventory limits): a rules file may
    /// allow less, never more.
    /// </summary>
    public static readonly HoldingLimits GameLimits = new(Lp: 99, FreeTc: 9999, PaidTc: 9999, Gp: 99999, Hp: 300, Ep: 999999);

    public static GameRules Load(string path)
    {
        // The raw bytes are kept because JsonLines.LineOf searches them again to find the line of
        // a faulty value.
        var json = File.ReadAllBytes(path);
        // Deserialize gives null for the JSON literal null; malformed text throws a JsonException
        // instead.
        var rules = JsonSerializer.Deserialize<GameRules>(json, ReadOptions)
                    ?? throw new InvalidDataException($"Rules file {path} is empty.");
        // ToList runs the lazy LimitErrors once, so the count and the message below use the same
        // results. The line prefix is left out when no line is found.
        var outOfLimits = rules.LimitErrors()
            .Select(e => (JsonLines.LineOf(json, e.Path) is { } line ? $"line {line}: " : "") + e.Message).ToList();
        if (outOfLimits.Count > 0) throw new InvalidDataException($"Rules file {path} is invalid: " + string.Join("; ", outOfLimits));
        rules.Validate();
        return rules;
    }

    /// <summary>Holdings beyond what the game can count: limits above the game's own, new-player holdings outside the limits.</summary>
    IEnumerable<(string Path, string Message)> LimitErrors()
    {
        // Ep has a limit but no starting amount in Holdings, hence the null, which skips the
        // new-player check.
        var holdings = new (string Name, int Limit, int GameLimit, int? NewPlayer)[]
        {
            ("lp", Limits.Lp, GameLimits.Lp, NewPlayer.Lp), ("freeTc", Limits.FreeTc, GameLimits.FreeTc, NewPlayer.FreeTc),
            ("paidTc", Limits.PaidTc, GameLimits.PaidTc, NewPlayer.PaidTc), ("gp", Limits.Gp, GameLimits.Gp, NewPlayer.Gp),
            ("hp", Limits.Hp, GameLimits.Hp, NewPlayer.Hp), ("ep", Limits.Ep, GameLimits.Ep, null),
        };
        foreach (var (name, limit, gameLimit, newPlayer) in holdings)
        {
            if (limit < 0 || limit > gameLimit)
                yield return ("limits." + name, $"limits.{name} is {limit}; the game holds 0 to {gameLimit}");
            // The smaller of the two limits counts, so a limit that is itself too high does not
            // excuse the start value: with limits.lp 120 and newPlayer.lp 100, both are reported,
            // the second against 99.
            if (newPlayer is { } start && (start < 0 || start > Math.Min(limit, gameLimit)))
                yield return ("newPlayer." + name, $"newPlayer.{name} is {start}; the most is {Math.Min(limit, gameLimit)} (limits.{name})");
        }
    }

    /// <summary>Happiness level (1 … borders + 1) for a happiness point count.</summary>
    public int HappinessLevel(int hp)
    {
        // Each border is the first point count of the next level. With borders 10 and 30, 9 points
        // give level 1, 10 give level 2 and 30 give level 3. The scan relies on the borders
        // rising, which Validate checks.
        var borders = Happiness.LevelBorders;
        for (var i = 0; i < borders.Length; i++)
            if (hp < borders[i]) return i + 1;
        return borders.Length + 1;
    }

    public int MaxHappinessLevel => Happiness.LevelBorders.Length + 1;

    /// <summary>Happiness points a probability change started at <paramref name="level"/> uses up.</summary>
    public int ProbabilityChangeCost(int level) => Happiness.LevelBorders[Math.Clamp(level - 2, 0, Happiness.LevelBorders.Length - 1)];

    void Validate()
    {
        var errors = new List<string>();
        // One reward row is needed for each step of the streak, up to the full one.
        if (Match.StreakRewards.Length != Match.FullStreak)
            errors.Add($"match.streakRewards must have {Match.FullStreak} rows");
        if (Match.DrawLimit < 1) errors.Add("match.drawLimit must be at least 1");
        // Zip pairs each border with its successor, so equal neighbours such as 10, 10 are refused
        // too: the level between them could never be reached.
        if (Happiness.LevelBorders.Length == 0 || !Happiness.LevelBorders.Zip(Happiness.LevelBorders.Skip(1)).All(p => p.First < p.Second))
            errors.Add("happiness.levelBorders must rise strictly");
        // A last border above the Hp limit would put the top level out of a player's reach.
        if (Happiness.LevelBorders[^1] > Limits.Hp) errors.Add("happiness.levelBorders exceed limits.hp");
        for (var level = 1; level <= MaxHappinessLevel; level++)
        {
            // Keys are level numbers as text. Each level that HappinessLevel can return must be
            // present, because RatesFor indexes the dictionary directly; with two borders these
            // are "1", "2" and "3". Further keys are not examined.
            if (!Gacha.RatesByLevel.TryGetValue(level.ToString(CultureInfo.InvariantCulture), out var rates))
                errors.Add($"gacha.ratesByLevel lacks level {level}");
            else if (rates.Total <= 0 || rates.AsRarityWeights().Any(w => w < 0))
                errors.Add($"gacha.ratesByLevel level {level} must be non-negative with a positive sum");
        }
        if (Gacha.SingleCost < 0 || Gacha.TenCost < 0) errors.Add("gacha costs must not be negative");
        if (Gacha.Schedule.PeriodDays < 1) errors.Add("gacha.schedule.periodDays must be at least 1");
        if (!DateTime.TryParseExact(Gacha.Schedule.FirstOpen, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            errors.Add("gacha.schedule.firstOpen must be yyyy-MM-dd HH:mm:ss");
        if (!TimeOnly.TryParseExact(BroadcastBonus.StartTime, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            errors.Add("broadcastBonus.startTime must be HH:mm");
        if (Lives.RecoverySeconds < 1) errors.Add("lives.recoverySeconds must be at least 1");
        var ids = Shops.CoinShops.Select(s => s.Id).ToList();
        if (ids.Distinct().Count() != ids.Count) errors.Add("shops.coinShops ids must be unique");
        // A block of 64 ids from FirstId is kept for album shops. With FirstId 100, coin shop ids
        // 100 to 163 are refused and 164 is accepted.
        if (ids.Any(id => id >= Shops.AlbumShops.FirstId && id < Shops.AlbumShops.FirstId + 64))
            errors.Add("shops.coinShops ids collide with album shop ids");
        foreach (var shop in Shops.CoinShops)
        {
            // Product ids need to be unique within their own shop; two shops may use the same one.
            if (shop.Products.Select(p => p.Id).Distinct().Count() != shop.Products.Length)
                errors.Add($"shop {shop.Id}: product ids must be unique");
            foreach (var p in shop.Products)
            {
                if (p.Price < 0) errors.Add($"shop {shop.Id} product {p.Id}: negative price");
                // An AR shop is checked for a package and its amount is ignored; the other kinds
                // need an amount above zero and their package is ignored.
                if (shop.Kind == CoinShopKind.AR ? p.Package is null : p.Amount <= 0)
                    errors.Add($"shop {shop.Id} product {p.Id}: needs {(shop.Kind == CoinShopKind.AR ? "package" : "a positive amount")}");
            }
        }
        if (errors.Count > 0) throw new InvalidDataException("Rules file is invalid: " + string.Join("; ", errors));
    }
}

public sealed record Holdings(int Lp, int FreeTc, int PaidTc, int Gp, int Hp);
public sealed record HoldingLimits(int Lp, int FreeTc, int PaidTc, int Gp, int Hp, int Ep);
public sealed record NameRule(int MinLength, int MaxLength);
public sealed record LifeRule(int RecoverUpTo, int RecoverySeconds, int MatchCost);
public sealed record HappinessRule(int[] LevelBorders);
public sealed record ProbabilityChangeRule(int Minutes, int MinimumLevel);
public sealed record BroadcastBonusRule(DayOfWeek DayOfWeek, string StartTime, int Minutes, int Level)
{
    /// <summary>
    /// Parsed on each read with the same format that Validate tests, so it does not throw for rules
    /// that came through Load.
    /// </summary>
    public TimeOnly Start => TimeOnly.ParseExact(StartTime, "HH:mm", CultureInfo.InvariantCulture);
}

public sealed record Reward(int Hp, int Gp);
public sealed record AnnouncementWeights(int None, int Statement, int Hint, int NotHint, int SmallTalk);
public sealed record KeepsWord(double Statement, double Hint, double NotHint);
public sealed record IdRange(int First, int Last);

public enum ArPackage { Standard, Full, Upgrade }

public sealed record MatchRule(
    int DrawLimit,
    int FullStreak,
    Reward[] StreakRewards,
    Reward PlayerWinReward,
    ArPackage? FullStreakArPackage,
    AnnouncementWeights AnnouncementWeights,
    KeepsWord KeepsWord,
    IdRange SmallTalkIds);

/// <summary>
/// These are relative weights, not percentages: Validate asks for no negative value and a positive
/// sum, not for a fixed total.
/// </summary>
public sealed record GradeRates(int Grade5, int Grade4, int Grade3, int Grade2, int Grade1, int GradeSpecial)
{
    public int Total => Grade5 + Grade4 + Grade3 + Grade2 + Grade1 + GradeSpecial;

    /// <summary>Weights indexed by goods rarity 1 … 6 (grade 5 is the commonest rarity 1).</summary>
    public int[] AsRarityWeights() => [Grade5, Grade4, Grade3, Grade2, Grade1, GradeSpecial];
}

public sealed record GachaSchedule(string FirstOpen, int PeriodDays, bool Repeat);

public sealed record GachaRule(
    string CostItem,
    int SingleCost,
    int TenCost,
    int FreeDrawsPerDay,
    string TitleFormat,
    GachaSchedule Schedule,
    Dictionary<string, GradeRates> RatesByLevel)
{
    /// <summary>
    /// Throws KeyNotFoundException for a level the file does not list; levels 1 to
    /// MaxHappinessLevel are guaranteed after Load. The invariant culture matches the key format
    /// used in Validate.
    /// </summary>
    public GradeRates RatesFor(int level) => RatesByLevel[level.ToString(CultureInfo.InvariantCulture)];
}

public enum CoinShopKind { GP = 1, LP = 2, HP = 3, AR = 4 }

/// <summary>
/// Which of Amount and Package matters depends on the Kind of the shop that holds the product.
/// </summary>
public sealed record CoinProduct(string Id, string Name, int Amount, int Price, ArPackage? Package);
public sealed record CoinShop(int Id, string Name, CoinShopKind Kind, CoinProduct[] Products);
public sealed record AlbumShopRule(int FirstId, string NameFormat);
public sealed record ShopRules(CoinShop[] CoinShops, AlbumShopRule AlbumShops);
