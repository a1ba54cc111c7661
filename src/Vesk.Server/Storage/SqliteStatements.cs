using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vesk.Server.Storage;

/// <summary>
/// The statements of one SQLite connection, each prepared once and kept for the connection's life. Values are bound by
/// position (found once per statement from the names the caller uses) and rows are read straight from the statement:
/// the provider's commands look every parameter up by name on each run, which cost a write more than its SQL did.
/// Used by one thread at a time, like the connection.
/// </summary>
sealed class SqliteStatements(SqliteConnection connection) : IDisposable
{
    sealed class Prepared(sqlite3_stmt[] statements)
    {
        public sqlite3_stmt[] Statements { get; } = statements;
        /// <summary>The argument names <see cref="Positions"/> were found for; null before the first run.</summary>
        public string[]? Names { get; set; }
        /// <summary>Per statement and argument: the parameter's position, 0 where the statement does not name it.</summary>
        public int[][] Positions { get; set; } = [];
    }

    // SQL texts are mostly literals, so the same string object comes back each time: found by reference first, by text otherwise.
    readonly Dictionary<string, Prepared> byReference = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Prepared> byText = new(StringComparer.Ordinal);

    sqlite3 Db => connection.Handle ?? throw new InvalidOperationException("the connection is closed");

    /// <summary>Runs every statement of <paramref name="sql"/> to its end; the rows they changed, or -1 when none writes.</summary>
    public int Execute(string sql, (string Name, object? Value)[] args)
    {
        var p = Bound(sql, args);
        var changed = -1;
        try
        {
            foreach (var stmt in p.Statements) changed = Combine(changed, RunToEnd(stmt));
        }
        finally
        {
            Reset(p);
        }
        return changed;
    }

    /// <summary>Runs <paramref name="sql"/> and hands the rows of its last statement
    /// to <paramref name="read"/> (earlier ones run to their end).</summary>
    public T Read<TState, T>(string sql, (string Name, object? Value)[] args, TState state, Func<DbDataReader, TState, T> read)
    {
        var p = Bound(sql, args);
        var reader = new SqliteRowReader(Db, p.Statements[^1]);
        try
        {
            for (var i = 0; i < p.Statements.Length - 1; i++) RunToEnd(p.Statements[i]);
            return read(reader, state);
        }
        finally
        {
            reader.Close();
            Reset(p);
        }
    }

    static int Combine(int changed, int more) => more < 0 ? changed : Math.Max(changed, 0) + more;

    int RunToEnd(sqlite3_stmt stmt)
    {
        var db = Db;
        var before = raw.sqlite3_total_changes(db);
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
        if (rc != raw.SQLITE_DONE) throw SqliteRowReader.Error(rc, db);
        return raw.sqlite3_stmt_readonly(stmt) != 0 ? -1 : raw.sqlite3_total_changes(db) - before;
    }

    static void Reset(Prepared p)
    {
        // The outcome of the last step was already reported; resetting only ends the run.
        foreach (var stmt in p.Statements) raw.sqlite3_reset(stmt);
    }

    Prepared Bound(string sql, (string Name, object? Value)[] args)
    {
        var p = Find(sql);
        if (p.Names is null || !SameNames(p.Names, args)) Locate(p, args);
        for (var s = 0; s < p.Statements.Length; s++)
        {
            var stmt = p.Statements[s];
            var positions = p.Positions[s];
            for (var i = 0; i < args.Length; i++)
                if (positions[i] > 0) Bind(stmt, positions[i], args[i].Value);
        }
        return p;
    }

    Prepared Find(string sql)
    {
        if (byReference.TryGetValue(sql, out var p)) return p;
        if (byText.TryGetValue(sql, out p)) return p;
        p = new Prepared(Prepare(sql));
        byText[sql] = p;
        if (ReferenceEquals(string.IsInterned(sql), sql)) byReference[sql] = p;
        return p;
    }

    sqlite3_stmt[] Prepare(string sql)
    {
        var db = Db;
        var statements = new List<sqlite3_stmt>();
        try
        {
            var rest = sql;
            while (rest.AsSpan().Trim().Length > 0)
            {
                var rc = raw.sqlite3_prepare_v3(db, rest, raw.SQLITE_PREPARE_PERSISTENT, out var stmt, out var tail);
                if (rc != raw.SQLITE_OK)
                {
                    stmt?.Dispose();
                    throw SqliteRowReader.Error(rc, db);
                }
                // Nothing but comments was left.
                if (stmt is null || stmt.IsInvalid) break;
                statements.Add(stmt);
                rest = tail ?? "";
            }
        }
        catch
        {
            foreach (var s in statements) s.Dispose();
            throw;
        }
        if (statements.Count == 0) throw new InvalidOperationException("the command text holds no statement");
        return statements.ToArray();
    }

    static bool SameNames(string[] names, (string Name, object? Value)[] args)
    {
        if (names.Length != args.Length) return false;
        for (var i = 0; i < names.Length; i++)
            if (!ReferenceEquals(names[i], args[i].Name) && names[i] != args[i].Name) return false;
        return true;
    }

    /// <summary>Finds each argument's position in each statement; every parameter a statement names needs a value.</summary>
    static void Locate(Prepared p, (string Name, object? Value)[] args)
    {
        var positions = new int[p.Statements.Length][];
        for (var s = 0; s < p.Statements.Length; s++)
        {
            var stmt = p.Statements[s];
            var found = new bool[raw.sqlite3_bind_parameter_count(stmt) + 1];
            positions[s] = new int[args.Length];
            for (var i = 0; i < args.Length; i++)
            {
                var position = PositionOf(stmt, args[i].Name);
                positions[s][i] = position;
                if (position > 0) found[position] = true;
            }
            for (var position = 1; position < found.Length; position++)
                if (!found[position])
                    throw new InvalidOperationException(
                        $"no value given for parameter {raw.sqlite3_bind_parameter_name(stmt, position).utf8_to_string()}");
        }
        p.Positions = positions;
        p.Names = args.Select(a => a.Name).ToArray();
    }

    static int PositionOf(sqlite3_stmt stmt, string name)
    {
        var position = raw.sqlite3_bind_parameter_index(stmt, name);
        if (position > 0 || name.Length == 0 || name[0] is '@' or ':' or '$') return position;
        foreach (var prefix in (ReadOnlySpan<char>)['@', ':', '$'])
            if ((position = raw.sqlite3_bind_parameter_index(stmt, prefix + name)) > 0) return position;
        return 0;
    }

    static void Bind(sqlite3_stmt stmt, int position, object? value)
    {
        var rc = value switch
        {
            null or DBNull => raw.sqlite3_bind_null(stmt, position),
            // An empty span has no address, which would bind NULL.
            string { Length: 0 } => raw.sqlite3_bind_text(stmt, position, ""),
            string s => raw.sqlite3_bind_text16(stmt, position, s.AsSpan()),
            int n => raw.sqlite3_bind_int64(stmt, position, n),
            long n => raw.sqlite3_bind_int64(stmt, position, n),
            bool b => raw.sqlite3_bind_int64(stmt, position, b ? 1 : 0),
            short or byte or sbyte or ushort or uint => raw.sqlite3_bind_int64(stmt, position, Convert.ToInt64(value)),
            ulong n => raw.sqlite3_bind_int64(stmt, position, checked((long)n)),
            double d => raw.sqlite3_bind_double(stmt, position, d),
            float f => raw.sqlite3_bind_double(stmt, position, f),
            byte[] { Length: 0 } => raw.sqlite3_bind_zeroblob(stmt, position, 0),
            byte[] bytes => raw.sqlite3_bind_blob(stmt, position, bytes),
            _ => throw new NotSupportedException($"values of type {value.GetType().Name} are not stored"),
        };
        if (rc != raw.SQLITE_OK) throw new InvalidOperationException($"binding parameter {position} failed ({rc})");
    }

    public void Dispose()
    {
        foreach (var p in byText.Values)
            foreach (var stmt in p.Statements) stmt.Dispose();
        byText.Clear();
        byReference.Clear();
    }
}
