using System.Numerics;
using Vesk.Platform.UI;

namespace Vesk.Platform;

/// <summary>
/// Which controls the keyboard may reach: exactly those a tap could reach and the player can see.
/// A control counts when it is interactable, drawn with something visible, on the canvas, not
/// clipped out by a mask and not covered: a tap at its centre and at most of its corners lands on
/// it rather than on a dialog, a dim backdrop or a bar drawn in front of it. A control scrolled out of
/// its list's viewport counts while the list itself is in front; focusing it scrolls it into view.
/// </summary>
internal static class KeyReach
{
    /// <summary>How far inside its rectangle a control's corners are probed (canvas units, at most a quarter of a side).</summary>
    private const float CornerInset = 6f;

    /// <summary>Corners of four that must be uncovered, so that the focus frame shows.</summary>
    private const int CornersNeeded = 3;

    public static bool Reachable(Selectable s, EventSystem events)
    {
        if (s.IsDestroyed || !s.GameObject.ActiveInHierarchy || !s.IsInteractableInHierarchy || s.GameObject.Rect is null) return false;
        if (!ShownAndTakingTaps(s.GameObject) || !DrawsSomething(s.GameObject)) return false;
        var scroll = ScrollingList(s.GameObject);
        if (scroll is not null && !InsideViewport(s.GameObject, scroll)) return ListInFront(scroll, events);
        return Uncovered(s.GameObject, events, o => OwnedBy(o, s));
    }

    /// <summary>Whether the object's centre and most of its corners are on the canvas and
    /// a tap there lands inside it (or on what <paramref name="owns"/> accepts).</summary>
    public static bool Uncovered(SceneObject o, EventSystem events, Func<SceneObject, bool> owns)
    {
        var (centre, corners) = Probes(o);
        if (!Hits(centre, events, owns)) return false;
        var hit = 0;
        foreach (var c in corners)
            if (Hits(c, events, owns)) hit++;
        return hit >= CornersNeeded;
    }

    /// <summary>Scrolls the control's list so that the whole control shows (nothing when it is not in a list).</summary>
    public static void ScrollIntoView(Selectable s)
    {
        var scroll = ScrollingList(s.GameObject);
        var view = scroll?.Viewport ?? scroll?.GameObject;
        if (scroll is null || view?.Rect is null || !Matrix3x2.Invert(view.WorldMatrix, out var toView)) return;
        var (min, max) = Bounds(s.GameObject, toView);
        var (viewMin, viewMax) = view.Rect.LocalRect;
        var offset = scroll.Offset;
        if (max.Y > viewMax.Y) offset.Y -= max.Y - viewMax.Y;
        else if (min.Y < viewMin.Y) offset.Y += viewMin.Y - min.Y;
        if (max.X > viewMax.X) offset.X += max.X - viewMax.X;
        else if (min.X < viewMin.X) offset.X -= viewMin.X - min.X;
        scroll.SetOffset(offset);
    }

    /// <summary>The top left corner of the viewport of the list the control scrolls in, or null outside a list.</summary>
    public static Vector2? ListPlace(Selectable s) => ScrollingList(s.GameObject) is { } scroll ? ViewportCorner(scroll) : null;

    public static Vector2 ViewportCorner(ScrollRect scroll)
    {
        var view = scroll.Viewport ?? scroll.GameObject;
        if (view.Rect is null) return Vector2.Transform(Vector2.Zero, view.WorldMatrix);
        var (min, max) = view.Rect.LocalRect;
        return Vector2.Transform(new Vector2(min.X, max.Y), view.WorldMatrix);
    }

    private static bool Hits(Vector2 point, EventSystem events, Func<SceneObject, bool> owns)
    {
        if (point.X < 0 || point.Y < 0 || point.X > SceneObject.CanvasSize.X || point.Y > SceneObject.CanvasSize.Y) return false;
        return events.Raycast(point) is { } hit && owns(hit);
    }

    /// <summary>A tap on <paramref name="hit"/> reaches <paramref name="s"/>: it is
    /// the control's object or a part of it that is no control of its own.</summary>
    private static bool OwnedBy(SceneObject hit, Selectable s)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == s.GameObject) return true;
            if (o.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return false;
        }
        return false;
    }

    private static bool ShownAndTakingTaps(SceneObject o)
    {
        var alpha = 1f;
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { } group)
            {
                if (!group.BlocksRaycasts) return false;
                alpha *= group.Alpha;
            }
        return alpha > 0.02f;
    }

    /// <summary>An invisible tap area (a full-screen "touch anywhere" button) has nothing to frame.</summary>
    private static bool DrawsSomething(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.GetComponent<CanvasGroup>() is { Alpha: <= 0.02f }) return false;
        foreach (var c in o.Components)
            if (c is Graphic { IsActiveAndEnabled: true } g && g.Color.A > 0.02f && (c is not Text t || t.Value.Length > 0)) return true;
        foreach (var child in o.Children)
            if (DrawsSomething(child)) return true;
        return false;
    }

    private static ScrollRect? ScrollingList(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true, Content: { } content } scroll && IsWithin(o, content)) return scroll;
        return null;
    }

    private static bool InsideViewport(SceneObject o, ScrollRect scroll)
    {
        var view = scroll.Viewport ?? scroll.GameObject;
        if (view.Rect is null || !Matrix3x2.Invert(view.WorldMatrix, out var toView)) return true;
        var (min, max) = Bounds(o, toView);
        var (viewMin, viewMax) = view.Rect.LocalRect;
        const float slack = 1f;
        return min.X >= viewMin.X - slack && min.Y >= viewMin.Y - slack && max.X <= viewMax.X + slack && max.Y <= viewMax.Y + slack;
    }

    /// <summary>The list's viewport is in front: taps in it land in the list.</summary>
    public static bool ListInFront(ScrollRect scroll, EventSystem events)
    {
        var view = scroll.Viewport ?? scroll.GameObject;
        return view.Rect is not null && Uncovered(view, events, hit => IsWithin(hit, scroll.GameObject));
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static (Vector2 Centre, Vector2[] Corners) Probes(SceneObject o)
    {
        var (min, max) = o.Rect!.LocalRect;
        var inset = Vector2.Min(new Vector2(CornerInset), (max - min) / 4);
        var (a, b) = (min + inset, max - inset);
        var world = o.WorldMatrix;
        Vector2 At(float x, float y) => Vector2.Transform(new Vector2(x, y), world);
        return (At((min.X + max.X) / 2, (min.Y + max.Y) / 2), [At(a.X, a.Y), At(b.X, a.Y), At(a.X, b.Y), At(b.X, b.Y)]);
    }

    /// <summary>The object's rectangle in another object's local space (through <paramref name="toSpace"/>).</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o, Matrix3x2 toSpace)
    {
        var (min, max) = o.Rect!.LocalRect;
        var m = o.WorldMatrix * toSpace;
        var points = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) }.Select(p => Vector2.Transform(p, m)).ToArray();
        return (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
    }
}
