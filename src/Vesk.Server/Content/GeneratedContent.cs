namespace Vesk.Server.Content;

/// <summary>The game's own content build, run by the resource server when its folder is missing or out of date.</summary>
public sealed class GeneratedContent(IReadOnlyList<string> platforms, int seed = GeneratedContent.DefaultSeed, int? threads = null) : IContentBuilder
{
    public const int DefaultSeed = 1;

    public int ContentVersion => Vesk.Content.ContentBuilder.ContentVersion;

    public void Build(string outDir, IProgress<string> progress, CancellationToken ct) =>
        new Vesk.Content.ContentBuilder(platforms, threads).Build(outDir, seed, progress, ct);
}
