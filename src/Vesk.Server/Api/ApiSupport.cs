using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Vesk.Server.Hosting;

namespace Vesk.Server.Api;

/// <summary>Error codes of the game API, sent as text in "error".</summary>
public static class ErrorCode
{
    public const string Success = "0";
    public const string AppVersionOld = "1";
    public const string AppVersionUnsupported = "2";
    public const string Examination = "9";
    public const string Maintenance = "10";
    public const string MaintenanceWithUpdate = "11";
    public const string Database = "20";
    public const string PostData = "30";
    public const string WebRequest = "40";
    public const string JsonParse = "50";
    public const string TokenInvalid = "60";
    public const string TokenExpired = "61";
    public const string MultipleRequests = "70";
    public const string AppVersionBlocked = "80";
    public const string UserNotFound = "100";
    public const string UserMaxTc = "101";
    public const string UserMaxGp = "102";
    public const string UserMaxLp = "103";
    public const string UserMaxEp = "104";
    public const string UserMaxHp = "105";
    public const string HappyLevelActive = "106";
    public const string RpsCreate = "200";
    public const string RpsNotFound = "201";
    public const string RpsDecidedHand = "202";
    public const string RpsNotContinue = "203";
    public const string RpsNotReward = "204";
    public const string LpShortage = "205";
    public const string GachaOpen = "300";
    public const string GachaRateData = "301";
    public const string GachaFree = "302";
    public const string GachaGp = "303";
    public const string GachaRotCount = "304";
    public const string GachaRot = "305";
    public const string ShopOpen = "400";
    public const string ShopTcShortage = "401";
    public const string ShopEpShortage = "402";
    public const string ShopItemHave = "403";
    public const string ShopAr = "404";
    public const string MailExpired = "500";
    public const string TransferMismatch = "510";
    public const string TransferThrottled = "511";
    public const string TransferPasswordRule = "512";
    public const string TransferTargetHasPlayer = "513";
    public const string AccountTransferred = "514";
    public const string TransferFileDamaged = "515";
    public const string TransferFileVersion = "516";
    public const string TransferFileStale = "517";
}

/// <summary>A refusal of a request, answered as an error record with its code.</summary>
public sealed class ApiException(string code, string reason) : Exception(reason)
{
    public string Code { get; } = code;
}

/// <summary>The game's clock: UTC for storage, the configured game time zone for everything the player sees.</summary>
public sealed class GameClock(TimeProvider time, BackendSettings settings)
{
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string DateFormat = "yyyy-MM-dd";
    public const string None = "empty string";

    public TimeZoneInfo Zone { get; } = string.IsNullOrWhiteSpace(settings.Game.TimeZone)
        ? TimeZoneInfo.Local
        : TimeZoneInfo.FindSystemTimeZoneById(settings.Game.TimeZone);

    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public DateTime Local(long utcMs) => TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(utcMs).UtcDateTime, Zone);

    public DateTime LocalNow => Local(NowMs);

    public string Format(long utcMs) => utcMs <= 0 ? None : Local(utcMs).ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    public string FormatLocal(DateTime local) => local.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    public string Today => LocalNow.ToString(DateFormat, CultureInfo.InvariantCulture);
}

/// <summary>The game's random choices: cryptographic by default, a seeded sequence when Vesk:Game:RandomSeed is set.</summary>
public sealed class GameRandom
{
    readonly Random? seeded;
    readonly object gate = new();

    public GameRandom(int? seed) => seeded = seed is { } s ? new Random(s) : null;

    // Cryptographic bytes are drawn a block at a time: each draw from the system's generator costs about a
    // microsecond, and a match request makes several on the store's one writer thread.
    [ThreadStatic] static byte[]? block;
    [ThreadStatic] static int used;

    /// <summary>An integer from 0 to n − 1.</summary>
    public int Next(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n);
        if (seeded is not null)
        {
            lock (gate) return seeded.Next(n);
        }
        // Values at or above the largest multiple of n would favour the small results; they are drawn again.
        var limit = (1UL << 32) - (1UL << 32) % (uint)n;
        while (true)
        {
            var v = NextUInt32();
            if (v < limit) return (int)(v % (uint)n);
        }
    }

    static uint NextUInt32()
    {
        if (block is null || used > block.Length - sizeof(uint))
        {
            block ??= new byte[256];
            RandomNumberGenerator.Fill(block);
            used = 0;
        }
        var v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(used));
        // Each byte serves once.
        used += sizeof(uint);
        return v;
    }

    /// <summary>A number from 0 (inclusive) to 1 (exclusive).</summary>
    public double NextDouble() => Next(1 << 30) / (double)(1 << 30);
}

/// <summary>A request body: one JSON object whose members are read by name and checked for their JSON type.</summary>
public sealed class RequestBody : IDisposable
{
    readonly Dictionary<string, JsonElement> members = new(StringComparer.Ordinal);
    readonly JsonDocument doc;

    RequestBody(JsonDocument doc) => this.doc = doc;

    public static RequestBody Parse(ReadOnlyMemory<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            throw new ApiException(ErrorCode.JsonParse, "body is not JSON");
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ApiException(ErrorCode.JsonParse, "body is not a JSON object");
        var body = new RequestBody(doc);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A member may repeat (the shop body sends os_type twice) but only with the same value.
            if (body.members.TryGetValue(p.Name, out var earlier) && earlier.GetRawText() != p.Value.GetRawText())
                throw new ApiException(ErrorCode.PostData, $"member {p.Name} repeated with another value");
            body.members[p.Name] = p.Value;
        }
        return body;
    }

    public void Dispose() => doc.Dispose();

    public bool Has(string name) => members.ContainsKey(name);

    public string String(string name, int maxLength = 256)
    {
        if (!members.TryGetValue(name, out var v)) throw new ApiException(ErrorCode.PostData, $"missing {name}");
        if (v.ValueKind != JsonValueKind.String) throw new ApiException(ErrorCode.PostData, $"{name} is not a string");
        string s;
        try
        {
            s = v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ApiException(ErrorCode.PostData, $"{name} is not valid text");
        }
        if (s.Length > maxLength) throw new ApiException(ErrorCode.PostData, $"{name} too long");
        return s;
    }

    /// <summary>A string member holding a decimal integer within [min, max], written canonically ("0", "12", "-3"; not "00", "+1" or " 1").</summary>
    public long IntText(string name, long min, long max)
    {
        var s = String(name, 20);
        if (!TryCanonicalLong(s, out var n)) throw new ApiException(ErrorCode.PostData, $"{name} is not a canonical decimal number");
        if (n < min || n > max) throw new ApiException(ErrorCode.PostData, $"{name} out of range");
        return n;
    }

    /// <summary>Reads a decimal integer only in its one canonical spelling, so "01", "+1" or " 1" never alias "1".</summary>
    public static bool TryCanonicalLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && value.ToString(CultureInfo.InvariantCulture) == text;

    public static bool TryCanonicalInt(string text, out int value)
    {
        value = 0;
        if (!TryCanonicalLong(text, out var n) || n is < int.MinValue or > int.MaxValue) return false;
        value = (int)n;
        return true;
    }

    /// <summary>A bare JSON number member, an integer within [min, max].</summary>
    public long Number(string name, long min, long max)
    {
        if (!members.TryGetValue(name, out var v)) throw new ApiException(ErrorCode.PostData, $"missing {name}");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n)) throw new ApiException(ErrorCode.PostData,
            $"{name} is not an integer number");
        if (n < min || n > max) throw new ApiException(ErrorCode.PostData, $"{name} out of range");
        return n;
    }
}
