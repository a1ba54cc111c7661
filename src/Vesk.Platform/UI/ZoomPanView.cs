using System.Numerics;

namespace Vesk.Platform.UI;

/// <summary>
/// Lets the player look closely at a picture: on the object that takes the pointer (it needs a
/// raycast target), the wheel zooms <see cref="Target"/> around the pointer, a drag moves it and a
/// double press fits it into <see cref="FitSize"/> again. <see cref="Fit"/> scales the target so that
/// its own size fits the box (never above <see cref="MaxFitScale"/>) and centres it.
/// </summary>
public sealed class ZoomPanView : Component, IScrollHandler, IDragHandler, IPointerDownHandler
{
    /// <summary>Two presses closer together than this (seconds, and canvas units) are a double press.</summary>
    public const double DoublePressSeconds = 0.4;
    public const float DoublePressDistance = 24f;

    private double lastPress = double.NegativeInfinity;
    private Vector2 lastPressPoint;
    private Vector2 dragStartPosition;

    /// <summary>The object that is scaled and moved; its position is taken in its parent's space.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The box, centred on the target's parent, a fitted target fills at most.</summary>
    public Vector2 FitSize { get; set; } = new(600, 800);

    /// <summary>The largest scale <see cref="Fit"/> gives: 1 shows a small picture at its own size.</summary>
    public float MaxFitScale { get; set; } = 1f;

    /// <summary>How far the player may zoom in, as a multiple of the fitted scale.</summary>
    public float MaxZoom { get; set; } = 6f;

    /// <summary>Each wheel notch scales by this factor.</summary>
    public float WheelFactor { get; set; } = 1.2f;

    /// <summary>False leaves the target alone (the player's gestures do nothing).</summary>
    public bool Interactive { get; set; } = true;

    /// <summary>The scale <see cref="Fit"/> gave.</summary>
    public float FittedScale { get; private set; } = 1f;

    public float Scale => Target?.LocalScale.X ?? 1f;

    /// <summary>Scales the target to fit the box (at most <see cref="MaxFitScale"/>) and centres it.</summary>
    public void Fit()
    {
        if (Target?.Rect is null) return;
        var size = Target.Rect.Size;
        FittedScale = size.X <= 0 || size.Y <= 0 ? 1f : MathF.Min(MaxFitScale, MathF.Min(FitSize.X / size.X, FitSize.Y / size.Y));
        Target.LocalScale = new Vector3(FittedScale, FittedScale, 1);
        Target.LocalPosition = Vector3.Zero;
    }

    /// <summary>Scales by <paramref name="factor"/> keeping the picture's point under <paramref name="canvasPoint"/> in place.</summary>
    public void ZoomAt(Vector2 canvasPoint, float factor)
    {
        if (Target is null || !Interactive) return;
        var old = Scale;
        var scale = Math.Clamp(old * factor, FittedScale, FittedScale * MaxZoom);
        if (scale == old) return;
        var pointer = ToParent(canvasPoint);
        var moved = pointer - (pointer - Position) * (scale / old);
        Target.LocalScale = new Vector3(scale, scale, 1);
        SetPosition(moved);
    }

    /// <summary>Moves the target by a canvas delta, keeping part of it in view.</summary>
    public void Pan(Vector2 canvasDelta)
    {
        if (Target is null || !Interactive) return;
        SetPosition(Position + ParentDelta(canvasDelta));
    }

    public void OnScroll(float wheel) => ZoomAt(GameRuntime.Running.Input.PointerPosition, MathF.Pow(WheelFactor, wheel));

    public void OnBeginDrag(Vector2 canvasPoint) { }

    // Measured from the press, so the picture follows the pointer from where it was taken (the
    // drag only starts once the pointer has moved a little).
    public void OnDrag(Vector2 canvasPoint, Vector2 delta)
    {
        if (Target is null || !Interactive) return;
        SetPosition(dragStartPosition + ParentDelta(canvasPoint - lastPressPoint));
    }

    public void OnEndDrag(Vector2 canvasPoint) { }

    public void OnPointerDown(Vector2 canvasPoint)
    {
        var now = GameRuntime.Running.Time;
        var isDouble = now - lastPress <= DoublePressSeconds && Vector2.Distance(canvasPoint, lastPressPoint) <= DoublePressDistance;
        lastPress = isDouble ? double.NegativeInfinity : now;
        lastPressPoint = canvasPoint;
        dragStartPosition = Position;
        if (isDouble && Interactive) Fit();
    }

    private Vector2 Position => Target is null ? Vector2.Zero : new Vector2(Target.LocalPosition.X, Target.LocalPosition.Y);

    private Vector2 ParentDelta(Vector2 canvasDelta)
    {
        if (Target?.Parent is null || !Matrix3x2.Invert(Target.Parent.WorldMatrix, out var inverse)) return canvasDelta;
        return Vector2.TransformNormal(canvasDelta, inverse);
    }

    private Vector2 ToParent(Vector2 canvasPoint)
    {
        if (Target?.Parent is null || !Matrix3x2.Invert(Target.Parent.WorldMatrix, out var inverse)) return canvasPoint;
        return Vector2.Transform(canvasPoint, inverse);
    }

    // The picture's centre stays inside the fit box, so it cannot be pushed out of sight.
    private void SetPosition(Vector2 position)
    {
        var half = FitSize / 2;
        var clamped = Vector2.Clamp(position, -half, half);
        Target!.LocalPosition = new Vector3(clamped, 0);
    }
}
