using System.Reflection;

namespace Vesk.Platform.Data;

/// <summary>Component types that scene and template files may name, by class name.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Registers every concrete component class of an assembly under its simple and full names.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                types[t.Name] = t;
                if (t.FullName is not null) types[t.FullName] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (gate) return types.TryGetValue(name, out var t) ? t : null;
    }
}
