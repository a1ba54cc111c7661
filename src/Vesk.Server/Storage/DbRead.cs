using System.Data.Common;

namespace Vesk.Server.Storage;

/// <summary>
/// One read of several that a session sends in one round trip (<see cref="DbSession.ReadAllAsync"/>): its SQL, its
/// arguments and how a row is read. Its rows are there once the round trip has returned.
/// </summary>
public abstract class DbRead(string sql, (string Name, object? Value)[] args)
{
    public string Sql => sql;
    public (string Name, object? Value)[] Args => args;

    /// <summary>
    /// The statement writes and returns the rows it wrote (<c>INSERT … RETURNING</c>): it needs a writing session, and
    /// counts as the session's write once it returned a row.
    /// </summary>
    public bool Writes { get; init; }

    internal abstract bool Found { get; }

    internal abstract Task ReadAsync(DbDataReader reader);
    internal abstract void Read(SqliteStatements statements);
}

public sealed class DbRead<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args) : DbRead(sql, args)
{
    public List<T> Rows { get; private set; } = [];

    /// <summary>The first row, or the default when there is none.</summary>
    public T? First => Rows.Count > 0 ? Rows[0] : default;

    internal override bool Found => Rows.Count > 0;

    internal override async Task ReadAsync(DbDataReader reader)
    {
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(map(reader));
        Rows = rows;
    }

    internal override void Read(SqliteStatements statements) =>
        Rows = statements.Read(Sql, Args, map, static (r, map) =>
        {
            var rows = new List<T>();
            while (r.Read()) rows.Add(map(r));
            return rows;
        });
}
