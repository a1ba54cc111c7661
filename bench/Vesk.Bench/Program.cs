using Vesk.Bench;

var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["cut"] = CutManagerBench.Run,
    ["assets"] = AssetsBench.Run,
};

var chosen = args.Length == 0 ? benches.Keys.ToArray() : args;
foreach (var name in chosen)
{
    if (!benches.TryGetValue(name, out var bench))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
        return 1;
    }
    Console.WriteLine($"== {name}");
    bench();
}
return 0;
