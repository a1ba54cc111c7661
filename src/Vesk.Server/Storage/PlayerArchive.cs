using System.Data.Common;
using System.Text.Json;

namespace Vesk.Server.Storage;

/// <summary>A document that names tables or columns this schema does not have (<see cref="Unknown"/>), or that is malformed.</summary>
public sealed class PlayerArchiveException(bool unknown, string reason) : Exception(reason)
{
    public bool Unknown { get; } = unknown;
}

/// <summary>
/// Every row a player owns, as one JSON document that another backend stores again under an identity of its own:
/// <c>{"players": {"columns": [...], "rows": [[...]]}, "player_items": {...}, ...}</c>, without the "sub" columns (and the
/// player's pool user name). Tables and columns are found in the schema, so that those added later travel too; a
/// document read back may name only tables and columns this schema has, and its values go in as parameters.
/// </summary>
public sealed class PlayerArchive(GameDatabase db, MailTransferStore transfers)
{
    // The transfer code and its password stay behind: the receiving backend issues a code of its own.
    const string StaysBehind = "player_transfer";

    /// <summary>The player's rows, tables and rows in a fixed order, so the same state always gives the same bytes.</summary>
    public async Task<byte[]> ReadAsync(DbSession s, string sub)
    {
        var tables = new List<(string Name, List<string> Columns, List<object[]> Rows)>();
        foreach (var table in await TablesAsync(s, includeCode: false))
        {
            var columns = (await ColumnsAsync(s, table)).Where(c => !Replaced(table, c)).ToList();
            var list = string.Join(", ", columns.Select(Quote));
            var rows = await s.ListAsync($"SELECT {list} FROM {Quote(table)} WHERE sub = @sub ORDER BY {list}",
                r => Values(r, columns.Count), ("@sub", sub));
            if (rows.Count > 0) tables.Add((table, columns, rows));
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (name, columns, rows) in tables)
            {
                json.WriteStartObject(name);
                json.WriteStartArray("columns");
                foreach (var c in columns) json.WriteStringValue(c);
                json.WriteEndArray();
                json.WriteStartArray("rows");
                foreach (var row in rows)
                {
                    json.WriteStartArray();
                    foreach (var value in row) WriteValue(json, value);
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Stores the document's rows as the player of <paramref name="sub"/>; the caller makes sure it has none yet.</summary>
    public async Task WriteAsync(DbSession s, byte[] archive, string sub, string username)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(archive, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new PlayerArchiveException(false, "not a JSON document: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("players", out var players) || RowsOf(players).GetArrayLength() != 1)
                throw new PlayerArchiveException(false, "the document holds no player");
            var known = await TablesAsync(s, includeCode: false);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var table in root.EnumerateObject())
            {
                if (!known.Contains(table.Name)) throw new PlayerArchiveException(true, $"table {table.Name} is not in this schema");
                if (!seen.Add(table.Name)) throw new PlayerArchiveException(false, $"table {table.Name} is named twice");
                var columns = await ColumnNamesAsync(s, table.Name, table.Value);
                var owner = table.Name == "players" ? new[] { "sub", "username" } : ["sub"];
                var sql = $"INSERT INTO {Quote(table.Name)} ({string.Join(", ", owner.Concat(columns).Select(Quote))}) VALUES (" +
                          string.Join(", ", Enumerable.Range(0, owner.Length + columns.Count).Select(i => "@p" + i)) + ")";
                foreach (var row in RowsOf(table.Value).EnumerateArray())
                {
                    if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != columns.Count)
                        throw new PlayerArchiveException(false, $"a row of {table.Name} does not fit its columns");
                    var args = new List<(string, object?)> { ("@p0", sub) };
                    if (owner.Length == 2) args.Add(("@p1", username));
                    args.AddRange(row.EnumerateArray().Select((v, i) => ("@p" + (owner.Length + i), Value(v))));
                    await s.ExecuteAsync(sql, [.. args]);
                }
            }
        }
    }

    /// <summary>Removes every row of the player, the transfer code included, and marks the identity as moved on.</summary>
    public async Task EndAsync(DbSession s, string sub, long now)
    {
        foreach (var table in await TablesAsync(s, includeCode: true))
            await s.ExecuteAsync($"DELETE FROM {Quote(table)} WHERE sub = @sub", ("@sub", sub));
        await transfers.MarkMovedAsync(s, sub, now);
    }

    async Task<List<string>> TablesAsync(DbSession s, bool includeCode) =>
        ["players", .. (await transfers.PlayerTablesAsync(s)).Where(t => includeCode || t != StaysBehind)];

    Task<List<string>> ColumnsAsync(DbSession s, string table) => s.ListAsync(db.Kind == "postgresql"
            ? "SELECT column_name FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @t ORDER BY ordinal_position"
            : "SELECT name FROM pragma_table_info(@t) ORDER BY cid",
        r => r.GetString(0), ("@t", table));

    async Task<List<string>> ColumnNamesAsync(DbSession s, string table, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("columns", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new PlayerArchiveException(false, $"{table} lists no columns");
        var known = await ColumnsAsync(s, table);
        var columns = new List<string>();
        foreach (var c in list.EnumerateArray())
        {
            var name = c.ValueKind == JsonValueKind.String ? c.GetString()!
                : throw new PlayerArchiveException(false, $"a column name of {table} is no text");
            if (!known.Contains(name) || Replaced(table, name)) throw new PlayerArchiveException(true,
                $"column {table}.{name} is not in this schema");
            if (columns.Contains(name)) throw new PlayerArchiveException(false, $"column {table}.{name} is named twice");
            columns.Add(name);
        }
        return columns;
    }

    static JsonElement RowsOf(JsonElement entry) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("rows", out var rows) && rows.ValueKind == JsonValueKind.Array
            ? rows
            : throw new PlayerArchiveException(false, "a table holds no row list");

    // The owner's columns are the receiving backend's own.
    static bool Replaced(string table, string column) => column == "sub" || (table == "players" && column == "username");

    static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";

    static object[] Values(DbDataReader r, int count)
    {
        var values = new object[count];
        for (var i = 0; i < count; i++) values[i] = r.GetValue(i);
        return values;
    }

    static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case DBNull: json.WriteNullValue(); break;
            case string text: json.WriteStringValue(text); break;
            case long or int or short: json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case double d: json.WriteNumberValue(d); break;
            case bool b: json.WriteBooleanValue(b); break;
            default: throw new NotSupportedException($"values of type {value.GetType().Name} are not archived");
        }
    }

    static object? Value(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number when v.TryGetInt64(out var n) => n,
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PlayerArchiveException(false, "a value is neither text, a number, true, false nor null"),
    };
}
