using System.Numerics;

namespace Vesk.Platform;

/// <summary>
/// Layout of a UI object in canvas units, y pointing up. The object's pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point inside its parent's rectangle.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Stretches over the whole parent: anchors (0, 0)–(1, 1), no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => SizeIn(ParentSize);

    /// <summary>The size inside a parent rectangle of <paramref name="parentSize"/> (for walks that carry the parent's size down).</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>Where the pivot sits relative to the parent's pivot, inside a parent of the given size and pivot.</summary>
    public Vector2 PositionIn(Vector2 parentSize, Vector2 parentPivot) => AnchorReferenceIn(parentSize, parentPivot) + AnchoredPosition;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size so that <see cref="Size"/> becomes <paramref name="size"/> whatever the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (AnchorMax - AnchorMin) * ParentSize;

    /// <summary>Lower-left and upper-right corners relative to the pivot, in local units.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return (min, min + size);
        }
    }

    internal Vector2 ParentSize => Owner.Parent?.Rect?.Size ?? (Owner.Parent is null ? SceneObject.CanvasSize : Vector2.Zero);

    private Vector2 ParentPivot => Owner.Parent?.Rect?.Pivot ?? Vector2.Zero;

    /// <summary>Where the anchor reference point lies relative to the parent's pivot.</summary>
    internal Vector2 AnchorReference => AnchorReferenceIn(ParentSize, ParentPivot);

    private Vector2 AnchorReferenceIn(Vector2 parentSize, Vector2 parentPivot) =>
        (AnchorMin + (AnchorMax - AnchorMin) * Pivot - parentPivot) * parentSize;
}
