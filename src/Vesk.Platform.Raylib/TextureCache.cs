using System.Numerics;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// unloaded packs and changed texts do not pile up in video memory. A still picture decoded from a
/// file is decoded straight into native memory for its upload and keeps no pixels (any it held are
/// given up): its texture stays as long as the sprite lives and is released when the sprite is gone,
/// so no picture is held both decoded and as a texture.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int ReleaseAfterFrames = 300;

    /// <summary>Pixels given up since the last collection above which the heap is compacted, so the memory goes back to the system.</summary>
    private const long CollectAfterReleasedBytes = 16 << 20;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Opaque;
    }

    private sealed class TextEntry
    {
        public TextLook Look;
        public Texture2D Texture;
        public Vector2 Offset;
        public long LastUsed;
    }

    private sealed class Resident
    {
        public required WeakReference<Sprite> Sprite;
        public Texture2D Texture;
        public bool Opaque;
    }

    private readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly ConditionalWeakTable<Sprite, Resident> resident = new();
    private readonly List<Resident> residents = new();
    private readonly Dictionary<Text, TextEntry> texts = new(ReferenceEqualityComparer.Instance);
    private long frame;
    private long releasedBytes;

    public int Count => entries.Count + texts.Count + residents.Count;

    public Texture2D For(Sprite sprite) => For(sprite, out _);

    /// <summary>The sprite's texture; <paramref name="opaque"/> says every texel of it is opaque (a still picture without transparency).</summary>
    public Texture2D For(Sprite sprite, out bool opaque)
    {
        opaque = false;
        if (resident.TryGetValue(sprite, out var held))
        {
            opaque = held.Opaque;
            return held.Texture;
        }
        if (entries.TryGetValue(sprite, out var entry))
        {
            if (entry.Version != sprite.Version)
            {
                // a changing picture is not looked through for transparency on every change
                entry.Opaque = false;
                // a picture that keeps changing (the camera's) is updated in place, without mipmaps, from its second change on
                if (entry.Texture.Mipmaps == 1 && entry.Texture.Width == sprite.Width && entry.Texture.Height == sprite.Height)
                {
                    RL.UpdateTexture(entry.Texture, sprite.Rgba);
                }
                else
                {
                    RL.UnloadTexture(entry.Texture);
                    entry.Texture = Upload(sprite.Rgba, sprite.Width, sprite.Height, mipmaps: false);
                }
                entry.Version = sprite.Version;
            }
            entry.LastUsed = frame;
            opaque = entry.Opaque;
            return entry.Texture;
        }
        Texture2D texture;
        try
        {
            texture = sprite.ReleasableAfterUpload ? UploadDecoded(sprite, out opaque) : UploadHeld(sprite, out opaque);
        }
        catch (InvalidDataException e)
        {
            // a picture decoded only now (see Sprite) that turns out broken: drawn as the placeholder, reported once
            Log.Error($"[Resources]: {sprite.Name} cannot be drawn: {e.Message}");
            var standIn = Sprite.Placeholder(sprite.Name);
            var placeholder = Upload(standIn.Rgba, standIn.Width, standIn.Height, mipmaps: false);
            RL.SetTextureFilter(placeholder, TextureFilter.Point);
            entries[sprite] = new Entry { Texture = placeholder, Version = sprite.Version, LastUsed = frame };
            return placeholder;
        }
        if (sprite.ReleasableAfterUpload)
        {
            var r = new Resident { Sprite = new WeakReference<Sprite>(sprite), Texture = texture, Opaque = opaque };
            resident.Add(sprite, r);
            residents.Add(r);
            if (sprite.HoldsPixels) releasedBytes += (long)sprite.Width * sprite.Height * 4;
            sprite.ReleasePixels();
            return texture;
        }
        entries[sprite] = new Entry { Texture = texture, Version = sprite.Version, LastUsed = frame, Opaque = opaque };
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
        if (releasedBytes >= CollectAfterReleasedBytes)
        {
            // Pixels given up by pictures that had them on the managed heap lie on the large-object heap, which a game
            // frame's small garbage rarely collects: one compacting collection returns them (a few ms, once per screen).
            releasedBytes = 0;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        if (frame % 60 != 0) return;
        Release(entries, e => e.LastUsed, e => e.Texture);
        Release(texts, e => e.LastUsed, e => e.Texture);
        residents.RemoveAll(r =>
        {
            if (r.Sprite.TryGetTarget(out _)) return false;
            RL.UnloadTexture(r.Texture);
            return true;
        });
    }

    private void Release<TKey, TEntry>(Dictionary<TKey, TEntry> from, Func<TEntry, long> lastUsed,
        Func<TEntry, Texture2D> texture) where TKey : notnull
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

    private static Texture2D UploadHeld(Sprite sprite, out bool opaque)
    {
        var pixels = sprite.Rgba;
        var texture = Upload(pixels, sprite.Width, sprite.Height, mipmaps: !sprite.IsPlaceholder);
        if (sprite.IsPlaceholder) RL.SetTextureFilter(texture, TextureFilter.Point);
        opaque = !sprite.IsPlaceholder && PixelOpacity.AllOpaque(pixels);
        return texture;
    }

    /// <summary>
    /// A picture that decodes on demand, decoded straight into the native memory of its mipmap chain: a large
    /// picture's pixels on the managed heap would stay committed there as a hole after the upload.
    /// </summary>
    private static unsafe Texture2D UploadDecoded(Sprite sprite, out bool opaque)
    {
        var (width, height) = (sprite.Width, sprite.Height);
        var levels = width > 1 && height > 1 ? MipLevels(width, height) : 1;
        var chain = AllocateChain(width, height, levels);
        try
        {
            var picture = new Span<byte>(chain, width * height * 4);
            sprite.CopyPixelsTo(picture);
            opaque = PixelOpacity.AllOpaque(picture);
            FillMipLevels(chain, width, height, levels);
            return Load(chain, width, height, levels);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, bool mipmaps)
    {
        // The GPU driver's own mipmap generation costs a software renderer over 100 ms the first time: the chain is made here,
        // in native memory freed at once, so uploading pictures leaves no large garbage on the managed heap.
        var levels = mipmaps && width > 1 && height > 1 ? MipLevels(width, height) : 1;
        if (levels == 1)
        {
            fixed (byte* p = rgba) return Load(p, width, height, 1);
        }
        var chain = AllocateChain(width, height, levels);
        try
        {
            rgba.CopyTo(new Span<byte>(chain, rgba.Length));
            FillMipLevels(chain, width, height, levels);
            return Load(chain, width, height, levels);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    private static unsafe Texture2D Load(byte* data, int width, int height, int levels)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = RL.LoadTextureFromImage(image);
        // With mipmaps, bilinear picks the nearest level: sharper than blending two at the usual scales, and cheaper to fill.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static int MipLevels(int width, int height)
    {
        var levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>
    /// Native memory for a picture followed by each half-size level down to 1 × 1, as the GPU takes them
    /// in one upload; the caller writes the picture at its start and frees it.
    /// </summary>
    private static unsafe byte* AllocateChain(int width, int height, int levels)
    {
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        // zeroed: a fully transparent block stays transparent black, which Halve leaves unwritten
        return (byte*)NativeMemory.AllocZeroed((nuint)total);
    }

    /// <summary>
    /// Each level of the chain from the one above: a pixel averages a 2 × 2 block weighted by alpha,
    /// so transparent pixels do not darken edges.
    /// </summary>
    private static unsafe void FillMipLevels(byte* chain, int width, int height, int levels)
    {
        long source = 0;
        int sw = width, sh = height;
        long target = (long)width * height * 4;
        for (var level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            Halve(new ReadOnlySpan<byte>(chain + source, sw * sh * 4), sw, sh, new Span<byte>(chain + target, tw * th * 4), tw, th);
            source = target;
            target += (long)tw * th * 4;
            (sw, sh) = (tw, th);
        }
    }

    /// <summary>One level from the one above: every target pixel from a 2 × 2 block (rows or columns repeat where the source is 1 wide).</summary>
    private static void Halve(ReadOnlySpan<byte> from, int sw, int sh, Span<byte> to, int tw, int th)
    {
        for (var y = 0; y < th; y++)
        {
            var row0 = from.Slice(Math.Min(2 * y, sh - 1) * sw * 4, sw * 4);
            var row1 = from.Slice(Math.Min(2 * y + 1, sh - 1) * sw * 4, sw * 4);
            var output = to.Slice(y * tw * 4, tw * 4);
            for (var x = 0; x < tw; x++)
            {
                int i = Math.Min(2 * x, sw - 1) * 4, j = Math.Min(2 * x + 1, sw - 1) * 4, o = x * 4;
                int a0 = row0[i + 3], a1 = row0[j + 3], a2 = row1[i + 3], a3 = row1[j + 3];
                var a = a0 + a1 + a2 + a3;
                if (a == 4 * 255)
                {
                    // Opaque blocks, most of a picture: a plain average.
                    output[o] = (byte)((row0[i] + row0[j] + row1[i] + row1[j] + 2) >> 2);
                    output[o + 1] = (byte)((row0[i + 1] + row0[j + 1] + row1[i + 1] + row1[j + 1] + 2) >> 2);
                    output[o + 2] = (byte)((row0[i + 2] + row0[j + 2] + row1[i + 2] + row1[j + 2] + 2) >> 2);
                    output[o + 3] = 255;
                }
                else if (a > 0)
                {
                    output[o] = (byte)((row0[i] * a0 + row0[j] * a1 + row1[i] * a2 + row1[j] * a3 + a / 2) / a);
                    output[o + 1] = (byte)((row0[i + 1] * a0 + row0[j + 1] * a1 + row1[i + 1] * a2 + row1[j + 1] * a3 + a / 2) / a);
                    output[o + 2] = (byte)((row0[i + 2] * a0 + row0[j + 2] * a1 + row1[i + 2] * a2 + row1[j + 2] * a3 + a / 2) / a);
                    output[o + 3] = (byte)((a + 2) >> 2);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        foreach (var entry in texts.Values)
            if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        foreach (var r in residents) RL.UnloadTexture(r.Texture);
        entries.Clear();
        texts.Clear();
        residents.Clear();
        resident.Clear();
    }
}
