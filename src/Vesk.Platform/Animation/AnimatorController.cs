using System.Globalization;
using System.Text.Json;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Vesk.Platform.Animation;

/// <summary>
/// One animated value: keys of (time in seconds, value), linearly interpolated; or, for the
/// property "sprite", <see cref="Sprites"/>: (time, sprite name) keys, each shown from its time
/// until the next one.
/// </summary>
public sealed class TrackData
{
    /// <summary>Child path from the animator's object ("" for the object itself).</summary>
    public string Path { get; set; } = "";

    /// <summary>x, y, scale, scaleX, scaleY, rotation, alpha, fill, active, or sprite (the object's image).</summary>
    public string Property { get; set; } = "";

    public List<float[]> Keys { get; set; } = new();

    /// <summary>Sprite keys as written in a file: [time, name] pairs.</summary>
    public List<List<string>> Sprites { get; set; } = new();

    internal List<SpriteKey> SpriteKeys { get; } = new();

    internal bool IsSpriteTrack => Property == "sprite";
}

internal readonly record struct SpriteKey(float Time, string Sprite);

public sealed class EventData
{
    public float Time { get; set; }
    public string Function { get; set; } = "";
    public int Argument { get; set; }
}

public sealed class ClipData
{
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<TrackData> Tracks { get; set; } = new();
    public List<EventData> Events { get; set; } = new();
}

public sealed class StateData
{
    public string Name { get; set; } = "";
    public string? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>The state to move to when a non-looping clip ends; it holds its last frame when unset.</summary>
    public string? Next { get; set; }
}

public sealed class TransitionData
{
    /// <summary>The state the transition leaves, or "*" for any.</summary>
    public string From { get; set; } = "*";
    public string? Trigger { get; set; }

    /// <summary>A float parameter that must exceed <see cref="Above"/> (when set).</summary>
    public string? Parameter { get; set; }
    public float Above { get; set; }
    public string To { get; set; } = "";
}

public sealed class LayerData
{
    public string Name { get; set; } = "Base";
    public string Default { get; set; } = "";

    /// <summary>A model's clip on this layer turns its joints further instead of replacing the layers below.</summary>
    public bool Additive { get; set; }
    public List<StateData> States { get; set; } = new();
    public List<TransitionData> Transitions { get; set; } = new();
}

/// <summary>An animator controller file: clips, and layers of states with their transitions.</summary>
public sealed class AnimatorController
{
    public Dictionary<string, ClipData> Clips { get; set; } = new();
    public List<LayerData> Layers { get; set; } = new();

    /// <summary>Frame size in pixels of a frame animation (0 when the file does not say).</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Every sprite name the sprite tracks show, each once.</summary>
    public IEnumerable<string> SpriteNames =>
        Clips.Values.SelectMany(c => c.Tracks).SelectMany(t => t.SpriteKeys).Select(k => k.Sprite).Distinct();

    private static readonly IDeserializer Reader = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .Build();

    /// <summary>
    /// Reads a controller, or a frame animation (JSON whose states list <c>frames</c>, see
    /// <see cref="FromFrames"/>); throws <see cref="FormatException"/> naming the file and the fault.
    /// </summary>
    public static AnimatorController Parse(string yaml, string file)
    {
        if (yaml.AsSpan().TrimStart().StartsWith("{") && yaml.Contains("\"frames\"", StringComparison.Ordinal)) return FromFrames(yaml, file);
        AnimatorController c;
        try
        {
            c = Reader.Deserialize<AnimatorController>(yaml) ?? new AnimatorController();
        }
        catch (YamlException e)
        {
            throw new FormatException($"{file}:{e.Start.Line}: {e.Message}");
        }
        foreach (var layer in c.Layers)
        {
            foreach (var state in layer.States)
                if (state.Clip is not null && !c.Clips.ContainsKey(state.Clip))
                    throw new FormatException($"{file}: state {state.Name} uses the unknown clip {state.Clip}");
            if (layer.States.Count > 0 && layer.States.All(s => s.Name != layer.Default))
                throw new FormatException($"{file}: layer {layer.Name} has no state {layer.Default}");
        }
        foreach (var (name, clip) in c.Clips)
            foreach (var track in clip.Tracks)
            {
                if (track.Keys.Any(k => k.Length != 2))
                    throw new FormatException($"{file}: clip {name} has a key that is not [time, value]");
                if (track.IsSpriteTrack) ReadSpriteKeys(track, name, file);
                else if (track.Sprites.Count > 0)
                    throw new FormatException(
                        $"{file}: clip {name} has sprite keys on the property '{track.Property}' (sprite keys need property: sprite)");
            }
        return c;
    }

    private static void ReadSpriteKeys(TrackData track, string clip, string file)
    {
        var last = float.NegativeInfinity;
        foreach (var key in track.Sprites)
        {
            if (key.Count != 2 || !float.TryParse(key[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || key[1].Length == 0)
                throw new FormatException($"{file}: clip {clip} has a sprite key that is not [time, sprite name]");
            if (time < last) throw new FormatException($"{file}: clip {clip} has sprite keys out of time order at {key[1]}");
            track.SpriteKeys.Add(new SpriteKey(time, key[1]));
            last = time;
        }
        if (track.SpriteKeys.Count == 0) throw new FormatException($"{file}: clip {clip} has a sprite track without keys");
    }

    /// <summary>
    /// Reads a frame animation of the content build:
    /// <c>{"name", "width", "height", "layers": [{"name", "states": [{"name", "loop", "frames": [{"sprite", "seconds"}]}]}]}</c>.
    /// Each state becomes a clip of the same name whose sprite track shows the frames on the
    /// animator's own image in order, each for its seconds; the clip's length is their sum, so the
    /// last frame stays until normalised time 1. A layer starts in its first state.
    /// </summary>
    public static AnimatorController FromFrames(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var c = new AnimatorController
            {
                Width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 0,
                Height = root.TryGetProperty("height", out var h) ? h.GetInt32() : 0,
            };
            foreach (var layerJson in Required(root, "layers", file).EnumerateArray())
            {
                var layer = new LayerData { Name = layerJson.TryGetProperty("name", out var ln) ? ln.GetString() ?? "Base Layer" : "Base Layer" };
                foreach (var stateJson in Required(layerJson, "states", file).EnumerateArray())
                {
                    var name = Required(stateJson, "name", file).GetString() ?? "";
                    var track = new TrackData { Property = "sprite" };
                    var time = 0f;
                    foreach (var frame in Required(stateJson, "frames", file).EnumerateArray())
                    {
                        var seconds = Required(frame, "seconds", file).GetSingle();
                        if (!(seconds > 0)) throw new FormatException($"{file}: state {name} has a frame of {seconds} seconds");
                        track.SpriteKeys.Add(new SpriteKey(time, Required(frame, "sprite", file).GetString() ?? ""));
                        time += seconds;
                    }
                    if (track.SpriteKeys.Count == 0) throw new FormatException($"{file}: state {name} has no frames");
                    if (!c.Clips.TryAdd(name,
                        new ClipData
                        {
                            Length = time,
                            Loop = stateJson.TryGetProperty("loop", out var loop) && loop.GetBoolean(),
                            Tracks = { track }
                        }))
                        throw new FormatException($"{file}: two states are named {name}");
                    layer.States.Add(new StateData { Name = name, Clip = name });
                }
                layer.Default = layer.States.FirstOrDefault()?.Name ?? "";
                c.Layers.Add(layer);
            }
            return c;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException
            || (e is FormatException && !e.Message.StartsWith(file, StringComparison.Ordinal)))
        {
            throw new FormatException($"{file}: not a frame animation: {e.Message}");
        }
    }

    private static JsonElement Required(JsonElement element, string name, string file) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value)
            ? value
            : throw new FormatException($"{file}: a frame animation needs '{name}'");
}
