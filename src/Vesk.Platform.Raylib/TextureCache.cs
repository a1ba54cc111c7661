using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>
/// GPU textures for sprites and rendered texts. A texture not drawn for a while is released, so
/// unloaded packs and changed texts do not pile up in video memory.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int ReleaseAfterFrames = 300;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public object? Tag;
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public int Count => entries.Count;

    public Texture2D For(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var entry))
        {
            if (entry.Version != sprite.Version)
            {
                RL.UnloadTexture(entry.Texture);
                entry.Texture = Upload(sprite.Rgba, sprite.Width, sprite.Height, mipmaps: !sprite.IsPlaceholder);
                entry.Version = sprite.Version;
            }
            entry.LastUsed = frame;
            return entry.Texture;
        }
        var texture = Upload(sprite.Rgba, sprite.Width, sprite.Height, mipmaps: !sprite.IsPlaceholder);
        if (sprite.IsPlaceholder) RL.SetTextureFilter(texture, TextureFilter.Point);
        entries[sprite] = new Entry { Texture = texture, Version = sprite.Version, LastUsed = frame };
        return texture;
    }

    /// <summary>
    /// A texture owned by <paramref name="key"/> (a text element), remade when <paramref name="version"/>
    /// changes; <paramref name="make"/> may attach a tag (such as drawing offsets) kept with it.
    /// </summary>
    public (Texture2D Texture, object? Tag)? ForKey(object key, int version, Func<(byte[] Rgba, int Width, int Height, object? Tag)?> make)
    {
        if (entries.TryGetValue(key, out var entry) && entry.Version == version)
        {
            entry.LastUsed = frame;
            return entry.Texture.Id == 0 ? null : (entry.Texture, entry.Tag);
        }
        if (entry is not null && entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        var made = make();
        var texture = made is { } m ? Upload(m.Rgba, m.Width, m.Height, mipmaps: false) : default;
        entries[key] = new Entry { Texture = texture, Version = version, LastUsed = frame, Tag = made?.Tag };
        return texture.Id == 0 ? null : (texture, made?.Tag);
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        List<object>? stale = null;
        foreach (var (key, entry) in entries)
            if (frame - entry.LastUsed > ReleaseAfterFrames) (stale ??= new()).Add(key);
        if (stale is null) return;
        foreach (var key in stale)
        {
            if (entries[key].Texture.Id != 0) RL.UnloadTexture(entries[key].Texture);
            entries.Remove(key);
        }
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            if (mipmaps && width > 1 && height > 1)
            {
                RL.GenTextureMipmaps(ref texture);
                RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        entries.Clear();
    }
}
