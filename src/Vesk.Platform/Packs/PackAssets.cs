namespace Vesk.Platform.Packs;

/// <summary>Something that hands out named assets of the loaded packs (the game's pack loader).</summary>
public interface IPackAssetSource
{
    /// <summary>The asset of that name and type in the loaded packs, or null.</summary>
    T? Find<T>(string name) where T : class;
}

/// <summary>
/// The game's pack asset sources, so that platform components built from a pack's template (a
/// model renderer naming its model, an animator naming its controller) find the pack's assets.
/// One per game: <c>GameRuntime.Running.State&lt;PackAssets&gt;()</c>.
/// </summary>
public sealed class PackAssets
{
    private readonly List<IPackAssetSource> sources = new();

    public void Add(IPackAssetSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void Remove(IPackAssetSource source) => sources.Remove(source);

    public T? Find<T>(string name) where T : class
    {
        foreach (var source in sources)
            if (source.Find<T>(name) is { } found) return found;
        return null;
    }
}
