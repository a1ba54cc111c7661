using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Vesk.Server.Hosting;
using Vesk.Server.Storage;

namespace Vesk.Server.Tests;

/// <summary>Migration files are run as the database parses them, and each version once.</summary>
public sealed class MigrationTests
{
    // A trigger body, a ';' and a '--' inside a string, comments at the ends of lines and around statements.
    const string Tricky = """
        -- notes table
        CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT NOT NULL); -- one row a note
        CREATE TABLE note_count (n INTEGER NOT NULL);
        INSERT INTO note_count (n) VALUES (0);
        /* the text holds the separators the runner must leave alone */
        INSERT INTO notes (id, body) VALUES (1, 'a; b -- not a comment');
        """;

    const string SqliteTrigger = """
        CREATE TRIGGER count_notes AFTER INSERT ON notes
        BEGIN
            UPDATE note_count SET n = n + 1;
            UPDATE note_count SET n = n + 0;
        END;
        INSERT INTO notes (id, body) VALUES (2, 'x');
        """;

    const string PostgresTrigger = """
        CREATE FUNCTION count_notes() RETURNS trigger AS $$
        BEGIN
            UPDATE note_count SET n = n + 1;
            RETURN NEW;
        END;
        $$ LANGUAGE plpgsql;
        CREATE TRIGGER count_notes AFTER INSERT ON notes FOR EACH ROW EXECUTE FUNCTION count_notes();
        INSERT INTO notes (id, body) VALUES (2, 'x');
        """;

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task A_file_with_a_trigger_and_separators_inside_strings_runs_whole_and_only_once(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("vesk-migrate-").FullName;
        string? schema = null;
        try
        {
            string? pg = null;
            if (kind == StoreKind.Postgres)
            {
                Skip.If(string.IsNullOrWhiteSpace(TestBackend.PostgresConnection), "PostgreSQL tests skipped: set VESK_TEST_POSTGRES");
                schema = "m_" + Guid.NewGuid().ToString("N");
                await Admin($"CREATE SCHEMA {schema}");
                pg = new NpgsqlConnectionStringBuilder(TestBackend.PostgresConnection) { SearchPath = schema }.ToString();
            }
            var migrations = Directory.CreateDirectory(Path.Combine(folder, "migrations")).FullName;
            File.WriteAllText(Path.Combine(migrations, "001_notes.sql"), Tricky);
            File.WriteAllText(Path.Combine(migrations, "002_trigger.sql"), kind == StoreKind.Sqlite ? SqliteTrigger : PostgresTrigger);

            await using var db = GameDatabase.Create(pg, Path.Combine(folder, "vesk.db"), NullLogger.Instance,
                new StorageSettings { SnapshotMinutes = 0 });
            await db.MigrateAsync(migrations, NullLogger.Instance, default);
            await db.MigrateAsync(migrations, NullLogger.Instance, default);

            await using var s = await db.BeginAsync(false, default);
            Assert.Equal("a; b -- not a comment", await s.ScalarAsync<string>("SELECT body FROM notes WHERE id = 1"));
            Assert.Equal(2, await s.ScalarAsync<long>("SELECT COUNT(*) FROM notes"));
            Assert.Equal(1, await s.ScalarAsync<long>("SELECT n FROM note_count"));
            Assert.Equal(2, await s.ScalarAsync<long>("SELECT MAX(version) FROM schema_version"));
        }
        finally
        {
            if (schema is not null) await Admin($"DROP SCHEMA {schema} CASCADE");
            Directory.Delete(folder, true);
        }
    }

    static async Task Admin(string sql)
    {
        await using var c = new NpgsqlConnection(TestBackend.PostgresConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
