using System.Numerics;

namespace Vesk.Platform.UI;

/// <summary>
/// A scrolling view: <see cref="Content"/> moves inside <see cref="Viewport"/> (clipped) by drag and
/// wheel. <see cref="NormalizedPosition"/> is 0 at the left / bottom and 1 at the right / top.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public SceneObject? Content { get; set; }
    public SceneObject? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>A slider that shows and sets the vertical position.</summary>
    public Slider? VerticalScrollbar { get; set; }

    public ValueEvent<Vector2> OnValueChanged { get; } = new();

    private SceneObject View => Viewport ?? GameObject;

    private Vector2 Overflow
    {
        get
        {
            var view = View.Rect?.Size ?? Vector2.Zero;
            var content = Content?.Rect?.Size ?? Vector2.Zero;
            return Vector2.Max(Vector2.Zero, content - view);
        }
    }

    /// <summary>How far the content has moved from its start: +y scrolls down the list, +x to the right.</summary>
    public Vector2 Offset { get; private set; }

    public Vector2 NormalizedPosition
    {
        get
        {
            var o = Overflow;
            return new Vector2(o.X > 0 ? Offset.X / o.X : 0f, o.Y > 0 ? 1f - Offset.Y / o.Y : 1f);
        }
        set
        {
            var o = Overflow;
            SetOffset(new Vector2(value.X * o.X, (1f - value.Y) * o.Y));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    /// <summary>Moves the content to <paramref name="offset"/> (see <see cref="Offset"/>), kept inside the scrollable range.</summary>
    public void SetOffset(Vector2 offset)
    {
        var o = Overflow;
        offset = Vector2.Clamp(offset, Vector2.Zero, o);
        if (!Horizontal) offset.X = 0;
        if (!Vertical) offset.Y = 0;
        if (offset == Offset) return;
        Offset = offset;
        Apply();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void Start()
    {
        Apply();
        VerticalScrollbar?.OnValueChanged.AddListener(v => VerticalNormalizedPosition = v);
    }

    protected internal override void LateUpdate()
    {
        // The content may have grown or shrunk; keep the offset inside the new bounds.
        var clamped = Vector2.Clamp(Offset, Vector2.Zero, Overflow);
        if (clamped != Offset) SetOffset(clamped);
    }

    private void Apply()
    {
        if (Content?.Rect is not { } rect) return;
        rect.AnchoredPosition = new Vector2(-Offset.X, Offset.Y);
        VerticalScrollbar?.SetValueWithoutNotify(VerticalNormalizedPosition);
    }

    public void OnBeginDrag(Vector2 canvasPoint) { }

    public void OnDrag(Vector2 canvasPoint, Vector2 delta) => SetOffset(Offset + new Vector2(-delta.X, delta.Y));

    public void OnEndDrag(Vector2 canvasPoint) { }

    public void OnScroll(float wheel) => SetOffset(Offset + new Vector2(0, -wheel * WheelStep));
}
