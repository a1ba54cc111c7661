namespace Vesk.Platform.UI;

public enum ImageType { Simple, Sliced, Filled, Tiled }

public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A sprite (or a plain colour when there is none) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>For <see cref="ImageType.Filled"/>: how much of the sprite shows, 0…1.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Sets the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || Rect is null) return;
        Rect.SetSize(new System.Numerics.Vector2(Sprite.Width / Sprite.PixelsPerUnit, Sprite.Height / Sprite.PixelsPerUnit));
    }
}
