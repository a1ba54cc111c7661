namespace Vesk.Platform.Raylib;

/// <summary>
/// A queued quad as the covering test sees it: the part of its bounds the scissor lets through, and
/// whether it hides everything under that part (an axis-aligned quad whose texels and colour are all opaque).
/// </summary>
internal readonly record struct QuadExtent(ScreenBox Visible, bool Hides);
