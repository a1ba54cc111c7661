using System.Globalization;

/// <summary>A value of a server answer that the client cannot read.</summary>
public sealed class ResponseFormatException : FormatException
{
    public ResponseFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>How the server writes numbers, dates and item ids in its answers.</summary>
public static class ServerFormat
{
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The text the server sends for a date-time that is not set.</summary>
    public const string EmptyDate = "empty string";

    public static bool IsEmptyDate(string? value) => value == EmptyDate;

    /// <summary>A local date-time of the exact form "yyyy-MM-dd HH:mm:ss".</summary>
    public static DateTime ParseDateTime(string? value, string member) => ParseExact(value, DateTimeFormat, member);

    /// <summary>A date of the exact form "yyyy-MM-dd".</summary>
    public static DateTime ParseDate(string? value, string member) => ParseExact(value, DateFormat, member);

    public static string FormatDateTime(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>A decimal integer such as "-12" or "300".</summary>
    public static int ParseInt(string? value, string member)
    {
        if (value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return n;
        throw new ResponseFormatException($"'{member}' is {Describe(value)}, not a decimal integer.");
    }

    /// <summary>The server numbers items one higher than <see cref="ItemName"/>.</summary>
    public static ItemName ToItemName(int serverItem)
    {
        if (!ItemNames.IsDefined(serverItem - 1))
            throw new ResponseFormatException($"Server item {serverItem} is outside 1 … {ItemNames.Count}.");
        return (ItemName)(serverItem - 1);
    }

    public static int ToServerItem(ItemName item) => (int)item + 1;

    public static ItemName ParseServerItem(string? value, string member) => ToItemName(ParseInt(value, member));

    private static DateTime ParseExact(string? value, string format, string member)
    {
        if (value is not null && DateTime.TryParseExact(value, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t;
        throw new ResponseFormatException($"'{member}' is {Describe(value)}, not a date of the form {format}.");
    }

    private static string Describe(string? value) => value is null ? "missing" : $"\"{value}\"";
}
