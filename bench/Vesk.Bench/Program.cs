/*
 * Dispatches on the first argument, matched without regard to case: window harnesses are looked up
 * first, then the ones that take no arguments.
 */
using BenchmarkDotNet.Running;
using Vesk.Bench;

// Our own harnesses run by name; anything else goes to BenchmarkDotNet (the player-state benchmarks).
var harnesses = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["cut"] = CutManagerBench.Run,
    ["assets"] = AssetsBench.Run,
    ["startup"] = StartupBench.Run,
    ["identity"] = IdentityBench.Run,
};

// Window harnesses take their own arguments.
var windowHarnesses = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["floor"] = FloorBench.Run,
    ["model"] = ModelBench.Run,
    ["ar"] = ArBench.Run,
    ["list"] = ListBench.Run,
    ["shop"] = ShopBench.Run,
    ["album"] = AlbumBench.Run,
    ["skinned-floor"] = SkinnedFloorBench.Run,
};
if (args.Length > 0 && windowHarnesses.TryGetValue(args[0], out var windowHarness))
{
    // The name is cut off, so "shop --frames 100" hands the harness only "--frames" and "100".
    windowHarness(args[1..]);
    return 0;
}
if (args.Length > 0 && harnesses.TryGetValue(args[0], out var harness))
{
    Console.WriteLine($"== {args[0]}");
    harness();
    return 0;
}
// The arguments go on whole, name included, so BenchmarkDotNet's own switches such as --filter
// work here.
BenchmarkSwitcher.FromAssembly(typeof(CutManagerBench).Assembly).Run(args);
return 0;
