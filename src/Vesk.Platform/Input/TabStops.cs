using System.Numerics;
using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// The controls Tab moves between, in reading order: rows from the top, left to right within a row,
/// and a list's entries all where the list is. Buttons, toggles, text fields and sliders count when
/// the keyboard may reach them (<see cref="KeyReach"/>); a list's scroll bar does not.
/// </summary>
internal static class TabStops
{
    public static List<Selectable> InReadingOrder(IEnumerable<SceneObject> roots, EventSystem events)
    {
        var stops = new List<Selectable>();
        foreach (var root in roots) Collect(root, stops, events);
        stops.Sort((a, b) =>
        {
            var order = ReadingOrder(Place(a), Place(b));
            return order != 0 ? order : ReadingOrder(Centre(a.GameObject), Centre(b.GameObject));
        });
        return stops;
    }

    /// <summary>Where a control comes in reading order: its list's place, else its centre.</summary>
    public static Vector2 Place(Selectable s) => KeyReach.ListPlace(s) ?? Centre(s.GameObject);

    public static Vector2 Centre(SceneObject o)
    {
        if (o.Rect is null) return Vector2.Transform(Vector2.Zero, o.WorldMatrix);
        var (min, max) = o.Rect.LocalRect;
        return Vector2.Transform((min + max) / 2, o.WorldMatrix);
    }

    private static int ReadingOrder(Vector2 a, Vector2 b)
    {
        var rows = MathF.Round(b.Y / 24f).CompareTo(MathF.Round(a.Y / 24f));
        return rows != 0 ? rows : a.X.CompareTo(b.X);
    }

    private static void Collect(SceneObject o, List<Selectable> into, EventSystem events)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group is { BlocksRaycasts: false } or { Interactable: false }) return;
        foreach (var c in o.Components)
            if (c is Button or Toggle or InputField or Slider { AcceptsInput: true } && !IsScrollbar(c)
                && KeyReach.Reachable((Selectable)c, events)) into.Add((Selectable)c);
        foreach (var child in o.Children) Collect(child, into, events);
    }

    /// <summary>A list's scroll bar follows the focused entry; it is no stop of its own.</summary>
    private static bool IsScrollbar(Component c)
    {
        for (var o = c.GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { } scroll && scroll.VerticalScrollbar == c) return true;
        return false;
    }
}
