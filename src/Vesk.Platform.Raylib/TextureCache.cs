using System.Numerics;
using Raylib_cs;
using Vesk.Platform.UI;
using Color = Vesk.Platform.Color;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Vesk.Platform.Raylib;

/// <summary>Everything a text's bitmap depends on; a change of any of it renders the text again.</summary>
internal readonly record struct TextLook(
    string Value, float FontSize, Color Color, TextAnchor Alignment, bool Wrap, float LineSpacing,
    bool Bold, bool BestFit, float MinFontSize, Color? Outline, int BoxWidth, int BoxHeight);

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
    }

    private sealed class TextEntry
    {
        public TextLook Look;
        public Texture2D Texture;
        public Vector2 Offset;
        public long LastUsed;
    }

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Text, TextEntry> texts = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public int Count => entries.Count + texts.Count;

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

    /// <summary>The texture last rendered for <paramref name="text"/>, when it was rendered for this same look.</summary>
    public bool TryGetText(Text text, in TextLook look, out Texture2D texture, out Vector2 offset)
    {
        if (texts.TryGetValue(text, out var entry) && entry.Look == look)
        {
            entry.LastUsed = frame;
            texture = entry.Texture;
            offset = entry.Offset;
            return true;
        }
        texture = default;
        offset = default;
        return false;
    }

    /// <summary>Keeps the rendering of <paramref name="text"/> for <paramref name="look"/> (no pixels: nothing to draw).</summary>
    public Texture2D PutText(Text text, in TextLook look, TextRasterizer.Result? pixels)
    {
        if (texts.TryGetValue(text, out var old) && old.Texture.Id != 0) RL.UnloadTexture(old.Texture);
        var texture = pixels is { } p ? Upload(p.Rgba, p.Width, p.Height, mipmaps: false) : default;
        texts[text] = new TextEntry
        {
            Look = look,
            Texture = texture,
            Offset = pixels is { } q ? new Vector2(q.OffsetX, q.OffsetY) : default,
            LastUsed = frame,
        };
        return texture;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        Release(entries, e => e.LastUsed, e => e.Texture);
        Release(texts, e => e.LastUsed, e => e.Texture);
    }

    private void Release<TKey, TEntry>(Dictionary<TKey, TEntry> from, Func<TEntry, long> lastUsed, Func<TEntry, Texture2D> texture) where TKey : notnull
    {
        List<TKey>? stale = null;
        foreach (var (key, entry) in from)
            if (frame - lastUsed(entry) > ReleaseAfterFrames) (stale ??= new()).Add(key);
        if (stale is null) return;
        foreach (var key in stale)
        {
            if (texture(from[key]) is { Id: not 0 } t) RL.UnloadTexture(t);
            from.Remove(key);
        }
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps)
    {
        // The GPU driver's own mipmap generation costs a software renderer over 100 ms the first time: the chain is made here.
        var (pixels, levels) = mipmaps && width > 1 && height > 1 ? MipChain(rgba, width, height) : (rgba, 1);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            // With mipmaps, bilinear picks the nearest level: sharper than blending two at the usual scales, and cheaper to fill.
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>
    /// The picture followed by each half-size level down to 1 × 1, as the GPU takes them in one
    /// upload. Each pixel of a level averages a 2 × 2 block weighted by alpha, so transparent
    /// pixels do not darken edges.
    /// </summary>
    internal static (byte[] Pixels, int Levels) MipChain(byte[] rgba, int width, int height)
    {
        var levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        rgba.CopyTo(chain, 0);
        var source = 0;
        int sw = width, sh = height;
        var target = width * height * 4;
        for (var level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            for (var y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = 0, r = 0, g = 0, b = 0;
                    foreach (var i in (ReadOnlySpan<int>)[(y0 * sw + x0) * 4, (y0 * sw + x1) * 4, (y1 * sw + x0) * 4, (y1 * sw + x1) * 4])
                    {
                        int alpha = chain[source + i + 3];
                        a += alpha;
                        r += chain[source + i] * alpha;
                        g += chain[source + i + 1] * alpha;
                        b += chain[source + i + 2] * alpha;
                    }
                    var o = target + (y * tw + x) * 4;
                    if (a > 0)
                    {
                        chain[o] = (byte)((r + a / 2) / a);
                        chain[o + 1] = (byte)((g + a / 2) / a);
                        chain[o + 2] = (byte)((b + a / 2) / a);
                    }
                    chain[o + 3] = (byte)((a + 2) / 4);
                }
            }
            source = target;
            target += tw * th * 4;
            (sw, sh) = (tw, th);
        }
        return (chain, levels);
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        foreach (var entry in texts.Values)
            if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        entries.Clear();
        texts.Clear();
    }
}
