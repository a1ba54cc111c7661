using System.Diagnostics;

/// <summary>
/// Scale-out on one PostgreSQL database: 1, 2, … N server processes, each pinned to cores of its own, driven from this
/// process pinned to the next cores; the database runs where the scheduler puts it (it is shared, so it is not pinned).
/// Each player keeps to one instance (player i to instance i mod n), as a balancer with sticky sessions would send it.
/// Prints req/s, p99, CPU per request (servers + database) and where the cores went, for each n.
/// </summary>
static class ScaleOut
{
    public static async Task RunAsync(Args options, string data, Dictionary<string, string?> settings, DatabaseCpu database)
    {
        var cores = Environment.ProcessorCount;
        var driverFrom = options.Instances * options.CoresPerInstance;
        if (driverFrom + options.DriverCores > cores)
            throw new ArgumentException($"{options.Instances} instances of {options.CoresPerInstance} cores and a driver of " +
                $"{options.DriverCores} need more than {cores} cores");
        var driverCpus = Range(driverFrom, options.DriverCores);
        Pin(Environment.ProcessId, driverCpus);
        // Every instance issues tokens under one issuer, as behind a balancer; few connections each, for a shared server.
        var shared = new Dictionary<string, string?>(settings)
        {
            ["Vesk:PublicBaseUrl"] = "http://127.0.0.1:5080/",
            ["Vesk:Storage:WriteLanes"] = settings.GetValueOrDefault("Vesk:Storage:WriteLanes") ?? "8",
            ["ConnectionStrings:Game"] = new Npgsql.NpgsqlConnectionStringBuilder(settings["ConnectionStrings:Game"]) { MaxPoolSize = 12 }.ToString(),
        };
        Console.WriteLine(
            $"# scale-out: up to {options.Instances} instances of {options.CoresPerInstance} cores (from core 0), driver on cores {driverCpus}, " +
            $"database unpinned, {options.Players} players, {options.Seconds} s a run, {cores} cores, {DateTime.UtcNow:HH:mm} UTC, load {Load()}");

        var instances = new List<ServerUnderTest>();
        using var client = new LoadClient(options.Players * 2);
        try
        {
            instances.Add(await StartAsync(data, shared, 0, options.CoresPerInstance));
            var players = await client.RegisterAsync(instances[0], options.Players);
            var gachaId = await client.OpenGachaAsync(instances[0], players[0]);
            Console.WriteLine("instances  scenario            timed/s    all/s    p50 ms   p99 ms   µs CPU/req (servers+db)   cores: " +
                "each instance / database / driver");
            for (var n = 1; n <= options.Instances; n++)
            {
                while (instances.Count < n) instances.Add(await StartAsync(data, shared, instances.Count, options.CoresPerInstance));
                var on = instances.Take(n).ToList();
                await MeasureAsync(options, database, n, "/rps/play/ (loop)", on, i => client.Matches(on[i % n], players[i], i));
                await MeasureAsync(options, database, n, "/gacha/rot/", on, i => client.Draws(on[i % n], players[i], gachaId));
            }
        }
        finally
        {
            foreach (var instance in instances) await instance.DisposeAsync();
        }
    }

    static async Task MeasureAsync(Args options, DatabaseCpu database, int n, string name, List<ServerUnderTest> on,
        Func<int, Func<Task<double?>>> worker)
    {
        await Scenario.RunAsync(worker, options.Players, TimeSpan.FromSeconds(2), options.Max); // warm-up
        var serversBefore = on.Select(s => s.CpuSeconds()).ToArray();
        var waitedBefore = on.Select(s => s.WaitingForCore()).ToArray();
        var dbBefore = await database.SampleAsync();
        var driverBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Scenario.SideCalls = 0;
        var r = await Scenario.RunAsync(worker, options.Players, TimeSpan.FromSeconds(options.Seconds), options.Max);
        var each = on.Select((s, i) => (s.CpuSeconds() - serversBefore[i]) / r.Seconds).ToArray();
        var waited = on.Select((s, i) => ServerUnderTest.Waited(waitedBefore[i], s.WaitingForCore()) / r.Seconds).ToArray();
        var db = DatabaseCpu.Cores(dbBefore, await database.SampleAsync(), r.Seconds);
        var driver = (Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - driverBefore) / r.Seconds;
        // CPU per request counts every request the servers answered, the match loop's creates and continues too.
        var all = (r.Count + Scenario.SideCalls) / r.Seconds;
        var perRequest = (each.Sum() + db) * 1e6 / Math.Max(all, 1);
        Console.WriteLine($"{n,9}  {name,-18} {r.PerSecond,8:F0} {all,8:F0}  {r.P50,8:F2} {r.P99,8:F2}   " +
            $"{perRequest,8:F0} ({each.Sum() * 1e6 / Math.Max(all, 1):F0}+{db * 1e6 / Math.Max(all, 1):F0})" +
            $"          {string.Join(" ", each.Select(c => c.ToString("F1")))} of {options.CoresPerInstance} / {db:F1} / {driver:F1} of " +
            $"{options.DriverCores}" +
            $"  waiting for a core {string.Join(" ", waited.Select(w => w.ToString("F1")))}" +
            $"  errors {r.Errors}{Saturated(each, options.CoresPerInstance, driver, options.DriverCores)}  load {Load()}");
        Scenario.ErrorCodes.Clear();
    }

    /// <summary>
    /// Names what ran out of cores: an instance or the driver at 90 % of what it was given. Neither full means the
    /// database, its locks or the machine's other load held the requests back; the time an instance's threads waited
    /// for a core (printed beside) tells the last apart: pinning keeps an instance on its cores, not others off them.
    /// </summary>
    static string Saturated(double[] instances, int instanceCores, double driver, int driverCores)
    {
        var full = new List<string>();
        if (instances.Any(c => c >= 0.9 * instanceCores)) full.Add("instances");
        if (driver >= 0.9 * driverCores) full.Add("driver");
        return full.Count == 0 ? "" : "  saturated: " + string.Join(", ", full);
    }

    /// <summary>The machine's one-minute load average: above its core count, every process here waits for a core.</summary>
    static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    static Task<ServerUnderTest> StartAsync(string data, Dictionary<string, string?> settings, int index, int coresEach)
    {
        var folder = Path.Combine(data, "instance-" + index);
        Directory.CreateDirectory(folder);
        return ServerUnderTest.StartProcessAsync(folder, settings, Range(index * coresEach, coresEach));
    }

    static string Range(int from, int count) => count == 1 ? from.ToString() : $"{from}-{from + count - 1}";

    /// <summary>Pins every thread of a running process (threads it starts later inherit the cores).</summary>
    static void Pin(int pid, string cpus)
    {
        using var taskset =
            Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", cpus, pid.ToString()]) { RedirectStandardOutput = true })!;
        taskset.WaitForExit();
        if (taskset.ExitCode != 0) throw new InvalidOperationException("taskset could not pin the driver");
    }
}
