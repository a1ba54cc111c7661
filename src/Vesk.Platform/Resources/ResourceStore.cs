using Vesk.Platform.Data;

namespace Vesk.Platform;

/// <summary>
/// The game's built-in resources by path without extension ("Title/UI_sprite/button_yes"):
/// pictures (.png, .svg), templates (.yaml) and sounds (.wav, .ogg) under one folder.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] PictureExtensions = [".png", ".svg", ".jpg"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg"];

    private readonly Dictionary<string, Sprite> sprites = new();
    private readonly Dictionary<string, NodeSpec?> templates = new();
    private readonly Dictionary<string, Audio.AudioClip?> sounds = new();
    private readonly Dictionary<string, Animation.AnimatorController?> animators = new();

    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>Where rasterised SVG pictures are kept between starts; none: every start rasterises them.</summary>
    public PictureCache? Pictures { get; init; }

    /// <summary>The file for a resource path with one of the given extensions, or null.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Resource paths are fixed names of the game; anything that would leave the folder is refused.</summary>
    private static bool IsSafe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(p => p == "..");

    /// <summary>A picture; a missing or unreadable one is logged once and drawn as a visible placeholder.</summary>
    public Sprite LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var cached)) return cached;
        var sprite = ReadSprite(path);
        sprites[path] = sprite;
        return sprite;
    }

    public bool HasSprite(string path) => FindFile(path, PictureExtensions) is not null;

    private Sprite ReadSprite(string path)
    {
        var file = FindFile(path, PictureExtensions);
        if (file is null)
        {
            Log.Error($"[Resources]: picture not found: {path}");
            return Sprite.Placeholder(path);
        }
        try
        {
            var sprite = !file.EndsWith(".svg", StringComparison.Ordinal) ? ImageDecoder.DecodeBitmap(path, File.ReadAllBytes(file))
                : Pictures is { } cache ? cache.Svg(path, File.ReadAllBytes(file))
                : ImageDecoder.DecodeSvg(path, new MemoryStream(File.ReadAllBytes(file)));
            if (sprite is not null)
            {
                ApplyBorder(sprite, file);
                return sprite;
            }
            Log.Error($"[Resources]: picture cannot be decoded: {file}");
        }
        catch (Exception e)
        {
            Log.Error($"[Resources]: picture cannot be read: {file}: {e.Message}");
        }
        return Sprite.Placeholder(path);
    }

    /// <summary>A picture may carry slicing borders in a side file "name.border" ("left bottom right top").</summary>
    private static void ApplyBorder(Sprite sprite, string file)
    {
        var side = Path.ChangeExtension(file, ".border");
        if (!File.Exists(side)) return;
        var parts = File.ReadAllText(side).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 4 && parts.All(p => float.TryParse(p, System.Globalization.CultureInfo.InvariantCulture, out _)))
        {
            var f = parts.Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            sprite.Border = new System.Numerics.Vector4(f[0], f[1], f[2], f[3]);
        }
        else
        {
            Log.Error($"[Resources]: bad slicing borders in {side}");
        }
    }

    public string? FindSound(string path) => FindFile(path, SoundExtensions);

    /// <summary>A built-in sound; null (logged) when it is missing or unreadable.</summary>
    public Audio.AudioClip? LoadSound(string path)
    {
        if (sounds.TryGetValue(path, out var cached)) return cached;
        Audio.AudioClip? clip = null;
        var file = FindSound(path);
        if (file is null) Log.Error($"[Resources]: sound not found: {path}");
        else
        {
            clip = Audio.AudioClip.FromFile(path, Path.GetExtension(file), File.ReadAllBytes(file));
            if (clip is null) Log.Error($"[Resources]: sound cannot be read: {file}");
        }
        sounds[path] = clip;
        return clip;
    }

    /// <summary>An animator controller (".yaml") or frame animation (".anim.json") file; null (logged) when it is missing or malformed.</summary>
    public Animation.AnimatorController? LoadAnimator(string path)
    {
        if (animators.TryGetValue(path, out var cached)) return cached;
        Animation.AnimatorController? controller = null;
        var file = FindFile(path, [".yaml", ".anim.json"]);
        if (file is null) Log.Error($"[Resources]: animator not found: {path}");
        else
        {
            try
            {
                controller = Animation.AnimatorController.Parse(File.ReadAllText(file), file);
            }
            catch (FormatException e)
            {
                Log.Error($"[Resources]: animator cannot be read: {e.Message}");
            }
        }
        animators[path] = controller;
        return controller;
    }

    /// <summary>A template's description; null (logged) when it is missing or malformed.</summary>
    public NodeSpec? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var cached)) return cached;
        NodeSpec? spec = null;
        var file = FindFile(path, [".yaml"]);
        if (file is null)
        {
            Log.Error($"[Resources]: template not found: {path}");
        }
        else
        {
            try
            {
                spec = SceneFileReader.ReadTemplate(File.ReadAllText(file), file);
            }
            catch (SceneFileException e)
            {
                Log.Error($"[Resources]: template cannot be read: {e.Message}");
            }
        }
        templates[path] = spec;
        return spec;
    }

    /// <summary>Builds a template's object tree under <paramref name="parent"/>; null (logged) when it cannot be loaded.</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null) => Instantiate(path, parent, 0);

    internal SceneObject? Instantiate(string path, SceneObject? parent, int depth)
    {
        var spec = LoadTemplate(path);
        return spec is null ? null : ObjectBuilder.BuildTemplate(this, spec, parent, depth);
    }
}
