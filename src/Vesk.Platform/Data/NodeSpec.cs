using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Vesk.Platform.Data;

/// <summary>One object of a scene or template file, as read from the file.</summary>
public sealed class NodeSpec
{
    public string Name { get; set; } = "";
    public bool Active { get; set; } = true;
    public RectSpec? Rect { get; set; }
    public Vector3? Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>A template path to instantiate in place of (and merged with) this node.</summary>
    public string? Template { get; set; }

    public List<ComponentSpec> Components { get; } = new();
    public List<NodeSpec> Children { get; } = new();
    public string SourceFile { get; set; } = "";
    public int Line { get; set; }
}

public sealed class RectSpec
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Position { get; set; }
}

/// <summary>A component entry: its type name and the raw values to set on it.</summary>
public sealed class ComponentSpec
{
    public string Type { get; set; } = "";
    public List<KeyValuePair<string, YamlNode>> Values { get; } = new();
    public int Line { get; set; }
}

/// <summary>A scene file: its root objects.</summary>
public sealed class SceneSpec
{
    public List<NodeSpec> Objects { get; } = new();
    public string SourceFile { get; set; } = "";
}
