/*
 * Routes one frame of pointer, wheel and keyboard input to scene objects. Process is the entry:
 * Press records the hit object, its control and its drag target, Move and Release work from that
 * record, and Release clears it. Raycast finds the object under a point; FindUp and Chain then
 * climb from it through its parents to the components that handle the event. The one focused
 * InputField is held here too and gets the frame's input last.
 */
using System.Numerics;

namespace Vesk.Platform.UI;

/// <summary>
/// Turns the frame's pointer input into taps: the top-most raycast target under the pointer is
/// hit, handlers are looked up from it towards the root. A tap is a press and a release over the
/// same control; moving further than <see cref="DragThreshold"/> turns it into a drag instead.
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 12f;

    private readonly GameRuntime runtime;
    private SceneObject? pressedObject;
    private Selectable? pressedControl;
    private IDragHandler? dragTarget;
    private bool dragging;
    private Vector2 pressPoint;
    private Vector2 lastPoint;

    internal EventSystem(GameRuntime runtime) => this.runtime = runtime;

    public InputField? Focused { get; private set; }

    internal void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        // Changed before Unfocus raises OnEndEdit, so a handler of that event already sees the new
        // focus.
        Focused = field;
        old?.Unfocus();
    }

    internal void Process(InputState input)
    {
        var point = input.PointerPosition;
        // Press comes before release, so both arriving in one frame still make a tap.
        if (input.PointerPressed) Press(point);

        if (pressedObject is not null && input.PointerHeld && !input.PointerReleased) Move(point);

        if (input.Wheel != 0)
            FindUp<IScrollHandler>(Raycast(point))?.OnScroll(input.Wheel);

        if (input.PointerReleased) Release(point);

        // Runs after the pointer steps, so a field tapped in this frame already receives the
        // frame's typed text.
        if (Focused is not null)
        {
            if (Focused.IsDestroyed || !Focused.IsActiveAndEnabled) SetFocus(null);
            else Focused.Receive(input);
        }
    }

    private void Press(Vector2 point)
    {
        var hit = Raycast(point);
        pressedObject = hit;
        pressPoint = lastPoint = point;
        dragging = false;
        dragTarget = FindUp<IDragHandler>(hit);
        pressedControl = FindUp<Selectable>(hit);
        // A control that is not interactable still ends the search, so the press does not pass to
        // a control further up.
        if (pressedControl is not null && !pressedControl.IsInteractableInHierarchy) pressedControl = null;
        if (Focused is not null && pressedControl != Focused) SetFocus(null);
        if (hit is null) return;
        foreach (var h in Chain<IPointerDownHandler>(hit)) h.OnPointerDown(point);
        pressedControl?.SetPressed(true);
        pressedControl?.OnPress(point);
    }

    private void Move(Vector2 point)
    {
        // Measured from the press point, not the last frame: a move of (9, 9) is about 12.7 and
        // starts a drag. Without a drag target the press can still become a tap however far it
        // moves.
        if (!dragging && Vector2.Distance(point, pressPoint) > DragThreshold && dragTarget is not null)
        {
            dragging = true;
            pressedControl?.SetPressed(false);
            if (dragTarget is not Slider) pressedControl = null;
            dragTarget.OnBeginDrag(point);
        }
        // The delta counts from the previous frame: a press at x = 0 seen at 8 and then 15 begins
        // dragging at 15 with a delta of 7.
        if (dragging && point != lastPoint) dragTarget!.OnDrag(point, point - lastPoint);
        lastPoint = point;
    }

    private void Release(Vector2 point)
    {
        var pressed = pressedObject;
        var control = pressedControl;
        pressedObject = null;
        pressedControl = null;
        if (dragging) dragTarget?.OnEndDrag(point);
        var wasDrag = dragging;
        dragging = false;
        dragTarget = null;
        if (pressed is null) return;
        foreach (var h in Chain<IPointerUpHandler>(pressed)) h.OnPointerUp(point);
        control?.SetPressed(false);
        if (wasDrag || control is null || control is Slider) return;
        // Looked up again because the up handlers may have changed the scene. The hit may be
        // another child of the same control.
        var hit = Raycast(point);
        if (hit is null || FindUp<Selectable>(hit) != control || !control.IsInteractableInHierarchy) return;
        foreach (var h in Chain<IPointerClickHandler>(hit)) h.OnPointerClick(point);
        control.OnTap(point);
    }

    /// <summary>The top-most active raycast target under a canvas point, or null.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        SceneObject? best = null;
        var bestOrder = -1;
        var order = 0;
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                Visit(root, point, ref best, ref bestOrder, ref order);
        return best;
    }

    private static void Visit(SceneObject o, Vector2 point, ref SceneObject? best, ref int bestOrder, ref int order)
    {
        if (!o.ActiveInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group is { BlocksRaycasts: false }) return;
        if (o.GetComponent<RectMask>() is not null && !Contains(o, point)) return;
        order++;
        var g = o.GetComponent<Graphic>();
        if (g is { RaycastTarget: true, IsActiveAndEnabled: true } && Contains(o, point))
        {
            // Later visits overwrite earlier ones, so a child beats its parent and a later sibling
            // beats an earlier one.
            best = o;
            bestOrder = order;
        }
        // Children are visited even when the point misses this object, since without a RectMask
        // they may reach outside it.
        foreach (var c in o.Children) Visit(c, point, ref best, ref bestOrder, ref order);
    }

    /// <summary>Whether a canvas point lies inside the object's rectangle.</summary>
    public static bool Contains(SceneObject o, Vector2 point)
    {
        if (o.Rect is null) return false;
        // A matrix without an inverse, such as one with zero scale, leaves no area to hit.
        if (!Matrix3x2.Invert(o.WorldMatrix, out var inverse)) return false;
        var local = Vector2.Transform(point, inverse);
        var (min, max) = o.Rect.LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    private static T? FindUp<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    private static IEnumerable<T> Chain<T>(SceneObject from) where T : class
    {
        // Filled before any handler runs, so handlers may change parents or components without
        // disturbing the loop; those already collected are still called.
        var list = new List<T>();
        for (var o = from; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }
}
