namespace Vesk.Platform.UI;

/// <summary>Anything drawn in a rectangle: it has a colour and may catch taps.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps stop at this graphic (the top-most one under the pointer receives them).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

/// <summary>Marks the root of a 640 × 1136 UI tree. Its children are laid out in canvas units.</summary>
public sealed class Canvas : Component
{
    /// <summary>Higher orders draw later (on top) among canvases.</summary>
    public int SortOrder { get; set; }

    protected internal override void Awake()
    {
        var rect = GameObject.EnsureRect();
        rect.Stretch();
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
    }
}

/// <summary>Clips the drawing and the taps of its descendants to its own rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>Multiplies the alpha of everything below it and can block taps for the whole group.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
