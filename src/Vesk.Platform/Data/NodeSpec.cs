using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Vesk.Platform.Data;

/// <summary>
/// One object of a scene or template file, as read from the file. Values left out are null: a new
/// object takes the defaults, a template instance or an overridden child keeps what it has.
/// </summary>
public sealed class NodeSpec
{
    public string Name { get; set; } = "";
    public bool? Active { get; set; }
    public RectSpec? Rect { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }

    /// <summary>A template path to instantiate in place of (and merged with) this node.</summary>
    public string? Template { get; set; }

    public List<ComponentSpec> Components { get; } = new();
    public List<NodeSpec> Children { get; } = new();

    /// <summary>Changes to existing descendants, by path below this object, applied in file order.</summary>
    public List<KeyValuePair<string, NodeSpec>> Overrides { get; } = new();

    public string SourceFile { get; set; } = "";
    public int Line { get; set; }
}

/// <summary>A rectangle as given in a file; null parts were not given.</summary>
public sealed class RectSpec
{
    public Vector2? AnchorMin { get; set; }
    public Vector2? AnchorMax { get; set; }
    public Vector2? Pivot { get; set; }
    public Vector2? Size { get; set; }
    public Vector2? Position { get; set; }

    /// <summary>
    /// Sets the given parts on <paramref name="rect"/>. A new object (<paramref name="fresh"/>) takes
    /// the defaults for the rest: centred, 100 × 100, or no margins when the anchors stretch.
    /// </summary>
    public void ApplyTo(RectTransform rect, bool fresh)
    {
        if (fresh)
        {
            rect.AnchorMin = AnchorMin ?? new Vector2(0.5f, 0.5f);
            rect.AnchorMax = AnchorMax ?? new Vector2(0.5f, 0.5f);
            rect.Pivot = Pivot ?? new Vector2(0.5f, 0.5f);
            rect.SizeDelta = Size ?? (rect.AnchorMin == rect.AnchorMax ? new Vector2(100, 100) : Vector2.Zero);
            rect.AnchoredPosition = Position ?? Vector2.Zero;
            return;
        }
        if (AnchorMin is { } min) rect.AnchorMin = min;
        if (AnchorMax is { } max) rect.AnchorMax = max;
        if (Pivot is { } pivot) rect.Pivot = pivot;
        if (Size is { } size) rect.SizeDelta = size;
        // New stretching anchors without a size mean "no margins", as on a new object.
        else if ((AnchorMin is not null || AnchorMax is not null) && rect.AnchorMin != rect.AnchorMax) rect.SizeDelta = Vector2.Zero;
        if (Position is { } pos) rect.AnchoredPosition = pos;
    }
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
