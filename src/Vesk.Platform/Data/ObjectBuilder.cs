/*
 * Turns node specs into live scene objects in two passes. Build walks a spec tree, creating or
 * instantiating each object, and Apply, AddComponent and SetValue put its values on at once,
 * converted from YAML to the property's type. Values that point at other objects or components are
 * only queued. ResolveReferences then looks those up and calls OnBuilt, so it has to run once,
 * after the last Build. BuildTemplate and BuildScene each make a builder of their own and differ
 * mainly in what a root path is looked up against.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Vesk.Platform.Data;

/// <summary>
/// Builds scene objects from <see cref="NodeSpec"/>s. Component values are set on the public
/// properties of the same name (first letter in either case). References to other objects or
/// components are paths from the root of the file being built, or relative to the object holding
/// the value when they start with "./" or "../", and are resolved once the whole tree
/// exists. Every problem is logged with the file and line, and building goes on.
/// </summary>
public sealed class ObjectBuilder
{
    private readonly ResourceStore resources;
    /// <summary>
    /// Lookups held back until the tree is complete, so that a value may name an object that stands
    /// later in the file.
    /// </summary>
    private readonly List<Action> deferred = new();
    /// <summary>
    /// Components touched by an entry or override of this builder, each held once and in the order
    /// first touched; these get OnBuilt.
    /// </summary>
    private readonly List<Component> configured = new();
    private readonly Func<string, SceneObject?> resolveRoot;

    private ObjectBuilder(ResourceStore resources, Func<string, SceneObject?> resolveRoot)
    {
        this.resources = resources;
        this.resolveRoot = resolveRoot;
    }

    /// <summary>Builds one template tree under <paramref name="parent"/> (or as a root).</summary>
    public static SceneObject BuildTemplate(ResourceStore resources, NodeSpec spec, SceneObject? parent, int depth = 0)
    {
        SceneObject? root = null;
        // The lambda captures the variable, not its value, so it sees the object assigned on the
        // next line. The root's own name is no part of a path: "" and "." give the root itself,
        // "Panel/Title" is searched below it.
        var builder = new ObjectBuilder(resources, path => path is "" or "." ? root : root?.Find(path));
        root = builder.Build(spec, parent, depth);
        builder.ResolveReferences();
        return root;
    }

    /// <summary>Builds every root object of a scene file into <paramref name="scene"/>.</summary>
    public static void BuildScene(ResourceStore resources, SceneSpec spec, Scene scene)
    {
        var builder = new ObjectBuilder(resources, path => FindInScene(scene, path));
        foreach (var node in spec.Objects)
        {
            var obj = builder.Build(node, null, 0);
            // Build gets no parent here, so the object may belong to another scene or to none. It
            // is moved before references are resolved, because FindInScene looks only through the
            // roots of this scene.
            if (obj.Scene != scene)
            {
                obj.Scene?.RemoveRoot(obj);
                scene.AddRoot(obj);
            }
        }
        // Runs after the loop so that the first root can refer to something under the last one.
        builder.ResolveReferences();
    }

    private static SceneObject? FindInScene(Scene scene, string path)
    {
        // "Canvas/Menu/Title" picks the root named "Canvas" and searches it for "Menu/Title";
        // "Canvas" alone gives that root. Among roots of the same name the first wins.
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var root = scene.Roots.FirstOrDefault(r => r.Name == first);
        return root is null ? null : slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    private void ResolveReferences()
    {
        // All references are set before the first OnBuilt, so that method can use references to
        // and from components configured later.
        foreach (var action in deferred) action();
        deferred.Clear();
        foreach (var component in configured)
        {
            // Caught per component, so one failure does not keep the rest from their OnBuilt.
            try
            {
                component.OnBuilt();
            }
            catch (Exception e)
            {
                Log.Error($"[Scene]: {component.GetType().Name}.OnBuilt on {component.GameObject.Path} failed: {e}");
            }
        }
        configured.Clear();
    }

    /// <summary>
    /// The depth counts nested templates, not tree levels: children get it unchanged, and only
    /// instantiating a template adds one.
    /// </summary>
    private SceneObject Build(NodeSpec spec, SceneObject? parent, int depth)
    {
        SceneObject obj;
        var fresh = spec.Template is null;
        if (!fresh)
        {
            SceneObject? instance = null;
            // Depths 0 to 16 pass. At 17 the instance stays null and the placeholder is used,
            // which ends the nesting.
            if (depth > 16) Log.Error(
                $"[Scene]: {spec.SourceFile}:{spec.Line}: templates nest too deeply at {spec.Template} (a template that includes itself?)");
            else instance = resources.Instantiate(spec.Template!, parent, depth + 1);
            // A template that could not be built has been logged; a visible stand-in takes its place.
            obj = instance ?? Placeholder(spec, parent);
            if (spec.Name.Length > 0) obj.Name = spec.Name;
        }
        else
        {
            // A node without a rectangle still becomes a UI object when its parent has one.
            obj = new SceneObject(spec.Name, parent, isUi: spec.Rect is not null || parent?.Rect is not null);
        }

        // The node's own values and children go on before the overrides, so an override can reach
        // a child added here and wins over the values it was given.
        Apply(obj, spec, fresh, depth);
        foreach (var (path, change) in spec.Overrides)
        {
            var target = obj.Find(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path);
            if (target is null) Log.Error($"[Scene]: {spec.SourceFile}:{change.Line}: override target '{path}' not found below {obj.Path}");
            else Apply(target, change, fresh: false, depth);
        }
        return obj;
    }

    /// <summary>Sets a node's values, components and children on <paramref name="obj"/>;
    /// see <see cref="RectSpec.ApplyTo"/> for what a fresh object defaults to.</summary>
    private void Apply(SceneObject obj, NodeSpec spec, bool fresh, int depth)
    {
        if (spec.Rect is { } r) r.ApplyTo(obj.EnsureRect(), fresh);
        if (spec.Position is { } p) obj.LocalPosition = p;
        if (spec.Rotation is { } rotation) obj.LocalEulerAngles = rotation;
        if (spec.Scale is { } scale) obj.LocalScale = scale;

        foreach (var c in spec.Components) AddComponent(obj, c, spec.SourceFile);
        // Children are always built as additional objects, even beside one of the same name;
        // existing descendants are changed through overrides.
        foreach (var child in spec.Children) Build(child, obj, depth);
        // Comes last, so components and children are in place when the state changes, though
        // queued references are still unset. With no state given, an instance or override target
        // keeps its own.
        if (spec.Active is { } active) obj.SetActive(active);
        else if (fresh) obj.SetActive(true);
    }

    private static SceneObject Placeholder(NodeSpec spec, SceneObject? parent)
    {
        // An unnamed node shows the template path as its name. Build goes on to apply the node's
        // values to this object as it would to an instance.
        var stand = new SceneObject(spec.Name.Length > 0 ? spec.Name : spec.Template!, parent, isUi: true);
        stand.AddComponent<UI.Image>().Sprite = Sprite.Placeholder(spec.Template!);
        return stand;
    }

    private void AddComponent(SceneObject obj, ComponentSpec spec, string file)
    {
        var type = ComponentTypes.Find(spec.Type);
        if (type is null)
        {
            Log.Error($"[Scene]: {file}:{spec.Line}: unknown component type '{spec.Type}' on {obj.Path}");
            return;
        }
        Component component;
        // The match is on the exact type, so a subclass does not count, and a second entry of the
        // same type sets values on the first one's component.
        try
        {
            // A node that instantiates a template may give new values to the template's own components.
            component = obj.Components.FirstOrDefault(c => c.GetType() == type) ?? obj.AddComponent(type);
        }
        catch (Exception e)
        {
            Log.Error($"[Scene]: {file}:{spec.Line}: cannot create {spec.Type} on {obj.Path}: {e.Message}");
            return;
        }
        foreach (var (name, value) in spec.Values) SetValue(component, name, value, file, obj);
        // An entry and an override may both touch a component; the check keeps it to one OnBuilt
        // call.
        if (!configured.Contains(component)) configured.Add(component);
    }

    private void SetValue(Component component, string name, YamlNode value, string file, SceneObject obj)
    {
        // values are named as the property, with its first letter in either case (m_menu, fontSize)
        var property = component.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance)
                       ?? component.GetType().GetProperty(char.ToUpperInvariant(name[0]) + name[1..], BindingFlags.Public | BindingFlags.Instance);
        // CanWrite is also true for a private setter, hence the separate test for a public one.
        if (property is null || !property.CanWrite || property.SetMethod?.IsPublic != true)
        {
            Log.Error($"[Scene]: {file}:{value.Start.Line}: {component.GetType().Name} has no settable value '{name}' ({obj.Path})");
            return;
        }
        // An int? property is handled as int; reflection accepts the plain value for it.
        var target = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        try
        {
            if (target == typeof(SceneObject) || typeof(Component).IsAssignableFrom(target))
            {
                // The path is read now, so a malformed value is reported by the catch below; only
                // the lookup waits.
                var path = SceneFileReader.Scalar(value, file);
                deferred.Add(() =>
                {
                    var found = IsRelative(path) ? FindRelative(obj, path) : resolveRoot(path);
                    // A missing object and an object without a fitting component both end as null
                    // and share one message, leaving the property as it was.
                    object? reference = target == typeof(SceneObject) || found is null ? found : FindComponent(found, target);
                    if (reference is null)
                        Log.Error(
                            $"[Scene]: {file}:{value.Start.Line}: '{path}' for {component.GetType().Name}.{property.Name} not found ({obj.Path})");
                    else property.SetValue(component, reference);
                });
                return;
            }
            property.SetValue(component, Convert(value, target, file));
        }
        catch (SceneFileException e)
        {
            Log.Error($"[Scene]: {e.Message} ({component.GetType().Name}.{property.Name} on {obj.Path})");
        }
    }

    /// <summary>
    /// The slash counts: "../Label" is relative, while ".Label" is looked up from the root.
    /// </summary>
    private static bool IsRelative(string path) =>
        path is "." or ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);

    /// <summary>Walks a path like "./Fill" or "../../Label" from <paramref name="from"/>.</summary>
    internal static SceneObject? FindRelative(SceneObject from, string path)
    {
        SceneObject? node = from;
        // From Panel/Button, "../Label" steps to Panel and then finds Label below it. Empty parts
        // are dropped, so doubled slashes do no harm.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = part switch
            {
                "." => node,
                ".." => node.Parent,
                _ => node.Find(part),
            };
            // Also reached when ".." climbs past a root, which has no parent.
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>
    /// Unlike the match in AddComponent, derived types fit here, so a property may be declared with
    /// a base class.
    /// </summary>
    private static object? FindComponent(SceneObject obj, Type type) =>
        obj.Components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    private object Convert(YamlNode value, Type target, string file)
    {
        if (target == typeof(string)) return SceneFileReader.Scalar(value, file);
        if (target == typeof(float)) return SceneFileReader.Float(value, file);
        if (target == typeof(int))
            return int.TryParse(SceneFileReader.Scalar(value, file), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
                ? i
                : throw SceneFileReader.Error(file, value, "expected a whole number");
        if (target == typeof(bool))
            return bool.TryParse(SceneFileReader.Scalar(value, file), out var b) ? b
                : throw SceneFileReader.Error(file, value, "expected true or false");
        if (target.IsEnum)
            return Enum.TryParse(target, SceneFileReader.Scalar(value, file), ignoreCase: true, out var e)
                ? e!
                : throw SceneFileReader.Error(file, value, $"expected one of {string.Join(", ", Enum.GetNames(target))}");
        if (target == typeof(Vector2)) return SceneFileReader.Vector2Of(value, file);
        if (target == typeof(Vector3)) return SceneFileReader.Vector3Of(value, file);
        if (target == typeof(Vector4))
        {
            var f = SceneFileReader.Floats(value, file, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (target == typeof(Color))
        {
            if (value is YamlScalarNode s)
                return Color.TryParseHex(s.Value ?? "", out var c) ? c
                    : throw SceneFileReader.Error(file, value, "expected a colour like #RRGGBB or #RRGGBBAA");
            // A list of three numbers gets alpha 1, so [1, 0.5, 0] is opaque; any other count is
            // read as four.
            var seq = (value as YamlSequenceNode)?.Children.Count ?? 0;
            var f = SceneFileReader.Floats(value, file, seq is 3 or 4 ? seq : 4);
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (target == typeof(Sprite)) return resources.LoadSprite(SceneFileReader.Scalar(value, file));
        // A null from the loader becomes an error, so the property keeps its value instead of
        // being set to null.
        if (target == typeof(Audio.AudioClip))
            return resources.LoadSound(SceneFileReader.Scalar(value, file)) ?? throw SceneFileReader.Error(file, value, "the sound cannot be loaded");
        throw SceneFileReader.Error(file, value, $"values of type {target.Name} cannot be given in a file");
    }
}
