using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// Tab over a long list that builds only the rows in view: when the rows built after the focus hold
/// no control the keyboard can reach (a grid of goods not yet owned), the list is paged down a frame
/// at a time until a row with one is built, and that control gets the focus; at the end of the list
/// the focus goes on to what follows it.
/// </summary>
internal sealed class ListSearch(RecyclingList list, Selectable? after)
{
    public RecyclingList List { get; } = list;

    /// <summary>Rows up to this one were built when the search began: what they hold was passed over.</summary>
    private readonly int passed = list.LastShown;

    /// <summary>One frame of the search: the control found, <paramref name="after"/> at the end of the list, or null to go on.</summary>
    public (bool Done, Selectable? Found) Step(EventSystem events, Func<SceneObject, List<Selectable>> reachableIn)
    {
        var found = reachableIn(List.ScrollView.GameObject).Find(s => List.IndexOfCell(CellOf(s.GameObject)) > passed);
        if (found is not null) return (true, found);
        if (List.LastShown >= List.Count - 1) return (true, after is not null && KeyReach.Reachable(after, events) ? after : null);
        List.ScrollTo(List.LastShown + 1);
        return (false, null);
    }

    /// <summary>The list to search on a forward Tab from <paramref name="from"/> to <paramref name="next"/>:
    /// one in front with rows not yet built below, lying between the two.</summary>
    public static RecyclingList? Between(IEnumerable<SceneObject> roots, Selectable? from, Selectable next, bool wrapped, EventSystem events,
        Func<Selectable, System.Numerics.Vector2> place)
    {
        foreach (var list in Lists(roots))
        {
            if (list.Count == 0 || list.LastShown >= list.Count - 1 || !list.IsActiveAndEnabled) continue;
            var scroll = list.ScrollView;
            if (Inside(next.GameObject, scroll.GameObject) || !KeyReach.ListInFront(scroll, events)) continue;
            var at = KeyReach.ViewportCorner(scroll);
            var fromBefore = from is null || Inside(from.GameObject, scroll.GameObject) || Before(place(from), at);
            if (fromBefore && (wrapped || Before(at, place(next)))) return list;
        }
        return null;
    }

    private SceneObject CellOf(SceneObject o)
    {
        var content = List.ScrollView.Content;
        while (o.Parent is not null && o.Parent != content) o = o.Parent;
        return o;
    }

    private static bool Before(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a.Y > b.Y + 12 || (MathF.Abs(a.Y - b.Y) <= 12 && a.X < b.X);

    private static bool Inside(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static IEnumerable<RecyclingList> Lists(IEnumerable<SceneObject> roots)
    {
        var stack = new Stack<SceneObject>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<RecyclingList>() is { } list) yield return list;
            foreach (var c in o.Children) stack.Push(c);
        }
    }
}
