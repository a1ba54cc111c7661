/*
 * Turns the YAML text of a scene or template into a tree of plain spec objects, without touching
 * the disk or creating scene objects. Both entry points parse the text into a YAML tree, pick one
 * top-level key and hand its content to a recursive node reader, which calls smaller readers for
 * rects, components and single values. The file path is passed down through the calls only to
 * label specs and error messages. Bad content found by these checks raises SceneFileException,
 * which ends the read, so a caller gets a complete spec or none.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Vesk.Platform.Data;

/// <summary>A scene or template file that cannot be read; the message names the file and line.</summary>
public sealed class SceneFileException(string message) : Exception(message);

/// <summary>
/// Reads scene and template files (YAML). A node is a mapping with <c>name</c>, optional
/// <c>active</c>, <c>rect</c>, <c>position</c> / <c>rotation</c> / <c>scale</c>, <c>template</c>,
/// <c>components</c> (each either <c>{ type: T, … }</c> or <c>{ T: { … } }</c>), <c>children</c> and
/// <c>overrides</c>: a mapping from a path below the node to the changes for that descendant (the
/// same keys except <c>name</c> and <c>template</c>), used to adjust a template instance's parts.
/// </summary>
public static class SceneFileReader
{
    /// <summary>
    /// Anchor corners as fractions of the parent, with y up, so "top" has y = 1. Equal Min and Max
    /// on an axis pin the rect to one line there; different values stretch it. ApplyPreset derives
    /// the pivot from that same distinction. Lookup ignores case, unlike the YAML keys.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Min, Vector2 Max)> AnchorPresets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["stretch"] = (new(0, 0), new(1, 1)),
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f)),
        ["topLeft"] = (new(0, 1), new(0, 1)),
        ["topRight"] = (new(1, 1), new(1, 1)),
        ["bottomLeft"] = (new(0, 0), new(0, 0)),
        ["bottomRight"] = (new(1, 0), new(1, 0)),
        ["topStretch"] = (new(0, 1), new(1, 1)),
        ["bottomStretch"] = (new(0, 0), new(1, 0)),
        ["middleStretch"] = (new(0, 0.5f), new(1, 0.5f)),
        ["leftStretch"] = (new(0, 0), new(0, 1)),
        ["rightStretch"] = (new(1, 0), new(1, 1)),
    };

    /// <summary>
    /// Reads each entry of 'objects' as a root node, in list order. A missing key and a value that
    /// is not a list give the same error; an empty list gives a scene without objects.
    /// </summary>
    public static SceneSpec ReadScene(string text, string file)
    {
        var root = Load(text, file);
        var spec = new SceneSpec { SourceFile = file };
        var objects = Child(root, "objects", file) as YamlSequenceNode
                      ?? throw Error(file, root, "a scene file needs an 'objects' list");
        foreach (var item in objects) spec.Objects.Add(ReadNode(item, file));
        return spec;
    }

    /// <summary>
    /// A template has a single root mapping, where a scene has a list. Other top-level keys are
    /// ignored in both kinds of file.
    /// </summary>
    public static NodeSpec ReadTemplate(string text, string file)
    {
        var root = Load(text, file);
        var node = Child(root, "root", file) ?? throw Error(file, root, "a template file needs a 'root' object");
        return ReadNode(node, file);
    }

    private static YamlMappingNode Load(string text, string file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            // Syntax errors are rethrown as SceneFileException because FileSceneSource.Build
            // catches that type to show its notice; a bare YamlException would pass through its
            // filter.
            throw new SceneFileException($"{file}:{e.Start.Line}: {e.Message}");
        }
        // Only the first YAML document counts; any after a '---' separator are ignored.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map)
            throw new SceneFileException($"{file}: the file is empty or not a mapping");
        return map;
    }

    /// <summary>
    /// Compares key text exactly, including case, and returns null when the key is absent, leaving
    /// each caller to word its own error.
    /// </summary>
    private static YamlNode? Child(YamlMappingNode map, string key, string file)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }

    /// <summary>
    /// Reads one node and, through 'children' and 'overrides', the nodes below it. With isOverride
    /// the mapping holds changes to an existing descendant, so 'name' and 'template' are refused
    /// and no name is required. Unknown keys are errors, so a misspelt key is reported with its
    /// line.
    /// </summary>
    private static NodeSpec ReadNode(YamlNode yaml, string file, bool isOverride = false)
    {
        if (yaml is not YamlMappingNode map) throw Error(file, yaml, isOverride ? "an override must be a mapping" : "an object must be a mapping");
        var node = new NodeSpec { SourceFile = file, Line = (int)yaml.Start.Line };
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value;
            if (isOverride && key is "name" or "template") throw Error(file, k, $"an override cannot change '{key}'");
            switch (key)
            {
                case "name": node.Name = Scalar(v, file); break;
                case "active": node.Active = Bool(v, file); break;
                case "template": node.Template = Scalar(v, file); break;
                case "position": node.Position = Vector3Of(v, file); break;
                case "rotation": node.Rotation = Vector3Of(v, file); break;
                case "scale": node.Scale = Vector3Of(v, file); break;
                case "rect": node.Rect = ReadRect(v, file); break;
                case "components":
                    foreach (var c in Sequence(v, file)) node.Components.Add(ReadComponent(c, file));
                    break;
                case "children":
                    // Children are read as full objects even inside an override, so each one needs
                    // its own name or template.
                    foreach (var c in Sequence(v, file)) node.Children.Add(ReadNode(c, file));
                    break;
                case "overrides":
                    if (v is not YamlMappingNode overrides) throw Error(file, v, "'overrides' must map paths to changes");
                    // The path is stored as written; whether it matches a descendant is not
                    // checked here. A change may itself contain 'overrides'.
                    foreach (var (path, change) in overrides.Children)
                        node.Overrides.Add(new(Scalar(path, file), ReadNode(change, file, isOverride: true)));
                    break;
                default: throw Error(file, k, $"unknown object key '{key}'");
            }
        }
        // A template instance may leave out its name; any other object may not.
        if (!isOverride && node.Name.Length == 0 && node.Template is null) throw Error(file, yaml, "an object needs a 'name'");
        return node;
    }

    private static RectSpec ReadRect(YamlNode yaml, string file)
    {
        var rect = new RectSpec();
        if (yaml is YamlScalarNode preset)
        {
            ApplyPreset(rect, preset, file);
            return rect;
        }
        if (yaml is not YamlMappingNode map) throw Error(file, yaml, "'rect' must be a preset name or a mapping");
        // Keys take effect in the order they are visited, and 'anchor' also sets the pivot. With {
        // anchor: top, pivot: [0, 1] } the pivot ends as (0, 1); with the two keys swapped, the
        // preset replaces it with (0.5, 1).
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value;
            switch (key)
            {
                case "anchor": ApplyPreset(rect, v, file); break;
                case "anchorMin": rect.AnchorMin = Vector2Of(v, file); break;
                case "anchorMax": rect.AnchorMax = Vector2Of(v, file); break;
                case "pivot": rect.Pivot = Vector2Of(v, file); break;
                case "size": rect.Size = Vector2Of(v, file); break;
                case "pos": rect.Position = Vector2Of(v, file); break;
                default: throw Error(file, k, $"unknown rect key '{key}'");
            }
        }
        return rect;
    }

    /// <summary>
    /// Sets both anchors and the pivot, overwriting earlier values. A stretched axis gets pivot 0.5
    /// and a pinned axis keeps its anchor value: "topStretch" runs from (0, 1) to (1, 1), so its
    /// pivot is (0.5, 1).
    /// </summary>
    private static void ApplyPreset(RectSpec rect, YamlNode v, string file)
    {
        var name = Scalar(v, file);
        if (!AnchorPresets.TryGetValue(name, out var preset)) throw Error(file, v, $"unknown anchor preset '{name}'");
        rect.AnchorMin = preset.Min;
        rect.AnchorMax = preset.Max;
        // A point anchor also puts the pivot there, so "top" hangs the object from the top edge.
        if (preset.Min == preset.Max) rect.Pivot = preset.Min;
        else rect.Pivot = new Vector2(
            preset.Min.X == preset.Max.X ? preset.Min.X : 0.5f,
            preset.Min.Y == preset.Max.Y ? preset.Min.Y : 0.5f);
    }

    /// <summary>
    /// Accepts a bare type name, the nested form or the flat form with a 'type' key. Property
    /// values stay raw YAML nodes, so their types and property names are not checked here.
    /// </summary>
    private static ComponentSpec ReadComponent(YamlNode yaml, string file)
    {
        if (yaml is YamlScalarNode bare) return new ComponentSpec { Type = bare.Value ?? "", Line = (int)yaml.Start.Line };
        if (yaml is not YamlMappingNode map) throw Error(file, yaml, "a component must be a name or a mapping");
        var spec = new ComponentSpec { Line = (int)yaml.Start.Line };
        // A lone key counts as the type name only if its value is a mapping. { type: Image }
        // therefore goes on to the flat form, and the 'type' test sends { type: { … } } there too,
        // where Scalar rejects it.
        if (map.Children.Count == 1 && map.Children.First().Value is YamlMappingNode inner
            && ((YamlScalarNode)map.Children.First().Key).Value != "type")
        {
            spec.Type = ((YamlScalarNode)map.Children.First().Key).Value ?? "";
            foreach (var (k, v) in inner.Children) spec.Values.Add(new(((YamlScalarNode)k).Value ?? "", v));
            return spec;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value ?? "";
            if (key == "type") spec.Type = Scalar(v, file);
            else spec.Values.Add(new(key, v));
        }
        if (spec.Type.Length == 0) throw Error(file, yaml, "a component needs a 'type'");
        return spec;
    }

    private static YamlSequenceNode Sequence(YamlNode v, string file) =>
        v as YamlSequenceNode ?? throw Error(file, v, "expected a list");

    internal static string Scalar(YamlNode v, string file) =>
        (v as YamlScalarNode)?.Value ?? throw Error(file, v, "expected a single value");

    /// <summary>
    /// Accepts true and false in any letter case; YAML spellings such as yes or on are errors.
    /// </summary>
    private static bool Bool(YamlNode v, string file) =>
        bool.TryParse(Scalar(v, file), out var b) ? b : throw Error(file, v, "expected true or false");

    /// <summary>
    /// Parses with the invariant culture, so 0.5 reads the same on a machine that writes decimals
    /// with a comma. Exponents are allowed, thousands separators are not.
    /// </summary>
    internal static float Float(YamlNode v, string file) =>
        float.TryParse(Scalar(v, file), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            ? f
            : throw Error(file, v, "expected a number");

    /// <summary>
    /// The list must have exactly count entries, so the vector readers can index the result without
    /// checks. A wrong length is reported at the list, a bad number at its own entry.
    /// </summary>
    internal static float[] Floats(YamlNode v, string file, int count)
    {
        var seq = Sequence(v, file);
        if (seq.Children.Count != count) throw Error(file, v, $"expected {count} numbers");
        return seq.Children.Select(c => Float(c, file)).ToArray();
    }

    internal static Vector2 Vector2Of(YamlNode v, string file)
    {
        var f = Floats(v, file, 2);
        return new Vector2(f[0], f[1]);
    }

    internal static Vector3 Vector3Of(YamlNode v, string file)
    {
        var f = Floats(v, file, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw Error(…)' inside
    /// ?? and ?: expressions.
    /// </summary>
    internal static SceneFileException Error(string file, YamlNode at, string message) =>
        new($"{file}:{at.Start.Line}: {message}");
}
