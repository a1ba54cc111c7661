using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Shows the arrows of a scroll view on the sides where more content lies. The content's position
/// is its anchored position (0, 0 at rest, y growing as it scrolls down); its scroll range is its
/// size less the viewport's, so an arrow goes out once the content is scrolled to that end.
/// </summary>
public sealed class ScrollViewArrowScript : Component
{
    public Image? ImgArrowUp { get; set; }
    public Image? ImgArrowDown { get; set; }
    public Image? ImgArrowLeft { get; set; }
    public Image? ImgArrowRight { get; set; }
    public SceneObject? GoContent { get; set; }

    protected override void Update()
    {
        if (GoContent?.Rect is not { } rect) return;
        var p = rect.AnchoredPosition;
        var viewport = GoContent.Parent?.Rect?.Size ?? Vector2.Zero;
        var range = rect.Size - viewport;
        // Whole-number parts, truncated toward zero.
        int px = (int)p.X, py = (int)p.Y;
        if (ImgArrowUp is not null) ImgArrowUp.Enabled = py > 0;
        if (ImgArrowDown is not null) ImgArrowDown.Enabled = py < (int)range.Y;
        if (ImgArrowLeft is not null) ImgArrowLeft.Enabled = px < 0;
        if (ImgArrowRight is not null) ImgArrowRight.Enabled = px > (int)-range.X;
    }
}
