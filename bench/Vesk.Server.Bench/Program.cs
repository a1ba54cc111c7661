using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vesk.Server.Hosting;
using Vesk.Server.Pool;

// Loopback load tool: starts the backend on 127.0.0.1 (in this process, or with --external as a server process of its
// own so that the client does not share its cores), registers players, and drives each scenario with a fixed number
// of concurrent players until a request count or a time limit is reached. Usage:
//   dotnet run -c Release --project bench/Vesk.Server.Bench -- [--external] [--postgres "<connection string>"]
//       [--players 64] [--seconds 10] [--max 500000] [--set Key=Value]... [--only "/rps/play/"]
// (--only runs the baseline and the scenarios whose name contains the text; with --external, --server <path to Vesk.Server.dll>
// runs another build of the server under the same driver, for a comparison.) Scale-out on one PostgreSQL database:
//   ... -- --postgres "<connection string>" --instances 3 [--cores-per-instance 2] [--driver-cores 4] [--players 64]
if (args is [BareServer.Flag, var bareUrl])
{
    await BareServer.RunAsync(bareUrl);
    return;
}
var options = Args.Parse(args);
var data = Path.Combine(Path.GetTempPath(), "vesk-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);

// Bench rules: matches cost no life and draws one GP, so that a player can keep playing for the whole run.
var rules = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "rules.json")))!;
rules["lives"]!["matchCost"] = 0;
rules["gacha"]!["singleCost"] = 1;
rules["newPlayer"]!["gp"] = 99999;
File.WriteAllText(Path.Combine(data, "rules.json"), rules.ToJsonString());

// On PostgreSQL each run has a schema of its own, dropped at the end, so that runs do not pile players into one table.
var postgres = options.Postgres is null ? null : await BenchSchema.CreateAsync(options.Postgres);

var settings = new Dictionary<string, string?>
{
    ["Vesk:Game:RulesFile"] = Path.Combine(data, "rules.json"),
    ["Vesk:Pool:RequestsPerClientPerMinute"] = "1000000",
    ["ConnectionStrings:Game"] = postgres?.ConnectionString ?? "",
};
foreach (var (key, value) in options.Settings) settings[key] = value;
if (options.Postgres is not null) settings["Vesk:Game:TimeZone"] = "Asia/Tokyo";
if (options.Instances > 0)
{
    if (postgres is null) throw new ArgumentException("--instances needs --postgres: the instances share one database");
    await ScaleOut.RunAsync(options, data, settings, new DatabaseCpu(options.Postgres));
    try { Directory.Delete(data, true); } catch (IOException) { }
    await postgres.DropAsync();
    return;
}
var backend = options.External
    ? await ServerUnderTest.StartProcessAsync(data, settings, serverDll: options.ServerDll)
    : await ServerUnderTest.StartInProcessAsync(data, settings);
Console.WriteLine($"# backend on {backend.BaseAddress} ({(options.External ? "own process" : "this process")}) " +
    $"storage={(options.Postgres is null ? "sqlite" : "postgresql")} players={options.Players} limit={options.Seconds}s/{options.Max} requests, " +
    $"{Environment.ProcessorCount} cores");

using var client = new LoadClient(options.Players * 2);
const string Indispensable = LoadClient.Indispensable;
Uri Api(string path) => LoadClient.Api(backend, path);
var players = await client.RegisterAsync(backend, options.Players);

var results = new List<(string Name, Scenario.Result R)>();
var databaseCpu = new DatabaseCpu(options.Postgres);
async Task<(Scenario.Result R, double Cores)?> Run(string name, Func<int, Func<Task<double?>>> makeWorker, ServerUnderTest? on = null)
{
    var server = on ?? backend;
    if (options.Only is { } only && results.Count > 0 && on is null && !name.Contains(only, StringComparison.Ordinal)) return null;
    await Scenario.RunAsync(makeWorker, options.Players, TimeSpan.FromSeconds(1), options.Max); // warm-up
    Scenario.SideCalls = 0;
    var cpuBefore = server.CpuSeconds();
    var dbCpuBefore = await databaseCpu.SampleAsync();
    var r = await Scenario.RunAsync(makeWorker, options.Players, TimeSpan.FromSeconds(options.Seconds), options.Max);
    var cores = (server.CpuSeconds() - cpuBefore) / r.Seconds;
    var dbCores = DatabaseCpu.Cores(dbCpuBefore, await databaseCpu.SampleAsync(), r.Seconds);
    if (on is null) results.Add((name, r));
    Console.WriteLine($"{name,-22} {r.Count,9} req {r.PerSecond,10:F0} req/s  p50 {r.P50,7:F2}  p99 {r.P99,7:F2}  p999 {r.P999,7:F2} ms  " +
        $"{cores,5:F1} cores {(options.External ? "(server)" : "(server+client)")} {r.PerSecond / Math.Max(cores, 0.01),7:F0} req/s per core" +
        (options.Postgres is null ? ""
            : $"  {dbCores,4:F1} cores (database backends) {(cores + dbCores) * 1e6 / Math.Max(r.PerSecond, 1),6:F0} µs CPU per req") +
        $"  errors {r.Errors}" +
        (Scenario.ErrorCodes.IsEmpty ? "" : " (codes " + string.Join(", ", Scenario.ErrorCodes.Select(kv => kv.Key + "×" + kv.Value)) + ")"));
    Scenario.ErrorCodes.Clear();
    return (r, cores);
}

// The same trivial request against a bare ASP.NET endpoint, in a process like the server's: the framework's own cost.
async Task RunBare(double statusCores)
{
    var status = results[0];
    await using var bare = await ServerUnderTest.StartBareAsync(options.External, null);
    var baseline = await Run("bare ASP.NET endpoint", _ => client.Status(new Uri(bare.BaseAddress, "api/status/check/")), bare);
    if (baseline is { } b && statusCores > 0 && b.Cores > 0)
        Console.WriteLine($"#   /status/check/ per core ÷ bare endpoint per core: {status.R.PerSecond / statusCores / (b.R.PerSecond / b.Cores):F2}");
}

var statusCpu = (await Run("baseline /status/check/", _ => client.Status(Api("/status/check/"))))!.Value.Cores;
await RunBare(statusCpu);
await Run("/user/login/", i => () => LoadClient.Timed(() => client.Post(Api("/user/login/"), "{" + Indispensable + "}", players[i].Token)));

// The writer's own time per write, in process only (the counters run on through the warm-up).
var inProcessDb = backend.Services?.GetRequiredService<Vesk.Server.Storage.GameDatabase>();
var writerBefore = (Writes: inProcessDb?.BatchedWrites ?? 0, Time: inProcessDb?.BatchTime ?? TimeSpan.Zero, Clock: Stopwatch.StartNew());

if (await Run("/rps/play/ (match loop)", i => client.Matches(backend, players[i], i)) is { } loop)
{
    // The server also answers the loop's creates and continues: per core, every match request counts.
    var all = (loop.R.Count + Scenario.SideCalls) / loop.R.Seconds;
    Console.WriteLine($"#   with /rps/create/ and /rps/continue/ in the same loop: {all:F0} match requests/s in all, " +
        $"{all / Math.Max(loop.Cores, 0.01):F0} per core " +
        $"({all / Math.Max(loop.Cores, 0.01) / (results[0].R.PerSecond / Math.Max(statusCpu, 0.01)):F2} of the status check's per core)");
}
if (inProcessDb is not null && inProcessDb.BatchTime > writerBefore.Time)
{
    var (writes, time) = (inProcessDb.BatchedWrites - writerBefore.Writes, inProcessDb.BatchTime - writerBefore.Time);
    Console.WriteLine(
        $"#   the writer thread ran batches {time / writerBefore.Clock.Elapsed:P0} of the time, {time.TotalMicroseconds / writes:F1} µs a write");
}

var gachaId = await client.OpenGachaAsync(backend, players[0]);
await Run("/gacha/rot/", i => client.Draws(backend, players[i], gachaId));

var baseline = results[0].R.PerSecond;
Console.WriteLine("# throughput as a share of the baseline of the same run:");
foreach (var (name, r) in results.Skip(1)) Console.WriteLine($"#   {name,-22} {r.PerSecond / baseline:P0}");
if (backend.Services is null)
{
    Console.WriteLine("# token, password and store figures: in-process runs only");
    await backend.DisposeAsync();
    try { Directory.Delete(data, true); } catch (IOException) { }
    if (postgres is not null) await postgres.DropAsync();
    return;
}

// Token verification alone, one thread.
var verifier = backend.Services.GetRequiredService<TokenVerifier>();
for (var i = 0; i < 2000; i++) await verifier.CheckAsync(players[i % players.Length].Token);
var sw = Stopwatch.StartNew();
const int verifications = 20000;
for (var i = 0; i < verifications; i++) await verifier.CheckAsync(players[i % players.Length].Token);
var full = sw.Elapsed.TotalMicroseconds / verifications;
sw.Restart();
for (var i = 0; i < verifications; i++) await verifier.VerifyAsync(players[i % players.Length].Token);
Console.WriteLine($"# token verification, one thread: full check (RS256 signature + claims) {full:F1} µs; a token seen before " +
    $"{sw.Elapsed.TotalMicroseconds / verifications:F2} µs");

// The password hash of sign-up and log-in at the configured cost, one thread.
var hasher = backend.Services.GetRequiredService<PasswordHasher>();
var phc = hasher.Hash("warm-up-password");
sw.Restart();
for (var i = 0; i < 10; i++) PasswordHasher.Verify("warm-up-password", phc);
Console.WriteLine($"# password check (Argon2id {phc.Split('$')[3]}): {sw.Elapsed.TotalMilliseconds / 10:F1} ms");

// A refused log-in should not tell an unknown name from a wrong password by its time (each try from an address of its own,
// so that no lockout answers early).
var pool = backend.Services.GetRequiredService<UserPool>();
async Task<double> RefusedLogInMs(Func<int, string> user)
{
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < 10; i++)
    {
        var name = user(i);
        try
        {
            await pool.InitiateAuthAsync(backend.ClientId, name, "not-the-password",
                AppClients.SecretHash(backend.ClientId, backend.ClientSecret, name), "bench-" + i + "-" + name, default);
        }
        catch (PoolException)
        {
        }
    }
    return watch.Elapsed.TotalMilliseconds / 10;
}
await RefusedLogInMs(i => "warm-up-" + i);
// Alternated rounds, so that a change in the machine's load meanwhile falls on both alike.
double unknownMs = 0, wrongMs = 0;
for (var round = 0; round < 3; round++)
{
    unknownMs += await RefusedLogInMs(i => $"nobody-{round}-{i}") / 3;
    wrongMs += await RefusedLogInMs(i => players[(round * 10 + i) % players.Length].User) / 3;
}
Console.WriteLine($"# refused log-in: unknown user {unknownMs:F1} ms, wrong password {wrongMs:F1} ms ({unknownMs / wrongMs:P0})");

// The store alone: one match bout's transaction (read the match, write it back), one thread, no HTTP.
var db = backend.Services.GetRequiredService<Vesk.Server.Storage.GameDatabase>();
var store = backend.Services.GetRequiredService<Vesk.Server.Storage.PlayerStore>();
var subs = new List<string>();
await using (var s = await db.BeginAsync(false, default))
    subs.AddRange(await s.ListAsync("SELECT sub FROM players", r => r.GetString(0)));
async Task BoutTransaction(int i)
{
    await using var s = await db.BeginAsync(true, default);
    await store.LockAsync(s, subs[i % subs.Count]);
    var m = (await store.GetRpsAsync(s, subs[i % subs.Count]))!;
    m.UpdatedAt++;
    await store.SaveRpsAsync(s, m);
    await s.CommitAsync();
}
for (var i = 0; i < 2000; i++) await BoutTransaction(i);
sw.Restart();
const int transactions = 20000;
for (var i = 0; i < transactions; i++) await BoutTransaction(i);
Console.WriteLine($"# store alone, one thread: {sw.Elapsed.TotalMicroseconds / transactions:F1} µs per bout transaction " +
    $"({transactions / sw.Elapsed.TotalSeconds:F0} per second)");

var raw = await RawCommitLoop(db);
Console.WriteLine($"# store alone, one thread, the raw single-row commit loop: {raw:F0} commits per second");
if (db.Batches > 0)
    Console.WriteLine($"# group commit: {db.BatchedWrites} writes in {db.Batches} commits ({(double)db.BatchedWrites / db.Batches:F1} per commit), " +
        $"{db.SideBySideWrites} of them side by side");

// The same bout through the batched writes, one closed loop per player and no HTTP: what the store itself carries.
var boutsDone = 0L;
var boutClock = Stopwatch.StartNew();
await Task.WhenAll(subs.Select(sub => Task.Run(async () =>
{
    while (boutClock.Elapsed < TimeSpan.FromSeconds(2))
    {
        await db.InTransactionAsync(true, async s =>
        {
            await store.LockAsync(s, sub);
            var m = (await store.GetRpsAsync(s, sub))!;
            m.UpdatedAt++;
            await store.SaveRpsAsync(s, m);
            await s.CommitAsync();
            return true;
        }, default);
        Interlocked.Increment(ref boutsDone);
    }
})));
var bouts = boutsDone / boutClock.Elapsed.TotalSeconds;
Console.WriteLine(
    $"# store alone, {subs.Count} players through the batched writes: {bouts:F0} bout writes per second ({bouts / raw:P0} of the raw loop)");
await backend.DisposeAsync();
try { Directory.Delete(data, true); } catch (IOException) { }
if (postgres is not null) await postgres.DropAsync();

// One row updated and committed per transaction on one thread: the store's own commit rate, the ceiling for writes.
static async Task<double> RawCommitLoop(Vesk.Server.Storage.GameDatabase db)
{
    await using (var s = await db.BeginAsync(true, default))
    {
        await s.ExecuteAsync("CREATE TABLE IF NOT EXISTS bench_counter (id INTEGER PRIMARY KEY, n BIGINT NOT NULL)");
        await s.ExecuteAsync("INSERT INTO bench_counter (id, n) VALUES (1, 0) ON CONFLICT (id) DO NOTHING");
        await s.CommitAsync();
    }
    var sw = Stopwatch.StartNew();
    var n = 0;
    while (sw.Elapsed < TimeSpan.FromSeconds(2))
    {
        await using var s = await db.BeginAsync(true, default);
        await s.ExecuteAsync("UPDATE bench_counter SET n = n + 1 WHERE id = 1");
        await s.CommitAsync();
        n++;
    }
    return n / sw.Elapsed.TotalSeconds;
}

sealed class BenchSchema(string admin, string name)
{
    public string ConnectionString { get; } = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = name }.ToString();

    public static async Task<BenchSchema> CreateAsync(string connectionString)
    {
        var name = "bench_" + Guid.NewGuid().ToString("N");
        var schema = new BenchSchema(connectionString, name);
        await schema.RunAsync("CREATE SCHEMA " + name);
        return schema;
    }

    public Task DropAsync() => RunAsync($"DROP SCHEMA {name} CASCADE");

    async Task RunAsync(string sql)
    {
        await using var c = new Npgsql.NpgsqlConnection(admin);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}

sealed record Args(string? Postgres, int Players, int Seconds, long Max, bool External, string? Only, Dictionary<string, string?> Settings,
    int Instances, int CoresPerInstance, int DriverCores, string? ServerDll)
{
    public static Args Parse(string[] a)
    {
        string? Value(string name) => Array.IndexOf(a, name) is var i and >= 0 && i + 1 < a.Length ? a[i + 1] : null;
        // Server settings to try, e.g. --set Vesk:Storage:WriteLanes=16 (repeatable).
        var settings = a.Select((x, i) => (x, i)).Where(p => p.x == "--set" && p.i + 1 < a.Length).Select(p => a[p.i + 1].Split('=', 2))
            .ToDictionary(kv => kv[0], kv => (string?)(kv.Length > 1 ? kv[1] : ""));
        return new Args(Value("--postgres"), int.Parse(Value("--players") ?? "64"), int.Parse(Value("--seconds") ?? "10"),
            long.Parse(Value("--max") ?? "2000000"), a.Contains("--external"), Value("--only"), settings,
            int.Parse(Value("--instances") ?? "0"), int.Parse(Value("--cores-per-instance") ?? "2"), int.Parse(Value("--driver-cores") ?? "4"),
            Value("--server"));
    }
}
