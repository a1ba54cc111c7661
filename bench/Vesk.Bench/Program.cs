using BenchmarkDotNet.Running;
using Vesk.Bench;

// "cut" runs the frame-step harness of the cut manager; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0].Equals("cut", StringComparison.OrdinalIgnoreCase))
{
    CutManagerBench.Run();
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(CutManagerBench).Assembly).Run(args);
return 0;
