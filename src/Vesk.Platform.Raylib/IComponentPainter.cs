using System.Numerics;
using Raylib_cs;

namespace Vesk.Platform.Raylib;

/// <summary>
/// Where a painted component sits in the frame: its rectangle's window bounds (pixels, y down;
/// empty for an object without a rectangle), the clip in force (the scissor is already applied),
/// its local-to-canvas transform, the alpha inherited from canvas groups, and the canvas's place
/// in the window.
/// </summary>
public readonly record struct PaintArea(Rectangle Bounds, Rectangle Clip, Matrix3x2 World, float Alpha, CanvasView View);

/// <summary>
/// Draws components the 2D renderer does not know (a 3D model between two UI layers) at their
/// place in the hierarchy: everything before them is on screen when <see cref="Paint"/> is called,
/// everything after is drawn over them.
/// </summary>
public interface IComponentPainter
{
    bool Handles(Type componentType);

    /// <summary>
    /// Draws <paramref name="component"/> directly with raylib. It must leave raylib as it found it:
    /// 2D mode (end any 3D mode it begins), the same scissor, blending and shader.
    /// </summary>
    void Paint(Component component, in PaintArea area);
}
