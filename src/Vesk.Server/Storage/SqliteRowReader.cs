/*
 * Presents one prepared SQLite statement as a forward-only DbDataReader. Read and HasRows advance
 * it through Step, which records in onRow whether a row is there; value getters pass through
 * Checked, which refuses access unless Read has delivered a row. Rows are not buffered, so values
 * must be taken before the next Read. Closing sets a flag and leaves the statement alone:
 * resetting it is up to the code that supplied it.
 */
using System.Collections;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vesk.Server.Storage;

/// <summary>
/// The rows of one prepared statement, read as it steps; valid until the statement is reset. Values come as SQLite keeps
/// them: integers as <see cref="long"/>, reals as <see cref="double"/>, text as <see cref="string"/>, blobs as bytes.
/// </summary>
sealed class SqliteRowReader(sqlite3 db, sqlite3_stmt stmt) : DbDataReader
{
    /// <summary>
    /// peeked means HasRows has fetched the first row but Read has not delivered it yet; hasRows
    /// keeps the outcome of the first step.
    /// </summary>
    bool started, onRow, hasRows, peeked, closed;
    /// <summary>
    /// -1 means the count has not been asked of SQLite yet.
    /// </summary>
    int fieldCount = -1;

    /// <summary>
    /// SQLite keeps the message and extended code of the connection's latest call, so build this
    /// before calling into db again.
    /// </summary>
    internal static SqliteException Error(int rc, sqlite3 db) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? "SQLite error " + rc, rc, raw.sqlite3_extended_errcode(db));

    /// <summary>
    /// onRow is cleared before an error is thrown, so getters refuse access and a later Read
    /// returns false instead of stepping again.
    /// </summary>
    bool Step()
    {
        var rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW) return onRow = true;
        if (rc == raw.SQLITE_DONE) return onRow = false;
        onRow = false;
        throw Error(rc, db);
    }

    public override bool Read()
    {
        if (closed) throw new InvalidOperationException("the reader is closed");
        if (!started)
        {
            started = true;
            return hasRows = Step();
        }
        // HasRows has already stepped to the first row; stepping again here would skip it.
        if (peeked)
        {
            peeked = false;
            return onRow;
        }
        // The onRow test matters after the last row: stepping a finished statement would run it
        // again from the start.
        return onRow && Step();
    }

    public override bool HasRows
    {
        get
        {
            // Steps at most once, ahead of the first Read; later calls return the remembered
            // answer, even after Close.
            if (!started && !closed)
            {
                started = peeked = true;
                hasRows = Step();
            }
            return hasRows;
        }
    }

    public override bool NextResult() => false;
    public override void Close() => closed = true;
    public override bool IsClosed => closed;
    public override int Depth => 0;
    public override int RecordsAffected => -1;
    public override int FieldCount => fieldCount >= 0 ? fieldCount : fieldCount = raw.sqlite3_column_count(stmt);

    int Column(int ordinal) => raw.sqlite3_column_type(stmt, Checked(ordinal));

    /// <summary>Checks that the column holds a value; reading NULL as a number or a text is a fault of the query.</summary>
    int Present(int ordinal) =>
        Column(ordinal) == raw.SQLITE_NULL ? throw NullColumn(ordinal) : ordinal;

    InvalidCastException NullColumn(int ordinal) => new($"column {GetName(ordinal)} is NULL");

    int Checked(int ordinal)
    {
        // A peeked row counts as no row until Read hands it over.
        if (closed || !onRow || peeked) throw new InvalidOperationException("no current row");
        // The unsigned cast lets one comparison reject negatives too: -1 becomes 4294967295.
        return (uint)ordinal < (uint)FieldCount ? ordinal : throw new IndexOutOfRangeException($"no column {ordinal}");
    }

    public override bool IsDBNull(int ordinal) => Column(ordinal) == raw.SQLITE_NULL;

    // NULL reads as 0 or as no text, so only then is the column's type asked for: one call into SQLite per value.
    public override long GetInt64(int ordinal)
    {
        var v = raw.sqlite3_column_int64(stmt, Checked(ordinal));
        return v == 0 && raw.sqlite3_column_type(stmt, ordinal) == raw.SQLITE_NULL ? throw NullColumn(ordinal) : v;
    }

    /// <summary>
    /// SQLite converts numbers to text here. A null string is an error only if the column is NULL;
    /// otherwise it reads as empty.
    /// </summary>
    public override string GetString(int ordinal) =>
        raw.sqlite3_column_text(stmt, Checked(ordinal)).utf8_to_string() ?? (IsDBNull(ordinal) ? throw NullColumn(ordinal) : "");

    /// <summary>
    /// checked makes a value out of range throw OverflowException instead of wrapping, e.g.
    /// 2147483648 here or 256 in GetByte.
    /// </summary>
    public override int GetInt32(int ordinal) => checked((int)GetInt64(ordinal));
    public override short GetInt16(int ordinal) => checked((short)GetInt64(ordinal));
    public override byte GetByte(int ordinal) => checked((byte)GetInt64(ordinal));
    public override bool GetBoolean(int ordinal) => GetInt64(ordinal) != 0;
    /// <summary>
    /// Present has to come first, because SQLite would return NULL as 0.0.
    /// </summary>
    public override double GetDouble(int ordinal) => raw.sqlite3_column_double(stmt, Present(ordinal));
    public override float GetFloat(int ordinal) => (float)GetDouble(ordinal);

    /// <summary>
    /// Text is parsed with the invariant culture, so "1.5E3" gives 1500 whatever the server's
    /// locale; NULL falls to the last case, where GetString throws.
    /// </summary>
    public override decimal GetDecimal(int ordinal) => Column(ordinal) switch
    {
        raw.SQLITE_INTEGER => GetInt64(ordinal),
        raw.SQLITE_FLOAT => (decimal)GetDouble(ordinal),
        _ => decimal.Parse(GetString(ordinal), NumberStyles.Number | NumberStyles.AllowExponent, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A blob must be exactly 16 bytes, or the Guid constructor throws.
    /// </summary>
    public override Guid GetGuid(int ordinal) => Column(ordinal) == raw.SQLITE_BLOB
        ? new Guid(raw.sqlite3_column_blob(stmt, ordinal))
        : Guid.Parse(GetString(ordinal));

    public override char GetChar(int ordinal) => GetString(ordinal) is [var c] ? c
        : throw new InvalidCastException($"column {GetName(ordinal)} is not one character");

    public override DateTime GetDateTime(int ordinal) =>
        throw new NotSupportedException("the store keeps times as integer milliseconds, read them with GetInt64");

    /// <summary>
    /// A null buffer asks for the total length. Otherwise the copy is cut to what remains: offset 8
    /// and length 4 on a 10-byte blob copy 2 bytes.
    /// </summary>
    public override long GetBytes(int ordinal, long dataOffset, byte[]? buffer, int bufferOffset, int length)
    {
        var blob = raw.sqlite3_column_blob(stmt, Present(ordinal)).ToArray();
        if (buffer is null) return blob.Length;
        var n = (int)Math.Max(0, Math.Min(length, blob.Length - dataOffset));
        Array.Copy(blob, dataOffset, buffer, bufferOffset, n);
        return n;
    }

    /// <summary>
    /// Offsets and lengths count UTF-16 chars, not the UTF-8 bytes SQLite stores.
    /// </summary>
    public override long GetChars(int ordinal, long dataOffset, char[]? buffer, int bufferOffset, int length)
    {
        var text = GetString(ordinal);
        if (buffer is null) return text.Length;
        var n = (int)Math.Max(0, Math.Min(length, text.Length - dataOffset));
        text.CopyTo((int)dataOffset, buffer, bufferOffset, n);
        return n;
    }

    /// <summary>
    /// Column has already checked the row and ordinal, so the raw calls need no further check. NULL
    /// comes back as DBNull.Value, not null.
    /// </summary>
    public override object GetValue(int ordinal) => Column(ordinal) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, ordinal),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, ordinal),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(stmt, ordinal).utf8_to_string() ?? "",
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, ordinal).ToArray(),
        _ => DBNull.Value,
    };

    public override int GetValues(object[] values)
    {
        var n = Math.Min(values.Length, FieldCount);
        for (var i = 0; i < n; i++) values[i] = GetValue(i);
        return n;
    }

    public override object this[int ordinal] => GetValue(ordinal);
    public override object this[string name] => GetValue(GetOrdinal(name));

    public override string GetName(int ordinal) => raw.sqlite3_column_name(stmt, ordinal).utf8_to_string() ?? "";

    /// <summary>
    /// An exact match wins over one that ignores case: with columns "ID" and "id", asking for "id"
    /// gives 1, not 0.
    /// </summary>
    public override int GetOrdinal(string name)
    {
        for (var i = 0; i < FieldCount; i++)
            if (GetName(i) == name) return i;
        for (var i = 0; i < FieldCount; i++)
            if (string.Equals(GetName(i), name, StringComparison.OrdinalIgnoreCase)) return i;
        throw new IndexOutOfRangeException($"no column {name}");
    }

    /// <summary>
    /// A computed column has no declared type; the fallback looks at the value and so needs a
    /// current row.
    /// </summary>
    public override string GetDataTypeName(int ordinal) =>
        raw.sqlite3_column_decltype(stmt, ordinal).utf8_to_string() is { Length: > 0 } declared ? declared : GetFieldType(ordinal).Name;

    /// <summary>
    /// SQLite types values, not columns, so the answer can change from row to row; NULL reports
    /// string, like text.
    /// </summary>
    public override Type GetFieldType(int ordinal) => Column(ordinal) switch
    {
        raw.SQLITE_INTEGER => typeof(long),
        raw.SQLITE_FLOAT => typeof(double),
        raw.SQLITE_BLOB => typeof(byte[]),
        _ => typeof(string),
    };

    /// <summary>
    /// Enumerating moves this same reader forward and leaves it open at the end.
    /// </summary>
    public override IEnumerator GetEnumerator() => new DbEnumerator(this, closeReader: false);
}
