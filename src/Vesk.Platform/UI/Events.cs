/*
 * Defines the interfaces through which EventSystem hands pointer input to components, and two
 * handler lists that run in the order of adding. Invoke on either list logs a handler's exception
 * and goes on to the next.
 */
using System.Numerics;

namespace Vesk.Platform.UI;

public interface IPointerDownHandler { void OnPointerDown(Vector2 canvasPoint); }
/// <summary>
/// Goes to the object that was pressed and its parents, wherever the pointer is released, after
/// drags too.
/// </summary>
public interface IPointerUpHandler { void OnPointerUp(Vector2 canvasPoint); }
public interface IPointerClickHandler { void OnPointerClick(Vector2 canvasPoint); }

public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint);
    void OnDrag(Vector2 canvasPoint, Vector2 delta);
    void OnEndDrag(Vector2 canvasPoint);
}

public interface IScrollHandler { void OnScroll(float wheel); }

/// <summary>An ordered list of argument-less handlers, as buttons and cut events use.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>
    /// Removes only the first equal entry: from A, B, A it leaves B, A.
    /// </summary>
    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        // Iterates over a copy, so handlers may add or remove listeners; the change counts from
        // the next Invoke.
        foreach (var h in handlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Log.Error($"[UI]: click handler failed: {e}");
            }
        }
    }
}

/// <summary>An ordered list of handlers taking one value.</summary>
public sealed class ValueEvent<T>
{
    private readonly List<Action<T>> handlers = new();

    public void AddListener(Action<T> handler) => handlers.Add(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try
            {
                h(value);
            }
            catch (Exception e)
            {
                Log.Error($"[UI]: value handler failed: {e}");
            }
        }
    }
}
