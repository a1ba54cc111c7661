using Vesk.Content.Packs;

namespace Vesk.Content;

/// <summary>One asset of a pack as the build writes it: entry name with its extension, and its bytes.</summary>
public sealed record BuiltPackFile(string FileName, byte[] Bytes);

/// <summary>One pack with its catalogue group and its files.</summary>
public sealed record BuiltPack(string Name, string Group, IReadOnlyList<BuiltPackFile> Files);

/// <summary>
/// Builds a few named packs exactly as the full build would, without writing the rest: for tests and
/// benchmarks that need real content but not all of it.
/// </summary>
public static class SelectedPacks
{
    public static IReadOnlyList<BuiltPack> Build(int seed, IEnumerable<string> names)
    {
        var wanted = names.ToHashSet(StringComparer.Ordinal);
        var jobs = new ContentPlan(seed).Jobs().Where(j => wanted.Contains(j.Name)).ToList();
        var missing = wanted.Except(jobs.Select(j => j.Name)).ToList();
        if (missing.Count > 0) throw new ArgumentException("[Content] no such pack: " + string.Join(", ", missing), nameof(names));
        var built = new BuiltPack[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
            built[i] = new BuiltPack(jobs[i].Name, jobs[i].Group, jobs[i].Build().Select(e => new BuiltPackFile(e.EntryName, e.Data)).ToList()));
        return built;
    }
}
