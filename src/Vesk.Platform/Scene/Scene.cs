/*
 * Keeps the ordered list of parentless objects that SceneObject and SceneManager edit through the
 * internal methods, and walks the trees below them for lookups by name.
 */
namespace Vesk.Platform;

/// <summary>The root objects of one loaded scene, in drawing order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj)
    {
        // Adding a root twice keeps its place in the order.
        if (!roots.Contains(obj)) roots.Add(obj);
        obj.SetScene(this);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        // The index applies after removal; clamping lets int.MaxValue, passed by SetAsLastSibling,
        // mean the end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    /// <summary>Every object of the scene, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        // Pushed in reverse so the first root pops first: roots A (child C) and B yield A, C, B.
        for (var i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            // Children are read only when the caller resumes, so changes it made to them meanwhile
            // are seen.
            for (var i = o.Children.Count - 1; i >= 0; i--) stack.Push(o.Children[i]);
        }
    }
}
