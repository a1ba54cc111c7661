using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Vesk.Platform.Animation;

/// <summary>One animated value: keys of (time in seconds, value), linearly interpolated.</summary>
public sealed class TrackData
{
    /// <summary>Child path from the animator's object ("" for the object itself).</summary>
    public string Path { get; set; } = "";

    /// <summary>x, y, scale, scaleX, scaleY, rotation, alpha, fill or active.</summary>
    public string Property { get; set; } = "";

    public List<float[]> Keys { get; set; } = new();
}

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

    private static readonly IDeserializer Reader = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .Build();

    /// <summary>Reads a controller; throws <see cref="FormatException"/> naming the file and the fault.</summary>
    public static AnimatorController Parse(string yaml, string file)
    {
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
                if (track.Keys.Any(k => k.Length != 2))
                    throw new FormatException($"{file}: clip {name} has a key that is not [time, value]");
        return c;
    }
}
