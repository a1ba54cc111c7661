using Npgsql;

/// <summary>
/// CPU time of the PostgreSQL backends that serve one database, read from /proc: backends of other databases on the same
/// server (other users' work) are left out, and so are the server's shared processes (WAL writer, checkpointer).
/// Without a connection string (SQLite) or /proc every figure is zero.
/// </summary>
sealed class DatabaseCpu(string? connectionString)
{
    /// <summary>Ticks (1/100 s) used so far by each backend of the database.</summary>
    public async Task<Dictionary<int, long>> SampleAsync()
    {
        var ticks = new Dictionary<int, long>();
        if (connectionString is null || !Directory.Exists("/proc")) return ticks;
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT pid FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()", c);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            var pid = r.GetInt32(0);
            if (Ticks(pid) is { } t) ticks[pid] = t;
        }
        return ticks;
    }

    /// <summary>Cores used between two samples; a backend that started in between counts from zero.</summary>
    public static double Cores(Dictionary<int, long> before, Dictionary<int, long> after, double seconds) =>
        after.Sum(kv => kv.Value - before.GetValueOrDefault(kv.Key)) / 100.0 / seconds;

    static long? Ticks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // Fields after the command: state is field 3, utime and stime are fields 14 and 15.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11]) + long.Parse(fields[12]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }
}
